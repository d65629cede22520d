/*
 * Builds the chat corner, the chat rows and the spectator overlay in code, and connects them to
 * the components that run them. Each builder creates its controller first, so that button handlers
 * can bind to it, then makes the visible parts, stores the needed references in the controller's
 * fields and adds the controller to the tree last. ChatCorner joins Picker and ChatPanel around
 * one ChatUI, and ChatPanel passes ChatRow to the recycling list as its row factory.
 * WatchingOverlay does the same around a WatchingScreen and takes its avatar row from WatcherRow.
 * No state is kept between calls.
 */
using System.Numerics;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Match;
using Ludo.Client.Social;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.InMatch;

/// <summary>
/// The object trees of the game scene's chat corner ("chat_ui": "chat_btn", "emoji_btn", "eater",
/// "emoji_container", "chat_wrapper"), of the spectator overlay ("spectator_screen": "top_panel" with
/// its row and "close_btn", "bottom_panel/content") and of the spectator rows.
/// </summary>
public static class InMatchLayout
{
    public const string ChatName = "chat_ui";
    public const string SpectatorName = "spectator_screen";
    public const float PlaceStep = 66;
    /// <summary>
    /// Holds a message card that starts 28 below the top and is 78 high, ending at 106, with 6 to
    /// spare.
    /// </summary>
    public const float RowHeight = 112;
    /// <summary>
    /// Equals the chat panel's width of 660 less the 40 that the list is inset; change them
    /// together.
    /// </summary>
    public const float RowWidth = 620;

    static readonly Color Card = new(0.13f, 0.08f, 0.27f, 1f);
    static readonly Color Well = new(0, 0, 0, 0.25f);

    /// <summary>
    /// Labels do not take raycasts, so a press on a button's text reaches the button beneath it.
    /// </summary>
    static Text Label(string text, int size, Color? colour = null, bool bold = true, TextAnchor anchor = TextAnchor.MiddleCenter, bool wrap = false) =>
        new(text) { fontSize = size, bold = bold, color = colour ?? Color.white, alignment = anchor, raycastTarget = false, wrap = wrap };

    /// <summary>
    /// The tag doubles as the starting text, and the Locale sits on the same object as the Text it
    /// translates.
    /// </summary>
    static SceneObject Tagged(string name, Place place, string tag, int size, Color? colour = null) =>
        new(name, place) { Label(tag, size, colour), new Locale { localeTag = tag } };

    /// <summary>
    /// Half the height as corner radius gives a circle for a square place and a pill for a wide
    /// one. The height is read from sizeDelta, so the place must have a fixed height and not a
    /// stretched one, whose sizeDelta is only an offset from its parent.
    /// </summary>
    static SceneObject RoundButton(string name, Place place, Color colour, Action click, params SceneObject[] content)
    {
        var button = new Button();
        button.onClick.AddListener(click);
        var obj = new SceneObject(name, place) { new Image(colour) { cornerRadius = place.sizeDelta.Y / 2 }, button };
        foreach (var c in content)
            obj.Add(c);
        return obj;
    }

    // ---- the chat corner ---------------------------------------------------------------------------

    public static SceneObject ChatCorner()
    {
        // Created ahead of the objects because the button handlers below bind to this instance. It
        // joins the tree only in the return statement, after its fields have been set.
        var ui = new ChatUI();
        var wrapper = new EmojiWrapper { chatUI = ui };

        var chatLabel = Label(ChatUI.ChatOn, 22);
        var chatImage = new Image(new Color(0, 0, 0, 0.58f)) { cornerRadius = 32 };
        // Assembled by hand because ChatUI needs the button's Image and label, which RoundButton
        // does not hand out.
        var chatButton = new Button();
        chatButton.onClick.AddListener(ui.ChatOpen);
        var chatBtn = new SceneObject("chat_btn", Place.BottomLeft(150, 64, 24, 40))
        {
            chatImage,
            chatButton,
            new SceneObject("icon", Place.Left(34, 34, 14)) { new Image(SpriteLibrary.Get("glyph_chat")) { preserveAspect = true, raycastTarget = false } },
            new SceneObject("label", Place.Fill(0, left: 52)) { chatLabel },
        };
        // The x of 186 is the chat button's left edge at 24 plus its width of 150 and a gap of 12.
        var emojiBtn = RoundButton("emoji_btn", Place.BottomLeft(64, 64, 186, 40), new Color(0, 0, 0, 0.58f), ui.EmojiOpen,
            new SceneObject("emoji", Place.Fill(8)) { new Image(EmojiSet.Picture(1)) { preserveAspect = true, raycastTarget = false } });

        // A screen-wide button behind the open menu: a press outside the picker lands here and
        // closes the emoji menu.
        var eaterButton = new Button();
        eaterButton.onClick.AddListener(ui.CloseEmojiMenu);
        var eater = new SceneObject("eater", Place.Stretch) { new Image(new Color(0, 0, 0, 0.3f)), eaterButton };

        var picker = Picker(wrapper);
        var panel = ChatPanel(ui, out var list, out var input);

        ui.emojiContainer = picker;
        ui.chatWrapper = panel;
        ui.chatScrollView = list;
        ui.eater = eater;
        ui.input = input;
        ui.chatStateText = chatLabel;
        ui.chatBtnImage = chatImage;

        // Child order is drawing and hit order. The eater covers the two corner buttons but lies
        // under the picker and the panel, so those two stay usable while it is shown.
        return new SceneObject(ChatName, Place.Stretch) { chatBtn, emojiBtn, eater, picker, panel, ui };
    }

