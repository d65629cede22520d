using Ludo.Client.Match.Offline;
using Ludo.Client.Net;
using Ludo.Client.Rules;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Match;

// What the match controller needs of the screens, modals, board and user state that other modules of
// the client build. Each seam has a default that does nothing, so a match runs (headless, or before
// a screen exists) with whatever is there.

/// <summary>The way out for match messages.</summary>
public interface IMatchSender
{
    /// <summary>Sends one message as it is; the router drops it while the link is not acknowledged.</summary>
    void Send<T>(T message) where T : AppMessage;
}

/// <summary>Sends through the router link.</summary>
public sealed class RouterMatchSender : IMatchSender
{
    public void Send<T>(T message) where T : AppMessage => Network.SendMessageToRouter(message, false);
}

/// <summary>The signed-in player's state as the match flow reads and changes it.</summary>
public interface IMatchAccount
{
    /// <summary>A user is signed in (the user state exists).</summary>
    bool HasUser { get; }

    /// <summary>The user as the bot host seats it; none without a user.</summary>
    ILocalUser? LocalUser { get; }

    long Gems { get; }

    /// <summary>Replaces the gold balance.</summary>
    void SetGold(long gold);

    /// <summary>Replaces the gem balance.</summary>
    void SetGem(long gems);

    /// <summary>Adds a (possibly negative) amount of gold and tells the screens.</summary>
    void UpdateCoins(long delta);

    /// <summary>The clock of a tournament, in seconds left and the interval between tournaments.</summary>
    void UpdateTournTimer(int startTimeLeft, int endTimeLeft, int interval);

    /// <summary>The joined leaderboard event's play window starts now.</summary>
    void StartLbEventPlay(float playDuration, float maxDuration);

    /// <summary>A match starts: leave the club chat channel and ask for pending rewards on the return home.</summary>
    void MatchStarting();

    /// <summary>Fetches the messages of the match's chat channel.</summary>
    void FetchGameChat(string channelCode);

    /// <summary>
    /// The local results of a finished (or quit) match beyond its gold prize, which has already gone
    /// through <see cref="UpdateCoins"/>: vault, experience, chest meters, statistics, league, quests
    /// and leaderboard-event points. Nothing happens without a user state.
    /// </summary>
    void UpdateGameStats(MatchResult result) { }

    /// <summary>The rewards of a won tournament go into the user's chests and collection.</summary>
    void UpdateChestRewards(IReadOnlyList<Ludo.Client.Wire.User.ChestRewardData>? rewards) { }

    /// <summary>The user's chat ban: its level (0 none, 3 for good) and the UTC end of a timed one.</summary>
    (int Level, DateTime End) ChatBan => (0, default);

    /// <summary>A timed chat ban that has run out is lifted.</summary>
    void LiftChatBan() { }

    /// <summary>Games the user has finished.</summary>
    int GamesPlayed => 0;
}

/// <summary>
/// The chat marks of other players, by game code, in the engine's own key-value store: "cb::" mutes
/// a player's chat and emojis, "rb::" marks a player the user has reported.
/// </summary>
public interface IChatMarks
{
    bool IsMuted(string? gameCode);
    bool IsReported(string? gameCode);
}

/// <summary>The marks as the profile screen and the chat report store them.</summary>
public sealed class EngineChatMarks : IChatMarks
{
    public static readonly EngineChatMarks Instance = new();

    public bool IsMuted(string? gameCode) => Marked(Ludo.Client.Account.Prefs.ChatBlock, gameCode);

    public bool IsReported(string? gameCode) => Marked(Ludo.Client.Account.Prefs.ReportBlock, gameCode);

    static bool Marked(string prefix, string? gameCode) =>
        !string.IsNullOrEmpty(gameCode) && Ludo.Platform.Device.PlayerPrefs.GetInt(prefix + gameCode, 0) != 0;
}

/// <summary>A standard message modal: heading and message tags, up to two buttons.</summary>
public sealed class MatchModalOptions
{
    public string heading = "";
    /// <summary>A localisation tag, or a text shown unchanged.</summary>
    public string message = "";
    /// <summary>Empty: no green button.</summary>
    public string greenBtnName = "";
    /// <summary>Empty: no red button.</summary>
    public string redBtnName = "";
    public Action? greenBtnAction;
    public Action? redBtnAction;
    /// <summary>A stubborn modal is closed only by its buttons.</summary>
    public bool stubborn;
    /// <summary>What the back key does on the stubborn modal (its dismissing button); none: ignored.</summary>
    public Action? backAction;
}

