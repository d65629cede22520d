using System.Text;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Tests.Match.Support;

/// <summary>One message the controller sent, as it would go on the wire.</summary>
public sealed record SentFrame(string Code, int Sequence, string Json)
{
    /// <summary>
    /// The JSON must hold a value: a null result is passed on unchecked.
    /// </summary>
    public T Decode<T>() => WireCodec.Decode<T>(Json)!;
}

public sealed class RecordingSender : IMatchSender
{
    public readonly List<SentFrame> Sent = new();

    /// <summary>
    /// The message is encoded at once, so the frame keeps what was sent even if the controller
    /// changes the object later.
    /// </summary>
    public void Send<T>(T message) where T : AppMessage =>
        Sent.Add(new SentFrame(message.PayloadURI ?? "", message.Sequence, Encoding.UTF8.GetString(WireCodec.Encode(message))));

    /// <summary>
    /// Returns a new list in sending order; frames sent afterwards do not appear in it.
    /// </summary>
    public List<SentFrame> Of(string code) => Sent.Where(s => s.Code == code).ToList();
}

/// <summary>
/// Account and signed-in user are one object: LocalUser returns this, so a balance set through one
/// is seen through the other.
/// </summary>
public sealed class RecordingAccount : IMatchAccount, ILocalUser
{
    public long Gold { get; set; } = 10_000;
    public long Gems { get; set; } = 50;
    public readonly List<long> CoinUpdates = new();
    public readonly List<string> GameChats = new();
    public int MatchStarts;

    public bool HasUser => true;
    public ILocalUser? LocalUser => this;
    public string Id => "me";
    public string Name => "Me";
    public string AvatarId => "";

    public void SetGold(long gold) => Gold = gold;
    public void SetGem(long gems) => Gems = gems;
    /// <summary>
    /// Records the change and applies it: -100 on the initial 10,000 leaves 9,900. SetGold replaces
    /// the balance without an entry in CoinUpdates.
    /// </summary>
    public void UpdateCoins(long delta)
    {
        CoinUpdates.Add(delta);
        Gold += delta;
    }
    public void UpdateTournTimer(int startTimeLeft, int endTimeLeft, int interval) { }
    public void StartLbEventPlay(float playDuration, float maxDuration) { }
    public void MatchStarting() => MatchStarts++;
    public void FetchGameChat(string channelCode) => GameChats.Add(channelCode);

    public (int Level, DateTime End) ChatBan { get; set; }
    /// <summary>
    /// Sets the level to 0 and keeps the end time.
    /// </summary>
    public void LiftChatBan() => ChatBan = (0, ChatBan.End);
    public int GamesPlayed { get; set; } = 3;
}

public sealed class RecordingModals : IMatchModals
{
    /// <summary>
    /// The history of opened modals, which closing does not shorten; Open holds the one showing
    /// now.
    /// </summary>
    public readonly List<MatchModalOptions> Opened = new();
    public readonly List<string> Loaders = new();
    public MatchModalOptions? Open { get; private set; }
    public bool LoaderShowing { get; private set; }
    public int TopClosed;

    public void OpenCommonModal(MatchModalOptions options)
    {
        Opened.Add(options);
        Open = options;
    }
    public void CloseCommonModal() => Open = null;
    public void OpenLoaderModal(string message)
    {
        Loaders.Add(message);
        LoaderShowing = true;
    }
    public void CloseLoaderModal() => LoaderShowing = false;
    /// <summary>
    /// Counts the call and leaves Open as it is.
    /// </summary>
    public void CloseTopModal() => TopClosed++;

    /// <summary>
    /// Runs the button's action as a tap would. A modal with that action must be open, and it stays
    /// open unless the action closes it.
    /// </summary>
    public void PressGreen() => Open!.greenBtnAction!();
    public void PressRed() => Open!.redBtnAction!();
}

/// <summary>A view that logs what the controller asks of it.</summary>
public abstract class RecordingView : Component, IMatchView
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Reads the view's own flag, so a hidden parent does not make it false.
    /// </summary>
    public bool IsVisible => gameObject.activeSelf;
    public void SetVisible(bool visible) => gameObject.SetActive(visible);
}

