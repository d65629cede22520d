using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Match;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>One qualifier seat of the bracket: the player's statistics once fetched, and the result.</summary>
public sealed class SeatData
{
    public PlayerStat? stat;

    /// <summary>-1 empty or undecided, 0 lost, 1 won.</summary>
    public int status = -1;
}

public enum TournamentAnimationType
{
    TimerQualifier = 0,
    TimerFinal = 1,
    TimerSpectator = 2,
    PlayerLost = 3,
    PlayerWon = 4,
    Enable = 5,
}

/// <summary>The payload of one queued bracket animation.</summary>
public sealed class TournamentAnimationData
{
    public int playerIndex = -1;
    public int roomIndex = -1;

    /// <summary>For a final countdown: wait 2.5 s before it starts.</summary>
    public bool delay;
}

/// <summary>
/// The tournament bracket of the game scene: four two-seat qualifier rooms and the four-seat final,
/// who is still searching, who lost and who won, the countdowns before the qualifier and the final,
/// the spectate buttons, and at the end the winner, the other finalists and, for the own winner, the
/// prize chest and the vault meter. The match flow pushes everything it shows; the bracket turns
/// those calls into view changes at once or into entries of its own animation queue, played one at
/// a time while the gate is open. It sends only the cancel ("GC"), the quit ("QG"), the watch
/// ("AS") and the statistics ("PS") requests. Main thread only.
/// </summary>
public partial class TournamentLayer : Component, ITournamentScreen
{
    public const int Rooms = 4;
    public const int FinalRoom = TournamentIndex.FinalsRoom;

    /// <summary>The name of a seat still searching when the bracket opens; a name with ".." in it counts as such a placeholder.</summary>
    public const string SearchingText = "SEARCHING..";

    /// <summary>The name of a seat a player left while the rooms filled.</summary>
    public const string LeftSearchingText = "Searching...";

    // ----- the template's objects -----

    /// <summary>The qualifier seat views, two per room.</summary>
    public SceneObject?[] players = [];

    /// <summary>The four qualifier room views, by room.</summary>
    public SceneObject?[] rooms = new SceneObject?[Rooms];

    public SceneObject? timer, matchContainer, matchedAnimation, roomFinalContainer, winnerChestContainer;
    public SceneObject? winContainer, winBackground, overlay, chestContainer, lobbyBtn, quickModeInfo;
    public Core.Ui.Look.IconButton? closeBtn;
    public AudioSource? audioLoopSource, audioSource;
    public AudioClip? matched, btnSound;
    public Color[] indexToColor = [Palette.Red, Palette.Green, Palette.Yellow, Palette.Blue];
    public SceneObject? vaultMeterObject, vaultFillMeter;
    public Text? vaultPercent;

    /// <summary>The object that shows and hides; the component's own object when not set.</summary>
    public SceneObject? screen;

    // ----- colours and offsets -----

    public Color lostColorBase = new(0, 0, 0, 0.27f);
    public Color lostOverlay = new(0, 0, 0, 0.6f);
    public Color innerOutlineColor = new(0, 0, 0, 1);
    public Color defaultRimColor = new(0.54f, 0.611f, 0.53f, 1);
    public Vector2 innerOutlineDistance = new(3, -3);
    public Color outerOutlineColor = new(0.039f, 0.866f, 0.768f, 1);
    public Vector2 outerOutlineDistance = new(7, -7);
    public static readonly Color NameBaseColor = new(0, 0, 0, 0.4f);

    public const float finalRoom = 0.4f;
    public const float qualifierRoom = 0.075f;
    public const float winChest = 0.8f;
    public const float hierarchy = 0.2f;

    // ----- the bracket's state -----

    public int population;
    public int populationSeated;
    public int playersWon;
    public bool ReadQueue;
    public int selfIndex = -1;
    public bool closeBtnEnabled = true;
    public readonly List<(TournamentAnimationType type, TournamentAnimationData data)> animationQueue = new();
    public List<ChestRewardData> chestRewards = new();
    public readonly Dictionary<int, string> roomData = new();
    public readonly Dictionary<int, SeatData>[] seats = NewSeats();

    /// <summary>The seat views that hold a player (not a searching placeholder), qualifier seats and final slots alike.</summary>
    readonly HashSet<SceneObject> _filled = new();

    bool _looping;
    int _framesToWait;

