using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Events;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The matching screen of the game scene: the table's seats filling with players, every seat's
/// entry fee flying into the prize pot, the mode badge and room name, the cancel button while the
/// room fills and, for team-up games, the code panel for inviting a partner. At the end of a game
/// the same screen shows ranks, prizes and the vault (<see cref="ShowGameEnd"/>). It sends nothing
/// itself: its buttons call the match controller. Main thread only.
/// </summary>
public partial class MatchingLayer : Component, IMatchingScreen
{
    public const int GOLD_ANIM_COUNT = 10;
    public const float TWO_COIN_DELAY = 0.15f;
    public const float COIN_MOVE = 1.0f;

    public const string SearchingText = "Searching...";
    public const float CoinScale = 0.55f;

    /// <summary>How far the third seat of a three-seat table sits below its place in the template.</summary>
    public const float ThreeSeatDrop = 59;

    // ----- the template's objects -----

    public SceneObject? twoPlayerPool, fourPlayerPool, teamPool, lbEventPool;
    public Image? typeImage;
    public Sprite? tab1, tab2, tab3, tab4;
    public SceneObject?[] players = new SceneObject?[4];
    public Func<SceneObject>? goldTemplate;
    public SceneObject? goldStack;
    public SceneObject? gameEndBanner, matchingBtns, gameEndBtns;
    public ButtonToggler? cancelBtn;
    public Func<SceneObject>? rayTemplate, winHeadTemplate;
    public SceneObject? winHeadParent, rayParent;
    public SceneObject? threeBtnView;
    public Text? modeName;
    public Teamup? teamupContainer;
    public SceneObject? matchContainer;
    public AudioSource? audioLoopSource, audioSource;
    public AudioClip? matched, btnSound, cheerSound;
    public Animator? gameInfo;
    public Sprite? ludoBoard, kavariBoard;
    public Image? board;
    public Sprite? goalTrophy, killTrophy;
    public LbEventStreak? streak;
    public SceneObject? vaultMeterObject, vaultFillMeter;
    public Text? vaultPercent;

    /// <summary>How far the seats and pots move down at a two-seat table.</summary>
    public float twoSeatShift;

    /// <summary>Where the third seat's parent stands at a three-seat table.</summary>
    public Vector3 threeSeatParent = new(88, 75, 0);

    // ----- the matching state -----

    public bool isLbEvent;
    public int population;
    public int populationSeated;
    public int betAmount;
    public int selfIndex;
    public readonly int[] seatToPlayer = [-1, -1, -1, -1];
    public int poolRank1, poolRank2;
    public int lastVaultUpdateCount;

    /// <summary>The signed-in player's state; the user manager's unless set.</summary>
    internal Func<UserData?>? userSource;

    UserData? User => userSource != null ? userSource() : this.Service<UserManager>()?.GetUser();

    /// <summary>The match the screen was last set up for.</summary>
    GameConfiguration? _config;

    /// <summary>Where the third seat and its parent stood in the template, so the three-seat layout is the same at every set-up.</summary>
    Vector3? _seat2Home, _seat2ParentHome;

    /// <summary>Coins in flight (entry fees, prizes, vault), for the screen's own checks.</summary>
    public int Flying { get; private set; }

    protected override void Awake()
    {
        gameEndBanner?.SetActive(false);
        matchingBtns?.SetActive(false);
        gameEndBtns?.SetActive(false);
        teamupContainer?.gameObject.SetActive(false);
        matchContainer?.SetActive(false);
        vaultMeterObject?.SetActive(false);
        if (board != null)
            board.sprite = (GameType)DeviceManager.GetGameType() == GameType.Ludo ? ludoBoard : kavariBoard;
        if (threeBtnView != null)
            AppHelper.ShowCorrectThreeBtnView(threeBtnView.transform);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(gameObject);
        StopLoop();
    }

    // ----- the screen as the match flow shows it -----

    /// <summary>The branch of the screen that shows and hides; the component's own object when not set.</summary>
    public SceneObject? screen;

    public bool IsVisible => (screen ?? gameObject).activeSelf;

    public void SetVisible(bool visible) => (screen ?? gameObject).SetActive(visible);

    GameConfiguration? Config => this.Service<GameManager>()?.GetGameConfig() ?? _config;

