/*
 * Builds the gallery pages that show the UI blocks at work: four sample screens and one sheet with
 * the blocks side by side. BlockPages pairs each page name with the function that makes it, and
 * each function returns the root of a new object tree. The usual path is to build a block at a
 * place, fetch its component through Part, and then set the sample values on it. Offsets are
 * written out by hand, with negative y running down from the top edge, so changing one height
 * means moving whatever stands below it.
 */
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.KitGallery;

// Screens put together from the blocks, as the feature screens will be, and one sheet of every block.
public static partial class Pages
{
    /// <summary>
    /// The array holds functions, not pages, so reading it builds nothing; a page is made when its
    /// function is called.
    /// </summary>
    static (string Name, Func<SceneObject> Build)[] BlockPages =>
    [
        ("screen-lobby", LobbyScreen),
        ("screen-rewards", RewardsScreen),
        ("screen-ranking", RankingScreen),
        ("screen-empty", EmptyScreen),
        ("blocks", BlockSheet),
    ];

    /// <summary>
    /// Fetches a component that must be there. If it is missing, the exception names both the
    /// component and the object, which is easier to trace than a null reference later on.
    /// </summary>
    static T Part<T>(SceneObject obj) where T : class => obj.GetComponent<T>() ?? throw new InvalidOperationException(typeof(T).Name + " missing on " + obj.name);

    static SceneObject RewardsScreen()
    {
        // The strips are stacked by hand: the tabs end at 24 + 84 = 108, the chest card runs from
        // 132 to 552, the rewards card from 582 to 832, and the bet card starts at 862.
        var tabs = TabStrip.Build("tabs", Place.TopStrip(84, y: -24, margin: 24), "CLASSIC", "QUICK", "MASTER");
        Part<TabStrip>(tabs).SetBadge(2, 3);
        var meter = Meter.Build("meter", Place.BottomStrip(44, y: 20, margin: 10), Palette.Gold);
        Part<Meter>(meter).SetProgress(7, 10);
        var countdown = CountdownLabel.Build("ends", Place.TopLeft(300, 40, x: 10, y: -40));
        // 2 h 5 min 9 s, which is 7509 seconds.
        Part<CountdownLabel>(countdown).SetSecondsLeft(2 * 3600 + 5 * 60 + 9);
        // The countdown was built with a place of its own and is given a new one here, next to the
        // chest picture and inside the card. The meter goes in last with the values set above.
        var chestCard = PanelCard.Build("chest_card", Place.TopStrip(420, y: -132, margin: 24), Palette.Gold,
            new SceneObject("chest", Place.TopLeft(250, 250, x: 0, y: -10)) { LookStyle.Art("chest_magic_2_ready") },
            LookStyle.Label("title", Place.TopLeft(360, 50, x: 270, y: -40), ModalLook.HeadingSize, "Events", bold: true, alignment: TextAnchor.MiddleLeft),
            countdown.Moved(Place.TopLeft(360, 40, x: 270, y: -100)),
            ModalLook.Button("open_btn", Place.TopLeft(300, 88, x: 300, y: -170), ModalLook.Green, "START"),
            meter);
        var rewards = PanelCard.Build("rewards_card", Place.TopStrip(250, y: -582, margin: 24), Palette.Gem);
        // Tiles are added to the card's content object, not to the card itself, so their offsets
        // count from the content area.
        var content = Part<PanelCard>(rewards).content!;
        var tiles = new (string Sprite, long Count)[] { ("heap_coin_3", 1500), ("heap_gem_2", 25), ("reward_dice", 3), ("reward_boost", 2) };
        // A step of 156 with tiles 144 wide leaves gaps of 12, at x = 4, 160, 316 and 472. Only
        // the gem tile gets an accent colour; the others pass null.
        for (var i = 0; i < tiles.Length; i++)
            content.Add(RewardTile.Build("reward_" + i, Place.Left(144, 200, x: 4 + i * 156), tiles[i].Sprite, tiles[i].Count, i == 1 ? Palette.Gem : null));
        var stepperCard = PanelCard.Build("bet_card", Place.TopStrip(150, y: -862, margin: 24), Palette.ButtonGreen,
            LookStyle.Label("bet", Place.Left(150, 60, x: 10), ModalLook.ButtonLabelSize, "BET", bold: true, alignment: TextAnchor.MiddleLeft),
            Stepper.Build("stepper", Place.Right(420, 90, x: -6)));
        // Children handed to PanelCard.Build end up under "content", so the path has to include
        // it.
        Part<Stepper>(stepperCard.FindChild("content/stepper")!).Show("2.5K", canLower: true, canRaise: false);
        var screen = FeatureScreen.Build("RewardsScreen", "Events", TitleButton.Back, [ChipKind.Gems, ChipKind.Gold], tabs, chestCard, rewards, stepperCard);
        var bar = Part<FeatureScreen>(screen).titleBar!;
        // The chips exist only once the screen is built, and only for the kinds listed in that
        // call. Asking for another kind would break the null-forgiving access here.
        bar.Chip(ChipKind.Gold)!.SetAmount(125_400);
        bar.Chip(ChipKind.Gems)!.SetAmount(340);
        return screen;
    }

