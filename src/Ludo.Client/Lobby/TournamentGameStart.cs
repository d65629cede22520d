/*
 * Runs the tournament stake picker and the paged rules that can lead to it. Opening the picker
 * takes the bets and config from the user, builds or restyles the row of chests, and sets the
 * tooltip and start button back to their opening state. Plus and minus go through one selection
 * step that restyles two chests, sets the bet and slides the row, so selectedBetIndex ties chest,
 * prize text and stake together. Starting passes a series of checks before the shared config is
 * filled and handed to the match controller. The rules modal keeps its own page index and strip
 * position, which must move together.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The tournament start modal ("TournamentGameStartModal"): a row of prize chests, one per
/// tournament bet, the prize ranges of the chosen stake in a pop-up, the rules, and the start of a
/// tournament match. The chests are made on the first opening and only restyled afterwards.
/// </summary>
public class TournamentGameStart : BaseStartModal
{
    public const string TemplateName = "TournamentGameStartModal";
    public const float ChestPage = 300;

    public SceneObject? chestContainer;
    public ButtonToggler? startBtn;
    public Text? gemRewardRange, goldRewardRange, diceRewardRange;
    public SceneObject? tooltip;
    public bool isTooltipOpen;
    public Text? winText;
    public Vector3 activeChestScale = Vector3.One;
    public Vector3 inactiveChestScale = new(0.7f, 0.7f, 0.7f);
    public float animTime = 0.25f;
    public List<SceneObject> chestList = [];

    /// <summary>One chest view: "chest" (button and picture) and "spinner".</summary>
    public Func<SceneObject>? chestTemplate;

    /// <summary>
    /// The bets and config are set before the base initialisation and BuildChests, which takes the
    /// chest count from tournamentConfig. Without a user, or with a user lacking either value, the
    /// earlier one stays. The bets are copied into a new collection, so later changes to the user's
    /// own list do not reach this modal.
    /// </summary>
    public override void Initialize(GameMode mode, string fbid, bool isTournament)
    {
        availableTournamentBets = User?.availableTournamentBets is { } fees ? [.. fees] : availableTournamentBets;
        tournamentConfig = User?.tournamentConfig ?? tournamentConfig;
        base.Initialize(mode, fbid, isTournament);
        BuildChests();
        chestContainer?.SetActive(true);
        isTooltipOpen = false;
        if (tooltip != null)
            tooltip.transform.localScale = Vector3.Zero;
        // The first rule decides the room type sent with the match; with no rules selectedRoom
        // keeps its value.
        if (tournamentConfig?.rules is { Count: > 0 } rules)
            selectedRoom = (RoomType)rules[0].roomType;
        startBtn?.Toggle(true);
    }

    /// <summary>
    /// Makes one chest per reward entry and rebuilds only when that number differs from the chests
    /// already held. The pictures arrive later through a callback, so the row is styled and placed
    /// straight away and again once the bundle is there.
    /// </summary>
    void BuildChests()
    {
        int count = tournamentConfig?.rewards?.Count ?? 0;
        if (chestContainer != null && chestTemplate != null && chestList.Count != count)
        {
            foreach (var old in chestList)
                Destroy(old);
            chestList.Clear();
            var bets = Bets;
            for (int i = 0; i < count; i++)
            {
                var chest = Instantiate(chestTemplate, chestContainer);
                chest.name = "chest_" + i.ToString(CultureInfo.InvariantCulture);
                chest.transform.localPosition = new Vector3(i * ChestPage, 0, 0);
                chest.FindChild("chest")?.GetComponent<Button>()?.onClick.AddListener(OnClickInfoBtn);
                chest.FindChild("spinner")?.SetActive(true);
                chestList.Add(chest);
            }
            // The callback works on its own copy, because a later rebuild clears chestList while
            // the bundle may still be loading. Chests destroyed in the meantime are skipped one by
            // one.
            var made = chestList.ToList();
            this.Service<AssetManager>()?.GetChest(bundle =>
            {
                if (IsDestroyed || bundle is null) return;
                // Chest i takes the picture named after bet i, so a bet of 500 looks for
                // "chest_close_500.png". A chest with no matching bet or sprite keeps its spinner.
                for (int i = 0; i < made.Count && i < bets.Count; i++)
                {
                    if (made[i].IsDestroyed || made[i].FindChild("chest")?.GetComponent<Image>() is not { } picture) continue;
                    if (SpriteLibrary.FromBundle(bundle, "chest_close_" + bets[i].ToString(CultureInfo.InvariantCulture) + ".png") is not { } sprite) continue;
                    picture.sprite = sprite;
                    made[i].FindChild("spinner")?.SetActive(false);
                }
                // selectedBetIndex is read when the bundle arrives, so a choice made during
                // loading is respected.
                for (int i = 0; i < made.Count; i++)
                    if (!made[i].IsDestroyed) Style(made[i], i == selectedBetIndex, animate: false);
                MoveToPage(selectedBetIndex, animate: false);
            });
        }
        for (int i = 0; i < chestList.Count; i++)
            Style(chestList[i], i == selectedBetIndex, animate: false);
        MoveToPage(selectedBetIndex, animate: false);
    }

    /// <summary>
    /// The active chest gets full colour, the larger scale and a running animator; the others are
    /// greyed, shrunk and held still.
    /// </summary>
    void Style(SceneObject chest, bool active, bool animate)
    {
        if (chest.FindChild("chest")?.GetComponent<Image>() is { } picture)
            picture.color = active ? Color.white : new Color(0.55f, 0.55f, 0.6f, 1);
        var scale = active ? activeChestScale : inactiveChestScale;
        chest.transform.KillTweens();
        if (animate)
            chest.transform.ScaleTo(scale, animTime).SetTarget(chest);
        else
            chest.transform.localScale = scale;
        if (chest.GetComponent<Animator>() is { } anim)
            anim.enabled = active;
    }

    /// <summary>
    /// The row moves opposite to the page: page 2 puts the container at x -600, which brings the
    /// chest at local x 600 to the centre. A negative page, meaning no selection, leaves the row
    /// where it is.
    /// </summary>
    void MoveToPage(int page, bool animate)
    {
        if (chestContainer == null || page < 0)
            return;
        var t = chestContainer.transform;
        float x = -page * ChestPage;
        if (animate)
            t.MoveLocalX(x, animTime).SetTarget(chestContainer);
        else
            t.localPosition = t.localPosition with { X = x };
    }

    public override void OnPlusBtnClicked()
    {
        Click();
        // The last chest is the upper stop: with five chests, index 4 returns here. A negative
        // index returns too, since Select uses the current index to reach into chestList.
        if (selectedBetIndex < 0 || selectedBetIndex >= chestList.Count - 1)
            return;
        Select(selectedBetIndex + 1);
    }

    public override void OnMinusBtnClicked()
    {
        Click();
        if (selectedBetIndex <= 0 || selectedBetIndex >= chestList.Count)
            return;
        Select(selectedBetIndex - 1);
    }

    /// <summary>
    /// Callers must have checked both the current index and next against chestList. The old chest
    /// is restyled first, while selectedBetIndex still points at it, and only then is the new bet
    /// set.
    /// </summary>
    void Select(int next)
    {
        Style(chestList[selectedBetIndex], false, animate: true);
        Style(chestList[next], true, animate: true);
        SetBetValue(next);
        // The row follows the chosen chest, so the chest in the middle is the stake shown.
        MoveToPage(next, animate: true);
    }

    /// <summary>The prize text and ranges of the chosen stake.</summary>
    public override void UpdateWinAmount()
    {
        var bets = Bets;
        if (selectedBetIndex < 0 || selectedBetIndex >= bets.Count)
            return;
        // Rewards are looked up by bet amount, not by position. A bet without a reward leaves the
        // previous texts standing.
        if (tournamentConfig?.rewards?.GetValueOrDefault(bets[selectedBetIndex]) is not { } reward)
            return;
        if (winText != null) winText.text = reward.winText ?? "";
        string upto = Localised("UPTO");
        if (gemRewardRange != null) gemRewardRange.text = Range(reward.minGems, reward.maxGems, upto, shortRange: true);
        if (goldRewardRange != null) goldRewardRange.text = Range(reward.minGold, reward.maxGold, upto, shortRange: true);
        if (diceRewardRange != null) diceRewardRange.text = Range(reward.minDices, reward.maxDices, upto, shortRange: false);
    }

    /// <summary>
    /// A prize range: "min - max" (short forms, or plain digits for dice), "Up to max" when the
    /// least is 1 and no more, else the maximum alone in short form.
    /// </summary>
    public static string Range(long min, long max, string upto, bool shortRange)
    {
        // Examples with short forms: 5 and 20 give "5 - 20", and 1 and 20 give "1 - 20", because
        // this test comes before the one for a minimum of 1.
        if (min < max)
            return shortRange ? NumberFormatter.ToSimpleK(min) + " - " + NumberFormatter.ToSimpleK(max) : Digits(min) + " - " + Digits(max);
        if (min == 1)
            return upto + " " + (shortRange ? NumberFormatter.ToSimpleK(max) : Digits(max));
        return NumberFormatter.ToSimpleK(max);
    }

    /// <summary>
    /// The checks run in order: time left until the tournament, enough funds or the store, then the
    /// network. The start button is switched off only after all have passed, so a refused start can
    /// be tried again.
    /// </summary>
    public override void OnStartBtnClicked()
    {
        Click();
        var user = User;
        // Any value other than 0 blocks the start and is shown as the waiting time. Without a user
        // this check is passed over.
        if (user is { tournStartTimeLeft: not 0 })
        {
            int seconds = (int)user.tournStartTimeLeft;
            this.Service<ModalManager>()?.OpenFloatMessage(Localised("TOURN_NOT_RUNNING") + " " + AppTime.FormatTime(seconds, 2, false));
            return;
        }
        long bet = SelectedBet;
        if (SentToStore(bet))
            return;
        if (this.Service<ModalManager>()?.CanShowNetworkError(true) == true)
            return;
        startBtn?.Toggle(false);
        config.roomCost = (int)bet;
        config.roomType = selectedRoom;
        config.matchType = Wire.Match.MatchType.Tournament;
        config.isRemoteGame = true;
        this.Service<Match.IMatchController>()?.Init(config);
    }

    /// <summary>The info button and a tap on a chest: the prize pop-up opens or closes.</summary>
    public void OnClickInfoBtn() => ToggleTooltip(!isTooltipOpen);

    /// <summary>
    /// The flag flips as the animation starts, so a second tap during the tween reverses it. A
    /// closed pop-up stays active at scale zero, and opening always grows from zero.
    /// </summary>
    public void ToggleTooltip(bool show)
    {
        if (tooltip == null || show == isTooltipOpen)
            return;
        isTooltipOpen = show;
        var t = tooltip.transform;
        t.KillTweens();
        if (show)
        {
            t.localScale = Vector3.Zero;
            tooltip.SetActive(true);
            t.ScaleTo(1f, 0.2f).SetTarget(tooltip);
        }
        else
            t.ScaleTo(0f, 0.2f).SetTarget(tooltip);
    }

    /// <summary>The rules, without their start button.</summary>
    public void OnClickTournamentInfoBtn() => this.Service<ModalManager>()?.OpenTournamentInfoModal(false);

    /// <summary>
    /// Falls back to the tag itself when there is no locale service or it returns null.
    /// </summary>
    string Localised(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;
}

/// <summary>
/// The tournament rules ("TournamentInfoModal"): four pages 800 wide on a strip (its x the page's offset), arrows and page
/// dots ("0" to "3"), and a start button that leads to the start modal when asked for.
/// </summary>
public class TournamentInfoModal : BaseModal, ITournamentInfoModal
{
    public const string TemplateName = "TournamentInfoModal";
    /// <summary>
    /// Distance the strip travels per page: page 3, the last, stands at x -1920.
    /// </summary>
    public const float PageWidth = 640;
    public const int Pages = 4;

    public SceneObject? leftButton, rightButton, pageContainer, startBtn, activePageContainer;
    public int pageIndex;
    public Color inactiveColor = new(1, 1, 1, 0.5f);
    public Color activeColor = new(1, 1, 1, 1);

    public void Initialize(bool showStartBtn)
    {
        leftButton?.SetActive(true);
        rightButton?.SetActive(true);
        pageIndex = 0;
        leftButton?.SetActive(false);
        startBtn?.SetActive(showStartBtn);
        if (pageContainer != null)
        {
            // A slide left from an earlier opening is stopped first, or it would pull the strip
            // away from page 0 after the reset.
            pageContainer.KillTweens();
            pageContainer.transform.anchoredPosition = pageContainer.transform.anchoredPosition with { X = -PageWidth * pageIndex };
        }
        MarkPage(-1);
    }

    /// <summary>
    /// Dots are matched by name against pageIndex, so pageIndex must be updated before this is
    /// called.
    /// </summary>
    void MarkPage(int previous)
    {
        if (activePageContainer == null)
            return;
        foreach (var dot in activePageContainer.children)
            if (dot.GetComponent<Image>() is { } image)
                image.color = dot.name == pageIndex.ToString(CultureInfo.InvariantCulture) ? activeColor : inactiveColor;
        _ = previous;
    }

    /// <summary>Still sliding: the strip stands between two pages.</summary>
    bool Sliding(out float x)
    {
        x = pageContainer?.transform.anchoredPosition.X ?? 0;
        float pages = x / PageWidth;
        // At x -320 the quotient is -0.5, half a page from a whole number, so the strip counts as
        // sliding; at -640 it is exactly -1 and at rest.
        return MathF.Abs(pages - MathF.Round(pages)) > 0.001f;
    }

    public void OnRightButton()
    {
        // Clicks during a slide are ignored, because the next target is counted from the current
        // x. Starting between pages would leave the strip off the page grid and out of step with
        // pageIndex.
        if (pageContainer == null || Sliding(out float x))
            return;
        leftButton?.SetActive(true);
        if (pageIndex >= Pages - 1)
            return;
        pageIndex++;
        MarkPage(pageIndex - 1);
        Slide(x - PageWidth);
        // Reaching page 3 hides this arrow; the left handler shows it again on the way back.
        if (pageIndex == Pages - 1)
            rightButton?.SetActive(false);
    }

    public void OnLeftButton()
    {
        if (pageContainer == null || Sliding(out float x))
            return;
        rightButton?.SetActive(true);
        if (pageIndex <= 0)
            return;
        pageIndex--;
        MarkPage(pageIndex + 1);
        Slide(x + PageWidth);
        if (pageIndex == 0)
            leftButton?.SetActive(false);
    }

    void Slide(float x)
    {
        var t = pageContainer!.transform;
        t.MoveAnchored(t.anchoredPosition with { X = x }, 0.15f).SetTarget(pageContainer);
    }

    /// <summary>The rules close and the start modal opens with the first rule's game mode.</summary>
    public void OnClickStartButton()
    {
        CloseModal();
        var rules = this.Service<Account.UserManager>()?.GetUser()?.tournamentConfig?.rules;
        // With no user, config or rules the start modal opens in four-player mode.
        var mode = rules is { Count: > 0 } ? (GameMode)rules[0].gameMode : GameMode.FourPlayer;
        this.Service<ModalManager>()?.OpenGameStartModal(mode, "", true);
    }
}
