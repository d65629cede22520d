using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Match;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The code panel of a team-up game on the matching screen: the room code to pass to a partner,
/// the share row, the club share button with the club members online, and the way back out.
/// </summary>
public class Teamup : Component
{
    public static readonly Vector3 ShownAt = new(0, 235, 0);
    public const float ExitY = -500;
    public static readonly Vector2 ClubShade = new(450, 130);
    public static readonly Vector2 PlainShade = new(350, 130);

    public Text? teamCodeLabel;

    /// <summary>The share buttons; each passes the game-invite link.</summary>
    public SceneObject[] shareBtns = [];
    public SceneObject? clubShareBtn;
    public Text? clubOnlineCount;
    public SceneObject? shade;

    readonly Action<EventData?> _onClubStatus;
    bool _listening;

    public Teamup() => _onClubStatus = _ => UpdateOnlineCount();

    public void Initialize(string teamCode)
    {
        if (teamCodeLabel != null)
            teamCodeLabel.text = teamCode ?? "";
        foreach (var share in shareBtns)
            share.GetComponent<Social.ShareBtn>()?.Init(Wire.Social.DeepLinkType.GameInvite);
        gameObject.KillTweens();
        gameObject.SetActive(true);
        transform.localPosition = ShownAt;
    }

    protected override void OnEnable()
    {
        if (this.Service<EventManager>() is { } events)
        {
            events.StartListening(EventNames.SendClubStatusUpdate, _onClubStatus);
            _listening = true;
        }
        bool club = this.Service<IClubState>()?.InClub ?? false;
        clubShareBtn?.SetActive(club);
        if (shade != null)
            shade.transform.sizeDelta = club ? ClubShade : PlainShade;
        if (club)
            UpdateOnlineCount();
        else
            clubOnlineCount?.gameObject.parent?.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (_listening)
            this.Service<EventManager>()?.StopListening(EventNames.SendClubStatusUpdate, _onClubStatus);
        _listening = false;
    }

    /// <summary>The other club members online; hidden when there are none.</summary>
    public void UpdateOnlineCount()
    {
        if (clubOnlineCount == null)
            return;
        int others = (this.Service<IClubState>()?.OnlineCount ?? 0) - 1;
        clubOnlineCount.text = others.ToString(System.Globalization.CultureInfo.InvariantCulture);
        clubOnlineCount.gameObject.parent?.SetActive(others > 0);
    }

    /// <summary>Invites friends: the friend picker for a social account, else the invite-share page.</summary>
    public void ShareClicked()
    {
        var modals = this.Service<ModalManager>();
        if (this.Service<UserManager>()?.IsFbConnected(true) != true)
            modals?.OpenSocialInviteShare("INVITE_FRIENDS");
        else
            modals?.OpenSimpleFriendList(Social.FriendListType.GameInvite, "INVITE_FRIENDS", "OR_SHARE", "INVITE", "0");
    }

    /// <summary>Leaves the team-up game, after the quit question.</summary>
    public void OnBackBtn() => this.Service<GameManager>()?.GameQuit((Action?)null);

    /// <summary>Slides the panel down and hides it.</summary>
    public void OnExit()
    {
        gameObject.KillTweens();
        var seq = Tweens.Sequence().SetTarget(gameObject);
        seq.Append(transform.MoveLocalY(ExitY, 0.15f).Ease(Ease.InQuint));
        seq.AppendCallback(() => gameObject.SetActive(false));
    }
}
