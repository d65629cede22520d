/*
 * Shows what a match is played for and keeps that display current from the match controller's
 * configuration, the joined event's clock and calls reporting viewers, gems and emojis. UpdateInfo
 * is the reset: it rewrites the stakes, empties the viewer list and hides the timer and bubbles,
 * so viewers reported before it are lost. From then on Update draws the countdown while the timer
 * object is active and switches the last-minute warning, with timerShown remembering which way it
 * stands. Viewer changes go both to the list counted here and to the row behind IWatcherRow. Scene
 * references may be unset; the code then skips that part.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Events;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Board;

/// <summary>The spectator row of the head-up display.</summary>
public interface IWatcherRow
{
    /// <summary>
    /// Gets null when the display resets, and otherwise the reported array as it came, which may
    /// hold null entries and more viewers than the display's own list keeps.
    /// </summary>
    void Init(Spectator[]? spectators);
    /// <summary>
    /// Also called for a viewer who is already listed, because the display replaces its own entry
    /// and passes the arrival on regardless.
    /// </summary>
    void AddSpectator(Spectator spectator);
    void RemoveSpectator(string? userId);
    void ShowEmoji(Emoji emoji);
}

/// <summary>
/// The game's head-up display: what is at stake (prizes, bet, room variation, team play, the
/// tournament stage or the event's kind), the player's gems, the spectator row, the leaderboard
/// event's timer, and the exit, settings, gem-store, info and live buttons.
/// </summary>
public class GameHud : Component, IGameHud
{
    public const float InfoShowTime = 4;
    public const float BubbleShowTime = 3;
    public const float GemContainerX = -190;
    public const int WarningSeconds = 60;

    // ----- scene values -----
    public SceneObject? rank1Wrapper;
    public SceneObject? rank2Wrapper;
    public Text? runnerupAmount;
    public Text? winnerAmount;
    public Text? gemCount;
    public SceneObject? tooltip;
    public Text? betAmount;
    public Text? variationName;
    /// <summary>
    /// The widget that shows YES or NO for team play, not a flag.
    /// </summary>
    public Locale? isTeamup;
    public SceneObject? leftAlignContainer;
    public SceneObject? rightAlignContainer;
    public SceneObject? settingsBtn;
    public SceneObject? infoBtn;
    public SceneObject? closeBtn;
    public IWatcherRow? spectatorHud;
    public SceneObject? spectatorHudObject;
    public SceneObject? spectatorTooltip;
    public SceneObject? timer;
    public SceneObject? timerFill;
    public Text? timerText;
    public SceneObject? timerTooltip;

    public bool exitDisabled;
    public bool timerShown;
    /// <summary>
    /// Width of the bar behind timerFill, read once in Awake; it is the fill's width when the full
    /// time remains.
    /// </summary>
    public float baseWidth;

    /// <summary>The viewers counted by the live button.</summary>
    public readonly List<Spectator> spectators = new();

    /// <summary>The match controller; the running one when not set.</summary>
    public GameManager? manager;

    /// <summary>The joined event's remaining play time and its full length, in seconds; none without event data.</summary>
    (float PlayDuration, float MaxDuration)? EventTime() => this.Service<IEventClock>()?.PlayWindow;

    /// <summary>Opens the quit confirmation of a match.</summary>
    void QuitGame() => QuitMatch(this);

    /// <summary>Opens the quit confirmation of the running game's match.</summary>
    internal static void QuitMatch(Component asking) => asking.Service<IMatchController>()?.GameQuit(callback: null);

    /// <summary>The match state; the controller's when not set.</summary>
    public Func<GameState>? matchState;

    /// <summary>The tournament state; the controller's when not set.</summary>
    public Func<TournamentState>? tournamentState;

    /// <summary>Switches the event warning of the matching screen; the controller's when not set.</summary>
    public Action<bool>? toggleEventTimer;

    /// <summary>
    /// The three lookups below share one order: the value set on this component, then the running
    /// controller, then a neutral default. With neither source the match counts as inactive, so no
    /// warning starts, and the tournament as None, so the exit stays open.
    /// </summary>
    GameManager? Manager => manager ?? GameManager.Existing;
    GameState State => matchState?.Invoke() ?? Manager?.GetGameState() ?? GameState.InActive;
    TournamentState Tournament => tournamentState?.Invoke() ?? Manager?.GetTournamentState() ?? TournamentState.None;
    void ToggleEventTimer(bool on)
    {
        if (toggleEventTimer != null)
            toggleEventTimer(on);
        else
            Manager?.ToggleEventTimer(on);
    }

    /// <summary>
    /// Kept in a field so that OnDisable hands StopListening the same delegate that OnEnable
    /// registered.
    /// </summary>
    readonly Action<EventData?> onGems;
    /// <summary>
    /// True only between a registration and its removal; a local game never registers, so OnDisable
    /// has nothing to undo for it.
    /// </summary>
    bool listening;

    public GameHud() => onGems = _ => ShowGems();

    public bool IsVisible => gameObject.activeSelf;

    public void SetVisible(bool visible) => gameObject.SetActive(visible);

    protected override void Awake()
    {
        baseWidth = timerFill?.parent?.transform.sizeDelta.X ?? 0;
    }

    protected override void Start()
    {
        if (Manager?.GetGameConfig() is { } config)
            UpdateInfo(config);
    }

    protected override void OnEnable()
    {
        var config = Manager?.GetGameConfig();
        // Only a known local game matches. A missing configuration falls through and listens for
        // gem changes like a remote game.
        if (config is { isRemoteGame: false })
        {
            rightAlignContainer?.FindChild("gem_container")?.SetActive(false);
            settingsBtn?.SetActive(false);
            infoBtn?.SetActive(false);
            return;
        }
        if (EventManager.Instance is { } events)
        {
            events.StartListening(EventNames.GemsUpdate, onGems);
            listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (listening)
            EventManager.Existing?.StopListening(EventNames.GemsUpdate, onGems);
        listening = false;
    }

    // ----- what is at stake -----

    public void UpdateInfo(GameConfiguration gameConfig)
    {
        // Looked up once and passed on; the tournament and event branches below reuse this one
        // row.
        var row4 = tooltip?.FindChild("row4");
        SetWinAmount(1, gameConfig.WinAmount(1));
        SetWinAmount(2, gameConfig.WinAmount(2));
        spectators.Clear();
        spectatorHudObject?.SetActive(false);
        spectatorHud?.Init(null);
        timer?.SetActive(false);
        if (variationName != null)
            variationName.text = Tag(GameConfiguration.GetRoomNameStr(gameConfig.roomType));
        if (betAmount != null)
            betAmount.text = gameConfig.roomCost == 0 ? Tag("Free") : NumberFormatter.ToSimpleK(gameConfig.roomCost);
        // Has to follow SetWinAmount, which shows the first-prize wrapper again whenever the
        // amount is not zero.
        if (gameConfig.roomCost == 0)
            rank1Wrapper?.SetActive(false);
        // The teamup flag counts only in four-player and private rooms: a Teamup game shows YES
        // whatever the flag says, and any other mode shows NO even with it set.
        bool team = gameConfig.gameMode switch
        {
            GameMode.FourPlayer or GameMode.Private => gameConfig.teamup,
            GameMode.Teamup => true,
            _ => false,
        };
        isTeamup?.SetLocaleText(team ? "YES" : "NO");
        // Undoes the lock a previous final may have left; the tournament branch below sets it
        // again when needed.
        ToggleExit(true);
        row4?.SetActive(false);

        if (gameConfig.matchType == MatchType.Tournament)
        {
            row4?.SetActive(true);
            SetRow4(row4, "ROUND", "QUALIFIER");
            // Every tournament state other than Finals keeps the QUALIFIER label and an open exit.
            if (Tournament == TournamentState.Finals)
            {
                SetRow4(row4, "ROUND", "FINAL");
                ToggleExit(false);
            }
        }
        // Comes after the tournament branch, so a match that is both shows its TYPE here instead
        // of the ROUND.
        if (!string.IsNullOrEmpty(gameConfig.lbEventId))
        {
            timer?.SetActive(true);
            row4?.SetActive(true);
            // The enum member's name serves as the locale tag, so renaming a member changes which
            // text is looked up.
            SetRow4(row4, "TYPE", gameConfig.winType.ToString());
        }

        if (rightAlignContainer?.FindChild("gem_container") is { } gems)
            gems.transform.localPosition = new Vector3(GemContainerX, gems.transform.localPosition.Y, 0);
        tooltip?.SetActive(false);
        timerTooltip?.SetActive(false);
        spectatorTooltip?.SetActive(false);
        timerShown = false;
        ShowGems();
    }

    static void SetRow4(SceneObject? row4, string label, string stage)
    {
        if (row4?.FindChild("label")?.GetComponent<Text>() is { } l)
            l.text = Tag(label);
        if (row4?.FindChild("round")?.GetComponent<Text>() is { } r)
            r.text = Tag(stage);
    }

    void ToggleExit(bool enabled)
    {
        // Only the flag and the grey picture change; the button still takes clicks, and OnExitGame
        // answers them with the NO_QUIT message.
        exitDisabled = !enabled;
        if (closeBtn?.FindChild("back")?.GetComponent<Image>() is { } img)
            img.material = enabled ? null : Material.Grayscale;
    }

    public void SetWinAmount(int rank, int amount)
    {
        // Ranks other than 1 and 2 yield two nulls, which makes the call do nothing.
        var (wrapper, text) = rank switch
        {
            1 => (rank1Wrapper, winnerAmount),
            2 => (rank2Wrapper, runnerupAmount),
            _ => (null, null),
        };
        wrapper?.SetActive(amount != 0);
        if (text != null)
            text.text = NumberFormatter.ToSimpleK(amount);
    }

    void ShowGems()
    {
        var account = Manager?.Services.Account;
        if (account is { HasUser: true } && gemCount != null)
            gemCount.text = NumberFormatter.ToSimpleK(account.Gems);
    }

    // ----- spectators -----

    public void UpdateSpectators(Spectator[]? list)
    {
        spectators.Clear();
        if (list == null || list.Length == 0)
        {
            spectatorHudObject?.SetActive(false);
            return;
        }
        // Keeps the first entries up to the limit, while AddSpectator drops from the front and so
        // keeps the last ones.
        spectators.AddRange(list.Where(s => s != null).Take(InMatch.WatcherRow.MaxListed));
        spectatorHudObject?.SetActive(true);
        spectatorHud?.Init(list);
    }

    public void AddSpectator(Spectator? spectator)
    {
        if (spectator == null)
            return;
        // A viewer who joins again is moved to the end rather than counted twice.
        spectators.RemoveAll(s => s.userId == spectator.userId);
        spectators.Add(spectator);
        // The newest watchers are kept: a room that floods arrivals does not grow the list for good.
        if (spectators.Count > InMatch.WatcherRow.MaxListed)
            spectators.RemoveRange(0, spectators.Count - InMatch.WatcherRow.MaxListed);
        spectatorHudObject?.SetActive(true);
        spectatorHud?.AddSpectator(spectator);
    }

    public void RemoveSpectator(Spectator? spectator)
    {
        if (spectator == null)
            return;
        spectators.RemoveAll(s => s.userId == spectator.userId);
        spectatorHud?.RemoveSpectator(spectator.userId);
    }

    public void ShowEmoji(Emoji? emoji)
    {
        if (emoji != null)
            spectatorHud?.ShowEmoji(emoji);
    }

    // ----- the event timer -----

    protected override void Update()
    {
        if (timer is not { activeSelf: true } || EventTime() is not { } t)
            return;
        // An event past its end counts as zero, which empties the bar and keeps the text from
        // going negative.
        float seconds = Math.Max(0, t.PlayDuration);
        if (timerFill != null)
        {
            // With 90 of 300 seconds left and a base width of 200, the fill is 60 wide. A zero
            // full length gives an empty bar instead of a division by zero.
            float w = t.MaxDuration > 0 ? seconds / t.MaxDuration * baseWidth : 0;
            timerFill.transform.sizeDelta = timerFill.transform.sizeDelta with { X = w };
        }
        UpdateWarning(seconds);
        // The text changes once a second: made again only then, or when something else wrote it.
        int whole = (int)seconds;
        if (timerText != null && (whole != timerShownSeconds || !ReferenceEquals(timerText.text, timerShownText)))
        {
            timerShownText = "Time Left: " + AppTime.FormatTime(whole, 2, false);
            timerShownSeconds = whole;
            timerText.text = timerShownText;
        }
    }

    /// <summary>
    /// Starts at -1, a value the clamped seconds cannot reach, so the first frame writes the text.
    /// </summary>
    int timerShownSeconds = -1;
    string? timerShownText;

    /// <summary>The under-a-minute warning: on once below 60 s in an active match, off once above.</summary>
    public void UpdateWarning(float seconds)
    {
        // Exactly 60 seconds changes nothing in either direction. Turning on needs an active
        // match, turning off does not: at 45 seconds before the match is active nothing happens,
        // and the warning comes on in the first update after it starts.
        if (seconds < WarningSeconds && State == GameState.Active && !timerShown)
        {
            ToggleEventTimer(true);
            timerShown = true;
        }
        else if (seconds > WarningSeconds && timerShown)
        {
            ToggleEventTimer(false);
            timerShown = false;
        }
    }

    // ----- buttons -----

    public void OnExitGame()
    {
        if (exitDisabled)
        {
            ModalManager.Instance?.OpenFloatMessage("NO_QUIT");
            return;
        }
        QuitGame();
    }

    public void OpenSettings() => ModalManager.Instance?.OpenSettingsModal();

    public void OpenGemStore() => ModalManager.Instance?.OpenStoreModal(UndoHandler.GemStore);

    public void OpenInfoTooltip() => ShowFor(tooltip, InfoShowTime);

    public void OpenRulesModal() { }

    /// <summary>The live button's text for a count of viewers.</summary>
    public static string WatchingText(int count) =>
        count == 1
            ? Tag("GAME_WATCHING_SINGLE")
            : LocaleManager.Instance?.GetLocaleString("GAME_WATCHING_MULTIPLE", "COUNT", count.ToString(CultureInfo.InvariantCulture))
              ?? count.ToString(CultureInfo.InvariantCulture);

    public void OnClickLiveBtn()
    {
        // The count is taken at the click, so an open bubble does not follow later arrivals, and
        // it stops at the list's limit.
        if (spectatorTooltip?.FindChild("text")?.GetComponent<Text>() is { } text)
            text.text = WatchingText(spectators.Count);
        ShowFor(spectatorTooltip, BubbleShowTime);
    }

    public void OnClickTimer()
    {
        // Without event data the bubble still opens and shows zero time.
        int seconds = EventTime() is { } t ? (int)Math.Max(0, t.PlayDuration) : 0;
        if (timerTooltip?.FindChild("text")?.GetComponent<Text>() is { } text)
            text.text = Tag("EVENT_ABOUT_END") + AppTime.FormatTime(seconds, 2, false);
        ShowFor(timerTooltip, BubbleShowTime);
    }

    void ShowFor(SceneObject? bubble, float seconds)
    {
        if (bubble == null)
            return;
        bubble.SetActive(true);
        // Cancels the hide of an earlier click, or it would cut the new showing short: a 3-second
        // bubble clicked again after 2 seconds closes at 5, not at 3.
        if (hides.TryGetValue(bubble, out var earlier))
            CancelInvoke(earlier);
        // Each call makes a new delegate, so it must be stored for a later click to cancel exactly
        // this one.
        void Hide() => bubble.SetActive(false);
        hides[bubble] = Hide;
        Invoke(Hide, seconds);
    }

    /// <summary>
    /// The latest hide for each bubble. Entries stay after the hide has run and are overwritten at
    /// the next showing.
    /// </summary>
    readonly Dictionary<SceneObject, Action> hides = new();

    /// <summary>
    /// Falls back to the tag itself when there is no locale manager or it returns null, so the
    /// display shows the raw key instead of nothing.
    /// </summary>
    static string Tag(string tag) => LocaleManager.Instance?.GetLocaleString(tag) ?? tag;
}
