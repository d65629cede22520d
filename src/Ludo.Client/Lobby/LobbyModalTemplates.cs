/*
 * Builds the scene trees of the settings modal and the rate prompt in code. Both Build methods
 * first make the parts, then assemble them under a stretched root with an overlay and a panel, and
 * last attach the modal component, whose callback stores the parts it needs and connects the
 * buttons. The out variables carry parts from the assembly into that callback. The path constants
 * repeat the object names given in Build, so a renamed part needs its path changed too.
 */
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Lobby;

/// <summary>
/// The settings modal ("SettingsModal"): the heading with a close button, the player's code, four
/// round switches, the country with its flag, and rows of buttons for the language, the name, the
/// social sign-in, support, the social page and the privacy and terms pages. Open, its parts are
/// under "Canvas/modal_layer/SettingsModal(Clone)/panel/".
/// </summary>
public static class SettingsModalTemplate
{
    public const string Name = SettingsModal.TemplateName;
    /// <summary>
    /// Most parts are sized from Width, but the buttons in the lower rows have fixed widths that
    /// fill Width - 60 = 580 exactly, so a narrower panel would make them overlap.
    /// </summary>
    public const float Width = 640, Height = 1040;

    /// <summary>
    /// Paths are relative to the modal's root and end at the object that carries the Button, not at
    /// its icon or label.
    /// </summary>
    public const string SoundButton = "panel/switches/sound", VibrationButton = "panel/switches/vibration";
    public const string NotificationButton = "panel/switches/notif", ChatButton = "panel/switches/chat";
    public const string CloseButton = "panel/close_btn", PlayerIdText = "panel/player_id";

