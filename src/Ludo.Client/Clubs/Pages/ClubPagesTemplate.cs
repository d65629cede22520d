/*
 * Builds the two club pages, one for finding and joining a club and one for creating a club, along
 * with the row used in the club list. Each builder creates its page or row component first,
 * assembles the scene tree around it, then assigns the parts to the component's fields and
 * connects button events to its handlers. No club data is loaded here; the page components do
 * their work through the references they receive. Both pages leave the same 110 units free at the
 * top, so they fill the same area.
 */
using System.Numerics;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Pages;

/// <summary>The layouts of the join page with its club rows, and of the create page.</summary>
public static class ClubPagesTemplate
{
    /// <summary>
    /// Content is a path made of the list's name and that of its child, so it holds only while
    /// JoinPage names its scroll content "content". The other names go directly to the objects
    /// built below.
    /// </summary>
    public const string Join = "join", Create = "create", List = "list", Content = List + "/content", Row = "club_row";
    /// <summary>
    /// The width is shared by the rows and the scroll content, so both change together. The card
    /// inside a row is smaller by a margin of 6 on every side, which makes it 648 by 104.
    /// </summary>
    public const float RowWidth = 660, RowHeight = 116;

    /// <summary>
    /// Builds a text box with a translated hint. Hint and typed text use the same insets, so the
    /// text appears exactly where the hint was.
    /// </summary>
    static SceneObject Field(string name, Place place, string placeholderTag, out InputField field, int limit = 0)
    {
        // Both texts are created before the tree because the input field refers to them while they
        // sit on separate child objects.
        var text = new Text { fontSize = ModalLook.BodySize, color = Palette.TextDark, alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false };
        var hint = new Text { fontSize = ModalLook.BodySize, color = new Color(0.3f, 0.3f, 0.4f, 0.6f), alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false };
        var obj = new SceneObject(name, place)
        {
            new Image(new Color(1, 1, 1, 0.94f)) { cornerRadius = ModalLook.ButtonRadius },
            new InputField { textComponent = text, placeholder = hint, caretColor = Palette.TextDark, characterLimit = limit }.Keep(out field),
            new SceneObject("placeholder", Place.Fill(left: 22, right: 22)) { hint, new Locale { localeTag = placeholderTag } },
            new SceneObject("text", Place.Fill(left: 22, right: 22)) { text },
        };
        return obj;
    }

    /// <summary>
    /// Row factory for the recycling list in JoinPage, so every call must give a new, fully wired
    /// row. Offsets from the right edge are packed by hand: the button takes 16 to 166, the member
    /// count 180 to 250 and the icon 256 to 286.
    /// </summary>
    public static SceneObject ClubRow()
    {
        var row = new ClubScrollItem();
        var join = ModalLook.Button("join_btn", Place.Right(150, 72, x: -16), ModalLook.Green, out var joinButton, out _, "JOIN");
        var root = new SceneObject(Row, Place.Centre(RowWidth, RowHeight))
        {
            new SceneObject("card", Place.Fill(margin: 6)) { new Image(LookStyle.CardBack) { cornerRadius = 22 }.Keep(out var back), new Button { targetGraphic = back, transition = Transition.None }.Keep(out var open) },
            SetBadge.Build("badge", Place.Left(84, 84, x: 20)).Keep(out var badge),
            new SceneObject("name", Place.TopLeft(300, 40, x: 118, y: -16))
            {
                new Text { fontSize = ModalLook.BodySize, bold = true, color = Palette.Gold, alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false }.Keep(out var name),
                new AnyLangSupport(),
            },
            new SceneObject("flag", Place.BottomLeft(40, 28, x: 118, y: 22)) { new Image(SpriteLibrary.Get("flag_un")) { preserveAspect = true, raycastTarget = false }.Keep(out var flag) },
            LookStyle.Value("country", Place.BottomLeft(200, 32, x: 166, y: 20), ModalLook.SmallSize - 2, bold: false, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft).OneLine(16).Keep(out var country),
            new SceneObject("members_icon", Place.Right(30, 30, x: -256)) { LookStyle.Art("glyph_friends", LookStyle.SoftText) },
            LookStyle.Value("members", Place.Right(70, 34, x: -180), ModalLook.SmallSize, alignment: TextAnchor.MiddleLeft).Keep(out var members),
            join,
            row,
        };
        row.clubName = name;
        row.country = country.GetComponent<Text>();
        row.memberCount = members.GetComponent<Text>();
        // Takes the label inside the button, so the row can change its wording without replacing
        // the button.
        row.joinText = join.GetComponentInChildren<Text>();
        row.badge = badge.GetComponent<SetBadge>();
        // Starts out with the "flag_un" picture, which stays until another sprite is assigned.
        row.flag = flag;
        // Pressing the card shows the club's information; the join button lies above the card and
        // acts on its own.
        open.onClick.AddListener(row.OpenClubInfoModal);
        joinButton.onClick.AddListener(row.OnClick_Join);
        return root;
    }