    // Not the home scene itself: how its mode cards and bottom menu come together from the kit.
    static SceneObject LobbyScreen()
    {
        var page = new SceneObject("lobby", Place.Stretch);
        // The gold chip is placed relative to the gem chip. The gem chip is ChipWidth - 30 wide
        // and starts 20 from the right edge, so it ends at ChipWidth - 10; the gold chip starts at
        // ChipWidth + 4, which leaves a gap of 14.
        var hud = new SceneObject("hud", Place.TopStrip(LookStyle.TitleBarHeight))
        {
            new Image(Color.white), LookStyle.Shade(LookStyle.TitleBarTop, LookStyle.TitleBarBottom),
            new SceneObject("avatar", Place.Left(92, 92, x: 20)) { new Image(SpriteLibrary.Get("avatar_Sana_Malik")) { cornerRadius = 46, raycastTarget = false } },
            Meter.Build("level", Place.Left(150, 30, x: 124, y: -22), Palette.ButtonGreen),
            LookStyle.Value("name", Place.Left(160, 40, x: 124, y: 20), ModalLook.SmallSize, alignment: TextAnchor.MiddleLeft),
            CurrencyChip.Build(ChipKind.Gems, Place.Right(LookStyle.ChipWidth - 30, LookStyle.ChipHeight, x: -20)),
            CurrencyChip.Build(ChipKind.Gold, Place.Right(LookStyle.ChipWidth, LookStyle.ChipHeight, x: -20 - LookStyle.ChipWidth + 16)),
        };
        // The children are found by name from here on. "level" and "name" were given above, while
        // the chip names are set by CurrencyChip.Build, so renaming any of them breaks these
        // look-ups.
        Part<Meter>(hud.FindChild("level")!).SetFraction(0.6f, "Lv 14");
        hud.FindChild("name")!.GetComponent<Text>()!.text = "Sana";
        Part<CurrencyChip>(hud.FindChild("chip_gold")!).SetAmount(48_250);
        Part<CurrencyChip>(hud.FindChild("chip_gems")!).SetAmount(120);
        page.Add(hud);
        // The mode name also picks the picture "mode_" + mode, so it must match a sprite name. A
        // stake of 0 marks a mode without an entry price and is shown as a dash.
        var modes = new (string Mode, string Tag, Color Accent, long Stake)[]
        {
            ("classic", "CLASSIC", Palette.Red, 500), ("quick", "QUICK", Color.FromHex("#FB8C00"), 1000),
            ("master", "MASTER", Color.FromHex("#8E44EC"), 5000), ("arrow", "ARROW", Palette.Blue, 2500),
            ("tournament", "ROUND", Palette.Gold, 10000), ("private", "PLAY_WITH_FRIENDS", Color.FromHex("#00A3A3"), 0),
        };
        for (var i = 0; i < modes.Length; i++)
        {
            var (mode, tag, accent, stake) = modes[i];
            // Two columns, filled row by row: i % 2 picks the column and the whole-number division
            // i / 2 the row. For i = 3 that gives x = 24 + 336 = 360 and y = -150 - 322 = -472.
            var card = PanelCard.Build("mode_" + mode, Place.TopLeft(316, 300, x: 24 + i % 2 * 336, y: -150 - i / 2 * 322), accent,
                new SceneObject("emblem", Place.Top(150, 150, y: 0)) { LookStyle.Art("mode_" + mode) },
                LookStyle.Label("name", Place.Top(280, 44, y: -150), ModalLook.ButtonLabelSize, tag, bold: true),
                new SceneObject("stake", Place.Bottom(200, 52, y: 0))
                {
                    LookStyle.Well("well", Place.Stretch, 26),
                    new SceneObject("coin", Place.Left(52, 52, x: -6)) { LookStyle.Art("gold") },
                    LookStyle.Value("value", Place.Fill(left: 50, right: 10), ModalLook.ButtonLabelSize, color: Palette.Gold),
                });
            card.FindChild("content/stake/value")!.GetComponent<Text>()!.text = stake > 0 ? Ludo.Client.Core.Ui.Widgets.NumberFormatter.ToSimpleK(stake) : "-";
            page.Add(card);
        }
        var menu = new SceneObject("bottom_menu", Place.BottomStrip(130))
        {
            new Image(Color.white), LookStyle.Shade(LookStyle.TitleBarBottom, Palette.Darker(LookStyle.TitleBarBottom, 0.3f)),
            new SceneObject("rim", Place.TopStrip(3)) { LookStyle.Fill(Palette.Violet with { a = 0.8f }) },
        };
        string[] icons = ["store", "friends", "home", "clubs", "events"];
        for (var i = 0; i < icons.Length; i++)
        {
            // The middle icon is drawn as the selected tab: 108 instead of 88 wide, raised by 10
            // and green. The step of 136 is wide enough for the larger one, which still leaves 28
            // before its neighbour.
            var selected = i == 2;
            var button = IconButton.Build("tab_" + icons[i], Place.Left(selected ? 108 : 88, selected ? 108 : 88, x: 22 + i * 136, y: selected ? 10 : 0), icons[i], selected ? Palette.ButtonGreen : Palette.Violet, round: false);
            // Friends and events get a badge, one with a single digit and one with two.
            if (i is 1 or 4)
            {
                var dot = BadgeDot.Build("badge", Place.TopRight(38, 38, x: 8, y: 8));
                Part<BadgeDot>(dot).SetCount(i == 1 ? 2 : 12);
                button.Add(dot);
            }
            menu.Add(button);
        }
        page.Add(menu);
        return page;
    }

