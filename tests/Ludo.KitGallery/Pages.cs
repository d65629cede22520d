/*
 * Builds the gallery's pages as scene trees of labelled sprites. A page builder makes lists of
 * (sprite, label) pairs, Grid turns each pair into a Tile, and Page puts the grids and any loose
 * tiles under a heading. Sprite names are put together as strings and looked up through
 * SpriteLibrary.Get when the tile is built, so a changed naming scheme is not noticed by the
 * compiler. Positions are fixed numbers: nothing measures a grid before the next one is placed.
 */
using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.KitGallery;

/// <summary>The gallery's pages: the painted art by family, then the screen blocks.</summary>
public static partial class Pages
{
    /// <summary>
    /// Program compares the name exactly with its PAGE arguments, uses it as a dictionary key and
    /// makes it the PNG's file name, so it must be unique and valid in a path. The order here is
    /// the order of capture. Storing the builder, not its result, means that pages left out are not
    /// built.
    /// </summary>
    public static readonly (string Name, Func<SceneObject> Build)[] All =
    [
        ("chests", Chests),
        ("vault-and-coins", VaultAndCoins),
        ("rewards-and-cards", RewardsAndCards),
        ("dice-skins", DiceSkins),
        ("badges-and-ranks", BadgesAndRanks),
        ("gifts-and-islands", GiftsAndIslands),
        ("modes-and-glyphs", ModesAndGlyphs),
        ("close-ups", CloseUps),
        .. BlockPages,
    ];

    static SceneObject Chests()
    {
        var kinds = Enum.GetValues<ChestKind>();
        var items = new List<(string, string)>();
        // State is the outer loop, so all the kinds appear closed, then open, then ready.
        // Invariant lower-casing keeps the sprite names the same under every system culture.
        foreach (var state in new[] { "closed", "open", "ready" })
            foreach (var k in kinds) items.Add(($"chest_{k.ToString().ToLowerInvariant()}_{state}", $"{k} {state}"));
        return Page("Chests: kind x state", Grid(items, 4, 165, 196, top: 70));
    }

    static SceneObject VaultAndCoins()
    {
        var items = new List<(string, string)>();
        // The sprite name carries the amount and the label the index: t = 0 asks for
        // chest_close_100 and t = 5 for chest_close_250000. The loop's bound must stay in step
        // with the six amounts, or the index runs past the array.
        for (var t = 0; t <= 5; t++) items.Add(($"chest_close_{new[] { 100, 500, 1000, 5000, 25000, 250000 }[t]}", $"tourn. tier {t}"));
        items.Add(("chest_gold_4_closed", "gold tier 4"));
        items.Add(("chest_magic_5_open", "magic tier 5"));
        foreach (var s in new[] { "closed", "full", "open" }) items.Add(($"vault_{s}", "vault " + s));
        for (var l = 2; l <= 6; l++) items.Add(($"vault_{l}", "vault lv " + l));
        items.Add(("burst_coin_14", "burst coins"));
        items.Add(("burst_gem_10", "burst gems"));
        for (var t = 1; t <= 6; t++) items.Add(($"heap_coin_{t}", "coins " + t));
        for (var t = 1; t <= 6; t++) items.Add(($"heap_gem_{t}", "gems " + t));
        return Page("Tiers, vault, bursts and heaps", Grid(items, 6, 112, 146, top: 70));
    }

    static SceneObject RewardsAndCards()
    {
        // The sprite is chosen by the enum's number and the label by its name, so renumbering
        // RewardArt changes the pictures asked for.
        var items = Enum.GetValues<RewardArt>().Select(k => ($"reward_{(int)k}", k.ToString())).ToList();
        items.Add(("glow", "glow"));
        items.Add(("sunburst", "sunburst"));
        items.Add(("ring_spinner", "spinner"));
        items.Add(("wheel_pointer", "pointer"));
        var cards = new List<(string, string)> { ("card_back", "back"), ("card_face_gold", "gold"), ("card_face_gem", "gems"), ("card_face_chest", "chest"), ("card_face_boost", "boost") };
        // Offsets are worked out by hand. Between 70 and 450 there is room for three reward rows
        // of 120, or 21 items. The five cards fill one row, 450 + 190 = 640, so the wheels start
        // at 650; the lower small wheel starts at 830, just below 650 + 170.
        return Page("Reward icons, cards and the wheel",
            Grid(items, 7, 96, 120, top: 70),
            Grid(cards, 5, 130, 190, top: 450),
            Tile("wheel_8", "wheel_8", Place.TopLeft(330, 330, 30, -650)),
            Tile("wheel_segment_2_8", "segment 2", Place.TopLeft(170, 170, 380, -650)),
            Tile("wheel_6", "wheel_6", Place.TopLeft(170, 170, 380, -830)));
    }

    static SceneObject DiceSkins()
    {
        var items = new List<(string, string)>();
        // Six sprites for each id match the six columns below, so every row is one skin. Adding a
        // sprite here without changing the column count breaks that alignment.
        foreach (var id in new[] { "0", "1", "2", "3", "7", "12", "101", "2024" })
        {
            items.Add(($"dice{id}_face", "id " + id));
            items.Add(($"dice{id}_0", "blank"));
            items.Add(($"dice{id}_1", "1"));
            items.Add(($"dice{id}_5", "5"));
            items.Add(($"dice{id}_6", "6"));
            items.Add(($"dice{id}_roll2", "roll"));
        }
        return Page("Dice skins by id", Grid(items, 6, 112, 146, top: 70));
    }

