using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The game-mode menu of the home page: the fixed one-against-one button and a scrolling row of the
/// other modes, built in the order the server gives (<see cref="UserData.lobbyBtnsOrder"/>). Each
/// button opens its mode's start modal, the offline game or the tournament entry.
/// </summary>
public class LobbyMenu : Component
{
    /// <summary>The width each button takes in the row.</summary>
    public const float ButtonWidth = 260;

    public const int FourPlayerCode = 0, TeamUpCode = 1, PrivateCode = 2, OfflineCode = 3, TournamentCode = 4;

    public SceneObject? scrollViewContent;
    public SceneObject? twoPlayerBtn;
    public Func<SceneObject>? fourPlayerBtn, teampUpBtn, privateGameBtn, offlineBtn, tournamentBtn;
    public SceneObject? tournamentButton;

    Action<EventData?>? _tournConfig;
    bool _tournamentBound;

    UserData? User => this.Service<UserManager>()?.GetUser();

    protected override void Awake()
    {
        _tournConfig = AddTournBtnClickListener;
        this.Service<EventManager>()?.StartListening(EventNames.TournConfigUpdate, _tournConfig);
        BuildRow(User?.lobbyBtnsOrder);
        Bind(twoPlayerBtn, () => OnStartClicked(GameMode.OneVsOne, false));
    }

    protected override void OnDestroy() => this.Service<EventManager>()?.StopListening(EventNames.TournConfigUpdate, _tournConfig!);

    /// <summary>Creates the mode buttons into the row: by the order given, or the standard order without one.</summary>
    public void BuildRow(int[]? order)
    {
        if (scrollViewContent is null)
            return;
        if (order is { Length: > 0 })
        {
            foreach (var code in order)
                Create(code);
        }
        else
        {
            if (User?.tournamentConfig is not null)
                Create(TournamentCode);
            Create(FourPlayerCode);
            Create(TeamUpCode);
            Create(PrivateCode);
            Create(OfflineCode);
        }
        var size = scrollViewContent.transform.sizeDelta;
        scrollViewContent.transform.sizeDelta = size with { X = scrollViewContent.transform.childCount * ButtonWidth };
    }

    void Create(int code)
    {
        var (template, action) = code switch
        {
            FourPlayerCode => (fourPlayerBtn, (Action?)(() => OnStartClicked(GameMode.FourPlayer, false))),
            TeamUpCode => (teampUpBtn, () => OnStartClicked(GameMode.Teamup, false)),
            PrivateCode => (privateGameBtn, () => OnStartClicked(GameMode.Private, false)),
            OfflineCode => (offlineBtn, OnStartOffline),
            TournamentCode => (tournamentBtn, null),
            _ => (null, null),
        };
        if (template is null)
            return;
        var made = Instantiate(template, scrollViewContent);
        made.transform.SetAsLastSibling();
        if (code == TournamentCode)
        {
            tournamentButton = made;
            if (User?.tournamentConfig is not null)
                BindTournament();
            return;
        }
        Bind(made, action!);
    }

    static void Bind(SceneObject? button, Action action) => button?.GetComponent<Button>()?.onClick.AddListener(action);

    /// <summary>The tournament button opens the entry with the first rule's game mode, read at the tap; bound once.</summary>
    void BindTournament()
    {
        if (_tournamentBound || tournamentButton is null)
            return;
        _tournamentBound = true;
        Bind(tournamentButton, () =>
        {
            if (User?.tournamentConfig?.rules is { Count: > 0 } rules)
                OnStartClicked((GameMode)rules[0].gameMode, true);
        });
    }

    /// <summary>A new tournament configuration: the tournament button (when there is one) becomes live.</summary>
    public void AddTournBtnClickListener(EventData? _) => BindTournament();

    public void OnStartClicked(GameMode mode, bool isTournament)
    {
        if (HomeScene.reconnecting)
            return;
        var modals = this.Service<ModalManager>();
        if (modals?.CanShowNetworkError(true) == true)
            return;
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        if (isTournament)
        {
            if (!(this.Service<AppPlayerPrefsStore>()?.GetBool(Prefs.TournamentPlayed, Prefs.TournamentPlayedDefault) ?? false))
            {
                modals?.OpenTournamentInfoModal(true);
                return;
            }
            modals?.OpenGameStartModal(mode, "", true);
            return;
        }
        modals?.OpenGameStartModal(mode, "", isTournament);
    }

    /// <summary>A tap on a page of the carousel: the team-up game, the magic chest, or the tournament (its rules while none is on).</summary>
    public void OnBanner(int page)
    {
        switch (page)
        {
            case 0:
                OnStartClicked(GameMode.Teamup, false);
                break;
            case 1:
                this.Service<AudioManager>()?.PlayEffect("click", 1);
                this.Service<ModalManager>()?.OpenMagicChestLayer();
                break;
            case 2 when User?.tournamentConfig?.rules is { Count: > 0 } rules:
                OnStartClicked((GameMode)rules[0].gameMode, true);
                break;
            case 2:
                this.Service<AudioManager>()?.PlayEffect("click", 1);
                this.Service<ModalManager>()?.OpenTournamentInfoModal(false);
                break;
        }
    }

    /// <summary>The offline game, offering a saved one first.</summary>
    public void OnStartOffline() => this.Service<IMatchController>()?.StartOfflineGame(true);
}