    static SceneObject RankingScreen()
    {
        var tabs = TabStrip.Build("tabs", Place.TopStrip(84, y: -24, margin: 24), "GLOBAL", "FRIENDS");
        // Starts at 130 to clear the tabs, which end at 24 + 84 = 108.
        var list = new SceneObject("list", Place.Fill(left: 24, right: 24, top: 130, bottom: 24));
        var names = new[] { "Ayesha Khan", "Bilal", "Carmen Ruiz", "Dewi", "Emre Yilmaz", "You There", "Farah Naz", "Gustavo" };
        for (var i = 0; i < names.Length; i++)
        {
            // Row i starts i times the row height plus 14 below the top of the list, so the rows
            // follow LookStyle.RowHeight if it changes.
            var row = ListRow.Build("row_" + i, withRank: true, place: Place.TopStrip(LookStyle.RowHeight, y: -i * (LookStyle.RowHeight + 14)));
            var parts = Part<ListRow>(row);
            // Sample values that fall with the rank: levels 40, 37, 34 and so on, and scores by
            // whole-number division, such as 98000, 49000 and 32666.
            parts.Set(names[i], "Level " + (40 - i * 3), NumberFormatter(98_000 / (i + 1)));
            parts.SetRank(i + 1);
            // The sprite name comes from the player name with underscores for spaces, as in
            // avatar_Ayesha_Khan, so changing a name also changes the picture asked for.
            parts.SetIcon(SpriteLibrary.Get("avatar_" + names[i].Replace(' ', '_')));
            // Row 5 shows the highlighted state and row 7 the action button; the other rows stay
            // plain.
            if (i == 5) parts.Highlight(true);
            if (i == 7) parts.ShowAction("INVITE");
            list.Add(row);
        }
        return FeatureScreen.Build("RankingScreen", "FRIENDS", TitleButton.Close, null, tabs, list);
    }

    /// <summary>
    /// Inside this class the method's name hides the widget class of the same name, which is why
    /// the class is written with its full namespace here and in the lobby.
    /// </summary>
    static string NumberFormatter(long n) => Ludo.Client.Core.Ui.Widgets.NumberFormatter.ToSimpleK(n);

    /// <summary>
    /// Puts both forms of the empty state on one screen, the waiting one fixed to the top and the
    /// message with its button to the bottom, so that they can be compared.
    /// </summary>
    static SceneObject EmptyScreen() =>
        FeatureScreen.Build("EmptyScreen", "Lobby", TitleButton.Back, [ChipKind.Gold],
            EmptyState.Waiting("waiting", Place.TopStrip(420, y: -40), "CONNECTING"),
            EmptyState.Message("nothing", Place.BottomStrip(560, y: 40), "chest_wooden_open", "NO_INTERNET", "TRY_AGAIN"));

