using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Social;

/// <summary>The page the friends window shows.</summary>
public enum FriendsModalType
{
    Benefits = 0,
    Permission = 1,
    FbInviteShare = 2,
}

/// <summary>
/// The friends window shown instead of the friend list: why to sign in with the social network
/// (benefits), the friend-list permission asked again (permission), and the invitation page. Each
/// page is made once from its template and kept.
/// </summary>
public class FriendsModal : BaseModal, IFriendsModal
{
    public const string TemplateName = "FriendsModal";

    public LocaleLabel? heading;
    public SceneObject? contentParent;
    public Func<SceneObject>? benefitsTemplate, permissionTemplate, inviteShareTemplate;

    public FriendsModalType subPageType;
    public readonly Dictionary<string, SceneObject> cachedViews = new(StringComparer.Ordinal);

    public void InitViaType(int type, string heading) => InitViaType((FriendsModalType)type, heading);

    public void InitViaType(FriendsModalType type, string headingTag)
    {
        heading?.SetLocaleText(headingTag ?? "");
        subPageType = type;
        MakePage(type);
        foreach (var (name, page) in cachedViews)
            page.SetActive(name == subPageType.ToString());
        // The page is kept between openings; its shares follow the game state of this one.
        if (type == FriendsModalType.FbInviteShare && cachedViews.TryGetValue(type.ToString(), out var invite))
        {
            int kind = this.Service<Match.GameManager>()?.GetGameState() == Wire.Match.GameState.Matching ? Wire.Social.DeepLinkType.GameInvite : Wire.Social.DeepLinkType.Referral;
            foreach (var share in invite.GetComponentsInChildren<ShareBtn>(includeInactive: true))
                share.Init(kind);
        }
    }

    void MakePage(FriendsModalType type)
    {
        if (!Enum.IsDefined(type) || cachedViews.ContainsKey(type.ToString()) || contentParent is null) return;
        var template = type switch
        {
            FriendsModalType.Benefits => benefitsTemplate,
            FriendsModalType.Permission => permissionTemplate,
            _ => inviteShareTemplate,
        };
        if (template?.Invoke() is not { } page) return;
        page.SetParent(contentParent, false);
        if (type == FriendsModalType.Benefits && DeviceManager.GetGameType() == DeviceManager.LudoGameType)
            page.GetChild(0).FindChild("Text")?.GetComponent<LocaleLabel>()?.SetLocaleText("SHARE_DICE");
        cachedViews[type.ToString()] = page;
    }
}

/// <summary>The friends window with its three pages: a picture, a line or two, and the sign-in button each page needs.</summary>
public static class FriendsModalTemplate
{
    public const string Name = FriendsModal.TemplateName;
    public const float Width = 620, Height = 700;

    public static SceneObject Build()
    {
        var heading = ModalLook.Label("heading", Place.Top(Width - 190, 80, y: -26), ModalLook.BodySize + 8, out var headingLabel, bold: true);
        var content = new SceneObject("content", Place.Fill(top: 130));
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        return new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height, [heading, content, close]).Keep(out var panel),
        }.With<FriendsModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.heading = headingLabel;
            m.contentParent = content;
            m.benefitsTemplate = () => Page(nameof(FriendsModalType.Benefits), "FRIENDS_BENEFIT_1", "LOGIN_WITH_FB", askForPermission: false);
            m.permissionTemplate = () => Page(nameof(FriendsModalType.Permission), "ALLOW_FRIENDS_MSG", "ALLOW_ACCESS", askForPermission: true);
            m.inviteShareTemplate = InviteSharePage;
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }

    /// <summary>
    /// The invitation page: the sign-in, and under it the link shares, a table invitation while a
    /// table fills, else a referral.
    /// </summary>
    static SceneObject InviteSharePage()
    {
        var page = Page(nameof(FriendsModalType.FbInviteShare), "INVITE_FRIENDS", "LOGIN_WITH_FB", askForPermission: true);
        page.FindChild("login_btn")!.transform.anchoredPosition = new(0, 160);
        var bar = SimpleFriendsModalTemplate.ThreeButtons("three_btn", Place.Bottom(Width - 60, 84, y: 40), out var shares);
        foreach (var share in shares)
            share.Modal = FriendsModal.TemplateName;
        page.Add(bar);
        return page;
    }

    /// <summary>A page: the friends picture and its line in the first child (named "Text"), the sign-in button under them.</summary>
    static SceneObject Page(string name, string lineTag, string buttonTag, bool askForPermission)
    {
        var top = new SceneObject("message", Place.Top(Width - 60, 400))
        {
            new SceneObject("picture", Place.Top(200, 200, y: -10)) { LookStyle.Art("glyph_friends") },
            LookStyle.Label("Text", Place.Top(Width - 80, 150, y: -230), ModalLook.BodySize, lineTag),
        };
        var button = ModalLook.Button("login_btn", Place.Bottom(420, 90, y: 50), Palette.Blue, out _, out _, buttonTag);
        FacebookLoginBtn.Attach(button, buttonTag, askForPermission: askForPermission);
        return new SceneObject(name, Place.Stretch) { top, button };
    }
}