    /// <summary>The match flow the bracket reads and sends through; the engine's unless set.</summary>
    internal Func<GameManager?>? matchSource;

    GameManager? Match => matchSource != null ? matchSource() : this.Service<GameManager>();

    static Dictionary<int, SeatData>[] NewSeats()
    {
        var all = new Dictionary<int, SeatData>[Rooms];
        for (int i = 0; i < Rooms; i++)
            all[i] = new Dictionary<int, SeatData> { [0] = new SeatData(), [2] = new SeatData() };
        return all;
    }

    // ----- lifecycle -----

    protected override void Awake()
    {
        audioSource?.Play();
        population = players.Length;
    }

    protected override void OnEnable()
    {
        // The quick-game panel belongs over the board, not over the bracket.
        if (quickModeInfo is { activeSelf: true })
            DisableQuickGameInfo();
        Layout();
        animationQueue.Insert(0, (TournamentAnimationType.Enable, new TournamentAnimationData()));
        ReadQueue = true;
        _looping = true;
        _framesToWait = 0;
    }

    protected override void OnDisable()
    {
        ReadQueue = false;
        _looping = false;
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        audioLoopSource?.Stop();
    }

    /// <summary>The containers stand at fixed shares of the screen's height, measured from its bottom edge.</summary>
    void Layout()
    {
        float height = CanvasHeight();
        Place(roomFinalContainer, finalRoom * height);
        Place(matchContainer?.FindChild("room_qualifier_container"), qualifierRoom * height);
        Place(winnerChestContainer, winChest * height);
        Place(matchContainer?.FindChild("hierarchy_qualifier"), hierarchy * height);
    }

    static void Place(SceneObject? view, float y)
    {
        if (view != null)
            view.transform.anchoredPosition = view.transform.anchoredPosition with { Y = y };
    }

    float CanvasHeight()
    {
        for (var at = gameObject; at != null; at = at.parent)
            if (at.GetComponent<Canvas>() != null)
                return at.transform.rect.height > 0 ? at.transform.rect.height : 1280;
        return 1280;
    }

    /// <summary>Starts at most one queued animation per frame, then waits the rest of that frame and one more.</summary>
    protected override void Update()
    {
        if (!_looping)
            return;
        if (_framesToWait > 0)
        {
            _framesToWait--;
            return;
        }
        if (animationQueue.Count == 0 || !ReadQueue)
            return;
        var (type, data) = animationQueue[0];
        animationQueue.RemoveAt(0);
        switch (type)
        {
            case TournamentAnimationType.TimerQualifier:
                TimerQualifierAnimation();
                break;
            case TournamentAnimationType.TimerFinal:
                TimerFinalAnimation(data.delay);
                break;
            case TournamentAnimationType.TimerSpectator:
                SpectatorTimerAnimation();
                break;
            case TournamentAnimationType.PlayerLost:
                ReadQueue = false;
                PlayerLostAnimation(data.playerIndex, data.roomIndex);
                break;
            case TournamentAnimationType.PlayerWon:
                ReadQueue = false;
                PlayerWonAnimation(data.playerIndex, data.roomIndex);
                break;
            case TournamentAnimationType.Enable:
                ReadQueue = false;
                FadeIn();
                break;
        }
        _framesToWait = 1;
    }

    void Enqueue(TournamentAnimationType type, int seat = -1, int room = -1, bool delay = false) =>
        animationQueue.Add((type, new TournamentAnimationData { playerIndex = seat, roomIndex = room, delay = delay }));

    // ----- shown and hidden by the match flow -----

    public bool IsVisible => (screen ?? gameObject).activeSelf;

    public void SetVisible(bool visible) => (screen ?? gameObject).SetActive(visible);

    // ----- the seat store -----

    /// <summary>The qualifier seat of a room, or none for a room outside 0–3 or a seat other than 0 and 2.</summary>
    public SeatData? Seat(int room, int seat) =>
        room is >= 0 and < Rooms && seats[room].TryGetValue(seat, out var data) ? data : null;

    /// <summary>The seat of the room's winner, or of a player not yet decided (seat 0 first); -1 when both lost.</summary>
    public int GetOldIndex(int room)
    {
        if (room is < 0 or >= Rooms)
            return -1;
        foreach (var (seat, data) in seats[room])
            if (data.status is -1 or 1)
                return seat;
        return -1;
    }