    static SceneObject Picker(EmojiWrapper wrapper)
    {
        var emojis = new SceneObject("emojis", Place.Top(620, 180, -16));
        // Six columns, 102 apart, run from x = -255 to 255 in two rows, which exactly fits the 12
        // emojis. A thirteenth (i = 12) would get column 0 and y = -45, on top of the seventh, so
        // a larger set needs another row here.
        for (int i = 0; i < EmojiSet.Count; i++)
        {
            // Emoji numbers start at 1. The copy is also needed by the click handler: a lambda
            // capturing i would see its final value after the loop.
            int id = i + 1;
            float x = -255 + (i % 6) * 102;
            float y = i < 6 ? 45 : -45;
            emojis.Add(RoundButton("emoji_" + id, Place.Centre(84, 84, x, y), Well, () => wrapper.EmojiSelected(id),
                new SceneObject("emoji", Place.Fill(8)) { new Image(EmojiSet.Picture(id)) { preserveAspect = true, raycastTarget = false } }));
        }
        var phrases = new SceneObject("phrases", Place.Fill(0, top: 210, bottom: 16));
        var tags = AppLangHelper.fastStr;
        for (int i = 0; i < tags.Count; i++)
        {
            // Declared inside the loop so that each handler keeps its own Text. The handler passes
            // the Text and not the tag, so the wrapper can read what the button shows when it is
            // pressed.
            var text = Label(tags[i], 19);
            float x = -205 + (i % 3) * 205;
            // Three columns with rows 54 apart, for example i = 4 is column 1 of row 1, at x = 0
            // and y = 56.
            float y = 110 - (i / 3) * 54;
            var button = new Button();
            button.onClick.AddListener(() => wrapper.FastChatSelected(text));
            phrases.Add(new SceneObject("phrase_" + i, Place.Centre(195, 46, x, y))
            {
                new Image(Palette.Violet) { cornerRadius = 23 },
                button,
                new SceneObject("label", Place.Fill(6)) { text, new Locale { localeTag = tags[i] } },
            });
        }
        var picker = new SceneObject("emoji_container", Place.Bottom(660, 520, 120))
        {
            new Image(Card) { cornerRadius = 24 },
            emojis,
            new SceneObject("line", Place.Top(600, 2, -206)) { new Image(new Color(1, 1, 1, 0.15f)) { raycastTarget = false } },
            phrases,
            wrapper,
        };
        return picker;
    }