/// <summary>The modal windows the match flow opens.</summary>
public interface IMatchModals
{
    void OpenCommonModal(MatchModalOptions options);
    void CloseCommonModal();
    void OpenLoaderModal(string message);
    void CloseLoaderModal();
    void CloseTopModal();
}

/// <summary>The modals of games on one device.</summary>
public interface IOfflineModals
{
    /// <summary>Opens the set-up modal of a new game.</summary>
    void OpenGameOffline();

    /// <summary>Opens the ranking of a finished game.</summary>
    void OpenGameEndOffline(OfflineGameEnd offlineGameEnd);
}

/// <summary>Makes the board's object tree; the board component reports itself through <see cref="GameManager.BoardLoaded"/>.</summary>
public interface IBoardTemplates
{
    /// <summary>The board of the game type; <paramref name="offline"/> for a Ludo game on one device. None when there is no board.</summary>
    SceneObject? Create(GameType gameType, bool offline);
}

/// <summary>The board as the match flow drives it, beyond what the rules call.</summary>
public interface IMatchBoard : IGameBoard
{
    void Initialize();
    void AddPlayer(PlayerData playerData, bool enable);
    void ResetGifts();
    void ReStartTurn(int index);
    void StartGame(int index);
    void SwitchTurn(int index, int lastIndex);

    /// <summary>Animates a throw of the seat; when it lands the board calls <see cref="GameEngine.RollComplete"/>.</summary>
    void RollDice(int index, int numDices, IReadOnlyList<int> values);

    /// <summary>The seat's panel shows automatic play switched off.</summary>
    void TurnAutoOffAck(int index);

    /// <summary>A player left during play: its panel shows it and its tokens go home.</summary>
    void PlayerQuit(int index) { }

    /// <summary>A player left the filling room: its seat is emptied; <paramref name="enable"/> keeps the panels active.</summary>
    void RemovePlayer(PlayerData playerData, bool enable) { }

    /// <summary>A speech bubble with the text over the seat.</summary>
    void NewMessage(string message, int index) { }

    /// <summary>An emoji bubble over the seat.</summary>
    void NewEmoji(int id, int index) { }

    /// <summary>A gift flying from one seat to another.</summary>
    void NewGift(string giftId, int index, int targetIndex) { }

    /// <summary>The win banner for index 0 (for a spectator: the player of seat <paramref name="index"/>), else the loss banner; then <paramref name="callback"/>.</summary>
    void ShowGameendAnimation(int index, Action callback) => callback();
}

/// <summary>A screen of the game scene that the match flow shows and hides.</summary>
public interface IMatchView
{
    bool IsVisible { get; }
    void SetVisible(bool visible);
}

/// <summary>The matching and result screen.</summary>
public interface IMatchingScreen : IMatchView
{
    void InitScreen(GameConfiguration config, int selfIndex, bool animate);
    void InitForTeamup(string roomId, RoomType roomType);
    void AddPlayer(int seat, string name, string avatarId, bool animate);
    void ShowGameEnd(string gameEndMessage, int[] ranks, GameMode gameMode, int[]? lbPoints, bool draw);
    void ToggleEventTimer(bool on);

    /// <summary>A player left the filling room.</summary>
    void RemovePlayer(int seat) { }
}

/// <summary>The tournament bracket.</summary>
public interface ITournamentScreen : IMatchView
{
    void InitScreen(bool playSound);
    void AddPlayer(PlayerInfo playerInfo, bool animate, bool getOldIndex);
    void ToggleAllSpecIcon(bool show);
    void ToggleCloseBtn(bool show);
    void ToggleSpectatorIcon(int roomIndex, bool show);
    void ToggleFinalSpectatorIcon(bool show);
    void ClearAnimationQueue();
    void UpdateRoom(int roomIndex, string? roomId);
    void PlayerWon(int playerIndex, int roomIndex, bool animate, bool getOldIndex, bool showDelay);
    void PlayerLost(int playerIndex, int roomIndex, bool animate);
    void TimerFinal(bool delay);
    void SpectatorTimerAnimation();
    void UpdateStat(PlayerStat stat);