    /// <summary>
    /// Creates a new tree on every call. The switches, the country well and the button rows are
    /// made before the root because the callback at the end needs references into them.
    /// </summary>
    public static SceneObject Build()
    {
        var switches = new SceneObject("switches", Place.Top(Width - 40, 200, y: -196));
        var sound = Switch(switches, "sound", "SOUND", LobbyArt.SwitchIcon.Sound, 0);
        var vibration = Switch(switches, "vibration", "VIBRATION", LobbyArt.SwitchIcon.Vibration, 1);
        var notif = Switch(switches, "notif", "NOTIFICATIONS", LobbyArt.SwitchIcon.Notification, 2);
        var chat = Switch(switches, "chat", "CHAT", LobbyArt.SwitchIcon.Chat, 3);

        // The name's margins keep it clear of its neighbours: the flag ends at 22 + 84 = 106 and
        // the text starts at 124; the button takes 170 + 16 = 186 from the right, where 200 is
        // reserved. The US flag is only the starting picture, as the image is handed to the modal
        // below.
        var country = LookStyle.Well("country", Place.Top(Width - 60, 96, y: -420), ModalLook.PanelRadius,
            new SceneObject("flag", Place.Left(84, 58, x: 22)) { new Image(SpriteLibrary.Get("Sprites/Flags/flag_US")) { preserveAspect = true, raycastTarget = false } },
            LookStyle.Value("name", Place.Fill(left: 124, right: 200), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft),
            ModalLook.Button("change_btn", Place.Right(170, 66, x: -16), Palette.Violet, out var countryBtn, out _, "COUNTRY"));

        // Two columns of 280 leave a gap of 20 in the 580 width. The first three rows step by 104,
        // a height of 84 plus 20; the last, lower row starts at 318 and ends at 388, inside the
        // 400 of the container.
        var rows = new SceneObject("buttons", Place.Top(Width - 60, 400, y: -540))
        {
            ModalLook.Button("lang_btn", Place.TopLeft(280, 84), Palette.Violet, out var lang, out _, "LANGUAGE"),
            ModalLook.Button("name_btn", Place.TopRight(280, 84), Palette.Violet, out var name, out _, "CHANGE_NAME"),
            ModalLook.Button("fb_btn", Place.Top(580, 84, y: -104), Palette.Blue, out var fb, out _, "LOGIN_WITH_FB"),
            ModalLook.Button("support_btn", Place.TopLeft(280, 84, y: -208), ModalLook.Green, out var support, out _, "SUPPORT"),
            ModalLook.Button("like_btn", Place.TopRight(280, 84, y: -208), Palette.Blue, out var like, out _, "LIKE_US"),
            ModalLook.Button("privacy_btn", Place.TopLeft(280, 70, y: -318), LookStyle.CardBack, out var privacy, out _, "PRIVACY"),
            ModalLook.Button("terms_btn", Place.TopRight(280, 70, y: -318), LookStyle.CardBack, out var terms, out _, "TERMS"),
        };
        // The labels are shrunk after the buttons are built, found by object name. A name that no
        // longer matches is skipped silently and leaves the label at its normal size.
        foreach (var small in new[] { "privacy_btn", "terms_btn" })
            if (rows.FindChild(small)?.FindChild("label")?.GetComponent<Text>() is { } label)
                label.fontSize = ModalLook.SmallSize;

        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        var playerId = LookStyle.Value("player_id", Place.Top(Width - 60, 44, y: -118), ModalLook.SmallSize + 2, bold: false, color: LookStyle.SoftText);

        return new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                LookStyle.Label("heading", Place.Top(Width - 200, 80, y: -26), ModalLook.HeadingSize, "SETTINGS", bold: true),
                playerId,
                switches,
                country,
                rows,
                close,
            ]).Keep(out var panel),
        }.With<SettingsModal>(m =>
        {
            // The overlay, panel and buttons are already assigned here, because the tree
            // expression is evaluated before With is called on it.
            m.Frame(panel, dim, around);
            m.soundBtn = sound;
            m.vibrateBtn = vibration;
            m.notifBtn = notif;
            m.chatBtn = chat;
            // The flag and the name are looked up by the names given in the country well; renaming
            // one there makes this fail with a null reference while the modal is being built.
            m.countryFlag = country.FindChild("flag")!.GetComponent<Image>();
            m.countryName = country.FindChild("name")!.GetComponent<Text>();
            m.playerId = playerId.GetComponent<Text>();
            m.fbButton = fb;
            // The sign-in button gets no click listener here, unlike the other buttons; it is
            // passed to FacebookLoginBtn instead.
            Social.FacebookLoginBtn.Attach(fb.gameObject);
            m.supportBtn = support.gameObject;
            m.changeName = name.gameObject;
            Bind(sound, m.OnSoundToggle);
            Bind(vibration, m.OnVibrationToggle);
            Bind(notif, m.OnNotifToggle);
            Bind(chat, m.OnChatToggle);
            countryBtn.onClick.AddListener(m.OpenCountryChange);
            lang.onClick.AddListener(m.OpenLangChange);
            name.onClick.AddListener(m.OnChangeName);
            support.onClick.AddListener(m.OpenContact);
            like.onClick.AddListener(m.OnFbLikeUs);
            privacy.onClick.AddListener(m.OnPrivacyOpen);
            terms.onClick.AddListener(m.OnTermsOpen);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }

    /// <summary>
    /// Relies on the switch sharing its scene object with a Button, which Switch below sets up
    /// before it returns.
    /// </summary>
    static void Bind(CircleBtn button, Action action) => button.GetComponent<Button>()!.onClick.AddListener(action);

    /// <summary>A round switch with its icon and its label below, the <paramref name="slot"/>-th of four across.</summary>
    static CircleBtn Switch(SceneObject row, string name, string tag, LobbyArt.SwitchIcon icon, int slot)
    {
        const float size = 116;
        // Centres the four slots around zero at a pitch of 148: slot 0 lies at -222, slot 1 at
        // -74, slot 2 at 74 and slot 3 at 222. The outer labels, 150 wide, then reach 297 of the
        // row's half width of 300.
        float x = (slot - 1.5f) * 148;
        // The switch starts with its on look. Both states' sprites go to the CircleBtn as well, so
        // one switch draws six pictures; a larger canvas in LobbyArt costs that much more on each
        // build.
        var face = new Image(LobbyArt.SwitchFace(true)) { preserveAspect = true };
        var glyph = new Image(LobbyArt.Switch(icon, true)) { preserveAspect = true, raycastTarget = false };
        var toggle = new CircleBtn
        {
            mainImage = face,
            icon = glyph,
            activeSprite = LobbyArt.SwitchFace(true),
            inactiveSprite = LobbyArt.SwitchFace(false),
            activeIcon = LobbyArt.Switch(icon, true),
            inactiveIcon = LobbyArt.Switch(icon, false),
        };
        // Face, button and toggle share one object, so the toggle can find its Button. The icon is
        // a child inset by 22, which leaves it 72 across, and it ignores raycasts so that taps
        // land on the face.
        row.Add(new SceneObject(name, Place.Top(size, size, y: -10, x: x))
        {
            face,
            new Button { targetGraphic = face },
            new ButtonScale(),
            new SceneObject("icon", Place.Fill(margin: 22)) { glyph },
            toggle,
        });
        // The label is a sibling of the switch, not its child, and starts 12 below the switch's
        // lower edge at 10 + 116 = 126.
        row.Add(LookStyle.Label(name + "_label", Place.Top(150, 40, y: -138, x: x), ModalLook.SmallSize, tag));
        return toggle;
    }
}

