/*
 * Assembles the club chat page in code and joins it to its behaviour components. Build lays out
 * the header, list, writing bar and overlays, then fills the fields of ClubActivitySubPage and
 * attaches its click handlers. AskPopupTemplate and EmojiLayerTemplate do the same for AskPopup
 * and ClubEmojiLayer. Several parts are found again by child name, so the names given to BarButton
 * and AskChoice must match the later FindChild calls. The typing strip and both overlays are
 * switched off before the root is returned.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Chat;

/// <summary>The club chat page: the club's header, the chat list, the writing bar, the ask popup and the emoji layer.</summary>
public static class ClubActivityTemplate
{
    public const string Name = "activity";
    /// <summary>
    /// Paths relative to the page's root. They repeat the object names used below, so renaming an
    /// object means changing its path too.
    /// </summary>
    public const string List = "list", Content = "list/content", ChatButton = "bar/chat_btn", EmojiButton = "bar/emoji_btn", AskButton = "bar/ask_btn";
    public const string Popup = "ask_popup", EmojiLayer = "emoji_layer", Header = "header";
    /// <summary>
    /// Shared measures: the list is inset by both, and the down button, typing strip, ask popup and
    /// emoji panel are raised by BarHeight to clear the bar.
    /// </summary>
    public const float HeaderHeight = 124, BarHeight = 110;

    /// <summary>
    /// With a tag the glyph moves to the left and a label fills the rest; with an empty tag the
    /// glyph stands alone in the centre.
    /// </summary>
    static SceneObject BarButton(string name, Place place, string glyph, Color color, out Button button, string tag = "")
    {
        // The face stops EdgeHeight short of the bottom, so the darker image behind it shows there
        // as a rim.
        var obj = new SceneObject(name, place)
        {
            new Image(Palette.Darker(color, 0.35f)) { cornerRadius = ModalLook.ButtonRadius }.Keep(out var edge),
            new Button { targetGraphic = edge }.Keep(out button),
            new ButtonScale(),
            new SceneObject("face", Place.Fill(bottom: ModalLook.EdgeHeight)) { LookStyle.Fill(Color.white, ModalLook.ButtonRadius), LookStyle.Shade(Palette.Lighter(color, 0.25f), color) },
            new SceneObject("glyph", tag.Length > 0 ? Place.Left(44, 44, x: 18, y: 3) : Place.Centre(48, 48, y: 3)) { LookStyle.Art(glyph) },
        };
        // The label starts at 70, just past the glyph, which ends at 18 + 44 = 62.
        if (tag.Length > 0) obj.Add(LookStyle.Label("text", Place.Fill(left: 70, right: 12, bottom: ModalLook.EdgeHeight), ModalLook.BodySize - 2, tag, bold: true, alignment: TextAnchor.MiddleLeft));
        return obj;
    }

    public static SceneObject Build()
    {
        var page = new ClubActivitySubPage();

        var badge = SetBadge.Build("badge", Place.Left(96, 96, x: 16));
        // A fully clear image that gives the header's information button its touch area. The
        // button has no transition, as there is nothing visible to tint. Its area leaves 110 free
        // on the right, where the invite button takes 80 + 16 = 96.
        var info = new Image(Color.clear);
        var invite = IconButton.Build("invite_btn", Place.Right(80, 80, x: -16), "plus", ModalLook.Green);
        var header = new SceneObject(Header, Place.TopStrip(HeaderHeight))
        {
            new SceneObject("shade", Place.Stretch) { LookStyle.Fill(Color.white), LookStyle.Shade(LookStyle.TitleBarTop, LookStyle.TitleBarBottom) },
            new SceneObject("info", Place.Fill(right: 110)) { info, new Button { targetGraphic = info, transition = Transition.None }.Keep(out var infoBtn) },
            badge,
            new SceneObject("name", Place.TopLeft(440, 50, x: 126, y: -18))
            {
                new Text { fontSize = ModalLook.HeadingSize - 4, bold = true, color = Palette.Gold, alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false },
                new Core.Locale.AnyLangSupport(),
                LookStyle.TextShadow(),
            }.Keep(out var clubName),
            new SceneObject("online_dot", Place.TopLeft(18, 18, x: 128, y: -84)) { LookStyle.Fill(ModalLook.Green, 9) },
            LookStyle.Value("online", Place.TopLeft(300, 34, x: 154, y: -76), ModalLook.SmallSize, bold: false, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft).Keep(out var online),
            invite,
        };

        // As wide as a chat row, with a height of 0 to begin with because it holds no rows yet.
        var content = new SceneObject("content", new Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(ClubChatRowTemplate.Width, 0)));
        // The insets come to 130 at the top and 116 at the bottom, a gap of 6 to the header and to
        // the bar. The nearly invisible image gives drags something to hit between the rows, and
        // the mask clips rows that pass the edges.
        var list = new SceneObject(List, Place.Fill(left: 10, right: 10, top: HeaderHeight + 6, bottom: BarHeight + 6))
        {
            new RectMask2D(),
            new Image(new Color(0, 0, 0, 0.001f)),
            content,
        }.With<ScrollRect>(s =>
        {
            s.content = content.transform;
            s.horizontal = false;
            s.movementType = ScrollRect.MovementType.Elastic;
        }).With<DynamicChatScrollView>(v =>
        {
            // The row builder is handed over as a method, so the view can create rows when it
            // needs them.
            v.scrollItemTemplate = ClubChatRowTemplate.Build;
            v.scrollContent = content;
            // Puts the newest end at the bottom, in line with the page adding new lines at the
            // front of the list.
            v.bottomToTop = true;
        });

        var spinner = new SceneObject("spinner", Place.Centre(96, 96)) { LookStyle.Art("ring_spinner"), new Spinner { speed = 300 } };
        var notif = new SceneObject("new_message", Place.TopRight(24, 24, x: 4, y: 4)) { LookStyle.Fill(ModalLook.Red, 12) };
        var down = IconButton.Build("scroll_down_btn", Place.BottomRight(76, 76, x: -24, y: BarHeight + 24), "next", Palette.Violet);
        // A quarter turn makes the "next" glyph serve as a down arrow.
        if (down.FindChild("glyph") is { } arrow) arrow.transform.localEulerAngles = new Vector3(0, 0, -90);
        // As a child of the down button, the red dot can be seen only while that button is shown.
        down.Add(notif);

        // The two right-hand buttons are 110 wide with gaps of 16, so the emoji button sits at 16
        // + 110 + 16 = 142 from the right edge.
        var bar = new SceneObject("bar", Place.BottomStrip(BarHeight))
        {
            new SceneObject("shade", Place.Stretch) { LookStyle.Fill(LookStyle.Inset) },
            BarButton("chat_btn", Place.Left(430, 84, x: 16), "glyph_chat", Palette.Violet, out var chat, "WRITE_MESSAGE"),
            BarButton("emoji_btn", Place.Right(110, 84, x: -142), "e_8", Palette.Gold, out var emoji),
            BarButton("ask_btn", Place.Right(110, 84, x: -16), "glyph_gift", ModalLook.Green, out var ask),
        };
        var typing = new SceneObject("typing", Place.BottomStrip(64, y: BarHeight + 8, margin: 16))
        {
            LookStyle.Fill(new Color(0.05f, 0.02f, 0.15f, 0.92f), 24),
            new SceneObject("text", Place.Fill(left: 24, right: 24))
            {
                new Text { fontSize = ModalLook.BodySize, color = Color.white, alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false },
            }.Keep(out var typed),
        };

        var popup = AskPopupTemplate();
        var emojis = EmojiLayerTemplate();

        // Later siblings draw over earlier ones, so the popup and the emoji layer come after the
        // bar and list they have to cover. The page component goes on the root itself.
        var root = new SceneObject(Name, Place.Stretch) { header, list, spinner, down, typing, bar, popup, emojis, page };
        page.inviteBtn = invite;
        page.spinner = spinner;
        page.notifIcon = notif;
        page.scrollDownBtn = down;
        // FindChild looks these up by the literal names given to BarButton above; the out values
        // there are the Button components, not the scene objects greyed by the page.
        page.chatBtn = bar.FindChild("chat_btn");
        page.askBtn = bar.FindChild("ask_btn");
        page.emojiBtn = bar.FindChild("emoji_btn");
        page.typingStrip = typing;
        page.typingText = typed.GetComponent<Text>();
        page.onlineCount = online.GetComponent<Text>();
        page.userClubName = clubName.GetComponent<Text>();
        page.userClubBadge = badge.GetComponent<SetBadge>();
        page.askPopup = popup.GetComponent<AskPopup>();
        page.emojiConatiner = emojis.GetComponent<ClubEmojiLayer>();
        page.chatScrollView = list.GetComponent<DynamicChatScrollView>();
        page.scrollRect = list.GetComponent<ScrollRect>();
        // These three start hidden: OnClickChatBtn shows the strip, AskPopup.Show the popup and
        // ShowLayer the emojis.
        typing.SetActive(false);
        popup.SetActive(false);
        emojis.SetActive(false);

        chat.onClick.AddListener(page.OnClickChatBtn);
        emoji.onClick.AddListener(page.OnClickEmojiBtn);
        ask.onClick.AddListener(page.OnClickAskBtn);
        infoBtn.onClick.AddListener(page.OpenClubInfoModal);
        // IconButton.Build returns only the scene object, so the button is fetched from its
        // component. If either were missing, this would throw while the page is built and not at
        // the first tap.
        invite.GetComponent<IconButton>()!.button!.onClick.AddListener(page.OnClickInviteBtn);
        down.GetComponent<IconButton>()!.button!.onClick.AddListener(page.OnClickDownBtn);
        return root;
    }

    /// <summary>
    /// Hands back the button and the amount label, so the caller can attach its handler and
    /// AskPopup.Show can write the club's limit.
    /// </summary>
    static SceneObject AskChoice(string name, float y, string art, string tag, out Button button, out Text amount)
    {
        var obj = new SceneObject(name, Place.Top(267, 76, y: y))
        {
            new Image(ModalLook.Green) { cornerRadius = ModalLook.ButtonRadius }.Keep(out var back),
            new Button { targetGraphic = back }.Keep(out button),
            new ButtonScale(),
            new SceneObject("icon", Place.Left(52, 52, x: 10)) { LookStyle.Art(art) },
            LookStyle.Label("text", Place.Fill(left: 70, right: 70), ModalLook.SmallSize - 2, tag, bold: true),
            LookStyle.Value("amount", Place.Right(70, 40, x: -8), ModalLook.SmallSize, color: Palette.Gold).Keep(out var value),
        };
        amount = value.GetComponent<Text>()!;
        return obj;
    }

    static SceneObject AskPopupTemplate()
    {
        var popup = new AskPopup();
        var column = new SceneObject("buttons", Place.Top(267, 250, y: -58));
        // The rows are 76 high and placed 86 apart, a gap of 10. The third ends at 172 + 76 = 248,
        // inside the column's 250.
        column.Add(AskChoice("ask_coins", 0, "reward_gold", "COINS", out var coins, out var coinAmount));
        column.Add(AskChoice("ask_gems", -86, "reward_gem", "GEMS", out var gems, out var gemAmount));
        column.Add(AskChoice("ask_dices", -172, "dice1_face", "DICE", out var dices, out var diceAmount));
        var requests = new SceneObject("request_container", Place.Stretch) { LookStyle.Label("heading", Place.TopStrip(50, y: -6), ModalLook.SmallSize, "ASK_CLUB", bold: true, color: Palette.Gold), column };
        var wait = new SceneObject("wait_container", Place.Stretch)
        {
            LookStyle.Label("heading", Place.Top(280, 80, y: -30), ModalLook.SmallSize, "NEXT_REQUEST_IN", color: LookStyle.SoftText),
            LookStyle.Value("timer", Place.Top(260, 60, y: -120), ModalLook.HeadingSize, color: Palette.Gold).Keep(out var timer),
        };
        // The starting size equals what AskPopup.SizeFor gives for three buttons, as does the
        // column's 267 by 250; Show changes both when fewer are enabled.
        var frame = new SceneObject("frame", Place.Bottom(300, 400))
        {
            LookStyle.Fill(ModalLook.PanelBack, ModalLook.PanelRadius),
            requests,
            wait,
        };
        // An almost invisible image across the whole page that takes taps outside the popup and
        // closes it. It is the first child, so the container lies above it and keeps its own taps.
        var close = new Image(new Color(0, 0, 0, 0.001f));
        var root = new SceneObject(Popup, Place.Stretch)
        {
            new SceneObject("close", Place.Stretch) { close, new Button { targetGraphic = close, transition = Transition.None }.Keep(out var closeBtn) },
            new SceneObject("container", Place.BottomRight(300, 400, x: -16, y: BarHeight + 4)) { frame },
            popup,
        };
        // Only the container is scaled when the popup opens. The component sits on the root, so
        // closing hides the tap area along with it.
        popup.container = root.FindChild("container");
        popup.requestContainer = requests;
        popup.waitContainer = wait;
        popup.askCoins = column.FindChild("ask_coins");
        popup.askGems = column.FindChild("ask_gems");
        popup.askDices = column.FindChild("ask_dices");
        // Show resizes this frame and the column, while the container around them keeps its size.
        popup.askContainerBase = frame.transform;
        popup.askContainerLayoutBase = column.transform;
        popup.maxCoinReq = coinAmount;
        popup.maxGemReq = gemAmount;
        popup.maxDiceReq = diceAmount;
        popup.timer = timer.GetComponent<Text>();
        coins.onClick.AddListener(popup.OnClickAskCoins);
        gems.onClick.AddListener(popup.OnClickAskGems);
        dices.onClick.AddListener(popup.OnClickAskDice);
        closeBtn.onClick.AddListener(popup.ClosePopup);
        return root;
    }

    static SceneObject EmojiLayerTemplate()
    {
        var layer = new ClubEmojiLayer();
        var grid = new SceneObject("grid", Place.Fill(margin: 24, top: 80));
        for (int i = 0; i < ClubEmojiLayer.Offered.Length; i++)
        {
            // A copy made inside the loop gives each tap handler its own number; capturing i would
            // leave all of them with its final value.
            int id = ClubEmojiLayer.Offered[i];
            // The picture's path is the shared prefix followed by the number, so a number added to
            // Offered needs a sprite of that name.
            var face = new Image(SpriteLibrary.Get(ClubChatScrollItem.EMOJI_ITEMS_PATH + id)) { preserveAspect = true };
            // Four to a row, 142 apart across and 130 down. Index 5, emoji 6, falls in column 1 of
            // row 1, at x 142 and y -130. Eight emojis take up 546 by 250 of the 620 by 370 panel.
            var button = new SceneObject("emoji_" + id, Place.TopLeft(120, 120, x: (i % 4) * 142, y: -(i / 4) * 130)) { face, new Button { targetGraphic = face }.Keep(out var tap), new ButtonScale() };
            tap.onClick.AddListener(() => layer.OnClick_Emoji(id));
            grid.Add(button);
        }
        var panel = new SceneObject("panel", Place.Bottom(620, 370, y: BarHeight + 10))
        {
            LookStyle.Fill(ModalLook.PanelBack, ModalLook.PanelRadius),
            LookStyle.Label("heading", Place.TopStrip(70), ModalLook.BodySize, "EMOJI", bold: true, color: Palette.Gold),
            grid,
        };
        // Darkens the page behind the panel and also serves as the area that closes the layer when
        // tapped.
        var dim = new Image(new Color(0, 0, 0, 0.35f));
        var root = new SceneObject(EmojiLayer, Place.Stretch)
        {
            new SceneObject("close", Place.Stretch) { dim, new Button { targetGraphic = dim, transition = Transition.None }.Keep(out var close) },
            panel,
            layer,
        };
        // Only the panel gets the opening animation; the layer component is on the root, so
        // CloseLayer hides the dimming as well.
        layer.emojiContainer = panel;
        close.onClick.AddListener(layer.CloseLayer);
        return root;
    }
}