    static SceneObject ChatPanel(ChatUI ui, out DynamicScrollView list, out InputField input)
    {
        // Its height starts at 0. The list around it is stretched over the 660 by 780 panel less
        // 40 by 166, which leaves 620 by 614 from 70 below the top: just inside the darker well,
        // which begins at 66 and ends 92 above the foot.
        var content = new SceneObject("content", Place.TopLeft(RowWidth, 0));
        // The recycling list places its rows from its top-left corner.
        var listObject = Core.Ui.Look.ScrollList.Recycling("list", new Place(Vector2.Zero, Vector2.One, new(0, 1), new(20, -70), new(-40, -166)), content, ChatRow, bottomToTop: true);
        list = listObject.GetComponent<DynamicScrollView>()!;

        var inputText = new Text("") { fontSize = 24, color = Palette.TextDark, alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false };
        var hint = new Text("") { fontSize = 24, color = new Color(0.3f, 0.3f, 0.4f, 0.6f), alignment = TextAnchor.MiddleLeft, raycastTarget = false };
        // The limit is the match chat's own maximum, so a player cannot type more than that
        // constant allows.
        var field = new InputField { textComponent = inputText, placeholder = hint, caretColor = Palette.TextDark, characterLimit = MatchChat.MaxTextLength };
        input = field;
        // Ends at x = 500, and the send button begins at 660 - 20 - 130 = 510. Both reach 82 above
        // the foot, clear of the well at 92.
        var inputBox = new SceneObject("input", Place.BottomLeft(480, 64, 20, 18))
        {
            new Image(Color.white) { cornerRadius = 32 },
            field,
            new SceneObject("placeholder", Place.Fill(0, left: 24, right: 16)) { hint, new Locale { localeTag = "TYPE_MESSAGE" } },
            new SceneObject("text", Place.Fill(0, left: 24, right: 16)) { inputText },
        };
        var send = RoundButton("send_btn", Place.BottomRight(130, 64, -20, 18), Palette.ButtonGreen, ui.OnSendPressed,
            Tagged("label", Place.Stretch, "SEND", 24));
        var close = RoundButton("close_btn", Place.TopRight(52, 52, -14, -10), Palette.ButtonRed, ui.CloseChat,
            new SceneObject("glyph", Place.Fill(12)) { new Image(SpriteLibrary.Get("glyph_close")) { preserveAspect = true, raycastTarget = false } });
        // The well comes before the list so that it is drawn behind the rows.
        return new SceneObject("chat_wrapper", Place.Bottom(660, 780, 120))
        {
            new Image(Card) { cornerRadius = 24 },
            Tagged("title", Place.Top(400, 60, -6), "CHAT", 30, Palette.Gold),
            close,
            new SceneObject("well", Place.Fill(0, top: 66, bottom: 92, left: 14, right: 14)) { new Image(Well) { cornerRadius = 16, raycastTarget = false } },
            listObject,
            inputBox,
            send,
        };
    }

