using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Services;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Lobby;

/// <summary>
/// Base of the game-start modals: the bets the server offers with a stepper, the prize the chosen
/// bet wins, the variation tabs of the build's game, and the start that hands a filled
/// <see cref="GameConfiguration"/> to the match controller. One instance per modal name lives while
/// the modal manager keeps it, so the chosen variation stays between openings.
/// </summary>
public abstract class BaseStartModal : BaseModal, IBaseStartModal
{
    public GameConfiguration config = new();
    public List<int> availableBets = [];
    public List<long> availableTournamentBets = [];
    public bool isTournament;
    public int selectedBetIndex = -1;
    public RoomType selectedRoom = RoomType.Classic;
    public TournamentConfig? tournamentConfig;

    public SceneObject? betSetter;
    public Stepper? stepper;
    public Button? plusBtn, minusBtn;
    public Text? betAmount;
    public LocaleLabel? heading;
    public string inviteFbid = "";
    public RectTransform? variationHolder;
    public Func<SceneObject>? ludoVariations, kavariVariations;
    public VariationSet? variationSet;

    /// <summary>The signed-in player's state; the user manager's unless set.</summary>
    internal Func<UserData?>? userSource;

    readonly Action<EventData?> _variationSelected;

    protected BaseStartModal() => _variationSelected = VariationSelected;

    protected UserData? User => userSource != null ? userSource() : this.Service<UserManager>()?.GetUser();

    protected long Gold => User?.gold ?? 0;

    protected override void Awake()
    {
        base.Awake();
        var user = User;
        availableBets = user?.availableBets is { } bets ? [.. bets] : [];
        tournamentConfig = user?.tournamentConfig;
        availableTournamentBets = user?.availableTournamentBets is { } fees ? [.. fees] : [];
        var row = (GameType)DeviceManager.GetGameType() switch
        {
            GameType.Ludo => ludoVariations,
            GameType.Kavari => kavariVariations,
            _ => null,
        };
        if (row != null && variationHolder != null)
        {
            var made = Instantiate(row, variationHolder.gameObject);
            made.name = "tabs";
            variationSet = made.GetComponent<VariationSet>();
        }
    }

    protected override void OnEnable() => this.Service<EventManager>()?.StartListening(EventNames.VariationSelected, _variationSelected);

    protected override void OnDisable() => this.Service<EventManager>()?.StopListening(EventNames.VariationSelected, _variationSelected);

    /// <summary>A new game of <paramref name="mode"/>: the first bet, the invited friend (private tables).</summary>
    public virtual void Initialize(GameMode mode, string fbid, bool isTournament)
    {
        config = new GameConfiguration
        {
            gameMode = mode,
            gameType = (GameType)DeviceManager.GetGameType(),
            againstAI = false,
            roomType = RoomType.Classic,
            matchType = Wire.Match.MatchType.None,
        };
        this.isTournament = isTournament;
        bool highest = User?.GetExperimentData() is { } experiments && experiments.TryGetValue("BXP", out int bxp) && bxp == 1;
        SetBetValue(highest ? GetMaxUsableBetIndex() : 0);
        inviteFbid = fbid ?? "";
        variationSet?.SetVariationSelected((int)selectedRoom);
    }

    /// <summary>The bets in use, as longs.</summary>
    protected IReadOnlyList<long> Bets => isTournament ? availableTournamentBets : availableBets.Select(b => (long)b).ToList();

    /// <summary>The chosen bet; 0 without bets.</summary>
    protected long SelectedBet => Bets is { Count: > 0 } bets ? bets[Math.Clamp(selectedBetIndex, 0, bets.Count - 1)] : 0;

    /// <summary>The index of the highest bet the player's gold covers, walking up from the lowest; 0 when none.</summary>
    public int GetMaxUsableBetIndex()
    {
        var bets = Bets;
        long gold = Gold;
        int best = 0;
        for (int i = 0; i < bets.Count; i++)
        {
            if (bets[i] > gold)
                break;
            best = i;
        }
        return best;
    }