    public GameMode GetGameMode() => Config?.gameMode ?? GameMode.None;

    public bool IsTeamup() => Config?.IsTeamup() ?? false;

    /// <summary>The screen seat is used at this table size: 0 and 1 with two players, 0 to 2 with three, all with four.</summary>
    public bool CanShow(int seatNum) => seatNum >= 0 && seatNum < Math.Clamp(population, 2, 4);

    /// <summary>Resets the screen for the match: every shown seat searching, its fee box, the mode, the buttons.</summary>
    public void InitScreen(GameConfiguration config, int selfIndex, bool animate)
    {
        var gameConfig = config;
        bool playSound = animate;
        ArgumentNullException.ThrowIfNull(config);
        _config = gameConfig;
        matchContainer?.SetActive(true);
        ExitTeamInvite();
        if (modeName != null)
            modeName.text = Localised(gameConfig.GetRoomNameStr());

        population = gameConfig.PlayerCount;
        populationSeated = 0;
        betAmount = gameConfig.roomCost;
        this.selfIndex = selfIndex;
        poolRank1 = poolRank2 = 0;
        streak?.gameObject.SetActive(false);
        if (playSound)
            StartLoop();
        isLbEvent = !string.IsNullOrEmpty(gameConfig.lbEventId);

        for (int seat = 0; seat < seatToPlayer.Length; seat++)
        {
            seatToPlayer[seat] = -1;
            var view = players[seat];
            if (view == null)
                continue;
            if (!CanShow(seat))
            {
                view.SetActive(false);
                continue;
            }
            view.SetActive(true);
            SetText(view, "name", SearchingText);
            SetText(view, "rank", "");
            Spinner(view, true);
            Avatar(view, "", "");
            if (Child(view, "contri/trophy")?.GetComponent<Image>() is { } trophy)
            {
                trophy.sprite = gameConfig.winType == WinType.Kill ? killTrophy : goalTrophy;
                trophy.gameObject.SetActive(false);
            }
            var contri = Child(view, "contri");
            var name = Child(view, "name");
            if (isLbEvent)
            {
                contri?.SetActive(false);
                Child(view, "contri/icon")?.SetActive(false);
                if (name != null) name.transform.localPosition = new Vector3(0, -80, 0);
            }
            else
            {
                contri?.SetActive(true);
                Child(view, "contri/icon")?.SetActive(true);
                SeatFee(view)?.SetNum(betAmount);
                if (name != null) name.transform.localPosition = new Vector3(0, -120, 0);
                PoolContainer?.SetActive(true);
            }
        }

        HidePool();
        foreach (var label in new[] { GetPoolText(1), GetPoolText(2), PoolLabel(teamPool, "winning/win_amount") })
            label?.SetNum(0);
        if (isLbEvent)
        {
            PoolContainer?.SetActive(false);
            EnableLbEventPool(gameConfig.winType);
        }
        SetModeInfo(gameConfig.gameMode, gameConfig.IsTeamup());
        PlaceThirdSeat(population == 3);
        if (matchContainer != null)
            matchContainer.transform.anchoredPosition = new Vector2(0, population == 2 ? twoSeatShift : 0);

        bool team = gameConfig.IsTeamup();
        matchingBtns?.SetActive(!team);
        if (!team)
            cancelBtn?.Toggle(true);
        gameEndBtns?.SetActive(false);
        gameEndBanner?.SetActive(false);
        ClearDecorations();
    }

    // The three-seat table lowers its third seat from the template's place, the same at every set-up.
    void PlaceThirdSeat(bool three)
    {
        var seat = players[2];
        var parent = seat?.parent;
        if (seat == null || parent == null)
            return;
        _seat2Home ??= seat.transform.localPosition;
        _seat2ParentHome ??= parent.transform.localPosition;
        seat.transform.localPosition = three ? _seat2Home.Value - new Vector3(0, ThreeSeatDrop, 0) : _seat2Home.Value;
        parent.transform.localPosition = three ? threeSeatParent : _seat2ParentHome.Value;
    }

    /// <summary>Shows the code panel of a team-up game in place of the seats.</summary>
    public void InitForTeamup(string roomId, RoomType roomType)
    {
        string teamCode = roomId;
        matchContainer?.SetActive(false);
        streak?.gameObject.SetActive(false);
        teamupContainer?.Initialize(teamCode);
        SetModeInfo(GameMode.Teamup, true);
        StopLoop();
        if (modeName != null)
            modeName.text = Localised(GameConfiguration.GetRoomNameStr(roomType));
    }