    /// <summary>
    /// The order of children is the drawing order: the joining layer covers the list, and the lock
    /// covers both. All three overlays are handed to the page component, which can then switch
    /// them.
    /// </summary>
    public static SceneObject JoinPage()
    {
        var page = new JoinClubSubPage();
        var content = new SceneObject("content", Place.TopLeft(RowWidth, 0));
        // Stretched over the page with a top left pivot, so the size is relative to the page: 20
        // free on the left and right, 164 at the top and 174 - 164 = 10 at the bottom. On a page
        // of 700 by 1000 the list is 660 by 826, and the row width fits exactly.
        var list = ScrollList.Recycling(List, new Place(Vector2.Zero, Vector2.One, new(0, 1), new(20, -164), new(-40, -174)), content, ClubRow);
        var search = IconButton.Build("search_btn", Place.TopRight(84, 84, x: -20, y: -20), "search", Palette.Violet);
        var spinner = new SceneObject("spinner", Place.Centre(96, 96)) { LookStyle.Art("ring_spinner"), new Spinner { speed = 300 } };
        // Separate from the plain spinner above: this one dims the whole page while a join is
        // under way, whereas the other leaves the page visible.
        var joining = new SceneObject("join_spinner", Place.Stretch)
        {
            LookStyle.Fill(new Color(0, 0, 0, 0.45f)),
            new SceneObject("ring", Place.Centre(110, 110)) { LookStyle.Art("ring_spinner"), new Spinner { speed = 300 } },
        };
        var locked = new SceneObject("lock", Place.Stretch)
        {
            LookStyle.Fill(new Color(0.05f, 0.02f, 0.15f, 0.92f)),
            new SceneObject("icon", Place.Centre(140, 140, y: 120)) { LookStyle.Art("glyph_lock", Palette.Gold) },
            LookStyle.Value("info", Place.Centre(560, 120, y: -20), ModalLook.BodySize, color: Color.white).Keep(out var lockInfo),
        };
        // The lock message is given a box 120 high, and wrapping lets it use more than one line.
        lockInfo.GetComponent<Text>()!.wrap = true;
        var root = new SceneObject(Join, Place.Fill(top: 110))
        {
            Field("search", Place.TopLeft(540, 84, x: 20, y: -20), "SEARCH_CLUB", out var field, 20),
            search,
            LookStyle.Label("info", Place.TopLeft(600, 40, x: 24, y: -116), ModalLook.SmallSize, "CLUB_RECOMMEND", color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft).Keep(out var info),
            list,
            spinner,
            joining,
            locked,
            page,
        };
        page.spinner = spinner;
        page.joinSpinner = joining;
        page.lockContainer = locked;
        page.lockInfo = lockInfo.GetComponent<Text>();
        page.searchField = field;
        page.searchClanBtn = search;
        page.info = info.GetComponent<Locale>();
        page.clubScrollView = list.GetComponent<DynamicScrollView>();
        // The joining and lock layers would cover the page from the start, so they begin hidden.
        // The list's spinner is not switched off here.
        joining.SetActive(false);
        locked.SetActive(false);
        search.GetComponent<IconButton>()!.button!.onClick.AddListener(page.OnClickSearchBtn);
        // Finishing the text entry starts the same search as the button. The text passed by the
        // event is dropped, since the page already holds the field.
        field.onEndEdit.AddListener(_ => page.OnClickSearchBtn());
        return root;
    }

    /// <summary>
    /// Builds a row that is a button as a whole, with a caption on the left and the current value
    /// on the right. The value's Text is returned so that the page can replace it after a choice.
    /// </summary>
    static SceneObject Choice(string name, float y, string captionTag, out Text value, out Button button)
    {
        var obj = new SceneObject(name, Place.Top(620, 84, y: y))
        {
            new Image(LookStyle.CardBack) { cornerRadius = 22 }.Keep(out var back),
            new Button { targetGraphic = back }.Keep(out button),
            LookStyle.Label("caption", Place.Left(220, 50, x: 24), ModalLook.SmallSize, captionTag, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft),
            LookStyle.Value("value", Place.Right(300, 50, x: -64), ModalLook.BodySize, alignment: TextAnchor.MiddleRight).Keep(out var text),
            new SceneObject("arrow", Place.Right(32, 32, x: -20)) { LookStyle.Art("glyph_next") },
        };
        value = text.GetComponent<Text>()!;
        return obj;
    }

