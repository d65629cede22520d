/*
 * Checks the dice collection layer, its pages and cards, and the info, craft, request, receive and
 * reveal modals by opening them in a stepped scene and reading back what they show. A typical test
 * signs in with chosen face counts, opens a screen through the modal manager, steps simulated time
 * until it settles, then compares texts, colours, widths and positions. SignIn has to come before
 * the screen opens, since the screen draws from the signed-in user. Handlers are mostly called
 * directly, while the tab test taps through the host. A few tests work on static helpers such as
 * PageHeight, CraftBarWidth and RowsOf with no screen at all.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Dice;
using Ludo.Client.Tests.Account;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Services;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.DiceCollection;

/// <summary>
/// The dice screens over a signed-in guest in the home scene, with the built-in collection set:
/// basic dice 101 to 108 (101 and 102 open at once, the others from level 6 on), craft dice 201 to
/// 208, 201 made from 101 for three spare copies of each face. Requests are recorded, not sent.
/// </summary>
public sealed class DiceScreenTests : UserStage
{
    readonly List<string> _floats = [];

    public DiceScreenTests()
    {
        // The config manager is registered before the scene loads, so that scene objects looking
        // it up while they start can find it. The step after loading gives them a frame to come up
        // before the modal manager is asserted.
        Host.Engine.Services.Register(Config.Manager);
        Host.LoadScene(LoadingScene.HomeSceneName);
        Host.Step();
        // The home scene's modal manager, as the game has it while any dice screen is up.
        Assert.NotNull(Modals);
    }

    /// <summary>
    /// Packs the copies held of faces 1 to 6 and the collected flag into the single number that the
    /// login reply carries for a dice. A face's spares are its copies less one, so W(4, 4, 4, 4, 4,
    /// 4) means three spares of each face.
    /// </summary>
    static long W(int f1, int f2, int f3, int f4, int f5, int f6, bool collected = false) => FaceCountWord.Of(f1, f2, f3, f4, f5, f6, collected);

    /// <summary>
    /// Signs the guest in by answering with a login reply whose dice fields are overwritten: DD
    /// maps dice ids to count words, AD holds the dice in use, and CRD lists the crafted ids. A
    /// dice left out of the map counts as not held.
    /// </summary>
    void SignIn(Dictionary<string, long> dice, string active = "", params string[] crafted)
    {
        Reply(LoginReplies.Guest(py =>
        {
            var map = new JsonObject();
            foreach (var (id, word) in dice) map[id] = word;
            py["DD"] = map;
            py["AD"] = active;
            py["CRD"] = new JsonArray([.. crafted.Select(c => (JsonNode)c)]);
        }));
        // Stops here if the reply was not taken up, rather than letting a later check on a screen
        // fail for want of a user.
        Assert.NotNull(Manager.GetUser());
    }

    static ModalManager Modals => ModalManager.Instance!;

    /// <summary>
    /// Runs n steps of 0.05 seconds. The default of 30 is 1.5 seconds, enough for opening and
    /// sliding to settle. Tests that read a floating message pass 2, which is 0.1 seconds, to look
    /// soon after the click.
    /// </summary>
    void Frames(int n = 30)
    {
        for (int i = 0; i < n; i++) Host.Step(0.05f);
    }

    /// <summary>
    /// Opens the modal the way the game does and finds the spawned copy by its path, the template's
    /// name followed by "(Clone)". A modal that did not open fails here on the null lookup, before
    /// any check on its content.
    /// </summary>
    NewDiceInfoModal OpenInfo(string id, NewDiceInfoType type = NewDiceInfoType.Basic)
    {
        Modals.OpenNewDiceInfoModal(id, "Dice " + id, type);
        Frames();
        return SceneObject.Find(ModalManager.ModalLayerPath + "/" + NewDiceInfoModal.TemplateName + "(Clone)")!.GetComponent<NewDiceInfoModal>()!;
    }

    /// <summary>
    /// Four copies of each face of 101 leave the three spares that 201 costs. The row is read from
    /// the children of the scroll content, so the check covers what was really spawned, and the row
    /// must also be active in the scene.
    /// </summary>
    [Fact]
    public void The_craft_list_shows_one_row_per_craft_not_made_yet()
    {
        SignIn(new() { ["101"] = W(4, 4, 4, 4, 4, 4) });
        var info = OpenInfo("101");
        info.OnClickCraft();
        Frames();
        var rows = info.scrollContent!.children.Select(r => r.GetComponent<CraftDiceCard>()!).ToList();
        Assert.Equal(["201"], rows.Select(r => r.craftDiceID));
        Assert.True(info.scrollContent.children[0].activeInHierarchy);
    }

    /// <summary>
    /// Falls back to the tag itself when there is no locale manager or it gives null, so expected
    /// texts can be written as tags whatever language is loaded.
    /// </summary>
    static string Localised(string tag) => Ludo.Client.Core.Locale.LocaleManager.Instance?.GetLocaleString(tag) ?? tag;

    /// <summary>
    /// The text of the floating message now in the modal layer, or null when none is there, so
    /// comparing it also proves that a message appeared.
    /// </summary>
    static string? Floated() =>
        SceneObject.Find(ModalManager.ModalLayerPath + "/" + Ludo.Client.Core.Ui.Modals.FloatMessageModal.TemplateName + "(Clone)/panel/message")?.GetComponent<Text>()?.text;

    /// <summary>
    /// Judges a button by the colour of its face, not by whether it can be clicked. A button that
    /// looks not ready still takes clicks in these screens and answers with a message, which other
    /// tests rely on.
    /// </summary>
    static bool LooksReady(SceneObject button) =>
        button.FindChild("face")!.GetComponent<Image>()!.color == Ludo.Client.Core.Ui.Templates.ModalLook.Green;

    DiceCollectionLayer OpenLayer()
    {
        Modals.OpenDiceCollectionLayer();
        Frames();
        return SceneObject.Find(ModalManager.ModalLayerPath + "/" + DiceCollectionLayer.TemplateName + "(Clone)")!.GetComponent<DiceCollectionLayer>()!;
    }

    /// <summary>
    /// Each whole row of four adds 225 to a base of 250: 10 basic dice make two whole rows, 250 + 2
    /// * 225 = 700, and 3 make none, leaving 250. The request page with the same 10 dice comes out
    /// 126 lower. A type outside the enum counts no dice and gets the base alone.
    /// </summary>
    [Theory]
    // The rows of whole fours only, then the space under them: 10 dice fill three rows but count two.
    [InlineData(NewDiceInfoType.Basic, 10, 700f)]
    [InlineData(NewDiceInfoType.Request, 10, 574f)]
    [InlineData(NewDiceInfoType.Basic, 3, 250f)]
    [InlineData(NewDiceInfoType.Craft, 8, 700f)]
    [InlineData((NewDiceInfoType)7, 8, 250f)]
    public void A_pages_height_counts_whole_rows_of_the_sets_dice(NewDiceInfoType type, int dice, float height)
    {
        var ids = Enumerable.Range(1, dice).Select(i => "d" + i.ToString(CultureInfo.InvariantCulture));
        var set = new DiceCollectionConfig
        {
            basicDices = ids.ToDictionary(id => id, _ => new NewDice()),
            craftDices = ids.ToDictionary(id => "c" + id, _ => new NewDice()),
        };
        Assert.Equal(height, DiceCollectionPage.PageHeight(type, set), 0.01f);
    }

    [Theory]
    // Ready to collect, ready to craft: each tab counts its own; none hides the badge.
    [InlineData(2, 1, "2", "1")]
    [InlineData(0, 0, null, null)]
    [InlineData(0, 1, null, "1")]
    public void Each_tab_badge_counts_the_dice_ready_on_its_page(int readyBasic, int readyCraft, string? basicBadge, string? craftBadge)
    {
        // Face 3 is missing, so 102 is held but not ready to collect. Only the case of two ready
        // basics replaces this word with a complete one.
        var dice = new Dictionary<string, long> { ["102"] = W(1, 1, 0, 1, 1, 1) };
        // This one dice serves both badges: six faces make 101 ready to collect, and three spares
        // of each make craft 201 ready as well. That is why the case with two basics also expects
        // "1" on the craft tab.
        if (readyBasic >= 1) dice["101"] = W(4, 4, 4, 4, 4, 4);
        if (readyBasic >= 2) dice["102"] = W(1, 1, 1, 1, 1, 1);
        // The collected flag takes 101 off the basic badge while its spares still pay for 201,
        // which gives a craft ready with no basic ready.
        if (readyBasic == 0 && readyCraft == 1) dice["101"] = W(4, 4, 4, 4, 4, 4, collected: true);
        SignIn(dice);
        var layer = OpenLayer();
        Assert.Equal(basicBadge, layer.readyNotif[0]!.gameObject.activeSelf ? layer.readyNotif[0]!.count!.text : null);
        Assert.Equal(craftBadge, layer.readyNotif[1]!.gameObject.activeSelf ? layer.readyNotif[1]!.count!.text : null);
        // With only a craft ready the craft page slides in; otherwise the basic page stays.
        Assert.Equal(readyBasic == 0 && readyCraft == 1 ? -layer.positionX : 0, layer.pageContainer!.localPosition.X, 0.01f);
        var basic = layer.cachedPages[NewDiceInfoType.Basic];
        Assert.Equal(DiceCollectionPage.PageHeight(NewDiceInfoType.Basic, basic.diceConfig), basic.diceCardHolder!.transform.sizeDelta.Y);
        // The basic page keeps a card for dice not open or not held too: the player holds at most
        // two, yet all eight are shown.
        Assert.Equal(8, basic.cards.Count(c => c.gameObject.activeSelf));
    }

    const string LayerPath = ModalManager.ModalLayerPath + "/" + DiceCollectionLayer.TemplateName + "(Clone)/";

    /// <summary>
    /// The horizontal middle in world space, taken from two opposite corners. World positions let
    /// objects under different parents be compared, such as a page inside the sliding container and
    /// the view around it.
    /// </summary>
    static float CentreX(SceneObject obj)
    {
        var corners = new System.Numerics.Vector3[4];
        obj.transform.GetWorldCorners(corners);
        return (corners[0].X + corners[2].X) / 2;
    }

    [Theory]
    // A phone and a tablet-shaped window: with only a craft ready the craft page slides in, both tabs work.
    [InlineData(450, 823, 800f, -525f)]
    [InlineData(900, 700, 850f, -455f)]
    public void The_pages_stand_in_place_before_the_first_slide_on_every_window_shape(int width, int height, float gap, float y)
    {
        // The window shape is set before the layer opens, because the layer works out its page gap
        // and positions from it while opening. The gap is 800 in the phone shape and 850 in the
        // wide one.
        Host.Engine.ScreenSize = new System.Numerics.Vector2(width, height);
        SignIn(new() { ["101"] = W(4, 4, 4, 4, 4, 4, collected: true) });
        var layer = OpenLayer();
        var container = layer.pageContainer!;
        var basic = layer.cachedPages[NewDiceInfoType.Basic].gameObject;
        var craft = layer.cachedPages[NewDiceInfoType.Craft].gameObject;
        var view = container.gameObject.parent!.parent!;
        Assert.Equal(gap, layer.positionX);
        // The craft page sits one gap to the right inside the container, and the container moves
        // one gap to the left, so the two cancel out and the craft page lands in the middle of the
        // view.
        Assert.Equal(new System.Numerics.Vector3(-gap, 300, 0), container.localPosition);
        Assert.Equal((new System.Numerics.Vector3(0, y, 0), new System.Numerics.Vector3(gap, y, 0)), (basic.transform.localPosition, craft.transform.localPosition));
        Assert.Equal(CentreX(view), CentreX(craft), 0.5f);

        Assert.True(Host.Tap(LayerPath + DiceCollectionLayer.BasicTab));
        Frames();
        Assert.Equal(0, container.localPosition.X, 0.01f);
        Assert.Equal(CentreX(view), CentreX(basic), 0.5f);
        Assert.Equal(layer.selectedTabColor, layer.pageBasicBtn!.color);

        Assert.True(Host.Tap(LayerPath + DiceCollectionLayer.CraftTab));
        Frames();
        Assert.Equal(-gap, container.localPosition.X, 0.01f);
        Assert.Equal(layer.selectedTabColor, layer.pageCraftBtn!.color);
        // The first row of cards stands below the tabs, on the screen.
        var tabs = SceneObject.Find(LayerPath + "panel/content/tabs")!;
        var card = layer.cachedPages[NewDiceInfoType.Craft].cards[0].gameObject;
        var (cardCorners, tabCorners) = (new System.Numerics.Vector3[4], new System.Numerics.Vector3[4]);
        card.transform.GetWorldCorners(cardCorners);
        tabs.transform.GetWorldCorners(tabCorners);
        // Corner 1 is a top corner and corner 0 a bottom one, with Y growing upwards, so the
        // card's top may not rise above the tabs' bottom. Half a unit is allowed for rounding.
        Assert.True(cardCorners[1].Y <= tabCorners[0].Y + 0.5f, $"the first card's top {cardCorners[1].Y} is over the tabs' bottom {tabCorners[0].Y}");
    }

    [Fact]
    public void Cards_are_reused_by_position_so_each_shows_the_dice_now_in_its_place()
    {
        SignIn(new() { ["102"] = W(1, 1, 0, 0, 0, 0) });
        var page = SceneObject.Spawn(DiceCollectionPage.Build(NewDiceInfoType.Request)).GetComponent<DiceCollectionPage>()!;
        page.pageType = NewDiceInfoType.Request;
        page.SetupCards();
        Frames();
        // At the lowest level only 101 and 102 are open, and 102 comes first because copies of it
        // are held.
        Assert.Equal(["102", "101"], page.sortedList.Select(e => e.DiceId));

        // Level 40 unlocks every dice: the list grows in the middle of what was shown before.
        Manager.GetUser()!.xp = 1_000_000;
        page.SetupCards();
        Frames();
        var shown = page.cards.Where(c => c.gameObject.activeSelf).Select(c => c.diceId).ToList();
        Assert.Equal(page.sortedList.Select(e => e.DiceId), shown);
        Assert.Equal(8, shown.Distinct().Count());
        // The grid lays cards out by child order, so a card's place in the list and its sibling
        // index must agree, or it would show its dice in another dice's place.
        Assert.Equal(page.cards.Select(c => c.gameObject.GetSiblingIndex()), Enumerable.Range(0, page.cards.Count));

        // Back down: the cards the list no longer reaches are hidden.
        Manager.GetUser()!.xp = 0;
        page.SetupCards();
        Frames();
        Assert.Equal(["102", "101"], page.cards.Where(c => c.gameObject.activeSelf).Select(c => c.diceId));
    }

    [Fact]
    public void A_long_page_holds_cards_for_its_view_only_and_moves_them_along_as_it_scrolls()
    {
        SignIn(new());
        var ids = Enumerable.Range(0, 400).Select(i => "d" + i.ToString("000", CultureInfo.InvariantCulture));
        // 400 dice make 100 rows of four. The set is replaced before SetupCards, which builds the
        // sorted list from the config.
        Config.Manager.UpdateDiceCollectionConfig(new DiceCollectionConfig { basicDices = ids.ToDictionary(id => id, _ => new NewDice()), craftDices = [] });
        var page = SceneObject.Spawn(DiceCollectionPage.Build(NewDiceInfoType.Basic)).GetComponent<DiceCollectionPage>()!;
        page.SetupCards();
        Frames(60);
        Assert.Equal(400, page.sortedList.Count);
        // A few rows around the view, not a card per dice.
        Assert.InRange(page.cards.Count, 4 * DiceCollectionPage.CARDS_PER_ROW, 12 * DiceCollectionPage.CARDS_PER_ROW);
        // The first card's height while row 0 leads the window, used below as the reference for
        // every scrolled position.
        var top = page.cards[0].transform.localPosition.Y;

        // Checks one scroll position as a whole: the row the window starts at, the dice its cards
        // show, their child order, and the height of its first card, which must drop by one cell
        // and its spacing for each row skipped.
        void ShowsTheDiceOfItsPlace(int firstRow)
        {
            Assert.Equal(firstRow, page.firstRow);
            var window = page.sortedList.Skip(firstRow * 4).Take(page.cards.Count).Select(e => e.DiceId);
            Assert.Equal(window, page.cards.Where(c => c.gameObject.activeSelf).Select(c => c.diceId));
            Assert.Equal(page.cards.Select(c => c.gameObject.GetSiblingIndex()), Enumerable.Range(0, page.cards.Count));
            // The grid puts the window's first card in its row.
            Assert.Equal(top - firstRow * (DiceCollectionPage.CELL_SIZE + DiceCollectionPage.SPACING_Y), page.cards[0].transform.localPosition.Y, 1f);
        }

        // Scrolled down by 30 rows, then back up by two, then to the end: the cards follow.
        var holder = page.diceCardHolder!.transform;
        // One row is kept above the view, so scrolling 30 rows starts the window at row 29. The
        // ends are clamped: at 0 the window starts at row 0 rather than -1, and far past the end
        // it starts where its last card is the last dice, for example row 94 of 100 with 24 cards.
        foreach (var (rows, expected) in new[] { (30f, 29), (28f, 27), (1000f, 100 - page.cards.Count / 4), (0f, 0) })
        {
            holder.anchoredPosition = new System.Numerics.Vector2(holder.anchoredPosition.X, 12 + rows * (DiceCollectionPage.CELL_SIZE + DiceCollectionPage.SPACING_Y));
            Frames(2);
            ShowsTheDiceOfItsPlace(expected);
        }
    }

    /// <summary>
    /// The last case holds plenty of five faces and none of the sixth: surplus copies of one face
    /// do not make up for another.
    /// </summary>
    [Theory]
    // Spare copies of every face against the cost of 3: each face must be held four times.
    [InlineData(4, 4, 4, 4, 4, 4, true)]
    [InlineData(4, 4, 4, 3, 4, 4, false)]
    [InlineData(9, 9, 9, 9, 9, 0, false)]
    public void A_craft_row_looks_ready_only_while_every_face_has_the_spares(int f1, int f2, int f3, int f4, int f5, int f6, bool ready)
    {
        SignIn(new() { ["101"] = W(f1, f2, f3, f4, f5, f6) });
        var row = SceneObject.Spawn(CraftDiceCard.Build()).GetComponent<CraftDiceCard>()!;
        row.SetupCards("101", "201", 3);
        Assert.Equal(ready, LooksReady(row.button!));
        Assert.Equal(("x3", "3 " + Localised("SET"), "25"), (row.basicDiceCount!.text, row.copy!.text, row.gemCount!.text));
    }

    [Fact]
    public void A_craft_row_of_a_dice_crafted_already_looks_not_ready_and_a_base_not_held_refuses_before_the_network()
    {
        // Five copies leave four spares, more than the cost of three, so only the craft being made
        // already can turn the button's look off.
        SignIn(new() { ["101"] = W(5, 5, 5, 5, 5, 5) }, crafted: "201");
        var row = SceneObject.Spawn(CraftDiceCard.Build()).GetComponent<CraftDiceCard>()!;
        row.SetupCards("101", "201", 3);
        Assert.False(LooksReady(row.button!));

        row.SetupCards("102", "202", 3);
        row.OnClickStart();
        Frames(2);
        Assert.Equal(Localised("FACE_NOT_ENOUGH"), Floated());
        // An idle spinner shows that the click ended at the check for the base dice and no request
        // was started.
        Assert.False(row.spinnerStart!.activeSelf);
    }

    /// <summary>
    /// The set count is the lowest number of spares over the six faces: 3, 2, 4, 2, 5, 2 leave at
    /// least one of each, hence "x1", and it is hidden when that number is zero. The available
    /// number counts faces held at least once, so 2, 0, 1, 0, 0, 7 gives 3.
    /// </summary>
    [Theory]
    // Counts per face; what the strips show: +spares with a send control, a check for one copy, a lock for none.
    [InlineData(new[] { 3, 2, 4, 2, 5, 2 }, "+2 +1 +3 +1 +4 +1", 6, "x1", true)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1 }, "v v v v v v", 6, null, true)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, "- - - - - -", 0, null, false)]
    [InlineData(new[] { 2, 0, 1, 0, 0, 7 }, "+1 - v - - +6", 3, null, false)]
    public void The_basic_view_shows_each_faces_copies(int[] counts, string strips, int available, string? sets, bool collectReady)
    {
        SignIn(new() { ["101"] = W(counts[0], counts[1], counts[2], counts[3], counts[4], counts[5]) });
        var info = OpenInfo("101");
        // Reads the three signs in order: count, check, lock. The "?" stands for a face showing
        // none of them and matches no expected strip.
        string Strip(DiceFaceView f) =>
            f.count!.gameObject.activeSelf ? f.count.text : f.collected!.activeSelf ? "v" : f.lockIcon!.activeSelf ? "-" : "?";
        Assert.Equal(strips, string.Join(' ', info.facesBasicInfo.Select(Strip)));
        Assert.Equal(info.facesBasicInfo.Select(f => f.count!.gameObject.activeSelf), info.facesBasicInfo.Select(f => f.shareIcon!.activeSelf));
        // A face with a send control is wider than one without, so the width has to follow the
        // count's visibility face by face.
        Assert.Equal(info.facesBasicInfo.Select(f => f.count!.gameObject.activeSelf ? NewDiceInfoModal.sendWidth : NewDiceInfoModal.defaultWidth), info.facesBasicInfo.Select(f => f.BaseWidth));
        Assert.Equal(available, info.facesAvailable);
        Assert.Equal(sets, info.diceCount!.gameObject.activeSelf ? info.diceCount.text : null);
        Assert.Equal(collectReady, LooksReady(info.collectButton!));
    }

    [Fact]
    public void Collect_with_a_face_missing_says_so_and_the_dice_in_use_is_not_used_again()
    {
        // 101 lacks only face 6, so a single missing face must be enough to refuse. 102 is
        // complete, collected and in use.
        SignIn(new() { ["101"] = W(1, 1, 1, 1, 1, 0), ["102"] = W(1, 1, 1, 1, 1, 1, collected: true) }, active: "102");
        var info = OpenInfo("101");
        info.OnClickCollect();
        Frames(2);
        Assert.Equal(Localised("COLLECT_FACE"), Floated());

        info = OpenInfo("102");
        Assert.True(info.useButton!.activeSelf);
        Assert.False(info.collectButton!.activeSelf);
        // The use button stays visible for the dice in use but loses its ready colour, and a click
        // answers with a message.
        Assert.False(LooksReady(info.useButton));
        info.OnClickUse();
        Frames(2);
        Assert.Equal(Localised("DICE_USED"), Floated());
    }

    /// <summary>
    /// Spares are copies less one, never below zero, and a circle is green from three spares on.
    /// The progress is the lowest spare count capped at the cost: 4, 4, 3, 4, 0, 4 gives 0 / 3
    /// because of the fifth face, while six spares everywhere still read 3 / 3. The bar's width is
    /// that fraction of its base.
    /// </summary>
    [Theory]
    // Ruby dice (201) costs three spare copies of each face of the red dice (101).
    [InlineData(new[] { 4, 4, 4, 4, 4, 4 }, "3 3 3 3 3 3", "GGGGGG", "3 / 3", 1f, true)]
    [InlineData(new[] { 4, 4, 3, 4, 0, 4 }, "3 3 2 3 0 3", "GGRGRG", "0 / 3", 0f, false)]
    [InlineData(new[] { 7, 7, 7, 7, 7, 7 }, "6 6 6 6 6 6", "GGGGGG", "3 / 3", 1f, true)]
    [InlineData(new[] { 5, 4, 5, 5, 5, 5 }, "4 3 4 4 4 4", "GGGGGG", "3 / 3", 1f, true)]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3 }, "2 2 2 2 2 2", "RRRRRR", "2 / 3", 2f / 3, false)]
    public void The_craft_view_measures_the_base_dices_spares_against_the_cost(int[] counts, string spares, string circles, string progress, float bar, bool ready)
    {
        SignIn(new() { ["101"] = W(counts[0], counts[1], counts[2], counts[3], counts[4], counts[5]) });
        var info = OpenInfo("201", NewDiceInfoType.Craft);
        Assert.Equal(("(CRAFT)", "101", 3), (info.diceTypeText!.text, info.basicDiceID, info.diceCountRequired));
        Assert.Equal(spares, string.Join(' ', info.facesCraftInfo.Select(f => f.count!.text)));
        Assert.Equal(circles, string.Concat(info.facesCraftInfo.Select(f => f.circle!.color == info.greenNotif ? 'G' : 'R')));
        Assert.Equal(progress, info.baseDiceCount!.text);
        Assert.Equal(bar * info.baseFillerBase!.sizeDelta.X, info.baseFillerBar!.sizeDelta.X, 0.01f);
        Assert.Equal(ready, LooksReady(info.craftDiceButton!));
        Assert.True(info.craftDiceButton!.activeSelf);
    }

    [Fact]
    public void A_crafted_dice_shows_a_full_bar_and_offers_its_use_and_the_base_folds_out()
    {
        // One copy of each face leaves no spares, so the full bar can only come from the dice
        // being crafted, not from the counts.
        SignIn(new() { ["101"] = W(1, 1, 1, 1, 1, 1) }, crafted: "201");
        var info = OpenInfo("201", NewDiceInfoType.Craft);
        Assert.Equal(Localised("DICE_CRAFTED"), info.craftSubTitle!.text);
        Assert.False(info.craftDiceButton!.activeSelf);
        Assert.True(info.useButton!.activeSelf);
        Assert.Equal(0, info.useButton.transform.localPosition.X);
        Assert.Equal(info.baseFillerBase!.sizeDelta.X, info.baseFillerBar!.sizeDelta.X);

        // The same tap folds the base dice's faces out and back in, moving its card aside and then
        // to the centre. The frames after each tap let the move finish, since the positions are
        // compared exactly.
        info.OnClickDiceTap();
        Frames();
        Assert.True(info.isBaseInfoShown);
        Assert.True(info.faceContainer!.activeSelf);
        Assert.Equal(NewDiceInfoModal.BaseCardAside, info.baseDiceCard!.transform.localPosition);
        info.OnClickDiceTap();
        Frames();
        Assert.False(info.faceContainer.activeSelf);
        Assert.Equal(NewDiceInfoModal.BaseCardCentre, info.baseDiceCard.transform.localPosition);
    }

    /// <summary>
    /// The width is the base times progress over cost, 150 * 1 / 2 = 75, and 5 of 2 is held at 150.
    /// A cost of zero gives the full width whatever the progress.
    /// </summary>
    [Theory]
    // A craft that costs nothing is full, never a division by zero; the bar never runs past its base.
    [InlineData(0, 0, 150f)]
    [InlineData(2, 0, 150f)]
    [InlineData(1, 2, 75f)]
    [InlineData(5, 2, 150f)]
    public void The_craft_bar_is_full_for_a_craft_that_costs_nothing(int progress, int required, float width) =>
        Assert.Equal(width, NewDiceInfoModal.CraftBarWidth(150, progress, required));

    [Fact]
    public void The_craft_button_refuses_a_base_dice_not_held_even_offline()
    {
        SignIn([]);
        var info = OpenInfo("201", NewDiceInfoType.Craft);
        // A dice with no entry at all reads as zero spares, not minus one.
        Assert.Equal("0 0 0 0 0 0", string.Join(' ', info.facesCraftInfo.Select(f => f.count!.text)));
        info.OnClickCraftDice();
        Frames(2);
        Assert.Equal(Localised("FACE_NOT_ENOUGH"), Floated());
    }

    [Fact]
    public void The_request_view_chooses_one_face_and_starts_at_the_first()
    {
        SignIn(new() { ["103"] = W(0, 1, 3, 0, 0, 0) });
        var info = OpenInfo("103", NewDiceInfoType.Request);
        Assert.True(info.diceRequestContent!.activeSelf);
        Assert.True(info.requestDiceButton!.activeSelf);
        Assert.Equal(0, info.requestIndex);
        Assert.Equal([true, false, false, false, false, false], info.facesRequestInfo.Select(f => f.collected!.activeSelf));
        // A face not held shows the not-found text and spares show as a count. A single copy shows
        // neither, so here "v" is what remains, because the check mark on this view means the
        // chosen face instead.
        Assert.Equal("- v +2 - - -", string.Join(' ', info.facesRequestInfo.Select(f =>
            f.count!.gameObject.activeSelf ? f.count.text : f.notFoundText!.activeSelf ? "-" : "v")));

        info.OnClick_RequestFace(4);
        Assert.Equal(4, info.requestIndex);
        Assert.Equal([false, false, false, false, true, false], info.facesRequestInfo.Select(f => f.collected!.activeSelf));
        // An index outside the six faces keeps the last choice, 4, yet clears every mark, so
        // requestIndex alone does not tell whether a face is shown as chosen.
        info.OnClick_RequestFace(9);
        Assert.Equal(4, info.requestIndex);
        Assert.All(info.facesRequestInfo, f => Assert.False(f.collected!.activeSelf));
    }

    static Ludo.Client.Social.FriendScrollData Friend(string fbid, string name) => new() { fbid = fbid, name = name, userId = "u-" + fbid, avatarId = "3" };

    static DiceReceived Face(string sender, string dice, int face) => new() { senderFbId = sender, DiceId = dice, FaceId = face };

    /// <summary>
    /// Rows follow the friends first and the received order within each friend, so Bea leads
    /// although Ali's face arrived before hers. The sender "buddy" is not among the friends and
    /// gets no row. Dice 999 is not in the config and keeps its row with an empty name.
    /// </summary>
    [Fact]
    public void Received_faces_give_a_row_each_for_friends_only_in_the_friend_lists_order()
    {
        var friends = new Dictionary<string, Ludo.Client.Social.FriendScrollData> { ["fb-b"] = Friend("fb-b", "Bea"), ["fb-a"] = Friend("fb-a", "Ali") };
        DiceReceived[] received = [Face("fb-a", "101", 2), Face("buddy", "101", 1), Face("fb-b", "999", 4), Face("fb-a", "201", 6)];
        var rows = DiceReceiveModal.RowsOf(friends, received, Config.Manager.GetDiceCollectionConfig()).Cast<DiceReceiveScrollData>()
            .Select(r => $"{r.name} {r.diceId} {r.faceId} {r.diceName}");
        Assert.Equal(["Bea 999 4 ", "Ali 101 2 Red Dice", "Ali 201 6 Ruby Dice"], rows);
    }

    [Fact]
    public void The_received_list_waits_for_the_friend_list_checking_every_fifth_of_a_second()
    {
        SignIn([]);
        Modals.OpenDiceReceiveModal(new[] { Face("1001", "101", 2), Face("1001", "102", 3) });
        var modal = SceneObject.Find(ModalManager.ModalLayerPath + "/" + DiceReceiveModal.TemplateName + "(Clone)")!.GetComponent<DiceReceiveModal>()!;
        Frames(10);
        Assert.True(modal.spinner!.activeSelf);
        Assert.False(modal.scrollViewPort!.activeSelf);

        // Hands the friends manager a friend list holding the sender 1001, which is what the modal
        // is waiting for. The three steps of 0.1 seconds after it cover at least one of its 0.2
        // second checks.
        ClientRoot.Get<Ludo.Client.Social.FriendsManager>()!.HandleFacebookDelegate(new GraphResult(null, """{"data":[{"id":"1001","first_name":"Ali"}]}"""));
        Host.Step(0.1f);
        Host.Step(0.1f);
        Host.Step(0.1f);
        Assert.False(modal.spinner.activeSelf);
        Assert.Equal(["FACE 2", "FACE 3"], modal.scrollView!.GetScrollItems().Cast<DiceReceiveScrollItem>().Select(r => r.diceFaceId!.text));
    }

    [Fact]
    public void Any_dice_request_closes_the_request_picker_which_lists_only_the_dice_open_at_the_players_level()
    {
        SignIn(new() { ["104"] = W(1, 0, 0, 0, 0, 0) });
        Modals.OpenChooseDiceRequestModal();
        Frames();
        var picker = SceneObject.Find(ModalManager.ModalLayerPath + "/" + ChooseDiceRequestModal.TemplateName + "(Clone)")!.GetComponent<ChooseDiceRequestModal>()!;
        var page = picker.diceCollectionPage!.GetComponent<DiceCollectionPage>()!;
        // 104 is not open at this level but is listed, and first, because a copy of it is held.
        // 101 and 102 follow as the open ones.
        Assert.Equal(["104", "101", "102"], page.cards.Where(c => c.gameObject.activeSelf).Select(c => c.diceId));
        Assert.All(page.cards, c => Assert.Equal(NewDiceInfoType.Request, c.diceType));
        Assert.True(picker.IsOpen);

        // The event is raised directly, for a dice and face not chosen in the picker, to show that
        // it closes on the event and not on its own click.
        EventManager.Instance!.TriggerEvent(EventNames.RequestDice, new EventDataRequestDice { faceId = 3, diceId = "101" });
        Frames();
        Assert.False(picker.IsOpen);
    }

    [Fact]
    public void The_craft_reveal_says_error_generic_when_the_posters_request_answers_without_a_bundle_and_still_plays()
    {
        SignIn([]);
        var bundles = new Ludo.Client.Tests.Core.ScriptedBundleManager();
        // The scripted bundle manager has to be registered before the asset manager initialises,
        // which then asks it for the manifest. Answering that load with true makes the assets
        // usable, so the modal's own request can follow.
        Host.Engine.Services.Register(new BundleManagerFactory(() => bundles));
        AssetManager.Instance!.Initialize();
        bundles.ManifestLoads.Single()(true);
        // Remembers how many requests were made before the modal opens, so that skipping them
        // leaves just the one the modal makes.
        int asked = bundles.Requests.Count;
        Modals.OpenCraftAnimationModal("101", "201", 3, 25);
        var reveal = SceneObject.Find(ModalManager.ModalLayerPath + "/" + CraftAnimationModal.TemplateName + "(Clone)")!.GetComponent<CraftAnimationModal>()!;
        var request = bundles.Requests.Skip(asked).Single();
        Assert.Equal(AssetManager.diceFaces, request.Name);
        request.Done(null);
        Frames(2);
        Assert.Equal(Localised("ERROR_GENERIC"), Floated());
        // A failed poster only costs the picture: the reveal runs on, and the collect button must
        // still appear or the player would be stuck in the modal.
        Frames();
        Assert.True(reveal.collectBtn!.activeSelf);
    }

    [Theory]
    [InlineData(25, "+25")]
    [InlineData(0, null)]
    public void The_craft_reveal_shows_the_dice_then_the_collect_button_and_the_gems(int gems, string? gemText)
    {
        SignIn([]);
        Modals.OpenCraftAnimationModal("101", "201", 3, gems);
        var reveal = SceneObject.Find(ModalManager.ModalLayerPath + "/" + CraftAnimationModal.TemplateName + "(Clone)")!.GetComponent<CraftAnimationModal>()!;
        Assert.Equal("Ruby Dice", reveal.diceName!.text);
        Assert.Equal(gemText, reveal.gemCount!.gameObject.activeSelf ? reveal.gemCount.text : null);
        // Time is counted from the opening, so no settling frames are run first. The collect
        // button is still hidden at 0.3 seconds and there at 0.5, while the collect effect starts
        // later, within the next five seconds.
        Host.Step(0.3f);
        Assert.False(reveal.collectBtn!.activeSelf);
        Host.Step(0.2f);
        Assert.True(reveal.collectBtn.activeSelf);
        Assert.True(reveal.rays!.activeSelf);
        Assert.False(reveal.collectEffect!.gameObject.activeSelf);
        for (int i = 0; i < 50; i++) Host.Step(0.1f);
        Assert.True(reveal.collectEffect.gameObject.activeSelf);
    }
}