public sealed class RecordingMatching : RecordingView, IMatchingScreen
{
    /// <summary>
    /// Null until a result is shown, then the latest one; a test can tell from it whether the end
    /// reached the screen.
    /// </summary>
    public (string message, int[] ranks)? GameEnd { get; private set; }
    public void InitScreen(GameConfiguration config, int selfIndex, bool animate) => Log.Add($"InitScreen {config.gameMode} {selfIndex} {animate}");
    public void InitForTeamup(string roomId, RoomType roomType) => Log.Add($"InitForTeamup {roomId} {roomType}");
    public void AddPlayer(int seat, string name, string avatarId, bool animate) => Log.Add($"AddPlayer {seat} {name} {animate}");
    public void ShowGameEnd(string gameEndMessage, int[] ranks, GameMode gameMode, int[]? lbPoints, bool draw)
    {
        GameEnd = (gameEndMessage, ranks);
        Log.Add($"ShowGameEnd {gameEndMessage} {string.Join(",", ranks)}");
    }
    public void ToggleEventTimer(bool on) => Log.Add($"ToggleEventTimer {on}");
}

public sealed class RecordingTournament : RecordingView, ITournamentScreen
{
    public void InitScreen(bool matching) => Log.Add($"InitScreen {matching}");
    public void AddPlayer(PlayerInfo playerInfo, bool animate, bool final) => Log.Add($"AddPlayer {playerInfo.id} {animate} {final}");
    public void ToggleAllSpecIcon(bool on) => Log.Add($"ToggleAllSpecIcon {on}");
    public void ToggleCloseBtn(bool on) => Log.Add($"ToggleCloseBtn {on}");
    public void ToggleSpectatorIcon(int room, bool on) => Log.Add($"ToggleSpectatorIcon {room} {on}");
    public void ToggleFinalSpectatorIcon(bool on) => Log.Add($"ToggleFinalSpectatorIcon {on}");
    public void ClearAnimationQueue() => Log.Add("ClearAnimationQueue");
    public void UpdateRoom(int room, string? roomId) => Log.Add($"UpdateRoom {room} {roomId}");
    /// <summary>
    /// The log leaves out the flags, so a test cannot tell an animated win from a plain one here.
    /// </summary>
    public void PlayerWon(int seat, int room, bool animate, bool final, bool other) => Log.Add($"PlayerWon {seat} {room}");
    public void PlayerLost(int seat, int room, bool animate) => Log.Add($"PlayerLost {seat} {room}");
    public void TimerFinal(bool spectator) => Log.Add($"TimerFinal {spectator}");
    public void SpectatorTimerAnimation() => Log.Add("SpectatorTimerAnimation");
    public void UpdateStat(PlayerStat stat) => Log.Add($"UpdateStat {stat.index}");
}

public sealed class RecordingHud : RecordingView, IGameHud
{
    public void UpdateInfo(GameConfiguration config) => Log.Add($"UpdateInfo {config.roomType} {config.PlayerCount}");
    public void UpdateSpectators(Spectator[]? spectators) => Log.Add("UpdateSpectators");
    public void AddSpectator(Spectator spectator) => Log.Add($"AddSpectator {spectator.userId}");
    public void RemoveSpectator(Spectator spectator) => Log.Add($"RemoveSpectator {spectator.userId}");
    public void ShowEmoji(Emoji emoji) => Log.Add($"ShowEmoji {emoji.spectatorId} {emoji.emoji}");
}

public sealed class RecordingSpectators : RecordingView, IWatchingScreen
{
    /// <summary>
    /// A null list is logged as 0, the same as an empty one.
    /// </summary>
    public void Init(Spectator[]? spectators) => Log.Add($"Init {spectators?.Length ?? 0}");
    public void SetCloseEnabled(bool enabled) => Log.Add($"SetCloseEnabled {enabled}");
    public void AddSpectator(Spectator spectator) => Log.Add($"AddSpectator {spectator.userId}");
    public void RemoveSpectator(Spectator spectator) => Log.Add($"RemoveSpectator {spectator.userId}");
    public void ShowEmoji(Emoji emoji) => Log.Add($"ShowEmoji {emoji.spectatorId} {emoji.emoji}");
}

/// <summary>
/// The board as the rules and the controller use it. With <see cref="Auto"/> it also plays the board's
/// part: throws and walks end after an animation time, bot seats are asked to throw, and the local
/// person taps the dice, picks the first highlighted token and declines undo offers.
/// </summary>
public sealed class RecordingBoard : Component, IMatchBoard
{
    /// <summary>
    /// Engine seconds between an action and its report; a full automatic turn takes several of
    /// these.
    /// </summary>
    public const float AnimationTime = 0.3f;

    public readonly List<string> Log = new();