    /// <summary>
    /// The form is stacked by hand: type, country and language start at 330, 426 and 522, steps of
    /// 96 for rows 84 high, which leaves gaps of 12. A new row has to fit this spacing and stay
    /// clear of the create button at the bottom.
    /// </summary>
    public static SceneObject CreatePage()
    {
        var page = new CreateClubSubPage();
        var left = IconButton.Build("left_btn", Place.Left(72, 72, x: 160), "back", Palette.Violet);
        var right = IconButton.Build("right_btn", Place.Right(72, 72, x: -24), "next", Palette.Violet);
        // Unlike the choice rows, this one is not a button itself; its two arrows change the
        // value. That value is a label with a locale tag, starting at OPEN_CLUB, so it is changed
        // by tag and not by finished text.
        var type = new SceneObject("type", Place.Top(620, 84, y: -330))
        {
            new Image(LookStyle.CardBack) { cornerRadius = 22 },
            LookStyle.Label("caption", Place.Left(150, 50, x: 24), ModalLook.SmallSize, "CLUB_TYPE", color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft),
            left,
            LookStyle.Label("value", Place.Centre(250, 50, x: 90), ModalLook.BodySize, "OPEN_CLUB", bold: true).Keep(out var typeLabel),
            right,
        };
        // A darker image fills the button and a green face covers all but a strip at the bottom,
        // which gives the raised edge. The label stops 140 short of the right side to leave room
        // for the gem and the cost, which lie within the last 130.
        var create = new SceneObject("create_btn", Place.Bottom(360, 100, y: 70))
        {
            new Image(Palette.Darker(ModalLook.Green, 0.35f)) { cornerRadius = ModalLook.ButtonRadius }.Keep(out var edge),
            new Button { targetGraphic = edge }.Keep(out var createButton),
            new ButtonScale(),
            new SceneObject("face", Place.Fill(bottom: ModalLook.EdgeHeight)) { new Image(ModalLook.Green) { cornerRadius = ModalLook.ButtonRadius }.Keep(out var face) },
            LookStyle.Label("text", Place.Fill(left: 20, right: 140, bottom: ModalLook.EdgeHeight), ModalLook.ButtonLabelSize, "CREATE", bold: true),
            new SceneObject("gem", Place.Right(44, 44, x: -86, y: 3)) { LookStyle.Art("reward_gem") },
            LookStyle.Value("cost", Place.Right(80, 50, x: -10, y: 3), ModalLook.ButtonLabelSize, alignment: TextAnchor.MiddleLeft).Keep(out var cost),
        };
        // The almost invisible image makes the full badge area clickable, and the pencil in the
        // corner is just a sign that it can be changed.
        var badge = new SceneObject("badge", Place.Top(150, 150, y: -40))
        {
            new Image(new Color(0, 0, 0, 0.001f)).Keep(out var badgeHit),
            new Button { targetGraphic = badgeHit }.Keep(out var badgeButton),
            SetBadge.Build("view", Place.Stretch).Keep(out var badgeView),
            new SceneObject("edit", Place.BottomRight(48, 48, x: 6, y: -6)) { LookStyle.Fill(Palette.Violet, 24), new SceneObject("glyph", Place.Fill(margin: 10)) { LookStyle.Art("glyph_edit") } },
        };
        var spinner = new SceneObject("spinner", Place.Centre(96, 96)) { LookStyle.Art("ring_spinner"), new Spinner { speed = 300 } };
        var root = new SceneObject(Create, Place.Fill(top: 110))
        {
            badge,
            Field("name", Place.Top(620, 84, y: -218), "CLUB_NAME", out var name),
            type,
            Choice("country", -426, "CLUB_COUNTRY", out var country, out var countryButton),
            Choice("language", -522, "LANGUAGE", out var language, out var languageButton),
            create,
            spinner,
            page,
        };
        page.clubName = name;
        page.clubCountry = country;
        page.clubLang = language;
        // Held as a Locale, whereas country and language above are plain Text, so the page sets
        // this one by tag and those two by string.
        page.clubType = typeLabel.GetComponent<Locale>();
        page.creationCost = cost.GetComponent<Text>();
        page.clubBadge = badgeView.GetComponent<SetBadge>();
        // The page gets the green face, not the darker edge that the button uses as its target
        // graphic, so recolouring it leaves the edge unchanged.
        page.btn = face;
        page.spinner = spinner;
        left.GetComponent<IconButton>()!.button!.onClick.AddListener(page.OnClickLeftBtn);
        right.GetComponent<IconButton>()!.button!.onClick.AddListener(page.OnClickRightBtn);
        createButton.onClick.AddListener(page.OnClickCreateClub);
        // Badge, country and language are each picked in a separate modal that the page opens;
        // club type is the one value changed in place, by the arrows.
        badgeButton.onClick.AddListener(page.OpenChooseClubBadgeModal);
        countryButton.onClick.AddListener(page.OpenChooseCountryModal);
        languageButton.onClick.AddListener(page.OpenChooseClubLangModal);
        return root;
    }
}