    /// <summary>One row of the chat list: the own lines on the left, the others' on the right, the notice alone.</summary>
    public static SceneObject ChatRow()
    {
        var item = new ChatScrollItem { colorByIndex = [.. Palette.Seats] };
        // Builds one speaker's half and hands out the three parts that change with each message.
        // Both halves fill the whole row and differ in alignment, card colour and x: the left card
        // starts at 0, the right one at 620 - 470 = 150, flush with the right edge.
        SceneObject Side(string name, bool left, out Text who, out Text what, out Image tint)
        {
            who = Label("", 20, anchor: left ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
            what = Label("", 22, Palette.TextDark, bold: false, anchor: TextAnchor.UpperLeft, wrap: true);
            tint = new Image(Palette.Red) { cornerRadius = 3, raycastTarget = false };
            float x = left ? 0 : RowWidth - 470;
            return new SceneObject(name, Place.Stretch)
            {
                new SceneObject("name", Place.TopLeft(442, 26, x + 14, -2)) { who },
                new SceneObject("card", Place.TopLeft(470, 78, x, -28))
                {
                    new Image(left ? Palette.Lighter(Palette.Gold, 0.7f) : Color.white) { cornerRadius = 14, raycastTarget = false },
                    new SceneObject("tint", Place.Left(6, 60, 6)) { tint },
                    new SceneObject("message", Place.Fill(6, left: 20, right: 12)) { what },
                },
            };
        }
        var leftNode = Side("left", true, out var leftName, out var leftMessage, out var leftTint);
        var rightNode = Side("right", false, out var rightName, out var rightMessage, out var rightTint);
        var report = new Button();
        report.onClick.AddListener(item.OpenReportModal);
        // Placed in the free space left of the right-hand card: x = 620 - 470 - 74 = 76, and with
        // a width of 64 it ends at 140, 10 short of the card.
        var reportObject = new SceneObject("report_btn", Place.TopLeft(64, 44, RowWidth - 470 - 74, -44))
        {
            new Image(new Color(1, 1, 1, 0.12f)) { cornerRadius = 22 },
            report,
            Tagged("label", Place.Stretch, "REPORT", 14, Palette.Lighter(Palette.ButtonRed, 0.3f)),
        };
        // As a child of the right node it appears and disappears with the other players' lines, so
        // own lines and the notice carry no report button.
        rightNode.Add(reportObject);
        // The notice's name and text are fixed here, so the row item gets only the node and no
        // text fields to fill.
        var appNode = new SceneObject("app", Place.Stretch)
        {
            new SceneObject("card", Place.Fill(4)) { new Image(new Color(0.2f, 0.55f, 0.35f, 0.55f)) { cornerRadius = 14, raycastTarget = false } },
            new SceneObject("shield", Place.Left(44, 52, 16))
            {
                new Image(Palette.ButtonGreen) { cornerRadius = 10, raycastTarget = false },
                new SceneObject("glyph", Place.Fill(8)) { new Image(SpriteLibrary.Get("glyph_lock")) { preserveAspect = true, raycastTarget = false } },
            },
            new SceneObject("name", Place.TopLeft(500, 26, 74, -8)) { Label(ChatScrollData.NoticeName, 20, Palette.Gold, anchor: TextAnchor.MiddleLeft) },
            new SceneObject("message", Place.Fill(0, left: 74, top: 34, right: 14, bottom: 6))
            {
                Label(ChatScrollData.NoticeTag, 18, bold: false, anchor: TextAnchor.UpperLeft, wrap: true),
                new Locale { localeTag = ChatScrollData.NoticeTag },
            },
        };
        item.leftName = leftName;
        item.leftMessage = leftMessage;
        item.leftColor = leftTint;
        item.rightName = rightName;
        item.rightMessage = rightMessage;
        item.rightColor = rightTint;
        item.leftNode = leftNode;
        item.rightNode = rightNode;
        item.appNode = appNode;
        item.reportButton = report;
        // The three nodes lie over one another in the same area, so the item has to show just one
        // of them for a message.
        var row = new SceneObject("chat_row", Place.Centre(RowWidth, RowHeight)) { leftNode, rightNode, appNode, item };
        // Can only be set once the row exists, hence after the item has been added.
        item.rectTransformRow = row.transform;
        return row;
    }

    // ---- spectators --------------------------------------------------------------------------------

    /// <summary>
    /// A row of <paramref name="places"/> avatar places with the "+n" label. Its pivot must lie on its
    /// left edge at mid-height: the places rest at local y 0.
    /// </summary>
    public static SceneObject WatcherRow(string name, Place place, int places, float size, out WatcherHud hud)
    {
        // Needed before the loop, since each place starts out showing the default picture.
        hud = new WatcherHud { defaultPic = Avatars.Picture("", "") };
        var row = new SceneObject(name, place);
        // Places are 10 apart. In the overlay, size 52 gives a step of 62: five places start at 0
        // to 248, the badge at 310, and it ends at 362 within the row's width of 430.
        float step = size + 10;
        for (int i = 0; i < places; i++)
        {
            // WatcherHud finds these parts by name, through "bubble", "emoji" and
            // "circle/dp_holder". Where a name is not found it returns quietly, so a renamed
            // object would just stop showing its emoji or avatar.
            var emoji = new SceneObject("emoji", Place.Fill(8)) { new Image() { preserveAspect = true, raycastTarget = false } };
            var bubble = new SceneObject("bubble", Place.Centre(size + 10, size + 10)) { new Image(Color.white) { cornerRadius = (size + 10) / 2, raycastTarget = false }, emoji };
            bubble.SetActive(false);
            var spot = new SceneObject("place_" + i, Place.Left(size, size, 0))
            {
                new SceneObject("circle", Place.Stretch)
                {
                    new Image(Palette.Gold) { cornerRadius = size / 2, raycastTarget = false },
                    new SceneObject("dp_holder", Place.Fill(3)) { new Image(hud.defaultPic) { cornerRadius = size / 2 - 3, raycastTarget = false }, new FbAvatar() },
                },
                bubble,
            };
            // The hud reads these x values as the resting positions when it is enabled and slides
            // avatars back to them, so each place must be set before then.
            spot.transform.anchoredPosition = new Vector2(i * step, 0);
            spot.SetActive(false);
            // The list index is the position from the left. The hud reorders the list when
            // watchers leave, so later on an object's "place_" number need not match its index.
            hud.spectatorContainer.Add(spot);
            row.Add(spot);
        }
        // The font follows the avatar size, cut to a whole number: 52 * 0.45 = 23.4 becomes 23.
        var more = Label("", (int)(size * 0.45f), Palette.Gold);
        var moreObject = new SceneObject("more", Place.Left(size, size, places * step)) { new Image(new Color(0, 0, 0, 0.45f)) { cornerRadius = size / 2, raycastTarget = false }, new SceneObject("text", Place.Stretch) { more } };
        hud.moreCount = more;
        // With the badge set, the dark disc hides together with its text; otherwise the hud would
        // switch off only the label and leave an empty disc.
        hud.moreBadge = moreObject;
        row.Add(moreObject);
        moreObject.SetActive(false);
        // Added after the places are in spectatorContainer. The hud fixes its place limit from
        // that list on first use, so an empty list would leave it with a limit of 1 and no resting
        // positions.
        row.Add(hud);
        return row;
    }

    /// <summary>The overlay of a watcher: the row and the leave button above the board, the emoji buttons below it.</summary>
    public static SceneObject WatchingOverlay()
    {
        var screen = new WatchingScreen();
        // Sits 20 below the strip's middle and the live marker 30 above it. In a strip 104 high
        // the row covers -48 to 8 and the marker 12 to 48, so they do not touch.
        var row = WatcherRow("spectators", Place.Left(430, 56, 24, -20), 5, 52, out var hud);
        var count = Label("", 22);
        var live = new SceneObject("live", Place.Left(130, 36, 24, 30))
        {
            new Image(Palette.ButtonRed) { cornerRadius = 20, raycastTarget = false },
            new SceneObject("dot", Place.Left(12, 12, 14)) { new Image(Color.white) { cornerRadius = 6, raycastTarget = false } },
            Tagged("label", Place.Fill(0, left: 30, right: 50), "LIVE", 20),
            new SceneObject("count", Place.Right(48, 40, -4)) { count },
        };
        // RefreshCounts writes the number of watchers here and shows the live marker only while
        // there is at least one. It skips fields that are null, so a missing assignment would go
        // unnoticed.
        hud.spectatorCount = count;
        hud.liveContainer = live;
        var closeButton = new Button();
        closeButton.onClick.AddListener(screen.OnClickClose);
        var close = new SceneObject("close_btn", Place.Right(150, 60, -20, 0))
        {
            new Image(Palette.ButtonRed) { cornerRadius = 30 },
            closeButton,
            Tagged("label", Place.Stretch, "LEAVE", 24),
        };
        var top = new SceneObject("top_panel", Place.TopStrip(104))
        {
            new Image(new Color(0, 0, 0, 0.55f)) { raycastTarget = false },
            new SceneObject("title", Place.TopLeft(200, 36, 166, -8)) { Label("WATCHING", 22, Palette.Gold, anchor: TextAnchor.MiddleLeft), new Locale { localeTag = "WATCHING" } },
            live,
            row,
            close,
        };
        var content = new SceneObject("content", Place.Fill(0, left: 20, right: 20, top: 50, bottom: 20));
        // Only the first 8 emojis are offered to watchers, while the chat picker has the full set.
        // At 82 apart they run from x = -287 to 287, centred; another count needs a new starting
        // x.
        const int Shown = 8;
        for (int i = 0; i < Shown; i++)
        {
            // A copy per turn of the loop, so that each handler sends its own number and not the
            // loop's last value.
            int id = i + 1;
            var button = new Button();
            button.onClick.AddListener(() => screen.OnClickEmoji(id));
            content.Add(new SceneObject("emoji_" + id, Place.Centre(72, 72, -287 + i * 82, 0))
            {
                new Image(Well) { cornerRadius = 36 },
                new SceneObject("emoji", Place.Fill(6)) { new Image(EmojiSet.Picture(id)) { preserveAspect = true, raycastTarget = false } },
                new SceneObject("btn", Place.Stretch) { new Image(new Color(0, 0, 0, 0.001f)), button },
            });
        }
        var bottom = new SceneObject("bottom_panel", Place.BottomStrip(170))
        {
            // Opaque: the player's own controls under it stay out of sight while watching.
            new Image(new Color(0.08f, 0.05f, 0.18f, 1f)) { raycastTarget = false },
            Tagged("title", Place.Top(400, 30, -6), "SEND_EMOJI", 20, Palette.Gold),
            content,
        };
        // The screen gets its references before it joins the root, so they are in place whenever
        // the overlay is first enabled.
        screen.topPanel = top;
        screen.bottomPanel = bottom;
        screen.spectatorHud = hud;
        screen.closeBtn = closeButton;
        screen.content = content;
        var root = new SceneObject(SpectatorName, Place.Stretch) { top, bottom, screen };
        // Returned inactive, because the overlay is for watching only; the caller has to activate
        // it for a spectator.
        root.SetActive(false);
        return root;
    }
}