    static SceneObject BadgesAndRanks()
    {
        // Multiplying by 37 spreads the badge numbers: 0, 37, 74 and so on up to 629. Eighteen
        // badges make three rows of 140 and end at 490, above the ranks at 520.
        var items = Enumerable.Range(0, 18).Select(i => ($"club_badge_{i * 37}", "badge " + i * 37)).ToList();
        var ranks = Enumerable.Range(0, 7).Select(t => ($"league_{t}", "league " + t)).ToList();
        ranks.AddRange(Enumerable.Range(1, 4).Select(r => ($"medal_{r}", "medal " + r)));
        ranks.AddRange(Enumerable.Range(1, 4).Select(r => ($"trophy_{r}", "trophy " + r)));
        return Page("Club badges, leagues, medals, trophies", Grid(items, 6, 112, 140, top: 70), Grid(ranks, 6, 112, 140, top: 520));
    }

    static SceneObject GiftsAndIslands()
    {
        // The sprite number runs on to 13 while the label wraps after GiftKinds, so GiftNames
        // needs at least that many entries. Two rows of 120 end at 310, above the islands at 330.
        var gifts = Enumerable.Range(0, 14).Select(i => ($"gift_{i}", Painters.GiftNames[i % Painters.GiftKinds])).ToList();
        var islands = Enumerable.Range(0, 9).Select(i => ($"island_{i}", "island " + i)).ToList();
        return Page("Gifts and gem islands", Grid(gifts, 7, 96, 120, top: 70), Grid(islands, 3, 220, 196, top: 330));
    }

    static SceneObject ModesAndGlyphs()
    {
        var modes = Painters.ModeNames.Append("weekend").Select(m => ($"mode_{m}", m)).ToList();
        // The middle number wraps at 12 while the last runs on, so i = 13 gives club_badge_1_1_13.
        // EmblemNames must have an entry for every index below EmblemCount.
        var emblems = Enumerable.Range(0, Painters.EmblemCount).Select(i => ($"club_badge_1_{i % 12}_{i}", Painters.EmblemNames[i])).ToList();
        var glyphs = Painters.GlyphNames.Select(g => ($"glyph_{g}", g)).ToList();
        // There is room for two rows of modes (10) and two of emblems (16) before the next grid's
        // top; longer lists would run into the grid below.
        return Page("Modes, emblems and glyphs", Grid(modes, 5, 130, 150, top: 70), Grid(emblems, 8, 84, 110, top: 390),
            Grid(glyphs, 8, 84, 100, top: 640, plate: Palette.Violet));
    }

    static SceneObject CloseUps()
    {
        var items = new List<(string, string)>
        {
            ("chest_gold_3_open", "gold open"), ("chest_tournament_2_closed", "tournament"), ("vault_full_4", "vault full"),
            ("dice7_face", "dice poster"), ("club_badge_333", "club badge"), ("island_3", "island"),
        };
        return Page("Close-ups", Grid(items, 2, 330, 390, top: 60));
    }

    // ----- layout helpers -----

    static SceneObject Page(string title, params SceneObject[] content)
    {
        // The heading is 56 high and starts 8 down, so it ends at 64 and a grid with top 70 clears
        // it.
        var page = new SceneObject("page", Place.Stretch)
        {
            new SceneObject("heading", Place.TopStrip(56, y: -8)) { new Text(title) { fontSize = 30, bold = true, color = Color.white, raycastTarget = false } },
        };
        page.Add(content);
        return page;
    }

    static SceneObject Grid(IEnumerable<(string Sprite, string Label)> items, int columns, float cellW, float cellH, float top, Color? plate = null)
    {
        // The caller gives top as a positive distance downwards, and it is negated because y grows
        // upwards. The height of 1200 is fixed and does not follow the number of rows.
        var grid = new SceneObject("grid", Place.TopStrip(1200, y: -top, margin: 10))
        {
            new GridLayoutGroup
            {
                cellSize = new Vector2(cellW, cellH),
                constraint = GridLayoutGroup.Constraint.FixedColumnCount,
                constraintCount = columns,
                childAlignment = TextAnchor.UpperCenter,
            },
        };
        // The layout group sets each cell's position and size, so the tile's own place is only a
        // point.
        foreach (var (sprite, label) in items) grid.Add(Tile(sprite, label, Place.Point, plate));
        return grid;
    }

    static SceneObject Tile(string sprite, string label, Place place, Color? plate = null)
    {
        var tile = new SceneObject(sprite, place);
        // The plate is added before the art so that it lies behind it. Both stop above the label's
        // strip of 24: the art at 26, the plate at 30.
        if (plate is { } p) tile.Add(new SceneObject("plate", Place.Fill(left: 12, right: 12, top: 4, bottom: 30)) { new Image(p) { cornerRadius = 12, raycastTarget = false } });
        tile.Add(new SceneObject("art", Place.Fill(left: 4, right: 4, top: 4, bottom: 26)) { new Image(SpriteLibrary.Get(sprite)) { preserveAspect = true, raycastTarget = false } });
        tile.Add(new SceneObject("label", Place.BottomStrip(24)) { new Text(label) { fontSize = 17, color = new Color(1, 1, 1, 0.8f), raycastTarget = false } });
        return tile;
    }
}