    /// <summary>Slides the code panel away when it is shown.</summary>
    public void ExitTeamInvite()
    {
        if (teamupContainer is { } panel && panel.gameObject.activeSelf)
            panel.OnExit();
    }

    /// <summary>
    /// The screen seat of a player, assigning one when needed: the own player in seat 0, in team games
    /// the partner (own seat ± 2) always in seat 2, anyone else in the first seat that is empty or
    /// already holds him; -1 when none fits.
    /// </summary>
    public int GetSeatFor(int currIndex, int selfIndex)
    {
        bool partner = currIndex == selfIndex + 2 || selfIndex == currIndex + 2;
        bool team = IsTeamup();
        for (int seat = 0; seat < seatToPlayer.Length; seat++)
        {
            if (seat == 0)
            {
                if (currIndex != selfIndex)
                    continue;
                seatToPlayer[0] = currIndex;
                return 0;
            }
            if (team)
            {
                if (partner)
                {
                    seatToPlayer[2] = currIndex;
                    return 2;
                }
                if (seat == 2)
                    continue;
            }
            if (seatToPlayer[seat] == -1)
            {
                seatToPlayer[seat] = currIndex;
                return seat;
            }
            if (seatToPlayer[seat] == currIndex)
                return seat;
        }
        return -1;
    }

    /// <summary>Seats a player; when the table is full and <paramref name="animate"/> is set, the fees fly into the pots.</summary>
    public void AddPlayer(int seat, string name, string avatarId, bool animate)
    {
        int index = seat;
        int screenSeat = GetSeatFor(index, selfIndex);
        if (screenSeat < 0 || players[screenSeat] is not { } view)
            return;
        SetText(view, "name", name ?? "");
        SeatFee(view)?.SetNum(betAmount);
        Spinner(view, false);
        Avatar(view, avatarId ?? "", name ?? "");

        populationSeated++;
        if (populationSeated == population && animate)
        {
            if (!isLbEvent)
            {
                EnableCorrectPool();
                ShowGoldPoolAnimation();
            }
            else
            {
                var seq = Sequence();
                seq.AppendInterval(1f);
                seq.AppendCallback(() =>
                {
                    SetVisible(false);
                    var playDuration = User?.lbEventInfo?.time?.playDuration ?? 0;
                    if (playDuration > 60)
                        ShowQuickAnimation(_config?.winType ?? WinType.Win);
                });
            }
            StopLoop();
            matchingBtns?.SetActive(false);
        }
        if (animate && populationSeated > 1)
            PlayOnce(matched);
    }

    /// <summary>Empties the seat of a player who left while the room filled.</summary>
    public void RemovePlayer(int seat)
    {
        int screenSeat = Array.IndexOf(seatToPlayer, seat);
        if (screenSeat < 0 || players[screenSeat] is not { } view)
            return;
        seatToPlayer[screenSeat] = -1;
        SetText(view, "name", SearchingText);
        SeatFee(view)?.SetNum(betAmount);
        Avatar(view, "", "");
        Spinner(view, true);
        populationSeated = Math.Max(0, populationSeated - 1);
    }

    /// <summary>The mode badge: team games, private tables, one against one, or the four-player badge.</summary>
    public void SetModeInfo(GameMode mode, bool teamup)
    {
        if (typeImage == null)
            return;
        typeImage.sprite = mode switch
        {
            GameMode.Teamup => tab4,
            GameMode.Private => tab3,
            _ when teamup => tab4,
            GameMode.OneVsOne => tab1,
            _ => tab2,
        };
    }

    // ----- the pots -----

    SceneObject? PoolContainer => teamPool?.parent;

    public void HidePool()
    {
        twoPlayerPool?.SetActive(false);
        fourPlayerPool?.SetActive(false);
        teamPool?.SetActive(false);
        lbEventPool?.SetActive(false);
    }

    public void EnableCorrectPool()
    {
        bool team = IsTeamup();
        fourPlayerPool?.SetActive(!team && population >= 3);
        twoPlayerPool?.SetActive(!team && population < 3);
        teamPool?.SetActive(team);
        lbEventPool?.SetActive(false);
    }