    public void UpdateStat(PlayerStat stat)
    {
        if (stat == null || stat.index is < 0 or >= 8)
            return;
        var (room, seat) = GameManager.GetRoomAndPlayerIndex(stat.index);
        if (Seat(room, seat) is { } data)
            data.stat = stat;
    }

    public PlayerStat? GetPlayerStat(int index)
    {
        if (index is < 0 or >= 8)
            return null;
        var (room, seat) = GameManager.GetRoomAndPlayerIndex(index);
        return Seat(room, seat)?.stat;
    }

    public void RemoveStatForRoom(int roomIndex)
    {
        if (roomIndex is < 0 or >= Rooms)
            return;
        seats[roomIndex] = new Dictionary<int, SeatData> { [0] = new SeatData(), [2] = new SeatData() };
    }

    public void UpdateRoom(int roomIndex, string? roomId)
    {
        if (roomIndex is < 0 or > FinalRoom)
            return;
        roomData[roomIndex] = roomId ?? "";
    }

    public int GetRoomIndex(string? roomId)
    {
        if (string.IsNullOrEmpty(roomId))
            return -1;
        foreach (var (room, id) in roomData)
            if (id == roomId)
                return room;
        return -1;
    }

    public int GetSelfIndex() => selfIndex;

    public void SetSelfIndex(int index) => selfIndex = index;

    public void ClearAnimationQueue()
    {
        animationQueue.Clear();
        ReadQueue = true;
    }

    public void CompleteAnimationQueue()
    {
        if (animationQueue.Count > 0)
            ReadQueue = true;
    }

    // ----- the views -----

    SceneObject? QualifierSeat(int room, int seat) =>
        room is >= 0 and < Rooms ? rooms[room]?.FindChild("player" + seat) : null;

    SceneObject? FinalSlot(int room) => roomFinalContainer?.FindChild("player_container/player" + room);

    static SceneObject? Child(SceneObject? view, string path) => view?.FindChild(path);

    static void SetText(SceneObject? view, string path, string text)
    {
        if (Child(view, path)?.GetComponent<Text>() is { } label)
            label.text = text;
    }

    static string TextOf(SceneObject? view, string path) => Child(view, path)?.GetComponent<Text>()?.text ?? "";

    static void SetColour(SceneObject? view, string path, Color colour)
    {
        if (Child(view, path)?.GetComponent<Image>() is { } image)
            image.color = colour;
    }

    static Social.FbAvatar? AvatarOf(SceneObject? view) => view?.GetComponentInChildren<Social.FbAvatar>(true);

    /// <summary>The view shows a player's name and picture (the initials of the name without a picture).</summary>
    void SetName(SceneObject? view, string name, string avatarId)
    {
        if (view == null)
            return;
        SetText(view, "name", name);
        Child(view, "photo/circle/roller")?.SetActive(false);
        if (AvatarOf(view) is { } avatar)
        {
            avatar.gameObject.SetActive(true);
            avatar.SetDefaultName(name);
            avatar.SetAvatarId(avatarId);
        }
        _filled.Add(view);
    }

    void SetSearching(SceneObject view, string text = SearchingText)
    {
        SetText(view, "name", text);
        Child(view, "photo/circle/roller")?.SetActive(true);
        if (AvatarOf(view) is { } avatar)
        {
            avatar.SetDefaultName("");
            avatar.SetDefaultAvatar();
            avatar.gameObject.SetActive(false);
        }
        _filled.Remove(view);
    }

    /// <summary>The view's name reads as a searching placeholder: it holds "..".</summary>
    public static bool ShowsSearching(SceneObject? view) => TextOf(view, "name").Contains("..", StringComparison.Ordinal);

    /// <summary>The view holds a player rather than a searching placeholder.</summary>
    public bool IsFilled(SceneObject? view) => view != null && _filled.Contains(view);

    string Localised(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    void PlayOnce(AudioClip? clip)
    {
        if (audioSource != null && clip != null)
            audioSource.PlayOneShot(clip);
    }

    void StartLoop()
    {
        if (audioLoopSource == null)
            return;
        audioLoopSource.loop = true;
        if (!audioLoopSource.isPlaying)
            audioLoopSource.Play();
    }

    Sequence Sequence() => Tweens.Sequence().SetTarget(gameObject);

    ModalManager? Modals => this.Service<ModalManager>();

    AssetManager? Assets => this.Service<AssetManager>();

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);
}
