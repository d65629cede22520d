/*
 * Drives the event card through its looks and keeps its countdowns current. SetInfo binds the
 * data, resets the flags to the inactive look and runs Update once; from then on Update reads the
 * timing each frame, from the joined event if the user has one and otherwise from the
 * ConfigManager by eventId. When the state changes, Update restyles the card through
 * ToggleActiveState, which applies a CardColors set, and raises events. ToggleIcons and
 * ToggleExpand arrange the large card on top of the active look. The flags updateTimerBar and
 * updateEntryTimer tell Update which bars it may write, which keeps it from fighting a running
 * animation.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Events;

/// <summary>
/// One event as a card: upcoming events dim with the time to their start; open events bright with
/// the time to their end, the entry countdown and the first place's rewards; the page's large card
/// shows the expanded event with its ranking, or the joined event with its standings. Each frame it
/// follows the event's countdowns.
/// </summary>
public class LbEventScrollItem : Component
{
    public const float INACTIVE_HEIGHT = 300, ACTIVE_HEIGHT = 450;
    /// <summary>
    /// Widths of the timer bar's track: wide on the opened card, where the fill is a share of 580,
    /// and narrow while the bar is hidden.
    /// </summary>
    public const float TIMER_EXPAND = 580, TIMER_ORIGINAL = 150;
    public const float EXPANDED_SCALE = 0.65f, ORIGINAL_SCALE = 0.6f, INACTIVE_SCALE = 0.45f;
    public const float Width = 800;
    /// <summary>
    /// Length in seconds of one animation step; ToggleIcons strings four of them together for the
    /// timer bar.
    /// </summary>
    public const float Step = 0.2f;

    public const float activeLeftAlignX = -325, activeRightAlignX = 165;
    public static readonly Vector3 activeIconPos = new(activeRightAlignX, 80, 0), activeRoomTypePos = new(activeLeftAlignX, 40, 0), activeWinTypePos = new(activeLeftAlignX, -30, 0);
    public static readonly Vector3 activeTimerPos = new(activeLeftAlignX, 140, 0), activeRewardPos = new(activeLeftAlignX, -140, 0);
    static readonly Vector3 InactiveIconPos = new(185, 80, 0), InactiveTimerPos = new(-325, -80, 0), InactiveWinTypePos = new(-325, 80, 0);
    /// <summary>
    /// Only X is fixed; in the inactive look the room type takes its Y from the timer container.
    /// </summary>
    const float InactiveRoomTypeX = -115;
    static readonly Vector3 ExpandedIconPos = new(180, 30, 0), ExpandedTimerPos = new(-360, -200, 0), ExpandedWinTypePos = new(-360, 40, 0);
    static readonly Vector3 ExpandedRoomTypePos = new(-360, 110, 0), ExpandedRewardPos = new(-360, -80, 0);

    public string eventId = "";
    public LbEventScrollData? eventData;
    public int roomCostInt;
    /// <summary>
    /// Only SetInfo sets isExpanded and clears isRemoved in this class. isActive remembers the look
    /// applied last, so Update restyles on a change and not each frame.
    /// </summary>
    public bool isActive, isExpanded, isRemoved, updateTimerBar, updateEntryTimer;
    /// <summary>
    /// Full width of the entry bar; SetInfo replaces it with the width of the bar's track when
    /// there is one.
    /// </summary>
    public float ENTRY_TIMER_BASE = 150;

    public Text? winType, roomType, timer, subInfo, roomCost, entryTimer;
    public Image? background, icon, clock, trophy;
    public SceneObject? closeBtn, infoBtn, board;
    public Button? actionBtn;
    public ButtonScale? actionScale;
    public SceneObject? memberContainer, rewardContainer, entryContainer, entryTimeContainer, roomtypeContainer, timerContainer;
    public LbEventMemberBox? memberBox;
    public RectTransform? fillRect, entryFillRect;
    public LayoutElement? layout;
    public Outline? outline;
    public Shadow? shadow;
    public Gradient? backGradient, winTypeGradient;
    public Sprite? twoPlayerIcon, fourPlayerIcon, orangeClock, redClock;

    /// <summary>The active look's colours, then the inactive look's.</summary>
    public CardColors activeColors = CardColors.Active, inactiveColors = CardColors.Inactive;

    /// <summary>
    /// Kept so that a new toggle or the card's destruction can stop the timer bar's opening.
    /// </summary>
    Sequence? _iconsMotion;

    UserData? User => this.Service<UserManager>()?.GetUser();

    ConfigManager? Config => this.Service<ConfigManager>();

    void Raise(string name, EventData? data = null) => this.Service<EventManager>()?.TriggerEvent(name, data);

    /// <summary>
    /// Falls back to the tag itself, so a missing translation shows as its key and not as empty
    /// text.
    /// </summary>
    string Text(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    /// <summary>
    /// The sequence ends in a callback that writes to this card, so it must not outlive it.
    /// </summary>
    protected override void OnDestroy() => _iconsMotion?.Kill();

    public float GetHeight() => isActive ? ACTIVE_HEIGHT : INACTIVE_HEIGHT;

    public LbEventScrollData? GetEventScrollData() => eventData;

    /// <summary>
    /// Binds the card to an event and can be called again to reuse it. The flags are reset before
    /// the look is applied, and the closing Update may turn the card active within this same call.
    /// </summary>
    public void SetInfo(LbEventScrollData data, bool expand)
    {
        ArgumentNullException.ThrowIfNull(data);
        eventData = data;
        eventId = data.eventId;
        // Modes other than FourPlayer use the two-player picture.
        if (icon != null) icon.sprite = data.gameMode == GameMode.FourPlayer ? fourPlayerIcon : twoPlayerIcon;
        if (roomType != null) roomType.text = LbEventTexts.RoomTypeName(data.roomType);
        LbEventArt.SetTrophy(trophy, data.winType == WinType.Kill ? WinType.Kill : WinType.Goal);
        if (winType != null) winType.text = data.winType + " Event";
        if (subInfo != null)
        {
            var game = LbEventTexts.ModeText(data.gameMode) + LbEventTexts.RoomTypeName(data.roomType);
            // The translated text carries the literal words GAME and TYPE, matched with exact
            // case. If only the tag comes back, it contains neither and is shown unchanged.
            subInfo.text = Text("LBE_SUB_INFO").Replace("GAME", game, StringComparison.Ordinal).Replace("TYPE", data.winType.ToString(), StringComparison.Ordinal);
        }
        if (roomCost != null) roomCost.text = NumberFormatter.ToSimpleK(data.roomCost);
        roomCostInt = data.roomCost;
        isActive = false;
        isRemoved = false;
        // Must be set before ToggleActiveState below, which resizes the card itself only when it
        // is not expanded.
        isExpanded = expand;
        updateTimerBar = false;
        updateEntryTimer = false;
        if (fillRect != null)
        {
            fillRect.gameObject.SetActive(false);
            if (fillRect.parent is { } track)
            {
                // The track takes its height from the fill, so the two match whatever the width.
                track.sizeDelta = new Vector2(TIMER_ORIGINAL, fillRect.sizeDelta.Y);
                track.gameObject.SetActive(false);
            }
        }
        // Fills the amounts and may show the container; ToggleActiveState(false) then hides it
        // until the event is open. In the opposite order an upcoming card would show its rewards.
        SetRewardInfo();
        ToggleActiveState(false);
        // Measured afresh so that the bar fills its actual track; without a track the former value
        // stays.
        if (entryFillRect?.parent is { } entryTrack) ENTRY_TIMER_BASE = entryTrack.sizeDelta.X;
        if (expand)
        {
            ToggleActionBtn(false);
            closeBtn?.SetActive(true);
            infoBtn?.SetActive(true);
        }
        else
        {
            memberContainer?.SetActive(false);
            closeBtn?.SetActive(false);
            infoBtn?.SetActive(false);
        }
        memberBox?.SetInfo(eventId, roomCostInt, data.winType, data.streakPoint, data.fees);
        // Runs now so that the card shows the right state and times at once, not a frame later.
        // This can already raise LbEventActive for a list card.
        Update();
    }

    public void SetRewardInfo() => ShowRewards(rewardContainer, eventData?.rewards);

    /// <summary>Fills a reward container's "gold" and "gems" from a reward list; other kinds are not shown.</summary>
    public static void ShowRewards(SceneObject? container, IReadOnlyList<LbRankReward>? rewards)
    {
        if (container == null) return;
        var gold = container.FindChild("gold");
        var gems = container.FindChild("gems");
        // Both slots are hidden first, so a reused container keeps no amount from its earlier
        // event.
        gold?.SetActive(false);
        gems?.SetActive(false);
        // A null or empty list hides the whole container.
        container.SetActive(rewards is { Count: > 0 });
        foreach (var reward in rewards ?? [])
        {
            // A null entry also falls to the last case and is skipped. Of two entries with the
            // same type, the later one's count is shown.
            var slot = reward?.type switch { 1 => gold, 2 => gems, _ => null };
            if (slot == null) continue;
            if (slot.FindChild("count")?.GetComponent<Text>() is { } count) count.text = NumberFormatter.ToSimpleK(reward!.count);
            slot.SetActive(true);
        }
    }

    /// <summary>
    /// Finds the durations, applies the state they give, then sizes the bars. If neither a joined
    /// event nor a configured one is found, it returns before the bars and the card stays as it is.
    /// </summary>
    protected override void Update()
    {
        // Before SetInfo there is no id and so nothing to follow.
        if (string.IsNullOrEmpty(eventId)) return;
        float play, max, entry = 0;
        var user = User;
        // A joined event wins over the card's own eventId, so while one is held its play time is
        // what the card shows. The entry time stays 0 in this branch.
        if (user?.lbEventInfo is { } joined)
        {
            var time = joined.time ?? new LbTime();
            play = time.playDuration;
            max = time.maxDuration;
            if (!isActive)
            {
                ToggleActiveState(true);
                isActive = true;
            }
            timer?.gameObject.SetActive(true);
            if (play > 0)
            {
                if (timer != null) timer.text = Text("EVENT_ENDS") + ": " + Format(play);
            }
            else
            {
                memberBox?.ToggleEventEnd(true);
                // This flag lives on the user and not on the card, so the end is announced once
                // even when several cards or a rebuilt one see it.
                if (!user.lbEventEndUpdate)
                {
                    user.lbEventEndUpdate = true;
                    if (timer != null) timer.text = Text("EVENT_ENDED");
                    Raise(EventNames.LbEventUpdate);
                    memberBox?.ToggleSpinner(true);
                }
            }
        }
        else if (Config?.GetLbEvent(eventId) is { } lbEvent)
        {
            var time = lbEvent.time ?? new LbTime();
            float start = time.startDuration;
            entry = time.entryDuration;
            play = time.playDuration;
            max = time.maxDuration;
            // Both timing and state come from the same event object, so the shown countdown fits
            // the branch taken.
            switch (LbEventRules.StateOf(lbEvent))
            {
                case LbEventState.Upcoming:
                    timer?.gameObject.SetActive(true);
                    if (timer != null) timer.text = Format(start);
                    isActive = false;
                    break;
                case LbEventState.Closed:
                    // The card may stay alive for further frames after closing; this flag lets the
                    // removal be raised once until SetInfo binds it again.
                    if (!isRemoved)
                    {
                        isRemoved = true;
                        // An opened card tells the player why it goes and asks to be collapsed
                        // first; a list card is just removed.
                        if (isActive && isExpanded)
                        {
                            this.Service<ModalManager>()?.OpenFloatMessage(Text("EVENT_ENDED"));
                            CollapseRemove(true);
                        }
                        else
                        {
                            ToggleActiveState(false);
                            CollapseRemove(false);
                        }
                    }
                    if (timer != null) timer.text = Format(start);
                    // Cleared only after the check above, which needs to know whether the card was
                    // active until now.
                    isActive = false;
                    break;
                default:
                    // A list card can be tapped to open; the large card is open already, so its
                    // action button stays off.
                    ToggleActionBtn(!isExpanded);
                    if (!isActive)
                    {
                        // Raised as a list card changes from inactive to active; the large card
                        // shows an event that is already open and stays silent.
                        if (!isExpanded) Raise(EventNames.LbEventActive, new EventDataStr { value = eventId });
                        ToggleActiveState(true);
                    }
                    // ToggleIcons hides the timer while the bar opens and sets updateTimerBar when
                    // it is done, so the text returns together with the live bar. The longer
                    // wording needs the wide card.
                    if (updateTimerBar) timer?.gameObject.SetActive(true);
                    if (timer != null) timer.text = (updateTimerBar ? Text("EVENT_ENDS") + ": " : "") + Format(play);
                    isActive = true;
                    break;
            }
        }
        else return;
        // Share of play time left: 1800 of 3600 seconds gives 0.5 * 580 = 290. A maximum of 0
        // gives an empty bar instead of a division by zero.
        if (updateTimerBar && fillRect != null)
            fillRect.sizeDelta = fillRect.sizeDelta with { X = max > 0 ? play / max * TIMER_EXPAND : 0 };
        if (updateEntryTimer)
        {
            // Entry time is measured against the same maximum as play time: 900 of 3600 on a base
            // of 150 gives 37.5.
            if (entryFillRect != null) entryFillRect.sizeDelta = entryFillRect.sizeDelta with { X = max > 0 ? entry / max * ENTRY_TIMER_BASE : 0 };
            if (entryTimer != null) entryTimer.text = Format(entry);
        }
    }

    /// <summary>
    /// Negative times show as zero and fractions are cut off, so 59.9 counts as 59 seconds.
    /// </summary>
    static string Format(float seconds) => AppTime.FormatTime((int)Math.Max(0, seconds), 2, true);

    // ----- looks -----

    public void ToggleActiveState(bool enable)
    {
        // Applies the look only; isActive is left to the caller. Enabling puts back the list
        // card's positions and entry countdown, so ToggleIcons(true) has to come after it, not
        // before.
        float height = enable ? ACTIVE_HEIGHT : INACTIVE_HEIGHT;
        if (layout != null)
        {
            // Minimum and preferred height are set alike, so a layout group has no range to
            // squeeze the card in.
            layout.minHeight = height;
            layout.preferredHeight = height;
        }
        // The large card keeps the size given to it from outside.
        if (!isExpanded) rectTransform.sizeDelta = rectTransform.sizeDelta with { Y = height };
        if (icon != null)
        {
            icon.transform.localPosition = enable ? activeIconPos : InactiveIconPos;
            icon.transform.localScale = new Vector3(enable ? ORIGINAL_SCALE : INACTIVE_SCALE);
        }
        if (clock != null) clock.sprite = enable ? redClock : orangeClock;
        if (timerContainer != null)
        {
            timerContainer.transform.localPosition = enable ? activeTimerPos : InactiveTimerPos;
            timerContainer.transform.localScale = enable ? new Vector3(1.1f, 1.1f, 1) : Vector3.One;
        }
        if (winType != null)
        {
            winType.transform.localPosition = enable ? activeWinTypePos : InactiveWinTypePos;
            if (winType.GetComponent<Outline>() is { } line) line.enabled = enable;
        }
        // Reads the timer container's Y after it was moved above, which puts the inactive room
        // type level with the timer at -80. Without that container it is 0.
        if (roomtypeContainer != null)
            roomtypeContainer.transform.localPosition = enable ? activeRoomTypePos : new Vector3(InactiveRoomTypeX, timerContainer?.transform.localPosition.Y ?? 0, 0);
        if (rewardContainer != null)
        {
            rewardContainer.SetActive(enable && eventData?.rewards is { Count: > 0 });
            rewardContainer.transform.localPosition = activeRewardPos;
        }
        subInfo?.gameObject.SetActive(!enable);
        entryTimeContainer?.SetActive(enable);
        // The entry bar is counted down only while its container is shown.
        updateEntryTimer = enable;
        board?.SetActive(enable);
        var colors = enable ? activeColors : inactiveColors;
        colors.Apply(this);
    }

    /// <summary>
    /// Button and press effect are switched together, so a disabled button doesn't react as if it
    /// could be pressed.
    /// </summary>
    public void ToggleActionBtn(bool enable)
    {
        if (actionBtn != null) actionBtn.interactable = enable;
        if (actionScale != null) actionScale.enable = enable;
    }

    /// <summary>The large card opened wide (its timer bar across it) or back to a list card's look.</summary>
    public void ToggleIcons(bool expand, bool animate)
    {
        // An opening still under way would otherwise set updateTimerBar after the card has been
        // closed again.
        _iconsMotion?.Kill();
        _iconsMotion = null;
        // A time of 0 makes the helpers below set the end value directly.
        float t = animate ? Step : 0;
        if (expand)
        {
            var user = User;
            // Same order of sources as in Update, so the bar's target agrees with what Update
            // writes later.
            LbTime? time = user?.lbEventInfo is { } joined ? joined.time
                : Config?.GetLbEvent(eventId)?.time;
            // Leaves the card in its current look; nothing has been moved yet at this point.
            if (time is null)
            {
                Ludo.Client.Core.Debug.Log($"No event data for the card of \"{eventId}\".");
                return;
            }
            float max = time.maxDuration;
            float target = max > 0 ? time.playDuration / max * TIMER_EXPAND : 0;
            entryContainer?.SetActive(false);
            timer?.gameObject.SetActive(false);
            entryTimeContainer?.SetActive(false);
            infoBtn?.SetActive(true);
            // ToggleActiveState switched this on; the entry countdown is hidden here and needs no
            // more updates.
            updateEntryTimer = false;
            if (roomType != null)
            {
                roomType.transform.sizeDelta = new Vector2(190, 30);
                roomType.text = LbEventTexts.RoomTypeName(eventData?.roomType ?? RoomType.Classic) + (eventData?.gameMode switch
                {
                    GameMode.OneVsOne => " - 2 PL",
                    GameMode.FourPlayer => " - 4 PL",
                    _ => "",
                });
            }
            if (timer != null) timer.transform.sizeDelta = new Vector2(250, 30);
            Move(icon?.gameObject, ExpandedIconPos, t);
            Scale(icon?.gameObject, EXPANDED_SCALE, t);
            Fade(closeBtn, 1, t);
            Move(timerContainer, ExpandedTimerPos, t);
            // Undoes the 1.1 scale of the active list look.
            if (timerContainer != null) timerContainer.transform.localScale = Vector3.One;
            Move(winType?.gameObject, ExpandedWinTypePos, t);
            Move(roomtypeContainer, ExpandedRoomTypePos, t);
            Size(roomtypeContainer?.FindChild("base"), new Vector2(200, 35), t);
            Move(rewardContainer, ExpandedRewardPos, t);
            // Without a track the card still opens, only with no timer bar.
            if (fillRect?.parent is not { } track) return;
            track.gameObject.SetActive(true);
            var bar = fillRect;
            if (animate)
            {
                // Update would overwrite the bar's width each frame and spoil the tween, so it is
                // held off until the sequence ends.
                updateTimerBar = false;
                bar.sizeDelta = bar.sizeDelta with { X = TIMER_EXPAND };
                bar.gameObject.SetActive(true);
                // The track widens, then the full bar shrinks to the time left, each followed by a
                // pause: 4 * 0.2 = 0.8 seconds before Update takes over.
                var seq = _iconsMotion = Tweens.Sequence().SetTarget(gameObject);
                seq.Append(track.SizeTo(new Vector2(TIMER_EXPAND, track.sizeDelta.Y), Step));
                seq.AppendInterval(Step);
                seq.Append(bar.SizeTo(new Vector2(target, bar.sizeDelta.Y), Step));
                seq.AppendInterval(Step);
                seq.AppendCallback(() => updateTimerBar = true);
            }
            else
            {
                track.sizeDelta = new Vector2(TIMER_EXPAND, track.sizeDelta.Y);
                bar.sizeDelta = bar.sizeDelta with { X = target };
                bar.gameObject.SetActive(true);
                // With no animation to protect, Update may write the bar from the next frame on.
                updateTimerBar = true;
            }
        }
        else
        {
            infoBtn?.SetActive(false);
            entryContainer?.SetActive(true);
            entryTimeContainer?.SetActive(true);
            // Hands the frame updates back from the timer bar to the entry bar, matching the
            // containers shown above.
            updateTimerBar = false;
            updateEntryTimer = true;
            if (roomType != null)
            {
                roomType.transform.sizeDelta = new Vector2(140, 30);
                roomType.text = LbEventTexts.RoomTypeName(eventData?.roomType ?? RoomType.Classic);
            }
            if (timer != null) timer.transform.sizeDelta = new Vector2(120, 30);
            Move(icon?.gameObject, activeIconPos, t);
            Scale(icon?.gameObject, ORIGINAL_SCALE, t);
            Fade(closeBtn, 0, t);
            Move(timerContainer, activeTimerPos, t);
            Move(winType?.gameObject, activeWinTypePos, t);
            Move(rewardContainer, activeRewardPos, t);
            Move(roomtypeContainer, activeRoomTypePos, t);
            Size(roomtypeContainer?.FindChild("base"), new Vector2(150, 35), t);
            if (fillRect?.parent is { } track)
            {
                // The track snaps back without a tween because it is hidden on the next line.
                track.sizeDelta = new Vector2(TIMER_ORIGINAL, fillRect.sizeDelta.Y);
                track.gameObject.SetActive(false);
            }
            fillRect?.gameObject.SetActive(false);
        }
    }

    /// <summary>The joined event's large card: its details shown when enlarged, only the title and the timer when compact.</summary>
    public void ToggleExpand(bool expand, bool animate)
    {
        icon?.gameObject.SetActive(expand);
        rewardContainer?.SetActive(expand && eventData?.rewards is { Count: > 0 });
        roomtypeContainer?.SetActive(expand);
        board?.SetActive(expand);
        if (timerContainer != null)
        {
            // Only the height changes: -200 matches the opened card's timer position, -60 suits
            // the compact one. X is kept.
            var at = timerContainer.transform.localPosition with { Y = expand ? -200 : -60 };
            Move(timerContainer, at, animate ? Step : 0);
        }
        memberBox?.ToggleExpand(expand);
    }

    static void Move(SceneObject? obj, Vector3 to, float t)
    {
        if (obj == null) return;
        // Stops earlier tweens on the object so that two moves don't pull it apart. For the same
        // reason Move has to be called before Scale on one object, as ToggleIcons does with the
        // icon; the other way round it would stop the new scaling.
        obj.KillTweens();
        if (t > 0) obj.MoveLocal(to, t);
        else obj.transform.localPosition = to;
    }

    static void Scale(SceneObject? obj, float to, float t)
    {
        if (obj == null) return;
        if (t > 0) obj.ScaleTo(new Vector3(to), t);
        else obj.transform.localScale = new Vector3(to);
    }

    static void Size(SceneObject? obj, Vector2 to, float t)
    {
        if (obj == null) return;
        if (t > 0) obj.SizeTo(to, t);
        else obj.transform.sizeDelta = to;
    }

    static void Fade(SceneObject? obj, float alpha, float t)
    {
        // Objects without a CanvasGroup are left alone, including their clicks.
        if (obj?.GetComponent<CanvasGroup>() is not { } group) return;
        if (t > 0) group.FadeTo(alpha, t);
        else group.alpha = alpha;
        // Set at once and not at the end of the fade, so a button fading out stops taking clicks
        // immediately.
        group.blocksRaycasts = alpha > 0;
    }

    // ----- ranking -----

    public void SetMemberInfo(List<Core.Ui.Lists.BaseScrollData> rows, int myCardPos)
    {
        if (memberBox == null) return;
        memberBox.SetMemberInfo(rows, myCardPos);
        // Shown after filling, so the box doesn't appear with the rows of an earlier ranking.
        memberBox.gameObject.SetActive(true);
    }

    public void ExpandMembers()
    {
        // Both levels are needed: SetInfo hides the container for a list card, and CollapseMembers
        // hides only the box inside it.
        memberContainer?.SetActive(true);
        memberBox?.gameObject.SetActive(true);
    }

    public void CollapseMembers() => memberBox?.gameObject.SetActive(false);

    public void ScrollToTop() => memberBox?.ScrollToTop();

    // ----- buttons and what they raise -----

    public void Expand()
    {
        // Changes no layout itself; the listener of LbEventExpand has to open the large card for
        // this id.
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        ToggleActionBtn(false);
        Raise(EventNames.LbEventExpand, new EventDataStr { value = eventId });
    }

    public void Collapse() => Raise(EventNames.LbEventCollapse, new EventDataStr { value = eventId });

    /// <summary>
    /// The collapse flag tells the listener whether an opened card must be closed before the event
    /// is removed.
    /// </summary>
    public void CollapseRemove(bool collapse) =>
        Raise(EventNames.LbEventCollapseremove, new EventDataLbCollapseRemove { eventId = eventId, collapse = collapse });

    public void OnClickActionBtn()
    {
        // An active card opens; one that is not active only tells how long until its start.
        if (isActive)
        {
            Expand();
            return;
        }
        // An event that is unknown or has no timing counts as 0 seconds.
        float start = Config?.GetLbEvent(eventId)?.time?.startDuration ?? 0;
        this.Service<ModalManager>()?.OpenFloatMessage(Text("EVENT_STARTS_IN") + ":" + Format(start));
    }

    public void OnClickCloseBtn()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        // Before joining, closing leads back to the list. With an event joined, the whole events
        // page is closed instead.
        if (string.IsNullOrEmpty(User?.lbEventId)) Collapse();
        else this.Service<ModalManager>()?.CloseModalByName(LbEventLayer.TemplateName);
    }

    public void OnClickInfoBtn()
    {
        // Before SetInfo there is no data to explain, so the tap does nothing.
        if (eventData != null) this.Service<ModalManager>()?.OpenLbEventInfoModal(eventData);
    }
}

/// <summary>One look's colours of an event card.</summary>
public sealed record CardColors(
    Color Border, Color ShadowColor, Color BackTop, Color BackBottom, Color WinTop, Color WinBottom,
    Color RoomText, Color RoomBase, Color RoomBorder, Color TimerBase, Color EntryText, Color CostText)
{
    /// <summary>
    /// The twelve colours are matched by position and share one type, so swapped arguments would
    /// compile; keep them in the order of the record's parameters.
    /// </summary>
    public static readonly CardColors Active = new(
        Ludo.Platform.Media.Palette.Gold, new Color(0, 0, 0, 0.45f), Color.FromHex("#7B4FD6"), Color.FromHex("#3A2A8F"),
        Color.FromHex("#FFF3B0"), Ludo.Platform.Media.Palette.Gold, Color.white, Color.FromHex("#2E1C6B"), Ludo.Platform.Media.Palette.Gold,
        Color.FromHex("#241457"), Color.white, Ludo.Platform.Media.Palette.Gold);

    public static readonly CardColors Inactive = new(
        Color.FromHex("#8C84B8"), new Color(0, 0, 0, 0.3f), Color.FromHex("#4B3B86"), Color.FromHex("#2D2763"),
        Color.FromHex("#E4E0F5"), Color.FromHex("#B4ACD8"), Color.FromHex("#D0CBE8"), Color.FromHex("#2A2258"), Color.FromHex("#8C84B8"),
        Color.FromHex("#221B4D"), Color.FromHex("#D0CBE8"), Color.FromHex("#D0CBE8"));

    public void Apply(LbEventScrollItem card)
    {
        // Only the card is required. Parts it lacks are skipped, so small and large cards can
        // share one colour set.
        ArgumentNullException.ThrowIfNull(card);
        // Found by child name: "base" here and under the room type, "text" under the entry
        // container. Renaming those objects would silently leave them uncoloured.
        if (card.timerContainer?.FindChild("base")?.GetComponent<Image>() is { } timerBase) timerBase.color = TimerBase;
        if (card.shadow != null) card.shadow.effectColor = ShadowColor;
        if (card.outline != null) card.outline.effectColor = Border;
        if (card.backGradient != null)
        {
            card.backGradient.topColor = BackTop;
            card.backGradient.bottomColor = BackBottom;
        }
        if (card.winTypeGradient != null)
        {
            card.winTypeGradient.topColor = WinTop;
            card.winTypeGradient.bottomColor = WinBottom;
        }
        if (card.roomType != null) card.roomType.color = RoomText;
        if (card.roomtypeContainer?.FindChild("base") is { } roomBase)
        {
            // Fill and rim are separate components on the same object, and either may be absent.
            if (roomBase.GetComponent<Image>() is { } image) image.color = RoomBase;
            if (roomBase.GetComponent<Outline>() is { } rim) rim.effectColor = RoomBorder;
        }
        if (card.entryContainer?.FindChild("text")?.GetComponent<Text>() is { } entryText) entryText.color = EntryText;
        if (card.roomCost != null) card.roomCost.color = CostText;
    }
}