    public void NewMessage(string message, int index) => Log.Add($"NewMessage {index} {message}");
    public void NewEmoji(int id, int index) => Log.Add($"NewEmoji {index} {id}");
    public void NewGift(string giftId, int index, int targetIndex) => Log.Add($"NewGift {giftId} {index}>{targetIndex}");
    public bool Auto = true;
    public bool UndoActive;
    /// <summary>
    /// Counts walks as they begin, before the engine hears that they have ended.
    /// </summary>
    public int Moves;
    public int Rolls;

    GameManager Manager => GameManager.Instance!;
    GameEngine Engine => Manager.GetGameEngine()!;

    /// <summary>
    /// Hands the board to the controller, which is what MatchHost.Start waits for.
    /// </summary>
    protected override void Start() => Manager.BoardLoaded(this);

    public bool IsUndoActive() => UndoActive;
    /// <summary>
    /// Clearing the flag also disarms a decline still to come, which checks it before acting.
    /// </summary>
    public void StopUndo() { UndoActive = false; Log.Add("StopUndo"); }
    public void EnableUndo(int cost, float timeLeft, float totalTime)
    {
        UndoActive = true;
        Log.Add($"EnableUndo {cost}");
        if (Auto)
            Invoke(() =>
            {
                // The offer may have been stopped during the wait; declining it then would report
                // an answer to an offer that is gone.
                if (!UndoActive)
                    return;
                // Cleared before the engine is called, so the engine finds no undo open if it
                // asks.
                UndoActive = false;
                Engine.Undo(false);
            }, AnimationTime);
    }
    public void UpdateUndoLeft(int left) => Log.Add($"UpdateUndoLeft {left}");
    public void UndoDice(int index, int numDices) => Log.Add($"UndoDice {index}");
    public void DeActivateTokens(int index) => Log.Add($"DeActivateTokens {index}");
    public void DeActivateDice(int index) => Log.Add($"DeActivateDice {index}");
    public void EndTurn(int index) => Log.Add($"EndTurn {index}");
    /// <summary>A board set up again drops the throws, walks and taps it had in hand, as a real one stops its animations.</summary>
    public void Initialize()
    {
        Log.Add("Initialize");
        // Cancelled callbacks can no longer reset their own markers, so both are reset here. A
        // tapPending left true would block the local person's later taps.
        CancelInvoke();
        tapPending = false;
        pendingPick = null;
    }
    public void AddPlayer(PlayerData playerData, bool enable) => Log.Add($"AddPlayer {playerData.GetIndex()} {enable}");
    public void ResetGifts() => Log.Add("ResetGifts");
    public void ReStartTurn(int index) { Log.Add($"ReStartTurn {index}"); StartTurn(index); }
    public void TurnAutoOffAck(int index) => Log.Add($"TurnAutoOffAck {index}");

    /// <summary>Keeps the result banner up until <see cref="EndBanner"/>; otherwise it ends at once.</summary>
    public bool HoldBanner;
    /// <summary>
    /// The callback of the banner now showing, or null when there is none.
    /// </summary>
    Action? bannerThen;

    /// <summary>The result banner showing now, with its index.</summary>
    public int? Banner { get; private set; }

    public void ShowGameendAnimation(int index, Action callback)
    {
        Log.Add($"ShowGameendAnimation {index}");
        Banner = index;
        // Stored before the check below, because EndBanner takes the callback from this field.
        bannerThen = callback;
        if (!HoldBanner)
            EndBanner();
    }

    /// <summary>The banner's time is over: it hides and its callback runs.</summary>
    public void EndBanner()
    {
        // Copied and cleared before the call, so a callback that shows another banner does not
        // have it wiped, and ending the banner twice runs the callback once.
        var then = bannerThen;
        Banner = null;
        bannerThen = null;
        then?.Invoke();
    }

    public void StartGame(int activeIndex)
    {
        Log.Add($"StartGame {activeIndex}");
        StartTurn(activeIndex);
    }

    public void SwitchTurn(int activeIndex, int previous)
    {
        Log.Add($"SwitchTurn {activeIndex} {previous}");
        StartTurn(activeIndex);
    }

    public void EnableDiceRoll(int index)
    {
        Log.Add($"EnableDiceRoll {index}");
        StartTurn(index);
    }

    /// <summary>Makes the next throw fail as a broken board would.</summary>
    public bool FailNextRoll;