    public void EnableLbEventPool(WinType winType)
    {
        if (lbEventPool == null)
            return;
        lbEventPool.SetActive(true);
        SetText(lbEventPool, "type", winType.ToString());
        Child(lbEventPool, "sub_msg")?.SetActive(false);
        SetText(lbEventPool, "winpt", "1");
    }

    /// <summary>The pot label of rank 1 or 2; none for any other rank.</summary>
    public TextIntHold? GetPoolText(int forRank)
    {
        if (IsTeamup())
            return forRank == 1 ? PoolLabel(teamPool, "winning/win_amount") : null;
        if (population < 3)
            return forRank == 1 ? PoolLabel(twoPlayerPool, "rank1/win_amount") : null;
        return forRank switch
        {
            1 => PoolLabel(fourPlayerPool, "rank1/win_amount"),
            2 => PoolLabel(fourPlayerPool, "rank2/win_amount"),
            _ => null,
        };
    }

    /// <summary>The pot the coins fly to and from.</summary>
    SceneObject? PotOf(int forRank) => GetPoolText(forRank)?.gameObject.parent ?? goldStack;

    /// <summary>Every shown seat's fee flies to its pot; the screen hides itself 3.5 s later.</summary>
    public void ShowGoldPoolAnimation()
    {
        bool team = IsTeamup();
        for (int seat = 0; seat < seatToPlayer.Length; seat++)
        {
            if (!CanShow(seat) || players[seat] is not { } view)
                continue;
            SeatFee(view)?.SetNum(betAmount);
            int forRank = !team && population >= 3 && seat == population - 1 ? 2 : 1;
            AnimatePlayerToPool(betAmount, seat, forRank);
        }
        var hide = Sequence();
        hide.AppendInterval(TWO_COIN_DELAY * GOLD_ANIM_COUNT + 2f);
        hide.AppendCallback(() => SetVisible(false));
    }

    /// <summary>Coins from a seat's fee box to the pot of <paramref name="forRank"/>: the box counts down, the pot up.</summary>
    public void AnimatePlayerToPool(int goldCount, int seat, int forRank) => FlySeatCoins(goldCount, seat, forRank, toSeat: false);

    void FlySeatCoins(int goldCount, int seat, int forRank, bool toSeat)
    {
        if (seat < 0 || seat >= players.Length || players[seat] is not { } view)
            return;
        var icon = Child(view, "contri/icon") ?? Child(view, "contri");
        var pot = PotOf(forRank);
        if (icon == null || pot == null)
            return;
        if (toSeat)
            Animate(goldCount, pot.transform.position, icon.transform.position, GetPoolText(forRank), SeatFee(view));
        else
            Animate(goldCount, icon.transform.position, pot.transform.position, SeatFee(view), GetPoolText(forRank));
    }

    /// <summary>
    /// Ten coins from <paramref name="origin"/> to <paramref name="end"/>, 0.15 s apart, each a tenth of
    /// <paramref name="goldCount"/> (an integer division): what the tenths leave over stays on the
    /// origin label. Each landing takes its share off one label and adds it to the other.
    /// </summary>
    public void Animate(int goldCount, Vector3 origin, Vector3 end, TextIntHold? originText, TextIntHold? destText)
    {
        var parent = goldStack?.parent ?? gameObject;
        int amount = goldCount / GOLD_ANIM_COUNT;
        for (int i = 0; i < GOLD_ANIM_COUNT; i++)
        {
            var coin = NewCoin(parent, origin);
            if (coin == null)
            {
                destText?.UpdateNum(amount);
                originText?.UpdateNum(-amount);
                continue;
            }
            Flying++;
            var seq = Sequence();
            seq.AppendInterval(i * TWO_COIN_DELAY);
            seq.Append(coin.transform.Move(end, COIN_MOVE).Ease(Ease.InOutQuint));
            seq.Append(coin.transform.ScaleTo(0f, 0.05f));
            seq.AppendCallback(() =>
            {
                Flying--;
                Destroy(coin);
                WobblePool();
                destText?.UpdateNum(amount);
                originText?.UpdateNum(-amount);
            });
        }
    }

