using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Client.Social;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// The private-table code panel shown while a private table fills: the room code, the mode, the
/// share row, the club share button with the count of club members online, and the host's start
/// button.
/// </summary>
public class GameCodePanel : Component, IGameCodePanel
{
    public static readonly Vector2 ClubShade = new(450, 130);
    public static readonly Vector2 PlainShade = new(350, 130);

    public Text? gameCode;
    public ButtonToggler? startBtn;
    public SceneObject? threeBtnView;
    public Text? gameModeText;
    public SceneObject[] shareBtns = [];
    public SceneObject? shade;
    public SceneObject? clubShareBtn;
    public Text? clubOnlineCount;

    /// <summary>Whether the signed-in player belongs to a club.</summary>
    bool InClub() => this.Service<IClubState>()?.InClub ?? false;

    /// <summary>Club members online, the player included.</summary>
    int ClubOnlineCount() => this.Service<IClubState>()?.OnlineCount ?? 0;

    /// <summary>Whether the signed-in player's account is the social network's (a guest's never is).</summary>
    bool IsFbConnected() => this.Service<UserManager>()?.IsFbConnected(true) ?? false;

    /// <summary>The match controller; the running one when not set.</summary>
    public GameManager? manager;

    GameManager? Manager => manager ?? GameManager.Existing;

    readonly Action<EventData?> onClubStatus;
    bool listening;

    public GameCodePanel() => onClubStatus = _ => UpdateClubCount();

    public void SetGameCode(string? code, GameMode gameMode, RoomType roomType)
    {
        if (gameCode != null)
            gameCode.text = code ?? "";
        if (gameModeText != null)
        {
            var room = Core.Locale.LocaleManager.Instance?.GetLocaleString(GameConfiguration.GetRoomNameStr(roomType)) ?? GameConfiguration.GetRoomNameStr(roomType);
            gameModeText.text = "MODE: " + room + (gameMode == GameMode.Teamup ? " (TEAM UP)" : "");
        }
        if (threeBtnView != null)
            AppHelper.ShowCorrectThreeBtnView(threeBtnView.transform);
        foreach (var share in shareBtns)
            share.GetComponent<ShareBtn>()?.Init(Wire.Social.DeepLinkType.GameInvite);
    }

    protected override void OnEnable()
    {
        if (EventManager.Instance is { } events)
        {
            events.StartListening(EventNames.SendClubStatusUpdate, onClubStatus);
            listening = true;
        }
        bool club = InClub();
        clubShareBtn?.SetActive(club);
        if (shade != null)
            shade.transform.sizeDelta = club ? ClubShade : PlainShade;
        if (club)
            UpdateClubCount();
        else
            clubOnlineCount?.gameObject.parent?.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (listening)
            EventManager.Existing?.StopListening(EventNames.SendClubStatusUpdate, onClubStatus);
        listening = false;
    }

    /// <summary>The other club members online; the badge hides when there are none.</summary>
    public void UpdateClubCount()
    {
        int others = ClubOnlineCount() - 1;
        if (clubOnlineCount == null)
            return;
        clubOnlineCount.text = others.ToString(System.Globalization.CultureInfo.InvariantCulture);
        clubOnlineCount.gameObject.parent?.SetActive(others > 0);
    }

    public void StartClicked()
    {
        ToggleStartBtn(false);
        var manager = Manager;
        manager?.StartGame();
        int players = manager?.GetGameConfig()?.PlayerCount ?? 0;
        Ludo.Platform.Services.PlatformServices.Analytics.LogEvent("private_start", new Dictionary<string, object> { ["players"] = players });
    }

    public void ShareClicked()
    {
        var modals = ModalManager.Instance;
        if (!IsFbConnected())
            modals?.OpenSocialInviteShare("INVITE_FRIENDS");
        else
            modals?.OpenSimpleFriendList(FriendListType.GameInvite, "INVITE_FRIENDS", "OR_SHARE", "INVITE", "0");
    }

    public void ToggleStartBtn(bool activate) => startBtn?.Toggle(activate);

    /// <summary>The start button takes taps.</summary>
    public bool StartEnabled => startBtn?.GetComponent<Button>() is { interactable: true };
}