    /// <summary>The local player's tournament index, as the bracket seated it; -1 when unknown.</summary>
    int GetSelfIndex() => -1;

    void RemovePlayer(int roomIndex, int playerIndex) { }
    void RemoveStatForRoom(int roomIndex) { }

    /// <summary>Highlights the final's winner (tournament index in the final; -1 none).</summary>
    void SetWinner(int winnerIndex) { }

    /// <summary>The bracket room (0-3 the qualifiers, 4 the final) of a room id; -1 when unknown.</summary>
    int GetRoomIndex(string? roomId) => -1;

    void ShowReward(IReadOnlyList<Ludo.Client.Wire.User.ChestRewardData>? rewards) { }

    /// <summary>The statistics stored for a qualifier seat by tournament index; none for the final's indexes or a seat without any.</summary>
    PlayerStat? GetPlayerStat(int index) => null;
}

/// <summary>The spectator view.</summary>
public interface IWatchingScreen : IMatchView
{
    void Init(Spectator[]? spectators);

    /// <summary>Enables or disables the view's close button.</summary>
    void SetCloseEnabled(bool enabled) { }

    void AddSpectator(Spectator spectator) { }
    void RemoveSpectator(Spectator spectator) { }
    void ShowEmoji(Emoji emoji) { }
}

/// <summary>The in-game head-up display.</summary>
public interface IGameHud : IMatchView
{
    void UpdateInfo(GameConfiguration gameConfig);
    void UpdateSpectators(Spectator[]? list);

    void AddSpectator(Spectator spectator) { }
    void RemoveSpectator(Spectator spectator) { }
    void ShowEmoji(Emoji emoji) { }
}

/// <summary>The in-game chat corner; the match flow shows and hides it whole.</summary>
public interface IChatPanel : IMatchView
{
    /// <summary>The chat list or the emoji picker is open (the back key closes them).</summary>
    bool IsOpen() => IsVisible;

    /// <summary>Closes the chat list and the picker.</summary>
    void CloseOpen() => SetVisible(false);
}

/// <summary>The replaceable modules the controller works with; the defaults are the real ones: the router, the modal manager, the board templates.</summary>
public sealed class MatchServices
{
    public IMatchSender Sender { get; set; } = new RouterMatchSender();
    /// <summary>The signed-in player's state unless set; nothing before the first login reply.</summary>
    public IMatchAccount Account { get => account ?? Ludo.Client.Account.UserManager.Existing?.GetUser() ?? (IMatchAccount)NoAccount.Instance; set => account = value; }
    IMatchAccount? account;
    public IMatchModals Modals { get; set; } = ModalMatchModals.Instance;
    public IBoardTemplates? BoardTemplates { get; set; } = new Board.BoardTemplates();

    /// <summary>The set-up and result modals of games on one device.</summary>
    public IOfflineModals OfflineModals { get; set; } = ModalOfflineModals.Instance;

    /// <summary>The mute and report marks of other players.</summary>
    public IChatMarks ChatMarks { get; set; } = EngineChatMarks.Instance;

    /// <summary>The dice and choice source of each new match's rules.</summary>
    public Func<Random> NewRandom { get; set; } = () => new Random();

    sealed class NoAccount : IMatchAccount
    {
        public static readonly NoAccount Instance = new();
        public bool HasUser => false;
        public ILocalUser? LocalUser => null;
        public long Gems => 0;
        public void SetGold(long gold) { }
        public void SetGem(long gems) { }
        public void UpdateCoins(long delta) { }
        public void UpdateTournTimer(int startTimeLeft, int endTimeLeft, int interval) { }
        public void StartLbEventPlay(float playDuration, float maxDuration) { }
        public void MatchStarting() { }
        public void FetchGameChat(string channelCode) { }
    }

    sealed class NoOfflineModals : IOfflineModals
    {
        public static readonly NoOfflineModals Instance = new();
        public void OpenGameOffline() { }
        public void OpenGameEndOffline(OfflineGameEnd offlineGameEnd) { }
    }

}