    SceneObject? NewCoin(SceneObject parent, Vector3 at)
    {
        if (goldTemplate == null)
            return null;
        var coin = Instantiate(goldTemplate, parent);
        coin.transform.position = at;
        coin.transform.localEulerAngles = Vector3.Zero;
        coin.transform.localScale = new Vector3(CoinScale, CoinScale, 1);
        return coin;
    }

    /// <summary>A short pulse of the pot.</summary>
    public void WobblePool()
    {
        if (goldStack == null)
            return;
        var t = goldStack.transform;
        t.KillTweens();
        var seq = Tweens.Sequence().SetTarget(goldStack);
        seq.Append(t.ScaleTo(1.05f, 0.05f).Ease(Ease.InBounce));
        seq.Append(t.ScaleTo(1f, 0.05f));
    }

    // ----- the event banner -----

    /// <summary>Shows for 5 s how the event game is won.</summary>
    public void ShowQuickAnimation(WinType winType)
    {
        string type = winType.ToString();
        string text = winType == WinType.Win
            ? Localised("LBE_WIN_GAME")
            : Localised("LBE_WIN_INFO").Replace("TYPE", type, StringComparison.Ordinal);
        ShowInfo(type + " Event", text);
        var seq = Sequence();
        seq.AppendInterval(5f);
        seq.AppendCallback(DisableQuickGameInfo);
    }

    public void DisableQuickGameInfo() => gameInfo?.SetTrigger("hide");

    /// <summary>The warning that the event ends soon, or its end.</summary>
    public void ToggleEventTimer(bool on)
    {
        if (!on)
        {
            DisableQuickGameInfo();
            return;
        }
        ShowInfo("EVENT END", Localised("EVENT_ABOUT_END"));
    }

    void ShowInfo(string header, string text)
    {
        if (gameInfo == null)
            return;
        SetText(gameInfo.gameObject, "info_container/header", header);
        SetText(gameInfo.gameObject, "info_container/text", text);
        gameInfo.gameObject.SetActive(true);
        gameInfo.SetTrigger("show");
    }

    // ----- the buttons -----

    /// <summary>Cancel while the room fills.</summary>
    public void OnCancelled()
    {
        PlayOnce(btnSound);
        this.Service<GameManager>()?.CancelMatch();
        cancelBtn?.Toggle(false);
    }

    /// <summary>Back to the lobby from the results.</summary>
    public void OnLobbyBtn()
    {
        PlayOnce(btnSound);
        this.Service<GameManager>()?.MoveToLobby();
    }

    // ----- helpers -----

    Sequence Sequence() => Tweens.Sequence().SetTarget(gameObject);

    static SceneObject? Child(SceneObject? view, string path) => view?.FindChild(path);

    static void SetText(SceneObject? view, string path, string text)
    {
        if (Child(view, path)?.GetComponent<Text>() is { } label)
            label.text = text;
    }

    static TextIntHold? SeatFee(SceneObject view) => PoolLabel(view, "contri/value");

    /// <summary>The amount a screen seat's fee box holds now.</summary>
    public int SeatFeeOf(int seat) => seat >= 0 && seat < players.Length && players[seat] is { } view ? SeatFee(view)?.intNum ?? 0 : 0;

    static TextIntHold? PoolLabel(SceneObject? holder, string path) => Child(holder, path)?.GetComponent<TextIntHold>();

    static void Spinner(SceneObject view, bool on) => Child(view, "photo/circle/roller")?.SetActive(on);

    /// <summary>The seat's picture: the player's avatar over his initials, or the empty seat's default.</summary>
    static void Avatar(SceneObject view, string avatarId, string name)
    {
        var holder = Child(view, "photo/circle/avatar");
        if (holder?.GetComponent<Social.FbAvatar>() is not { } picture)
            return;
        holder.SetActive(name.Length > 0 || avatarId.Length > 0);
        picture.SetDefaultName(name);
        picture.SetAvatarId(avatarId);
    }

    string Localised(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    void StartLoop()
    {
        if (audioLoopSource == null)
            return;
        audioLoopSource.loop = true;
        if (!audioLoopSource.isPlaying)
            audioLoopSource.Play();
    }

    void StopLoop() => audioLoopSource?.Stop();

    void PlayOnce(AudioClip? clip)
    {
        if (audioSource != null && clip != null)
            audioSource.PlayOneShot(clip);
    }

    static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);
}