/// <summary>
/// The rate prompt ("RateusModal"): the heading, five gold stars, the message, a green "RATE" button
/// and a close button; open under "Canvas/modal_layer/RateusModal(Clone)/panel/".
/// </summary>
public static class RateusModalTemplate
{
    public const string Name = RateusModal.TemplateName;
    public const float Width = 600, Height = 640;
    public const string RateButton = "panel/rate_btn", CloseButton = "panel/close_btn";

    /// <summary>
    /// Follows the same steps as the settings modal: parts first, then the tree, then the
    /// component's wiring.
    /// </summary>
    public static SceneObject Build()
    {
        var stars = new SceneObject("stars", Place.Top(520, 110, y: -150));
        for (int i = 0; i < 5; i++)
        {
            // Raises the stars into an arch: the lifts run 0, 14, 24, 14, 0 from left to right,
            // while the centres go from -200 to 200 in steps of 100.
            float lift = i is 1 or 3 ? 14 : i == 2 ? 24 : 0;
            stars.Add(new SceneObject("star_" + i, Place.Centre(92, 92, x: (i - 2) * 100, y: lift)) { LookStyle.Art("glyph_star", Palette.Gold) });
        }
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        return new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                new SceneObject("glow", Place.Top(460, 300, y: -60)) { LookStyle.Art("glow", Palette.Gold with { a = 0.5f }) },
                ModalLook.Label("heading", Place.Top(Width - 180, 90, y: -30), ModalLook.HeadingSize, out var heading, bold: true, tag: "LOVING_XYZ", color: Palette.Gold),
                stars,
                ModalLook.Label("message", Place.Top(Width - 80, 170, y: -290), ModalLook.BodySize, out var message, tag: "RATE_US_MSG"),
                ModalLook.Button("rate_btn", Place.Bottom(300, 92, y: 44), ModalLook.Green, out var rate, out _, "RATE_US"),
                close,
            ]).Keep(out var panel),
        }.With<RateusModal>(m =>
        {
            m.Frame(panel, dim, around);
            // The modal receives both texts, so it can change them after the tags have been set.
            m.heading = heading;
            m.message = message;
            // The stars get no listeners, so the player does not pick a number of them; rating
            // goes through this one button.
            rate.onClick.AddListener(m.OnRate5StarClicked);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(m.Close);
        });
    }
}