    static SceneObject BlockSheet()
    {
        var page = Page("Blocks");
        page.Add(Caption("IconButton", 90));
        string[] glyphs = ["back", "close", "plus", "minus", "info", "settings"];
        Color[] colours = [Palette.Violet, Palette.ButtonRed, Palette.ButtonGreen, Palette.ButtonRed, Palette.Blue, Palette.Violet];
        // Six icons at x = 30, 124 and so on up to 500. Both arrays are read with the same index,
        // so they must stay equally long.
        for (var i = 0; i < glyphs.Length; i++) page.Add(IconButton.Build("icon_" + i, Place.TopLeft(84, 84, x: 30 + i * 94, y: -130), glyphs[i], colours[i]));
        // Takes the seventh slot at x = 594. It joins the page and is switched off at the end of
        // the method.
        var off = IconButton.Build("icon_off", Place.TopLeft(84, 84, x: 30 + 6 * 94, y: -130), "plus", Palette.ButtonGreen);
        page.Add(Caption("CurrencyChip, BadgeDot, CountdownLabel", 240));
        var gold = CurrencyChip.Build(ChipKind.Gold, Place.TopLeft(LookStyle.ChipWidth, LookStyle.ChipHeight, x: 40, y: -280));
        Part<CurrencyChip>(gold).SetAmount(9_870_000);
        var gems = CurrencyChip.Build(ChipKind.Gems, Place.TopLeft(LookStyle.ChipWidth, LookStyle.ChipHeight, x: 270, y: -280), plus: false);
        Part<CurrencyChip>(gems).SetAmount(75);
        page.Add(gold);
        page.Add(gems);
        // Counts of one, two and three digits show how the dot copes with longer numbers.
        foreach (var (n, x) in new[] { (3, 470), (42, 530), (250, 590) })
        {
            var dot = BadgeDot.Build("dot_" + n, Place.TopLeft(40, 40, x: x, y: -290));
            Part<BadgeDot>(dot).SetCount(n);
            page.Add(dot);
        }
        var clock = CountdownLabel.Build("countdown", Place.TopLeft(400, 40, x: 40, y: -370), ModalLook.BodySize);
        // 3 days and 4 hours, or 273600 seconds, to show the label with more than a day left.
        Part<CountdownLabel>(clock).SetSecondsLeft(3 * 86400 + 4 * 3600);
        page.Add(clock);
        page.Add(Caption("Meter", 430));
        // The y value serves both as the distance from the top and as part of the object name, so
        // it has to differ between the meters.
        foreach (var (f, c, y) in new[] { (0.25f, Palette.Gem, 470), (0.8f, Palette.ButtonGreen, 530), (1f, Palette.Gold, 590) })
        {
            var m = Meter.Build("meter_" + y, Place.TopLeft(620, 40, x: 40, y: -y), c);
            Part<Meter>(m).SetFraction(f, $"{(int)(f * 100)}%");
            page.Add(m);
        }
        page.Add(Caption("Stepper, TabStrip", 650));
        var stepper = Stepper.Build("stepper", Place.TopLeft(380, 90, x: 40, y: -690));
        // Shows the lower limit, with only raising allowed; the rewards screen shows the opposite
        // end.
        Part<Stepper>(stepper).Show("500", canLower: false, canRaise: true);
        page.Add(stepper);
        page.Add(TabStrip.Build("tabs4", Place.TopLeft(620, 80, x: 40, y: -800), "CLASSIC", "QUICK", "MASTER", "ARROW"));
        page.Add(Caption("PanelCard, RewardTile", 900));
        page.Add(PanelCard.Build("card_red", Place.TopLeft(190, 240, x: 40, y: -945), Palette.Red));
        page.Add(PanelCard.Build("card_blue", Place.TopLeft(190, 240, x: 255, y: -945), Palette.Blue,
            new SceneObject("emblem", Place.Stretch) { LookStyle.Art("mode_arrow") }));
        page.Add(RewardTile.Build("tile", Place.TopLeft(170, 240, x: 480, y: -945), "chest_gold_open", 1));
        page.Add(off);
        Part<IconButton>(off).SetEnabled(false);
        return page;
    }

    /// <summary>
    /// Takes y as a positive distance from the top and negates it for the place, unlike the blocks
    /// on this sheet, whose places are given negative offsets directly.
    /// </summary>
    static SceneObject Caption(string text, float y) =>
        new SceneObject("caption", Place.TopStrip(34, y: -y, margin: 30)) { new Text(text) { fontSize = 22, color = new Color(1, 1, 1, 0.6f), alignment = TextAnchor.MiddleLeft, raycastTarget = false } };

    /// <summary>
    /// Changes the object itself and returns the same one, so that it can be used inside an
    /// argument list.
    /// </summary>
    static SceneObject Moved(this SceneObject obj, Place place)
    {
        obj.transform.Apply(place);
        return obj;
    }
}