    /// <summary>Selects a bet: its short form (red when the gold does not cover it), the stepper's ends, the prize.</summary>
    public void SetBetValue(int betIndex)
    {
        selectedBetIndex = betIndex;
        var bets = Bets;
        if (bets.Count == 0)
            return;
        int index = Math.Clamp(betIndex, 0, bets.Count - 1);
        long bet = bets[index];
        string text = NumberFormatter.ToSimpleK(bet);
        bool canLower = index > 0, canRaise = index < bets.Count - 1;
        stepper?.Show(text, canLower, canRaise);
        if (betAmount != null)
        {
            betAmount.text = text;
            betAmount.color = bet > Gold ? Palette.Error : Color.white;
        }
        if (stepper == null)
        {
            if (minusBtn != null) minusBtn.interactable = canLower;
            if (plusBtn != null) plusBtn.interactable = canRaise;
        }
        UpdateWinAmount();
    }

    public virtual void OnPlusBtnClicked()
    {
        Click();
        if (selectedBetIndex < Bets.Count - 1)
            SetBetValue(selectedBetIndex + 1);
    }

    public virtual void OnMinusBtnClicked()
    {
        Click();
        if (selectedBetIndex > 0)
            SetBetValue(selectedBetIndex - 1);
    }

    /// <summary>The prize text of the modal.</summary>
    public virtual void UpdateWinAmount() { }

    /// <summary>A variation tab was tapped ("variation-selected" with its room type).</summary>
    public void VariationSelected(EventData? data)
    {
        if (data is not EventDataInt { value: var room } || !Enum.IsDefined((RoomType)room) || (RoomType)room == RoomType.None)
            return;
        selectedRoom = (RoomType)room;
        variationSet?.SetVariationSelected(room);
    }

    public virtual void OnStartBtnClicked() { }

    public virtual void OnJoinBtnClicked() { }

    protected void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    /// <summary>
    /// Not enough gold for the bet: the modal closes and the lobby's store page opens. True when it
    /// did, and the game does not start.
    /// </summary>
    protected bool SentToStore(long bet)
    {
        if (bet <= Gold)
            return false;
        CloseModal(false);
        SceneObject.Find(TableManager.Path)?.GetComponent<TableManager>()?.OpenStore(StoreType.None);
        return true;
    }

    /// <summary>
    /// The start of a game with a stake: the click, then the store when the gold does not cover the
    /// bet (null), else the button switched off and the stake and variation in the configuration.
    /// </summary>
    protected long? PaidStart(ButtonToggler? button, long bet)
    {
        Click();
        if (SentToStore(bet))
            return null;
        button?.Toggle(false);
        config.roomCost = (int)bet;
        config.roomType = selectedRoom;
        return bet;
    }

    /// <summary>Shows a prize and the second place's line (hidden when empty).</summary>
    protected static void ShowPrize(Text? winAmount, Text? rank2, (string win, string rank2) prize)
    {
        if (winAmount != null) winAmount.text = prize.win;
        if (rank2 == null)
            return;
        rank2.gameObject.SetActive(prize.rank2.Length > 0);
        rank2.text = prize.rank2;
    }

    /// <summary>Hands the configuration to the match controller and logs the start with the social network.</summary>
    protected void StartGame(string appEvent)
    {
        config.isRemoteGame = true;
        this.Service<IMatchController>()?.Init(config);
        if (PlatformServices.Social is { IsInitialized: true } social)
            social.LogAppEvent(appEvent);
    }

    protected static string Lower(Enum value) => value.ToString().ToLowerInvariant();

    protected static string Digits(long value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The variation tabs of a start modal: each child of <see cref="tabs"/> is named "tab" and the
/// number of its room type; a tap raises "variation-selected" with it, and the chosen tab takes
/// <see cref="variationTabColor"/>, the others white.
/// </summary>
public class VariationSet : Component
{
    public const string TabPrefix = "tab";

    public SceneObject? tabs;
    public Color variationTabColor = Palette.ButtonGreen;

    /// <summary>A tab was tapped.</summary>
    public void OnVariationSelected(int index)
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        this.Service<EventManager>()?.TriggerEvent(EventNames.VariationSelected, new EventDataInt { value = index });
    }

    /// <summary>Highlights the tab of the room type.</summary>
    public void SetVariationSelected(int index)
    {
        if (tabs == null)
            return;
        foreach (var tab in tabs.children)
            if (tab.GetComponent<Image>() is { } image)
                image.color = tab.name == TabPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture) ? variationTabColor : Color.white;
    }
}