    public void RollDice(int index, int numDices, IReadOnlyList<int> values)
    {
        if (FailNextRoll)
        {
            // Reset before throwing, so one throw fails and the next works. The failed one is
            // neither counted nor logged.
            FailNextRoll = false;
            throw new InvalidOperationException("the dice view is gone");
        }
        Rolls++;
        Log.Add($"RollDice {index} {string.Join(",", values)}");
        if (Auto)
            Invoke(() => Engine.RollComplete(index, numDices, 15f), AnimationTime);
    }

    public void ActivateTokens(int index, ActiveTokens activeTokens)
    {
        // Takes the first token and its first move, so the list must not be empty. When tokens 0
        // and 1 are both offered, token 0 is played.
        var (token, moves) = activeTokens.GetAt(0);
        Log.Add($"ActivateTokens {index} {string.Join(" ", activeTokens.Select(kv => kv.Key))}");
        if (Auto)
            Pick(() => Engine.TokenClicked(index, token, moves.GetAt(0).Key));
    }

    public void EnableToken(int index, int tokenIndex, MoveTable moves)
    {
        Log.Add($"EnableToken {index} {tokenIndex}");
        if (Auto)
            Pick(() => Engine.TokenClicked(index, tokenIndex, moves.GetAt(0).Key));
    }

    /// <summary>
    /// The tap still to come, kept so that a later highlight can cancel it.
    /// </summary>
    Action? pendingPick;

    /// <summary>The person taps one token per highlight: tokens highlighted again replace the tap still to come.</summary>
    void Pick(Action tap)
    {
        if (pendingPick != null)
            CancelInvoke(pendingPick);
        // Declared before it is assigned because the lambda compares itself with pendingPick.
        Action pick = null!;
        pick = () =>
        {
            // Cleared before the tap, since the tap can lead to a new highlight whose own pick
            // must not be erased.
            if (ReferenceEquals(pendingPick, pick))
                pendingPick = null;
            tap();
        };
        pendingPick = pick;
        Invoke(pick, AnimationTime);
    }

    public void MoveToken(int index, TokenData token, TokenData? partner, IReadOnlyList<TokenData>? killed,
        int num, int start, IReadOnlyList<int> positions, int arrowEnd)
    {
        Moves++;
        // The token already holds its new square when the board is called, so start 35 with a
        // throw of 4 is logged as 35>39.
        Log.Add($"MoveToken {index} {token.index} {num} {start}>{token.position}");
        if (Auto)
            Invoke(() => Engine.TokenMoved(index, token.index), AnimationTime);
    }

    /// <summary>
    /// Acts for bots and for the local person. A remote seat gets nothing, as its throws and moves
    /// come from the server.
    /// </summary>
    void StartTurn(int index)
    {
        if (!Auto)
            return;
        var seat = Manager.GetGameData()?.GetPlayer(index);
        if (seat == null)
            return;
        if (seat.playerType == PlayerType.Bot)
            Manager.GetGameAI()?.RollDice(index);
        else if (seat.playerType == PlayerType.Self && seat.EnableRoll() && !tapPending)
        {
            // One tap per turn start: a turn restarted by both the rules and the board is thrown once.
            tapPending = true;
            Invoke(() =>
            {
                // Released before the tap, so that a turn start raised by the tap can book the
                // next one.
                tapPending = false;
                TapDice(index);
            }, AnimationTime);
        }
    }

    /// <summary>
    /// True from the booking of a tap until it runs or the board is initialised again.
    /// </summary>
    bool tapPending;

    void TapDice(int index)
    {
        var data = Manager.GetGameData();
        // Checked again because the game may have ended or the turn passed on while the tap was
        // waiting.
        if (Manager.GetGameState() != GameState.Active || data == null || data.GetActiveIndex() != index)
            return;
        int numDices = Manager.GetGameConfig()!.GetNumDices();
        var values = Engine.DiceClicked(index, numDices);
        // Null values mean the engine gave no throw for this tap, so nothing is rolled.
        if (values != null)
            RollDice(index, numDices, values);
    }
}

public sealed class RecordingBoardTemplates : IBoardTemplates
{
    public int Created;
    public RecordingBoard? Last { get; private set; }
    /// <summary>
    /// Copied to a board when it is created; to change one that exists, set Auto on that board.
    /// </summary>
    public bool Auto = true;

    public SceneObject? Create(GameType gameType, bool offline)
    {
        Created++;
        // The callback sets Auto and Last while the object is being built; a second board replaces
        // the first in Last.
        return new SceneObject(offline ? "LudoBoardOffline" : "LudoBoard").With<RecordingBoard>(b =>
        {
            b.Auto = Auto;
            Last = b;
        });
    }
}
