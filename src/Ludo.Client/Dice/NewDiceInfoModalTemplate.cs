/*
 * Builds the object tree of the dice info modal in code, together with the small face view that
 * its Craft view uses six times. Build makes the pieces, hides those that do not belong to the
 * Basic view, stores references to them in one NewDiceInfoModal, connects the buttons to that
 * modal's handlers and attaches it to the root as the last step. The four contents share one
 * rectangle and several buttons share a position, so showing one means hiding its neighbours. The
 * path constants repeat the names given to the objects in Build, so a rename has to be made in
 * both places.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>One face of the base dice in the Craft view: its picture and its spare copies in a red or green circle.</summary>
public sealed class CraftFaceView : Component
{
    /// <summary>
    /// Null until Build fills them in. The circle is 44 wide with a corner radius of 22, which
    /// makes it round, and it starts red.
    /// </summary>
    public Image? image, circle;
    public Text? count;
    public SceneObject? spinner;

    /// <summary>
    /// Creates the objects and the component side by side, then attaches the component once its
    /// fields are set. Callers get the root object and fetch the view from it with GetComponent.
    /// </summary>
    public static SceneObject Build(string name, Place place)
    {
        var view = new CraftFaceView();
        var root = new SceneObject(name, place)
        {
            new SceneObject("Image", Place.Top(84, 84)) { new Image(DiceArt.DefaultFace(1)) { preserveAspect = true, raycastTarget = false }.Keep(out var picture) },
            new SceneObject("spinner", Place.Top(44, 44, y: -20)) { LookStyle.Art("ring_spinner", Palette.Gold), new Core.Ui.Animations.Spinner { speed = 240 } }.Keep(out var spin),
            new SceneObject("circle", Place.BottomRight(44, 44)) { LookStyle.Fill(Palette.ButtonRed, 22).Keep(out var dot), LookStyle.Value("count", Place.Stretch, ModalLook.SmallSize).Keep(out var countObj) },
        };
        // The spinner lies over the picture, so it stays off until something activates it through
        // the spinner field.
        spin.SetActive(false);
        view.image = picture;
        view.circle = dot;
        view.count = countObj.GetComponent<Text>();
        view.spinner = spin;
        root.Add(view);
        return root;
    }
}

/// <summary>The layout of the dice info: poster and name, the info head, the four contents and the buttons.</summary>
public static class NewDiceInfoModalTemplate
{
    public const string Name = NewDiceInfoModal.TemplateName;
    public const float PanelWidth = 680, PanelHeight = 1060;
    /// <summary>
    /// Prefix of the paths below. Each later segment is the name of a nested object:
    /// "buttons/basic_dice/use_btn" is use inside basicButtons inside buttons.
    /// </summary>
    public const string Panel = "panel/";
    public const string CollectButton = Panel + "buttons/basic_dice/collect_btn";
    public const string UseButton = Panel + "buttons/basic_dice/use_btn";
    public const string CraftButton = Panel + "buttons/basic_dice/craft_btn";
    public const string BackButton = Panel + "buttons/back_btn";
    public const string CraftDiceButton = Panel + "buttons/craft_dice_btn";
    public const string RequestButton = Panel + "buttons/request_btn";
    public const string CloseButton = Panel + "close_btn";
    public const string Faces = Panel + "contents/dice_content/";
    public const string RequestFaces = Panel + "contents/dice_request_content/";
    public const string CraftList = Panel + "contents/craft_content/base/scroll_view/content";

    /// <summary>Where face 1 to 6 sits in a grid of three by two.</summary>
    static Place FacePlace(int face, float width, float height, float dx, float top) =>
        Place.Centre(width, height, x: ((face - 1) % 3 - 1) * dx, y: top - (face - 1) / 3 * (height + 10));

    public static SceneObject Build()
    {
        // Created before any object so that the finished parts can be assigned to it. It joins the
        // tree at the end of the method.
        var modal = new NewDiceInfoModal();

        var help = IconButton.Build("help_btn", Place.TopLeft(64, 64, x: 16, y: -16), "question", Palette.Violet);
        var close = IconButton.Build("close_btn", Place.TopRight(64, 64, x: -16, y: -16), "close", ModalLook.Red);
        var name = LookStyle.Value("dice_name", Place.Top(480, 56, y: -20), ModalLook.HeadingSize);
        var type = LookStyle.Value("dice_type", Place.Top(300, 32, y: -74), ModalLook.SmallSize, bold: false, color: LookStyle.SoftText);
        // The end colour is the start colour with zero alpha, so the particles fade out without
        // changing hue.
        var gemFx = new SceneObject("gem_effect", Place.Centre(10, 10)) { new ParticleBurst { Count = 30, StartColor = Palette.Gem, EndColor = Palette.Gem with { a = 0 } }.Keep(out var gemBurst) };
        gemFx.SetActive(false);
        var count = LookStyle.Value("dice_count", Place.TopRight(80, 44, x: 20, y: -10), ModalLook.BodySize, color: Palette.TextDark, shadow: false);
        // Has the same rectangle as the count text and is listed before it in the poster, so it
        // forms the background of the number.
        var countPill = new SceneObject("dice_count_pill", Place.TopRight(80, 44, x: 20, y: -10)) { LookStyle.Fill(Palette.Gold, 22) };
        var poster = new SceneObject("poster", Place.Top(220, 220, y: -108))
        {
            new SceneObject("glow", Place.Fill(margin: -40)) { LookStyle.Art("glow", Palette.Gold with { a = 0.45f }) },
            new SceneObject("image", Place.Stretch) { new Image(DiceArt.DefaultPoster) { preserveAspect = true, raycastTarget = false }.Keep(out var posterImage) },
            gemFx,
            countPill,
            count,
        };

        var basicHead = InfoHead("basic_info_head", out var basicText, out var basicGems);
        var craftHead = InfoHead("craft_info_head", out var craftText, out var craftGems);
        // Both heads occupy the same strip, so one of them has to be hidden. The Basic one is
        // visible first.
        craftHead.SetActive(false);

        // The Basic view's six faces, and the Request view's, each with the spare copies under it.
        var faces = new SceneObject("dice_content", Place.Stretch);
        var requestFaces = new SceneObject("dice_request_content", Place.Stretch);
        // Both arrays are indexed by face - 1, so face 1 is at index 0 and face 6 at index 5.
        var basicViews = new DiceFaceView[6];
        var requestViews = new DiceFaceView[6];
        for (int face = 1; face <= 6; face++)
        {
            // FacePlace fills rows from the left: face 1 gets x = -225 and y = 105, while face 5
            // gets column (4 % 3 - 1) = 0 and row 4 / 3 = 1, so x = 0 and y = 105 - (Height + 10).
            var basic = DiceFaceView.Build("face_" + face, FacePlace(face, DiceFaceView.Width, DiceFaceView.Height, 225, 105));
            // Shrinks the face about its place. FacePlace still steps by the unscaled height, so
            // the visible gap between the rows is wider than 10.
            basic.transform.localScale = new Vector3(0.9f);
            faces.Add(basic);
            basicViews[face - 1] = basic.GetComponent<DiceFaceView>()!;
            // Reuses the names face_1 to face_6. The paths stay distinct because the parent
            // differs, as in Faces and RequestFaces.
            var asked = DiceFaceView.Build("face_" + face, FacePlace(face, DiceFaceView.Width, DiceFaceView.Height, 225, 105));
            asked.transform.localScale = new Vector3(0.9f);
            requestFaces.Add(asked);
            requestViews[face - 1] = asked.GetComponent<DiceFaceView>()!;
        }
        requestFaces.SetActive(false);

        // The Basic view's craft list.
        var rows = new SceneObject("content", new Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(CraftDiceCard.Width, 20)))
        {
            // The spacing is the modal's cardHeight less the card's own height, so the distance
            // from one card's top to the next is exactly cardHeight. The padding of 10 above and
            // 10 below accounts for the initial content height of 20.
            new VerticalLayoutGroup { spacing = NewDiceInfoModal.cardHeight - CraftDiceCard.Height, childAlignment = TextAnchor.UpperCenter, childControlHeight = true, childControlWidth = false, childForceExpandHeight = false, childForceExpandWidth = false, padding = new RectOffset(0, 0, 10, 10) },
        };
        var scroll = ScrollList.Build("scroll_view", Place.Stretch, rows);
        var craftedInfo = LookStyle.Label("crafted_info", Place.Centre(560, 120), ModalLook.BodySize, "ALL_DICE_CRAFTED");
        // Translations differ in length, so the text may break inside its width of 560.
        craftedInfo.GetComponent<Text>()!.wrap = true;
        // Shares the base object with the scroll list and would lie in the same area, so it starts
        // hidden.
        craftedInfo.SetActive(false);
        var craftList = new SceneObject("craft_content", Place.Stretch) { new SceneObject("base", Place.Stretch) { craftedInfo, scroll } };
        craftList.SetActive(false);

        // The Craft view: the base dice's card, the cost, and its faces folded out beside it.
        var tapObj = new SceneObject("dice_tap", Place.Stretch) { new Image(new Color(0, 0, 0, 0.001f)).Keep(out var tapImage), new ButtonScale().Keep(out var tapScale) };
        // The almost transparent image is the button's target and covers the whole card. The dice
        // picture is listed after it but has raycastTarget off, so it does not take the taps. With
        // no transition, the press feedback is left to the ButtonScale.
        var tapButton = tapObj.AddComponent(new Button { targetGraphic = tapImage, transition = Transition.None });
        var track = new SceneObject("filler_base", Place.Bottom(150, 22, y: 16)) { LookStyle.Fill(new Color(0, 0, 0, 0.35f), 11) };
        // Starts with zero width, anchored and pivoted at the left middle of the track, so
        // widening it grows the bar to the right. The track is 150 wide, which makes 150 a full
        // bar.
        var bar = new SceneObject("filler_bar", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(0, 22))) { LookStyle.Fill(Palette.ButtonGreen, 11) };
        track.Add(bar);
        // The inner face is inset by 2 and its radius is 2 smaller, which leaves an even rim of
        // the card back. The count has the same rectangle as the track and comes after it, so the
        // number reads on top of the bar.
        var baseCard = new SceneObject("base_dice", Place.Centre(180, 180))
        {
            LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius),
            new SceneObject("face", Place.Fill(margin: 2)) { LookStyle.Fill(Palette.Panel, ModalLook.PanelRadius - 2) },
            tapObj,
            new SceneObject("dice_face", Place.Top(92, 92, y: -8)) { new Image(DiceArt.DefaultFace(0)) { preserveAspect = true, raycastTarget = false }.Keep(out var baseFaceImage) },
            LookStyle.Value("dice_name", Place.Top(170, 30, y: -102), ModalLook.SmallSize).Keep(out var baseName),
            track,
            LookStyle.Value("dice_count", Place.Bottom(150, 22, y: 16), 18).Keep(out var baseCount),
        };
        // Replaces the centred position given by Place with the modal's own constant, so layout
        // and modal agree on where the card rests.
        baseCard.transform.localPosition = NewDiceInfoModal.BaseCardCentre;
        // The pivot is at the top edge, so FoldedTitleY places the top of the titles. The second
        // line ends at 46 + 40 = 86, within the height of 96.
        var titles = new SceneObject("titleContainer", new Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 1), new(0, NewDiceInfoModal.FoldedTitleY), new(560, 96)))
        {
            LookStyle.Label("title", Place.Top(560, 40), ModalLook.BodySize, "CRAFT_NEEDS", bold: true).Keep(out var title),
            LookStyle.Value("sub_title", Place.Top(560, 40, y: -46), ModalLook.SmallSize, bold: false, color: LookStyle.SoftText).Keep(out var subTitle),
        };
        var faceGrid = new SceneObject("faceContainer", Place.Centre(380, 260, x: 100, y: 75));
        var craftViews = new CraftFaceView[6];
        for (int face = 1; face <= 6; face++)
        {
            // With these numbers face 1 sits at (-120, 60) and face 6 at (120, 60 - 130 = -70).
            // The cells therefore span 120 down to -130, which fits the container's height of 260.
            var view = CraftFaceView.Build("face_" + face, FacePlace(face, 100, 120, 120, 60));
            faceGrid.Add(view);
            craftViews[face - 1] = view.GetComponent<CraftFaceView>()!;
        }
        // The view begins folded, with the card and titles alone.
        faceGrid.SetActive(false);
        var pedestal = new SceneObject("base_face", Place.Centre(260, 24, y: -12)) { LookStyle.Fill(new Color(0, 0, 0, 0.25f), 12) };
        // The card comes after the face grid, so it covers the faces wherever the two overlap.
        var craftBase = new SceneObject("base", Place.Stretch) { pedestal, faceGrid, baseCard, titles };
        var craftView = new SceneObject("craft_dice_content", Place.Stretch) { craftBase };
        craftView.SetActive(false);

        // All four contents lie on top of each other here and just the faces start active. The
        // block begins at 436, 12 below the info head's end at 340 + 84 = 424, and ends at 866,
        // above the buttons, whose top is at 1060 - 124 = 936.
        var contents = new SceneObject("contents", Place.Top(PanelWidth, 430, y: -436)) { faces, craftList, craftView, requestFaces };

        var collect = ModalLook.Button("collect_btn", Place.Centre(230, 84, x: -120), ModalLook.Green, out var collectTap, out _, "COLLECT");
        // Same position as collect, so the two are alternatives. Each is 230 wide and centred at
        // -120, which leaves a gap of 10 to the craft button at 120.
        var use = ModalLook.Button("use_btn", Place.Centre(230, 84, x: -120), ModalLook.Green, out var useTap, out _, "USE");
        var craft = ModalLook.Button("craft_btn", Place.Centre(230, 84, x: 120), Palette.Violet, out var craftTap, out _, "CRAFT");
        // This button and the two after it are centred in the same bar as the basic pair, so they
        // overlap that pair and each other when shown together.
        var back = ModalLook.Button("back_btn", Place.Centre(230, 84), ModalLook.Red, out var backTap, out _, "BACK");
        var craftDice = ModalLook.Button("craft_dice_btn", Place.Centre(260, 84), ModalLook.Green, out var craftDiceTap, out _, "CRAFT");
        var request = ModalLook.Button("request_btn", Place.Centre(260, 84), ModalLook.Green, out var requestTap, out _, "REQUEST");
        var basicButtons = new SceneObject("basic_dice", Place.Stretch) { collect, use, craft };
        var buttons = new SceneObject("buttons", Place.Bottom(PanelWidth, 100, y: 24)) { basicButtons, back, craftDice, request };
        // Leaves collect and craft as the visible buttons, matching the Basic contents and head
        // that are active at the start.
        foreach (var hidden in new[] { use, back, craftDice, request }) hidden.SetActive(false);

        var root = new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(PanelWidth, PanelHeight, name, type, poster, basicHead, craftHead, contents, buttons, help, close).Keep(out var panel),
        };
        modal.Frame(panel, dim, around);
        modal.dicePoster = posterImage;
        modal.diceName = name.GetComponent<Text>();
        modal.diceTypeText = type.GetComponent<Text>();
        modal.diceCount = count.GetComponent<Text>();
        modal.diceCountPill = countPill;
        // The same Text as basicGemCount below, so writing through either field changes the same
        // number. The craft head's number is reached through craftGemCount.
        modal.gemCount = basicGems;
        modal.useButton = use;
        modal.collectButton = collect;
        modal.craftButton = craft;
        modal.backButton = back;
        modal.craftDiceButton = craftDice;
        modal.requestDiceButton = request;
        modal.buttons = buttons;
        modal.basicDiceButtons = basicButtons;
        modal.diceContent = faces;
        modal.craftContent = craftList;
        modal.craftDiceContent = craftView;
        modal.diceRequestContent = requestFaces;
        modal.basicInfoHead = basicHead;
        modal.craftInfoHead = craftHead;
        modal.basicDescription = basicText;
        modal.basicGemCount = basicGems;
        modal.craftDescription = craftText;
        modal.craftGemCount = craftGems;
        modal.facesBasicInfo = basicViews;
        modal.facesRequestInfo = requestViews;
        modal.facesCraftInfo = craftViews;
        modal.scrollContent = rows;
        modal.scrollView = scroll;
        modal.craftedInfo = craftedInfo;
        modal.gemEffect = gemBurst;
        modal.craftBaseContainer = craftBase;
        modal.baseDiceCard = baseCard;
        modal.baseDiceFace = baseFaceImage;
        modal.baseDiceName = baseName.GetComponent<Text>();
        modal.baseDiceCount = baseCount.GetComponent<Text>();
        // The modal gets the transforms of track and bar, not their objects, unlike most parts
        // around them.
        modal.baseFillerBase = track.transform;
        modal.baseFillerBar = bar.transform;
        modal.diceTapScale = tapScale;
        modal.titleContainer = titles;
        modal.craftTitle = title.GetComponent<Text>();
        modal.craftSubTitle = subTitle.GetComponent<Text>();
        modal.faceContainer = faceGrid;
        modal.baseFace = pedestal;
        // The modal holds the button objects for showing and hiding; clicks come from the separate
        // tap components. Connecting them after the assignments means that a handler finds its
        // fields filled.
        collectTap.onClick.AddListener(modal.OnClickCollect);
        useTap.onClick.AddListener(modal.OnClickUse);
        craftTap.onClick.AddListener(modal.OnClickCraft);
        backTap.onClick.AddListener(modal.OnClickBack);
        craftDiceTap.onClick.AddListener(modal.OnClickCraftDice);
        requestTap.onClick.AddListener(modal.OnClick_Request);
        tapButton.onClick.AddListener(modal.OnClickDiceTap);
        // An icon button without its component or inner button would throw here, while the modal
        // is being built.
        help.GetComponent<IconButton>()!.button!.onClick.AddListener(modal.OnClickInfo);
        close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => modal.CloseModal());
        around.onClick.AddListener(() => modal.CloseModal());
        for (int face = 1; face <= 6; face++)
        {
            // A for loop has one variable shared by all its lambdas, which would read 7 after the
            // loop. The copy gives each face its own number.
            int number = face;
            basicViews[face - 1].shareButton?.onClick.AddListener(() => modal.OnSendDice(number));
            // Sends a zero-based index, whereas the share handler above takes the face number: for
            // face 3 the share passes 3 and this passes 2.
            requestViews[face - 1].tap?.onClick.AddListener(() => modal.OnClick_RequestFace(number - 1));
        }
        // Attached after all fields and listeners are in place, so the modal enters the tree
        // complete.
        root.Add(modal);
        return root;
    }

    /// <summary>The strip under the poster: what the dice gives, and its gems.</summary>
    static SceneObject InfoHead(string name, out Text description, out Text gems)
    {
        // Ends at 20 + 470 = 490. The gem box takes 130 from the right with an inset of 12, so it
        // starts at 640 - 142 = 498 and the two do not touch.
        var text = LookStyle.Value("description", Place.Left(470, 76, x: 20), ModalLook.SmallSize, bold: false, alignment: TextAnchor.MiddleLeft);
        text.GetComponent<Text>()!.wrap = true;
        // The left inset of 48 clears the icon of 42 and leaves a gap of 6.
        var gemCount = LookStyle.Value("gem_count", Place.Fill(left: 48), ModalLook.HeadingSize, color: Palette.Gem, alignment: TextAnchor.MiddleLeft);
        description = text.GetComponent<Text>()!;
        gems = gemCount.GetComponent<Text>()!;
        return LookStyle.Well(name, Place.Top(640, 84, y: -340), 20,
            text,
            new SceneObject("gem", Place.Right(130, 60, x: -12)) { new SceneObject("icon", Place.Left(42, 42)) { LookStyle.Art("reward_gem") }, gemCount });
    }
}
