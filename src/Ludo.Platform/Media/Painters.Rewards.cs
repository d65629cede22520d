/*
 * Paints the game's prize pictures (chests, the vault, heaps and bursts of coins and gems, reward
 * icons and cards, the spin wheel and a few light effects) from shapes and gradients. PaintKit
 * turns a picture name into a call of one of the public methods, which clamps its numbers, makes a
 * new image and paints it from back to front, so the order of the calls is the depth order.
 * Positions are mostly fractions of the picture's size, with y growing downwards. Pictures build
 * on one another: Reward borrows Heap, Chest and CardBack, and CardFace sets a Reward icon on a
 * card. The state shared between calls is read-only colour tables.
 */
namespace Ludo.Platform.Media;

/// <summary>The look of a chest: each kind has its own wood or metal, trim and emblem.</summary>
public enum ChestKind { Wooden, Silver, Gold, Magic, Tournament, Kill, Goal, Ad }

/// <summary>A chest closed, open (lid back, light and coins showing) or ready to open (tilted, glowing: the shake's key frame).</summary>
public enum ChestState { Closed, Open, Ready }

/// <summary>
/// Full and Closed share the shut door in Vault, while Open takes a branch of its own that returns
/// early. Rays and glow belong to whatever is not Closed.
/// </summary>
public enum VaultState { Closed, Full, Open }

/// <summary>
/// What a reward card or tile shows. The numbers are the game's currency codes on the wire, so a
/// currency code casts straight to its picture.
/// </summary>
public enum RewardArt
{
    /// <summary>
    /// RewardByWords casts a numeric name to this enum after checking that the number is defined,
    /// so "reward_4" gives Chest and "reward_99" gives None. Renumbering a member therefore changes
    /// which picture a numeric name shows.
    /// </summary>
    None = 0, Gold = 1, Gem = 2, Boost = 3, Chest = 4, Dice = 5, Token = 6, Frame = 7, Emoji = 8, Card = 9,
    Miner = 10, Shovel = 11, Pickaxe = 12, ChestAd = 13, KillBooster = 14, GoalBooster = 15, KillAndGoalBooster = 16,
}

// Chests, the vault, coins and gems in bursts and heaps, reward icons, the pick-a-card cards and the
// spin wheel.
public static partial class Painters
{
    public const int ArtSize = 256;

    /// <summary>
    /// Emblem is an emblem number for DrawEmblem when it is 0 or more; the negatives are handled in
    /// PaintChest: -1 none, -2 crossed swords, -3 a play sign. Pattern picks the surface in
    /// ChestPattern: 0 plain, 1 brushed, 2 shine, 3 twinkles, 4 planks. Pattern 3 also replaces the
    /// lock plate with a large gem.
    /// </summary>
    readonly record struct ChestStyle(Color Body, Color Trim, int Emblem, int Pattern);

    static readonly Color Wood = Color.FromHex("#A8652C");
    static readonly Color Iron = Color.FromHex("#6E7286");
    static readonly Color SilverTrim = Color.FromHex("#E3E9F2");
    static readonly Color Bronze = Color.FromHex("#C98A3A");

    /// <summary>
    /// The last arm serves Wooden and any undefined value, so a stray cast still gives a chest. The
    /// Tournament body colour here is replaced in Chest by the colour for the tier.
    /// </summary>
    static ChestStyle StyleOf(ChestKind kind) => kind switch
    {
        ChestKind.Silver => new(Color.FromHex("#7F93AE"), SilverTrim, -1, 1),
        ChestKind.Gold => new(Color.FromHex("#F0A81E"), Color.FromHex("#B4461C"), 0, 2),
        ChestKind.Magic => new(Color.FromHex("#7B3FE4"), Palette.Gold, 5, 3),
        ChestKind.Tournament => new(Color.FromHex("#1E5FD8"), Palette.Gold, 2, 0),
        ChestKind.Kill => new(Color.FromHex("#C62828"), Color.FromHex("#454556"), -2, 0),
        ChestKind.Goal => new(Color.FromHex("#2E9E48"), Palette.Gold, 14, 0),
        ChestKind.Ad => new(Color.FromHex("#139E9E"), Color.white, -3, 0),
        _ => new(Wood, Bronze, -1, 4),
    };

    /// <summary>
    /// PaintChest reads this table at three offsets, so one tier shows different gems: tier on the
    /// coins, tier - 1 on the lock and tier + 1 on the crest. The modulo wraps the index: at tier 5
    /// they are entries 0, 4 and 1.
    /// </summary>
    static readonly Color[] TierGems = [Palette.Gem, Color.FromHex("#3DDC84"), Color.FromHex("#FF4D6D"), Color.FromHex("#B388FF"), Color.FromHex("#FFE066")];

    /// <summary>
    /// One body colour for each tier from 0 to 5. Chest indexes it without a modulo, so it needs
    /// six entries for as long as the tier is clamped to 5.
    /// </summary>
    static readonly Color[] TournamentBodies =
        [Color.FromHex("#1E5FD8"), Color.FromHex("#1F9E8F"), Color.FromHex("#7B3FE4"), Color.FromHex("#C62866"), Color.FromHex("#2B2B3A"), Color.FromHex("#D4551A")];

    /// <summary>The tier of a tournament chest for its entry bet: 0 below 300, then one up at 1K, 3K, 10K, 30K and 100K and over.</summary>
    public static int TierForBet(long bet) => bet switch
    {
        < 300 => 0,
        < 1_000 => 1,
        < 3_000 => 2,
        < 10_000 => 3,
        < 30_000 => 4,
        _ => 5,
    };

    /// <summary>
    /// A chest of a kind and tier (0 to 5: studs, a gem on the lock, a crest and a halo as it rises;
    /// tournament chests also change colour) in one of its states.
    /// </summary>
    public static PixelImage Chest(ChestKind kind, int tier = 0, ChestState state = ChestState.Closed, int size = ArtSize)
    {
        // The tier can come straight from a picture name, so "chest_gold_12" arrives as 12 and is
        // drawn as 5. This must come before the table lookup by tier just below.
        tier = Math.Clamp(tier, 0, 5);
        var style = StyleOf(kind);
        if (kind == ChestKind.Tournament) style = style with { Body = TournamentBodies[tier] };
        // The three kinds form one pattern after "is", so the tier test applies to all of them.
        // From tier 2 their plain trim turns gold, which recolours the bands, lip, lock plate and
        // corner caps, as these take their shades from the trim.
        if (tier >= 2 && kind is ChestKind.Wooden or ChestKind.Silver or ChestKind.Kill) style = style with { Trim = Palette.Gold };
        var img = new PixelImage(size, size);
        float s = size;
        // The ready state returns from inside this block, so it never gets the halo of tiers 4 and
        // 5 that is painted further down; its own rays and glow stand in that place.
        if (state == ChestState.Ready)
        {
            Rays(img, s * 0.5f, s * 0.52f, s * 0.5f, 14, Palette.Gold, 0.45f);
            Glow(img, s * 0.5f, s * 0.55f, s * 0.42f, Palette.Lighter(Palette.Gold, 0.4f), 0.55f);
            // The chest goes on a layer of its own so that it can be tilted as a whole, ground
            // shadow included, while the rays and glow already on the main image stay as they are.
            var closed = new PixelImage(size, size);
            PaintChest(closed, style, tier, open: false, s);
            DrawTurned(img, closed, s * 0.5f, s * 0.5f, -0.09f, 0.96f);
            foreach (var (x, y, r) in new[] { (0.16f, 0.22f, 0.05f), (0.86f, 0.3f, 0.04f), (0.8f, 0.1f, 0.03f), (0.1f, 0.56f, 0.03f) })
                Sparkle(img, s * x, s * y, s * r);
            // Shake marks on both sides.
            Fill(img, Union(Segment(s * 0.05f, s * 0.38f, s * 0.08f, s * 0.48f, s * 0.022f), Segment(s * 0.03f, s * 0.52f, s * 0.06f, s * 0.62f, s * 0.022f),
                Segment(s * 0.95f, s * 0.4f, s * 0.92f, s * 0.5f, s * 0.022f), Segment(s * 0.97f, s * 0.54f, s * 0.94f, s * 0.64f, s * 0.022f)), new Color(1, 1, 1, 0.8f));
            return img;
        }
        // Painted before the chest so that it shines from behind. It uses the trim after the
        // change to gold above, so a wooden chest of tier 4 has a gold halo, not a bronze one.
        if (tier >= 4) Glow(img, s * 0.5f, s * 0.55f, s * 0.48f, Palette.Lighter(style.Trim, 0.3f), 0.45f);
        PaintChest(img, style, tier, state == ChestState.Open, s);
        return img;
    }

    /// <summary>
    /// Expects a tier already clamped to 0 to 5: a negative one would index the gem table out of
    /// range when the chest is open. Parts overlap on purpose, so moving a step changes what covers
    /// what.
    /// </summary>
    static void PaintChest(PixelImage img, ChestStyle style, int tier, bool open, float s)
    {
        var body = style.Body;
        var trim = style.Trim;
        SoftShadow(img, s * 0.5f, s * 0.87f, s * 0.37f, s * 0.055f);
        if (open)
        {
            Rays(img, s * 0.5f, s * 0.46f, s * 0.5f, 12, Palette.Gold, 0.5f);
            Glow(img, s * 0.5f, s * 0.44f, s * 0.4f, Palette.Lighter(Palette.Gold, 0.5f), 0.7f);
            // The lid, thrown back: its dark inside faces us under a trim rim.
            var back = Both(Ellipse(s * 0.5f, s * 0.44f, s * 0.35f, s * 0.32f), Box(0, 0, s, s * 0.44f, 0));
            // Three sizes of one shape make the rim: a dark outline grown by 0.02, the trim at
            // 0.005 and the inside shrunk by 0.03. The trim that stays visible is 0.035 of the
            // size wide, about 9 pixels at 256.
            Fill(img, Grow(back, s * 0.02f), Palette.Darker(trim, 0.35f));
            Fill(img, Grow(back, s * 0.005f), Down(Palette.Lighter(trim, 0.25f), trim, s * 0.12f, s * 0.44f));
            Fill(img, Grow(back, -s * 0.03f), Down(Palette.Darker(body, 0.55f), Palette.Darker(body, 0.3f), s * 0.15f, s * 0.44f));
        }
        // Body.
        var bodyBox = Box(s * 0.16f, s * 0.5f, s * 0.68f, s * 0.36f, s * 0.03f, s * 0.05f);
        // The largest copy is pushed down a little and painted first, so that only its lower edge
        // shows, as the thickness of the chest's underside. The outline and then the shaded face
        // cover the rest.
        Fill(img, Shift(Grow(bodyBox, s * 0.016f), 0, s * 0.012f), Palette.Darker(body, 0.55f));
        Fill(img, Grow(bodyBox, s * 0.016f), Palette.Darker(body, 0.4f));
        Fill(img, bodyBox, Down(Palette.Lighter(body, 0.12f), Palette.Darker(body, 0.12f), s * 0.5f, s * 0.86f));
        // The body and the closed lid each get the pattern with their own top and bottom, because
        // ChestPattern spreads its marks over that span and clips them to the shape.
        ChestPattern(img, bodyBox, style, s, s * 0.5f, s * 0.86f);
        if (open)
        {
            // The opening: light and a heap of coins at the brim.
            var mouth = Box(s * 0.19f, s * 0.44f, s * 0.62f, s * 0.11f, s * 0.05f);
            Fill(img, mouth, Palette.Darker(body, 0.6f));
            Glow(img, s * 0.5f, s * 0.48f, s * 0.3f, Palette.Lighter(Palette.Gold, 0.6f), 0.9f);
            foreach (var (x, y, r) in new[] { (0.3f, 0.47f, 0.07f), (0.42f, 0.44f, 0.08f), (0.56f, 0.45f, 0.08f), (0.69f, 0.47f, 0.07f), (0.49f, 0.4f, 0.07f), (0.36f, 0.41f, 0.06f), (0.63f, 0.4f, 0.06f) })
                CoinAt(img, s * x, s * y, s * r);
            // Painted after the coins so that it lies on top of the heap. Tier 5 wraps round to
            // the gem of tier 0.
            GemAt(img, s * 0.47f, s * 0.36f, s * 0.06f, TierGems[tier % TierGems.Length]);
            // The brim comes after the coins to hide their lower parts and make them look sunk
            // into the chest: a coin centred at 0.47 with radius 0.07 reaches 0.54, and this strip
            // covers 0.5 to 0.56.
            Fill(img, Box(s * 0.15f, s * 0.5f, s * 0.7f, s * 0.06f, s * 0.02f), Down(Palette.Lighter(trim, 0.2f), Palette.Darker(trim, 0.15f), s * 0.5f, s * 0.56f));
            Sparkle(img, s * 0.3f, s * 0.3f, s * 0.05f);
            Sparkle(img, s * 0.72f, s * 0.26f, s * 0.04f);
        }
        else
        {
            // The lid is the upper half of an ellipse joined to a low box. The ellipse is cut at
            // 0.44 and the box starts at 0.43, so they overlap and leave no seam. The curve's top
            // is 0.44 - 0.2 = 0.24, the value that the shading, the pattern and the bands start
            // from.
            var lid = Union(Both(Ellipse(s * 0.5f, s * 0.44f, s * 0.36f, s * 0.2f), Box(0, 0, s, s * 0.44f, 0)), Box(s * 0.14f, s * 0.43f, s * 0.72f, s * 0.1f, 0, s * 0.02f));
            Fill(img, Grow(lid, s * 0.016f), Palette.Darker(body, 0.45f));
            Fill(img, lid, Down(Palette.Lighter(body, 0.3f), body, s * 0.24f, s * 0.53f));
            ChestPattern(img, lid, style, s, s * 0.24f, s * 0.53f);
            Fill(img, Both(lid, Ellipse(s * 0.42f, s * 0.3f, s * 0.24f, s * 0.045f)), new Color(1, 1, 1, 0.25f));
            // The lid's lip.
            Fill(img, Box(s * 0.13f, s * 0.49f, s * 0.74f, s * 0.06f, s * 0.02f), Down(Palette.Lighter(trim, 0.2f), Palette.Darker(trim, 0.15f), s * 0.49f, s * 0.55f));
        }
        // Bands and studs, following the lid's curve.
        var bandTop = open ? 0.5f : 0.24f;
        // When closed, body and lid are joined so that a band runs over both without a break; when
        // open, the bands stay on the body. The lid's measures are repeated here, so a change to
        // the lid's shape above has to be made here as well.
        var outline = open ? bodyBox : Union(bodyBox, Union(Both(Ellipse(s * 0.5f, s * 0.44f, s * 0.36f, s * 0.2f), Box(0, 0, s, s * 0.44f, 0)), Box(s * 0.14f, s * 0.43f, s * 0.72f, s * 0.1f, 0)));
        foreach (var bx in new[] { 0.26f, 0.67f })
        {
            // A straight strip from the picture's top down to the body's bottom at 0.86, cut to
            // the slightly grown outline. The cut is what bends the band over the lid and lets it
            // stand a little proud of the chest.
            var band = Both(Grow(outline, s * 0.008f), Box(s * bx, 0, s * 0.07f, s * 0.86f, 0));
            Fill(img, Grow(band, s * 0.006f), Palette.Darker(trim, 0.4f));
            // The shade runs across the band, not down it: the fraction is 0 at its left edge and
            // 1 at its right, which makes the strip look rounded and lit from the left.
            Fill(img, band, (x, y) => Color.Lerp(Palette.Lighter(trim, 0.35f), Palette.Darker(trim, 0.1f), (x - s * bx) / (s * 0.07f)));
            var studs = 1 + tier;
            for (var i = 0; i < studs; i++)
            {
                // The studs divide the height left between the band's top and 0.7. A closed chest
                // of tier 2 has three, at 0.32, 0.473 and 0.627; open, they close up to 0.58,
                // 0.647 and 0.713. The last one stays above 0.78 whatever the count, clear of the
                // corner caps that start at 0.79.
                var y = s * (bandTop + 0.08f + i * (0.7f - bandTop) / Math.Max(1, studs));
                img.FillCircle(s * (bx + 0.035f), y, s * 0.012f, Palette.Darker(trim, 0.35f));
                img.FillCircle(s * (bx + 0.033f), y - s * 0.003f, s * 0.008f, Palette.Lighter(trim, 0.5f));
            }
        }
        // Lock plate, or the magic chest's shining gem.
        if (style.Pattern == 3)
        {
            Glow(img, s * 0.5f, s * 0.55f, s * 0.12f, Palette.Gem, 0.8f);
            GemAt(img, s * 0.5f, s * 0.555f, s * 0.07f, Palette.Gem);
        }
        else
        {
            var plate = Box(s * 0.425f, s * 0.47f, s * 0.15f, s * 0.16f, s * 0.03f);
            Fill(img, Shift(Grow(plate, s * 0.01f), 0, s * 0.01f), Palette.Darker(trim, 0.5f));
            Fill(img, plate, Down(Palette.Lighter(trim, 0.3f), Palette.Darker(trim, 0.05f), s * 0.47f, s * 0.63f));
            Fill(img, Union(Circle(s * 0.5f, s * 0.535f, s * 0.022f), Poly((s * 0.49f, s * 0.54f), (s * 0.51f, s * 0.54f), (s * 0.52f, s * 0.59f), (s * 0.48f, s * 0.59f))), Palette.Darker(trim, 0.7f));
            // With tier 1 to 5 the index runs from 0 to 4, so each tier has its own lock gem. Tier
            // 0 has none, and the test also keeps the index from going negative.
            if (tier >= 1) GemAt(img, s * 0.5f, s * 0.485f, s * 0.026f, TierGems[(tier - 1) % TierGems.Length]);
        }
        // Corner caps.
        foreach (var cx in new[] { 0.16f, 0.77f })
            Fill(img, Box(s * cx, s * 0.79f, s * 0.07f, s * 0.07f, s * 0.015f, s * 0.04f), Palette.Darker(trim, 0.12f));
        // The emblem and crest sit on the front of the closed lid. When the chest is open, that
        // area shows the coins and the raised lid's inside.
        if (!open)
        {
            var emblemY = s * 0.365f;
            switch (style.Emblem)
            {
                case -1: break;
                case -2: Swords(img, s * 0.5f, emblemY, s * 0.085f, Color.FromHex("#E8ECF4")); break;
                case -3:
                    // The triangle takes the chest's body colour, so it looks like a hole cut
                    // through the white disc.
                    Fill(img, Circle(s * 0.5f, emblemY, s * 0.07f), Color.white);
                    Fill(img, Poly((s * 0.48f, emblemY - s * 0.035f), (s * 0.535f, emblemY), (s * 0.48f, emblemY + s * 0.035f)), style.Body);
                    break;
                default: DrawEmblem(img, style.Emblem, s * 0.5f, emblemY, s * 0.075f, style.Trim); break;
            }
            // The setting spans 0.19 to 0.3, so it straddles the top of the lid at 0.24. Its gem
            // is always two entries on from the lock's, so the two never match: tier 3 has entry 4
            // here and entry 2 on the lock.
            if (tier >= 3)
            {
                Fill(img, Poly((s * 0.5f, s * 0.19f), (s * 0.54f, s * 0.245f), (s * 0.5f, s * 0.3f), (s * 0.46f, s * 0.245f)), Palette.Darker(trim, 0.3f));
                GemAt(img, s * 0.5f, s * 0.245f, s * 0.035f, TierGems[(tier + 1) % TierGems.Length]);
            }
        }
    }

    /// <summary>
    /// Each mark is intersected with the given area, so it may be drawn across the full width
    /// without spilling out. Pattern 0 has no case and leaves the surface plain.
    /// </summary>
    static void ChestPattern(PixelImage img, Sdf area, ChestStyle style, float s, float top, float bottom)
    {
        var line = Palette.Darker(style.Body, 0.3f) with { a = 0.7f };
        switch (style.Pattern)
        {
            case 4: // planks
                // Two lines cut the area into three planks. On a body of 256 pixels they fall at
                // about 158.7 and 189.4; the third step lands on the bottom edge, 220.2, and the
                // 4-pixel margin keeps it out even if the sums round down.
                for (var y = top + (bottom - top) / 3; y < bottom - 4; y += (bottom - top) / 3)
                    Fill(img, Both(area, Box(0, y - s * 0.006f, s, s * 0.012f, 0)), line);
                break;
            case 1: // brushed metal
                // Five thin lines at 15, 33, 51, 69 and 87 percent of the height, which keeps them
                // off the edges of both lid and body.
                for (var i = 0; i < 5; i++)
                    Fill(img, Both(area, Box(0, top + (bottom - top) * (0.15f + i * 0.18f), s, s * 0.006f, 0)), new Color(1, 1, 1, 0.14f));
                break;
            case 2: // a shine across
                Fill(img, Both(area, Poly((s * 0.3f, top), (s * 0.4f, top), (s * 0.3f, bottom), (s * 0.2f, bottom))), new Color(1, 1, 1, 0.22f));
                break;
            case 3: // magic twinkles
                // The first number is a fraction of the picture's width and the second a fraction
                // of the area's height, so one list serves both the lid and the body.
                foreach (var (x, y) in new[] { (0.22f, 0.3f), (0.78f, 0.7f), (0.6f, 0.2f), (0.38f, 0.8f) })
                    Fill(img, Both(area, Star(s * x, top + (bottom - top) * y, s * 0.018f, 0.4f)), new Color(1, 1, 1, 0.55f));
                break;
        }
    }

    /// <summary>
    /// Draws one sword in each pass, mirrored by the sign of side: the pommel is at the bottom on
    /// one side and the tip at the top on the other. The second pass lies over the first where the
    /// blades cross. The wider dark line under each blade is its outline.
    /// </summary>
    static void Swords(PixelImage img, float cx, float cy, float r, Color blade)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            float ax = cx - side * r, ay = cy + r, bx = cx + side * r * 0.95f, by = cy - r * 0.95f;
            Fill(img, Segment(ax, ay, bx, by, r * 0.26f), Palette.Darker(blade, 0.35f));
            Fill(img, Segment(ax, ay, bx, by, r * 0.16f), blade);
            float gx = cx - side * r * 0.55f, gy = cy + r * 0.55f;
            Fill(img, Segment(gx - r * 0.3f, gy - side * side * r * 0.3f, gx + r * 0.3f, gy + r * 0.3f, r * 0.18f), Palette.Amber);
            img.FillCircle(ax, ay, r * 0.16f, Palette.Amber);
        }
    }

    // ----- vault -----

    static readonly Color[] VaultMetals =
        [Color.FromHex("#5E6B82"), Color.FromHex("#A86B3C"), Color.FromHex("#9AA7B8"), Color.FromHex("#E3A925"), Color.FromHex("#3FB6D9"), Color.FromHex("#B03A5B")];

    /// <summary>The vault: a safe with a round door; full shows coins heaped on it, open the door swung aside and the gold inside. Its level picks the metal.</summary>
    public static PixelImage Vault(VaultState state, int level = 1, int size = ArtSize)
    {
        var img = new PixelImage(size, size);
        float s = size;
        // Levels count from 1 and the table from 0. Levels of 1 or less use the first metal and
        // levels of 6 or more the last, so any number in a picture name is accepted.
        var metal = VaultMetals[Math.Clamp(level - 1, 0, VaultMetals.Length - 1)];
        if (state != VaultState.Closed)
        {
            Rays(img, s * 0.5f, s * 0.5f, s * 0.5f, 14, Palette.Gold, state == VaultState.Open ? 0.5f : 0.35f);
            Glow(img, s * 0.5f, s * 0.48f, s * 0.46f, Palette.Lighter(Palette.Gold, 0.4f), 0.5f);
        }
        SoftShadow(img, s * 0.5f, s * 0.9f, s * 0.38f, s * 0.05f);
        // The feet start at 0.82, just above the body's bottom at 0.84, and are painted first so
        // that the body hides the join.
        foreach (var fx in new[] { 0.2f, 0.68f }) Fill(img, Box(s * fx, s * 0.82f, s * 0.12f, s * 0.08f, s * 0.02f, s * 0.03f), Palette.Darker(metal, 0.55f));
        var bodyBox = Box(s * 0.13f, s * 0.2f, s * 0.74f, s * 0.64f, s * 0.08f);
        Fill(img, Shift(Grow(bodyBox, s * 0.015f), 0, s * 0.012f), Palette.Darker(metal, 0.6f));
        Fill(img, Grow(bodyBox, s * 0.015f), Palette.Darker(metal, 0.42f));
        Fill(img, bodyBox, Down(Palette.Lighter(metal, 0.3f), Palette.Darker(metal, 0.1f), s * 0.2f, s * 0.84f));
        Fill(img, Both(bodyBox, Ellipse(s * 0.4f, s * 0.24f, s * 0.3f, s * 0.06f)), new Color(1, 1, 1, 0.2f));
        // Rivets at the corners.
        foreach (var (x, y) in new[] { (0.2f, 0.27f), (0.8f, 0.27f), (0.2f, 0.77f), (0.8f, 0.77f) })
        {
            img.FillCircle(s * x, s * y, s * 0.018f, Palette.Darker(metal, 0.45f));
            img.FillCircle(s * x - 1, s * y - 1, s * 0.011f, Palette.Lighter(metal, 0.5f));
        }
        // The door's centre and radius, shared by both branches below. The parts of the door and
        // the gold behind it are placed in multiples of dr, so they move and scale with it.
        float cx = s * 0.5f, cy = s * 0.52f, dr = s * 0.25f;
        // The open vault is finished and returned inside this block. What follows it, the bolts,
        // spokes, dial and the heap of coins, belongs to a shut door.
        if (state == VaultState.Open)
        {
            Fill(img, Circle(cx, cy, dr), Palette.Darker(metal, 0.7f));
            Glow(img, cx, cy + dr * 0.3f, dr * 1.1f, Palette.Gold, 0.7f);
            // Gold bars stacked inside and coins in front.
            foreach (var (x, y) in new[] { (-0.45f, 0.35f), (0.05f, 0.35f), (-0.2f, 0.08f) })
            {
                // A bar is wider at its foot: 0.4 of the radius at the top and 0.56 at the bottom,
                // with a height of 0.26. The third bar ends at 0.08 + 0.26 = 0.34, just above the
                // 0.35 where the other two begin, so it rests on both.
                var bar = Poly((cx + dr * x, cy + dr * y), (cx + dr * (x + 0.4f), cy + dr * y), (cx + dr * (x + 0.48f), cy + dr * (y + 0.26f)), (cx + dr * (x - 0.08f), cy + dr * (y + 0.26f)));
                Fill(img, Grow(bar, 1.5f), Palette.Amber);
                Fill(img, bar, Down(Palette.Lighter(Palette.Gold, 0.4f), Palette.Gold, cy + dr * y, cy + dr * (y + 0.26f)));
            }
            foreach (var (x, y) in new[] { (-0.5f, 0.68f), (-0.15f, 0.72f), (0.2f, 0.7f), (0.5f, 0.62f) })
                CoinAt(img, cx + dr * x, cy + dr * y, dr * 0.2f);
            // Painted after the gold so that it overlays what reaches the edge of the opening. The
            // coin at (-0.5, 0.68) is 0.84 radii from the centre with a radius of 0.2, so it
            // extends to 1.04.
            Fill(img, Rim(Circle(cx, cy, dr), s * 0.03f), Palette.Darker(metal, 0.35f));
            // The door, swung open to the left and seen edge-on.
            var door = Ellipse(s * 0.12f, cy, s * 0.07f, dr * 1.02f);
            // The same ellipse moved right and darkened shows as the thickness of the door beside
            // its face.
            Fill(img, Shift(door, s * 0.02f, 0), Palette.Darker(metal, 0.55f));
            Fill(img, door, Down(Palette.Lighter(metal, 0.2f), Palette.Darker(metal, 0.15f), cy - dr, cy + dr));
            Fill(img, Segment(s * 0.1f, cy - dr * 0.3f, s * 0.1f, cy + dr * 0.3f, s * 0.02f), Palette.Darker(metal, 0.45f));
            Sparkle(img, s * 0.66f, s * 0.38f, s * 0.05f);
            Sparkle(img, s * 0.78f, s * 0.6f, s * 0.035f);
            return img;
        }
        Fill(img, Circle(cx, cy + s * 0.01f, dr + s * 0.02f), Palette.Darker(metal, 0.5f));
        Fill(img, Circle(cx, cy, dr), Radial(Palette.Lighter(metal, 0.35f), Palette.Darker(metal, 0.05f), cx - dr * 0.3f, cy - dr * 0.3f, dr * 1.6f));
        for (var i = 0; i < 8; i++)
        {
            // Angles start at the top and run clockwise, since x uses the sine and y subtracts the
            // cosine: bolt 2 of 8 has a quarter turn and lies directly to the right. The spokes,
            // ticks and wheel use the same rule.
            var a = i * MathF.Tau / 8;
            img.FillCircle(cx + MathF.Sin(a) * dr * 0.82f, cy - MathF.Cos(a) * dr * 0.82f, s * 0.014f, Palette.Darker(metal, 0.4f));
        }
        // The dial with its ticks and the handle's three spokes.
        var knob = state == VaultState.Full ? Palette.Gold : Palette.Lighter(metal, 0.55f);
        for (var i = 0; i < 3; i++)
        {
            // The spokes point to 30, 150 and 270 degrees clockwise from the top. They are drawn
            // from the very centre, and the hub painted after the loop covers where they meet.
            var a = MathF.PI / 6 + i * MathF.Tau / 3;
            float ex = cx + MathF.Sin(a) * dr * 0.6f, ey = cy - MathF.Cos(a) * dr * 0.6f;
            Fill(img, Segment(cx, cy, ex, ey, s * 0.03f), Palette.Darker(metal, 0.45f));
            img.FillCircle(ex, ey, s * 0.028f, Palette.Darker(knob, 0.3f));
            img.FillCircle(ex - 1, ey - 1, s * 0.02f, knob);
        }
        img.FillCircle(cx, cy, dr * 0.32f, Palette.Darker(metal, 0.5f));
        Fill(img, Circle(cx, cy, dr * 0.27f), Radial(Palette.Lighter(knob, 0.4f), Palette.Darker(knob, 0.1f), cx - dr * 0.1f, cy - dr * 0.1f, dr * 0.35f));
        for (var i = 0; i < 12; i++)
        {
            // The ticks run from 0.18 to 0.24 of the door's radius, so they stay on the dial,
            // which ends at 0.27.
            var a = i * MathF.Tau / 12;
            Fill(img, Segment(cx + MathF.Sin(a) * dr * 0.18f, cy - MathF.Cos(a) * dr * 0.18f, cx + MathF.Sin(a) * dr * 0.24f, cy - MathF.Cos(a) * dr * 0.24f, s * 0.008f), Palette.Darker(knob, 0.45f));
        }
        // The coins come last, over the body's top edge at 0.2: the first one is centred at 0.19
        // with radius 0.07 and so hangs over the front. Later entries cover earlier ones, which
        // puts the upper row in front of the lower.
        if (state == VaultState.Full)
        {
            // Coins piled on top and spilling over.
            foreach (var (x, y, r) in new[] { (0.22f, 0.19f, 0.07f), (0.36f, 0.16f, 0.08f), (0.52f, 0.14f, 0.085f), (0.68f, 0.17f, 0.075f), (0.8f, 0.2f, 0.065f), (0.44f, 0.08f, 0.075f), (0.6f, 0.07f, 0.07f), (0.3f, 0.1f, 0.06f) })
                CoinAt(img, s * x, s * y, s * r);
            CoinAt(img, s * 0.9f, s * 0.7f, s * 0.06f);
            CoinAt(img, s * 0.1f, s * 0.78f, s * 0.055f);
            Sparkle(img, s * 0.16f, s * 0.06f, s * 0.045f);
            Sparkle(img, s * 0.86f, s * 0.08f, s * 0.035f);
        }
        return img;
    }

    // ----- coins and gems -----

    /// <summary>A gold coin facing us, drawn at any size.</summary>
    static void CoinAt(PixelImage img, float cx, float cy, float r)
    {
        // A dark copy set 0.14 of the radius lower forms the coin's edge. The coin therefore
        // reaches 1.14 radii below its centre, which matters when placing one near a border.
        img.FillCircle(cx, cy + r * 0.14f, r, Palette.Darker(Palette.Amber, 0.3f));
        img.FillCircle(cx, cy, r, Palette.Amber);
        Fill(img, Circle(cx, cy, r * 0.84f), Radial(Palette.Lighter(Palette.Gold, 0.45f), Palette.Gold, cx - r * 0.35f, cy - r * 0.35f, r * 1.5f));
        img.Ring(cx, cy, r * 0.62f, r * 0.07f, Palette.Darker(Palette.Gold, 0.12f));
        Fill(img, Star(cx, cy + r * 0.04f, r * 0.42f, 0.45f), Palette.Lighter(Palette.Gold, 0.55f));
        img.FillEllipse(cx - r * 0.38f, cy - r * 0.45f, r * 0.2f, r * 0.11f, new Color(1, 1, 1, 0.75f));
    }

    /// <summary>A coin lying flat, seen from the side (for stacks).</summary>
    static void FlatCoinAt(PixelImage img, float cx, float cy, float rx, float ry, float thickness)
    {
        // The point given is the centre of the top face; the edge extends down from it by the
        // thickness. A box joined to a lower ellipse makes the side, and the top ellipse then
        // covers the box's upper edge.
        Fill(img, Union(Ellipse(cx, cy + thickness, rx, ry), Box(cx - rx, cy, rx * 2, thickness, 0)), Palette.Darker(Palette.Amber, 0.2f));
        img.FillEllipse(cx, cy, rx, ry, Palette.Amber);
        Fill(img, Ellipse(cx, cy, rx * 0.84f, ry * 0.8f), Down(Palette.Lighter(Palette.Gold, 0.4f), Palette.Gold, cy - ry, cy + ry));
        img.FillEllipse(cx - rx * 0.3f, cy - ry * 0.3f, rx * 0.25f, ry * 0.2f, new Color(1, 1, 1, 0.5f));
    }

    /// <summary>A cut gem with a table, a dark side and a white facet.</summary>
    static void GemAt(PixelImage img, float cx, float cy, float r, Color c)
    {
        // The facets further down are placed by fixed fractions of r and are not clipped to this
        // outline, so they have to be adjusted if GemShape changes its proportions.
        var shape = GemShape(cx, cy, r);
        Fill(img, Shift(Grow(shape, r * 0.12f), 0, r * 0.1f), Palette.Darker(c, 0.6f) with { a = 0.55f });
        Fill(img, Grow(shape, r * 0.1f), Palette.Darker(c, 0.45f));
        Fill(img, shape, Down(Palette.Lighter(c, 0.2f), Palette.Darker(c, 0.1f), cy - r, cy + r));
        Fill(img, Poly((cx - r * 0.5f, cy - r * 0.72f), (cx + r * 0.5f, cy - r * 0.72f), (cx + r * 0.3f, cy - r * 0.22f), (cx - r * 0.3f, cy - r * 0.22f)), Palette.Lighter(c, 0.45f));
        Fill(img, Poly((cx + r * 0.3f, cy - r * 0.22f), (cx + r * 0.92f, cy - r * 0.22f), (cx, cy + r * 0.9f)), Palette.Darker(c, 0.18f));
        Fill(img, Poly((cx - r * 0.46f, cy - r * 0.64f), (cx - r * 0.1f, cy - r * 0.64f), (cx - r * 0.3f, cy - r * 0.3f)), new Color(1, 1, 1, 0.85f));
    }

    /// <summary>Coins or gems flying out from a centre: the payout burst.</summary>
    public static PixelImage Burst(bool gems, int count, int size = ArtSize)
    {
        // Keeps the divisor below above zero and bounds the drawing work: "burst_coin_0" shows one
        // coin and "burst_coin_100" thirty.
        count = Math.Clamp(count, 1, 30);
        var img = new PixelImage(size, size);
        float s = size, c = s / 2;
        Rays(img, c, c, s * 0.5f, 12, gems ? Palette.Gem : Palette.Gold, 0.35f);
        Glow(img, c, c, s * 0.35f, Palette.Lighter(gems ? Palette.Gem : Palette.Gold, 0.5f), 0.7f);
        // The golden angle, about 2.4 radians or 137.5 degrees. Turning by it from one piece to
        // the next, as in a sunflower head, spreads the pieces without lining them up in spokes,
        // whatever the count.
        var golden = MathF.PI * (3 - MathF.Sqrt(5));
        // Runs from the outermost piece inwards, so that the larger pieces near the centre are
        // painted last and lie on top.
        for (var i = count - 1; i >= 0; i--)
        {
            // The square root gives the pieces an even density over the disc. With 12 pieces at
            // 256 pixels, the outermost has t = 0.98, lies 90 pixels out and has a radius of 14;
            // the innermost has t = 0.2 and a radius of 21. A single piece is forced to the
            // centre, as the formula would put it at 0.71.
            var t = count == 1 ? 0 : MathF.Sqrt((i + 0.5f) / count);
            var a = i * golden;
            var d = t * s * 0.36f;
            var r = s * (0.09f - 0.035f * t);
            if (gems) GemAt(img, c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, r, Palette.Gem);
            else CoinAt(img, c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, r);
        }
        Sparkle(img, s * 0.2f, s * 0.24f, s * 0.04f);
        Sparkle(img, s * 0.8f, s * 0.7f, s * 0.035f);
        return img;
    }

    /// <summary>A heap of coins or gems that grows with its tier (1: a few, 5: a mountain), for store offers.</summary>
    public static PixelImage Heap(bool gems, int tier, int size = ArtSize)
    {
        // The two tables below have seven entries, 0 to 6, and are indexed by tier directly. Entry
        // 0 only pads them, so that the tier can be used as it stands.
        tier = Math.Clamp(tier, 1, 6);
        var img = new PixelImage(size, size);
        float s = size;
        if (tier >= 5) Glow(img, s * 0.5f, s * 0.55f, s * 0.48f, Palette.Lighter(gems ? Palette.Gem : Palette.Gold, 0.4f), 0.5f);
        SoftShadow(img, s * 0.5f, s * 0.84f, s * (0.16f + tier * 0.05f), s * 0.05f);
        if (gems)
        {
            // The order is by rank, not by position: a tier shows the first n spots, so a higher
            // tier keeps the gems of the lower ones and adds further ones around and above them.
            var spots = new (float X, float Y, float R)[]
            {
                (0.5f, 0.6f, 0.2f), (0.32f, 0.68f, 0.14f), (0.68f, 0.68f, 0.14f), (0.42f, 0.44f, 0.13f), (0.6f, 0.45f, 0.12f),
                (0.2f, 0.74f, 0.1f), (0.8f, 0.74f, 0.1f), (0.5f, 0.3f, 0.12f), (0.28f, 0.52f, 0.1f), (0.74f, 0.52f, 0.1f),
                (0.38f, 0.24f, 0.08f), (0.64f, 0.26f, 0.08f),
            };
            // How many spots each tier fills. No entry may exceed the twelve spots listed above,
            // or the lookup would run past the end.
            var n = new[] { 0, 1, 3, 5, 8, 10, 12 }[tier];
            // The two reversals, here and in the loop, cancel out, so the gems are painted from
            // the highest to the lowest and those further down stand in front. Gems at equal
            // height keep their order in the list.
            var order = Enumerable.Range(0, n).OrderBy(i => spots[i].Y).Reverse().ToArray();
            foreach (var i in order.Reverse())
            {
                var (x, y, r) = spots[i];
                // The lone gem of tier 1 is enlarged to fill the picture, from a radius of 0.2 to
                // 0.32. From tier 4, spots 3, 7 and 11 are violet where present; the colour
                // follows the spot and not the paint order, so it does not move between tiers.
                GemAt(img, s * x, s * y, s * r * (tier == 1 ? 1.6f : 1), i % 4 == 3 && tier >= 4 ? Color.FromHex("#B388FF") : Palette.Gem);
            }
        }
        else
        {
            // Stacks of flat coins; higher tiers add more stacks, then a heap in front.
            var stacks = new (float X, int Height)[][]
            {
                [], [(0.5f, 3)], [(0.4f, 4), (0.62f, 2)], [(0.3f, 3), (0.5f, 5), (0.7f, 3)], [(0.25f, 4), (0.45f, 6), (0.65f, 5), (0.82f, 2)],
                [(0.2f, 5), (0.38f, 7), (0.58f, 8), (0.78f, 5)], [(0.18f, 6), (0.36f, 8), (0.56f, 9), (0.76f, 7)],
            }[tier];
            // Few stacks stand larger, so every tier fills its picture.
            var rx = s * (0.2f - 0.015f * tier);
            // Each stack is built upwards, so that a coin hides the face of the one below and
            // leaves its edge in view. At tier 6 and 256 pixels rx is about 28 and the step 10.7,
            // so the top coin of the stack of nine lies at about y = 109.
            foreach (var (x, h) in stacks)
                for (var k = 0; k < h; k++)
                    FlatCoinAt(img, s * x, s * 0.76f - k * rx * 0.38f, rx, rx * 0.42f, rx * 0.3f);
            // Tier 3 puts one coin in front, tier 4 two and tier 5 three. Tier 6 asks for four,
            // but Take stops at the three that exist.
            if (tier >= 3)
                foreach (var (x, y) in new[] { (0.35f, 0.8f), (0.62f, 0.82f), (0.48f, 0.74f) }.Take(tier - 2))
                    CoinAt(img, s * x, s * y, s * 0.09f);
        }
        if (tier >= 4)
        {
            Sparkle(img, s * 0.22f, s * 0.3f, s * 0.045f);
            Sparkle(img, s * 0.8f, s * 0.38f, s * 0.035f);
        }
        return img;
    }

    // ----- reward icons -----

    /// <summary>The icon of a reward kind, on a clear square: coins, gems, a booster, a chest, dice, tools, boosters, the advertisement card.</summary>
    public static PixelImage Reward(RewardArt kind, int size = ArtSize)
    {
        float s = size;
        // The kinds that another method can already draw return that picture; the others, with
        // None and undefined values, get an empty image painted by RewardDrawing.
        switch (kind)
        {
            case RewardArt.Gold: return Heap(false, 2, size);
            case RewardArt.Gem: return Heap(true, 2, size);
            case RewardArt.Chest: return Chest(ChestKind.Magic, 0, ChestState.Closed, size);
            case RewardArt.Dice:
            {
                var img = new PixelImage(size, size);
                // The die is painted at full size and then shrunk to 0.85 as it is turned, which
                // leaves room for the corners that swing outwards.
                DrawTurned(img, SkinDice(DiceSkin.Basic, 5, size), s / 2, s / 2, -0.2f, 0.85f);
                return img;
            }
            case RewardArt.Token: return Token(Palette.Blue, size);
            case RewardArt.Emoji: return Emoji(0, size);
            case RewardArt.Card:
            {
                var img = new PixelImage(size, size);
                // One card, 153 by 215 pixels for a 256-pixel icon as the casts cut off fractions,
                // is drawn twice at opposite tilts. The second drawing lies on top.
                var card = CardBack((int)(s * 0.6f), (int)(s * 0.84f));
                DrawTurned(img, card, s * 0.44f, s * 0.52f, -0.18f, 0.92f);
                DrawTurned(img, card, s * 0.58f, s * 0.5f, 0.14f, 0.92f);
                return img;
            }
            default:
            {
                var img = new PixelImage(size, size);
                RewardDrawing(img, kind, s);
                return img;
            }
        }
    }

    /// <summary>
    /// Paints onto the image it is given and clears nothing first. A kind without a case here falls
    /// to the violet medallion at the end, so an unknown reward still has an icon.
    /// </summary>
    static void RewardDrawing(PixelImage img, RewardArt kind, float s)
    {
        float c = s / 2;
        switch (kind)
        {
            case RewardArt.Boost:
            {
                var purple = Color.FromHex("#8E44EC");
                SoftShadow(img, c, s * 0.88f, s * 0.3f, s * 0.04f);
                Glossy(img, Circle(c, c, s * 0.38f), purple, c - s * 0.38f, c + s * 0.38f, s * 0.03f);
                Fill(img, Rim(Circle(c, c, s * 0.3f), s * 0.02f), new Color(1, 1, 1, 0.35f));
                DrawEmblem(img, 3, c, c - s * 0.04f, s * 0.22f, Palette.Gold);
                Fill(img, Box(c - s * 0.22f, s * 0.66f, s * 0.44f, s * 0.16f, s * 0.06f), Palette.Darker(purple, 0.35f));
                img.DrawText("XP", c, s * 0.74f, s * 0.1f, Color.white);
                break;
            }
            case RewardArt.Frame:
                SoftShadow(img, c, s * 0.86f, s * 0.3f, s * 0.04f);
                // Only the rim of the circle is filled, so the middle of the frame stays
                // transparent.
                Fill(img, Rim(Circle(c, c, s * 0.34f), s * 0.1f), Down(Palette.Lighter(Palette.Gold, 0.4f), Palette.Amber, c - s * 0.4f, c + s * 0.4f));
                Fill(img, Rim(Circle(c, c, s * 0.34f), s * 0.03f), Palette.Lighter(Palette.Gold, 0.6f));
                DrawEmblem(img, 0, c, s * 0.16f, s * 0.1f, Palette.Gold);
                break;
            case RewardArt.Miner:
            {
                SoftShadow(img, c, s * 0.82f, s * 0.34f, s * 0.05f);
                var yellow = Color.FromHex("#FFC21A");
                // The helmet is a circle cut off at 0.66. The brim painted next spans 0.62 to 0.72
                // and hides the cut edge; the ridge and then the lamp go over the dome.
                var dome = Both(Circle(c, s * 0.62f, s * 0.36f), Box(0, 0, s, s * 0.66f, 0));
                Glossy(img, dome, yellow, s * 0.26f, s * 0.66f, s * 0.02f);
                Fill(img, Box(s * 0.1f, s * 0.62f, s * 0.8f, s * 0.1f, s * 0.05f), Palette.Darker(yellow, 0.2f));
                Fill(img, Segment(c, s * 0.28f, c, s * 0.6f, s * 0.06f), Palette.Darker(yellow, 0.15f));
                Glow(img, c, s * 0.45f, s * 0.2f, Color.white, 0.6f);
                Fill(img, Circle(c, s * 0.45f, s * 0.09f), Palette.Darker(yellow, 0.45f));
                Fill(img, Circle(c, s * 0.45f, s * 0.065f), Color.FromHex("#FFFBE0"));
                break;
            }
            case RewardArt.Shovel:
                SoftShadow(img, c, s * 0.86f, s * 0.3f, s * 0.04f);
                Fill(img, Segment(s * 0.72f, s * 0.16f, s * 0.42f, s * 0.6f, s * 0.07f), Color.FromHex("#8D5A2B"));
                Fill(img, Segment(s * 0.66f, s * 0.12f, s * 0.82f, s * 0.22f, s * 0.08f), Color.FromHex("#6B4220"));
                // The blade is painted after the shaft and covers its lower end, which hides the
                // joint.
                Glossy(img, Turn(Box(s * 0.22f, s * 0.56f, s * 0.26f, s * 0.3f, s * 0.03f, s * 0.13f), s * 0.35f, s * 0.68f, 0.6f), Color.FromHex("#9FB0C4"), s * 0.55f, s * 0.86f, s * 0.02f, false);
                break;
            case RewardArt.Pickaxe:
                SoftShadow(img, c, s * 0.86f, s * 0.3f, s * 0.04f);
                Fill(img, Segment(s * 0.3f, s * 0.82f, s * 0.62f, s * 0.3f, s * 0.075f), Color.FromHex("#8D5A2B"));
                // The two arms of the head are joined into one shape before filling. The lighter,
                // thinner copy that follows sits slightly higher, so the dark one remains as the
                // lower edge.
                Fill(img, Union(Segment(s * 0.3f, s * 0.2f, s * 0.6f, s * 0.26f, s * 0.1f), Segment(s * 0.6f, s * 0.26f, s * 0.84f, s * 0.5f, s * 0.1f)), Color.FromHex("#566173"));
                Fill(img, Union(Segment(s * 0.32f, s * 0.19f, s * 0.6f, s * 0.24f, s * 0.05f), Segment(s * 0.6f, s * 0.24f, s * 0.82f, s * 0.47f, s * 0.05f)), Color.FromHex("#B9C5D6"));
                break;
            case RewardArt.ChestAd:
            {
                SoftShadow(img, c, s * 0.86f, s * 0.34f, s * 0.04f);
                var tv = Box(s * 0.12f, s * 0.24f, s * 0.76f, s * 0.54f, s * 0.08f);
                Glossy(img, tv, Color.FromHex("#2D3A5A"), s * 0.24f, s * 0.78f, s * 0.02f, false);
                Fill(img, Box(s * 0.18f, s * 0.3f, s * 0.64f, s * 0.42f, s * 0.05f), Down(Color.FromHex("#33D1C6"), Color.FromHex("#1A8FB0"), s * 0.3f, s * 0.72f));
                // Both legs of the aerial meet at 0.23 in the middle, just above the set's top at
                // 0.24; their thickness closes the gap.
                Fill(img, Union(Segment(s * 0.38f, s * 0.1f, c, s * 0.23f, s * 0.025f), Segment(s * 0.62f, s * 0.1f, c, s * 0.23f, s * 0.025f)), Color.FromHex("#2D3A5A"));
                Fill(img, Poly((s * 0.44f, s * 0.4f), (s * 0.62f, s * 0.51f), (s * 0.44f, s * 0.62f)), Color.white);
                break;
            }
            case RewardArt.KillBooster:
            case RewardArt.GoalBooster:
                BoosterShield(img, kind == RewardArt.KillBooster, c, c, s * 0.4f);
                break;
            case RewardArt.KillAndGoalBooster:
                // The red shield is painted first and the green one overlaps it. Their centres are
                // 0.28 apart across and 0.1 down, less than the two radii of 0.3 together, so they
                // read as a pair.
                BoosterShield(img, true, s * 0.36f, s * 0.46f, s * 0.3f);
                BoosterShield(img, false, s * 0.64f, s * 0.56f, s * 0.3f);
                break;
            default:
                SoftShadow(img, c, s * 0.86f, s * 0.3f, s * 0.04f);
                Glossy(img, Circle(c, c, s * 0.36f), Palette.Violet, c - s * 0.36f, c + s * 0.36f, s * 0.03f);
                DrawEmblem(img, 0, c, c, s * 0.22f, Palette.Gold);
                break;
        }
    }

    /// <summary>
    /// r is the distance from the centre to the top and bottom points, and every other measure is a
    /// multiple of it, so the same drawing serves the single shield and the smaller pair.
    /// </summary>
    static void BoosterShield(PixelImage img, bool kill, float cx, float cy, float r)
    {
        var colour = kill ? Color.FromHex("#D83A3A") : Color.FromHex("#2EAD4B");
        var shield = Poly((cx, cy - r), (cx + r * 0.85f, cy - r * 0.62f), (cx + r * 0.75f, cy + r * 0.3f), (cx, cy + r), (cx - r * 0.75f, cy + r * 0.3f), (cx - r * 0.85f, cy - r * 0.62f));
        SoftShadow(img, cx, cy + r * 1.05f, r * 0.7f, r * 0.1f);
        Fill(img, Shift(Grow(shield, r * 0.1f), 0, r * 0.06f), Palette.Darker(colour, 0.55f));
        Fill(img, Grow(shield, r * 0.1f), Palette.Gold);
        Fill(img, shield, Down(Palette.Lighter(colour, 0.25f), Palette.Darker(colour, 0.1f), cy - r, cy + r));
        if (kill) Swords(img, cx, cy - r * 0.05f, r * 0.48f, Color.FromHex("#EEF2F8"));
        else
        {
            // The pole is drawn first and the pennant starts on its centre line, so that the cloth
            // covers half of the pole's width where they touch.
            Fill(img, Segment(cx - r * 0.3f, cy - r * 0.5f, cx - r * 0.3f, cy + r * 0.55f, r * 0.1f), Color.white);
            Fill(img, Poly((cx - r * 0.3f, cy - r * 0.5f), (cx + r * 0.45f, cy - r * 0.3f), (cx - r * 0.3f, cy - r * 0.05f)), Palette.Gold);
        }
    }

    // ----- cards -----

    public const int CardWidth = 180;
    /// <summary>
    /// With the width of 180 this sets the default proportions of a card. The margins in CardFrame
    /// are fractions of width and height separately, and they come out even at about this ratio.
    /// </summary>
    public const int CardHeight = 256;

    /// <summary>A card's gold frame over a soft shadow, its inside shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    static (PixelImage Image, Sdf Inner) CardFrame(int width, int height, Color top, Color bottom)
    {
        // The inner shape is returned with the image so that the callers can clip their own
        // decoration to its rounded corners and leave the gold frame uncovered.
        var img = new PixelImage(width, height);
        float w = width, h = height, r = w * 0.1f;
        var card = Box(w * 0.05f, h * 0.03f, w * 0.9f, h * 0.92f, r);
        Fill(img, Shift(Grow(card, 1), 0, h * 0.02f), new Color(0, 0, 0, 0.3f));
        Fill(img, card, Down(Palette.Lighter(Palette.Gold, 0.35f), Palette.Amber, h * 0.03f, h * 0.95f));
        // Leaves a frame of 0.055 of the width at the sides and about 0.038 of the height above
        // and below: at 180 by 256 that is 9.9 and 9.7 pixels, nearly even. Other proportions give
        // a frame of uneven thickness.
        var inner = Box(w * 0.105f, h * 0.068f, w * 0.79f, h * 0.845f, r * 0.7f);
        Fill(img, inner, Down(top, bottom, h * 0.07f, h * 0.91f));
        return (img, inner);
    }

    /// <summary>The back of a pick-a-card card: violet with a gold frame, a lattice and a star medallion.</summary>
    public static PixelImage CardBack(int width = CardWidth, int height = CardHeight)
    {
        var (img, inner) = CardFrame(width, height, Color.FromHex("#7B4FD8"), Color.FromHex("#3F2491"));
        // In the lattice below, odd rows start half a column further right. Rows begin at 0.12 of
        // the height and step by 0.09, so the quotient is 1.33, 2.33 and so on; its whole part
        // gives the row's parity, and the 0.33 keeps rounding from upsetting it.
        float w = width, h = height;
        // Lattice of small diamonds.
        for (var y = h * 0.12f; y < h * 0.9f; y += h * 0.09f)
            for (var x = w * 0.16f + ((int)(y / (h * 0.09f)) % 2) * w * 0.09f; x < w * 0.86f; x += w * 0.18f)
                Fill(img, Both(inner, Poly((x, y - h * 0.025f), (x + w * 0.035f, y), (x, y + h * 0.025f), (x - w * 0.035f, y))), new Color(1, 1, 1, 0.1f));
        float cx = w / 2, cy = h / 2, mr = w * 0.24f;
        Glow(img, cx, cy, mr * 1.8f, Palette.Lighter(Color.FromHex("#B388FF"), 0.3f), 0.5f);
        // The gold disc is larger by 0.03 of the width, so it remains as a ring round the violet
        // one painted over it.
        Fill(img, Circle(cx, cy, mr + w * 0.03f), Palette.Gold);
        Fill(img, Circle(cx, cy, mr), Radial(Color.FromHex("#9C6BFF"), Color.FromHex("#4A2BA8"), cx - mr * 0.3f, cy - mr * 0.3f, mr * 1.5f));
        DrawEmblem(img, 0, cx, cy, mr * 0.7f, Palette.Gold);
        Sparkle(img, w * 0.27f, h * 0.2f, w * 0.05f);
        Sparkle(img, w * 0.74f, h * 0.8f, w * 0.04f);
        return img;
    }

    /// <summary>The face of a reward card: cream with a gold frame, a band in the kind's colour and its icon.</summary>
    public static PixelImage CardFace(RewardArt kind, int width = CardWidth, int height = CardHeight)
    {
        var (img, inner) = CardFrame(width, height, Color.FromHex("#FFF8EA"), Color.FromHex("#FFE3B0"));
        float w = width, h = height;
        var band = CardBand(kind);
        // The band is a plain rectangle over the card's full width; intersecting it with the inner
        // shape gives it the rounded upper corners and keeps it off the frame.
        Fill(img, Both(inner, Box(0, h * 0.068f, w, h * 0.16f, 0)), Down(Palette.Lighter(band, 0.2f), band, h * 0.068f, h * 0.228f));
        Glow(img, w / 2, h * 0.52f, w * 0.42f, Color.white, 0.8f);
        // For a default card the icon is made 133 pixels square and then drawn at 1.12, about 149
        // pixels wide. For the kind Card, Reward calls CardBack, not CardFace, so this does not
        // recurse.
        var icon = Reward(kind, (int)(w * 0.74f));
        DrawTurned(img, icon, w / 2, h * 0.55f, 0, 1.12f);
        return img;
    }

    /// <summary>
    /// The brown of the last arm covers None, Token, Frame, Emoji and the three digging tools. The
    /// double booster shares the green of the goal booster.
    /// </summary>
    static Color CardBand(RewardArt kind) => kind switch
    {
        RewardArt.Gold => Palette.Amber,
        RewardArt.Gem => Color.FromHex("#1E9CD8"),
        RewardArt.Chest or RewardArt.Card => Color.FromHex("#7B3FE4"),
        RewardArt.Dice => Palette.Red,
        RewardArt.Boost => Color.FromHex("#8E44EC"),
        RewardArt.KillBooster => Palette.ButtonRed,
        RewardArt.GoalBooster or RewardArt.KillAndGoalBooster => Palette.ButtonGreen,
        RewardArt.ChestAd => Color.FromHex("#139E9E"),
        _ => Color.FromHex("#8D5A2B"),
    };

    // ----- spin wheel -----

    static readonly Color[] WheelColours =
    [
        Color.FromHex("#E53935"), Color.FromHex("#FB8C00"), Color.FromHex("#FDD835"), Color.FromHex("#43A047"),
        Color.FromHex("#00ACC1"), Color.FromHex("#1E88E5"), Color.FromHex("#8E24AA"), Color.FromHex("#D81B60"),
    ];

    /// <summary>The colour of segment <paramref name="index"/>.</summary>
    public static Color WheelColour(int index) => WheelColours[((index % WheelColours.Length) + WheelColours.Length) % WheelColours.Length];

    /// <summary>
    /// Builds a polygon from the centre and eleven points on the arc, with angles in radians
    /// clockwise from the top. The arc is made of straight chords: for 8 segments each spans 4.5
    /// degrees and strays from the circle by less than a thousandth of the radius.
    /// </summary>
    static Sdf Wedge(float cx, float cy, float r, float from, float to)
    {
        const int Steps = 10;
        var pts = new List<(float, float)> { (cx, cy) };
        for (var i = 0; i <= Steps; i++)
        {
            var a = from + (to - from) * i / Steps;
            pts.Add((cx + r * MathF.Sin(a), cy - r * MathF.Cos(a)));
        }
        return Poly([.. pts]);
    }

    /// <summary>
    /// The spin wheel with <paramref name="segments"/> coloured segments, segment 0 centred at the top
    /// and the others following clockwise, a gold rim with lights and a hub.
    /// </summary>
    public static PixelImage Wheel(int segments = 8, int size = 512)
    {
        // Keeps the division below from meeting a zero: "wheel_0" becomes a wheel of two segments.
        segments = Math.Clamp(segments, 2, 24);
        var img = new PixelImage(size, size);
        // The radius of the coloured face. The ring from there to 0.485 is the gold rim, with the
        // lights in it at 0.465.
        float s = size, c = s / 2, r = s * 0.41f;
        // The shadow is lower by 0.018 but has a smaller radius than the rim, so its bottom edge
        // at 0.996 still fits in the picture.
        Fill(img, Circle(c, c + s * 0.018f, s * 0.478f), new Color(0, 0, 0, 0.3f));
        Fill(img, Circle(c, c, s * 0.485f), Down(Palette.Lighter(Palette.Gold, 0.3f), Palette.Amber, 0, s));
        Fill(img, Rim(Circle(c, c, s * 0.445f), s * 0.012f), Palette.Darker(Palette.Amber, 0.25f));
        var step = MathF.Tau / segments;
        for (var i = 0; i < segments; i++)
        {
            var colour = WheelColour(i);
            // Each segment extends half a step to both sides of its own angle. With 8 segments the
            // step is 45 degrees, so segment 0 covers -22.5 to 22.5 and segment 2 is centred on
            // the right. Code that turns the wheel to a result has to count from the centres, not
            // the edges.
            var wedge = Wedge(c, c, r, i * step - step / 2, i * step + step / 2);
            Fill(img, wedge, Radial(Palette.Lighter(colour, 0.35f), colour, c, c, r));
        }
        // The dividers have a loop of their own, after the wedges, so that no wedge covers half of
        // a line. They also part neighbours of the same colour: the eight colours repeat, so in a
        // wheel of 9 segments 8 and 0 match and touch.
        for (var i = 0; i < segments; i++)
        {
            var a = i * step - step / 2;
            Fill(img, Segment(c, c, c + r * MathF.Sin(a), c - r * MathF.Cos(a), s * 0.012f), Color.white);
        }
        Fill(img, Rim(Circle(c, c, r), s * 0.014f), Color.white);
        // Two lights for each segment: even ones stand at its centre and glow, odd ones stand on
        // its border and are plain. With 8 segments that is 16 lights, 22.5 degrees apart.
        for (var i = 0; i < segments * 2; i++)
        {
            var a = i * step / 2;
            float bx = c + s * 0.465f * MathF.Sin(a), by = c - s * 0.465f * MathF.Cos(a);
            var on = i % 2 == 0;
            if (on) Glow(img, bx, by, s * 0.03f, Color.FromHex("#FFF6C0"), 0.8f);
            img.FillCircle(bx, by, s * 0.011f, on ? Color.white : Color.FromHex("#FFE082"));
        }
        Fill(img, Circle(c, c + s * 0.008f, s * 0.1f), new Color(0, 0, 0, 0.3f));
        Fill(img, Circle(c, c, s * 0.09f), Radial(Palette.Lighter(Palette.Gold, 0.5f), Palette.Amber, c - s * 0.03f, c - s * 0.03f, s * 0.13f));
        DrawEmblem(img, 0, c, c, s * 0.055f, Color.white, false);
        return img;
    }

    /// <summary>One segment of an <paramref name="of"/>-segment wheel, pointing up from the picture's centre; turn it by index × 360 / of degrees to lay out a wheel.</summary>
    public static PixelImage WheelSegment(int index, int of = 8, int size = ArtSize)
    {
        // The same limits as in Wheel, so a segment made for a given count has the angle that the
        // wheel uses for it.
        of = Math.Clamp(of, 2, 24);
        var img = new PixelImage(size, size);
        float s = size, c = s / 2, r = s * 0.48f, half = MathF.Tau / of / 2;
        // Any index is accepted, as WheelColour wraps it in both directions: 11 gives colour 3,
        // and -1 gives (-1 + 8) % 8 = 7.
        var colour = WheelColour(index);
        var wedge = Wedge(c, c, r, -half, half);
        Fill(img, wedge, Radial(Palette.Lighter(colour, 0.35f), colour, c, c, r));
        // The circle lets the white outline go at most 2 pixels beyond the arc. At 256 pixels that
        // is a radius of 124.9, still inside the half width of 128.
        Fill(img, Both(Rim(wedge, s * 0.016f), Circle(c, c, r + 2)), Color.white);
        return img;
    }

    /// <summary>The wheel's pointer: a red pin with a gold cap, pointing down.</summary>
    public static PixelImage WheelPointer(int width = 96, int height = 128)
    {
        var img = new PixelImage(width, height);
        float w = width, h = height, cx = w / 2;
        // A round head joined to a triangle whose base lies within the head's height. At 96 by 128
        // the head is centred at y = 43.5 with a radius of 32.6, and the point lies at 120.3.
        var pin = Union(Circle(cx, h * 0.34f, w * 0.34f), Poly((cx - w * 0.3f, h * 0.45f), (cx + w * 0.3f, h * 0.45f), (cx, h * 0.94f)));
        // The 3 and 4 are pixels and do not scale with the picture. At the default height the
        // shadow's tip comes to about 127 of 128, so a smaller picture has less room for it.
        Fill(img, Shift(Grow(pin, 3), 0, 4), new Color(0, 0, 0, 0.3f));
        Fill(img, Grow(pin, 3), Palette.Gold);
        Fill(img, pin, Down(Palette.Lighter(Palette.Red, 0.25f), Palette.Darker(Palette.Red, 0.15f), 0, h));
        Fill(img, Circle(cx, h * 0.34f, w * 0.13f), Radial(Palette.Lighter(Palette.Gold, 0.5f), Palette.Amber, cx - 3, h * 0.3f, w * 0.18f));
        img.FillEllipse(cx - w * 0.14f, h * 0.2f, w * 0.1f, h * 0.04f, new Color(1, 1, 1, 0.5f));
        return img;
    }

    // ----- light -----

    /// <summary>A white light fading from the centre; tint it for any glow.</summary>
    public static PixelImage GlowSpot(int size = 128)
    {
        var img = new PixelImage(size, size);
        Glow(img, size / 2f, size / 2f, size / 2f, Color.white, 1);
        return img;
    }

    /// <summary>White rays fading out from the centre; tint and turn it behind a prize.</summary>
    public static PixelImage Sunburst(int size = ArtSize, int rays = 16)
    {
        // The size comes first in the parameters, so a caller that only has a ray count must name
        // that argument, as PaintKit does. Counts are held to 4 to 48.
        var img = new PixelImage(size, size);
        Rays(img, size / 2f, size / 2f, size / 2f, Math.Clamp(rays, 4, 48), Color.white, 0.9f);
        return img;
    }

    /// <summary>A three-quarter ring with a fading tail and a round head, for spinners.</summary>
    public static PixelImage SpinnerRing(int size = 96)
    {
        var img = new PixelImage(size, size);
        // r is the radius of the ring's middle line and t its thickness. At 96 pixels they are
        // 36.5 and 10.6, so the outer edge lies at 41.8, inside the half width of 48.
        float c = size / 2f, r = size * 0.38f, t = size * 0.11f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                // The distance from the pixel's centre to the edge of the band: negative inside, 0
                // on the edge, positive outside. From 0.5 on the coverage would be zero, so such
                // pixels are skipped before the angle is worked out.
                var d = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - t / 2;
                if (d >= 0.5f) continue;
                // Atan2 returns minus half a turn to plus half a turn; adding a full turn and
                // taking the remainder makes it 0 to 1. A pixel directly to the left gives -0.25,
                // which becomes 0.75.
                var a = (MathF.Atan2(dx, -dy) + MathF.Tau) % MathF.Tau / MathF.Tau; // 0 at the top, clockwise
                // The arc covers 0.8 of a turn, 288 degrees, and the rest stays clear. The same
                // 0.8 scales the fade below and places the head, so the three must change
                // together.
                if (a > 0.8f) continue;
                // Two factors make the opacity: the clamp softens the band's edges over one pixel,
                // and the second rises from 0.15 at the tail to 1 at the head. Halfway along, at a
                // = 0.4, it is 0.575.
                img.Blend(x, y, Color.white, Math.Clamp(0.5f - d, 0, 1) * (0.15f + 0.85f * a / 0.8f));
            }
        var head = 0.8f * MathF.Tau;
        // A disc as wide as the band rounds off the bright end where the loop cut it straight. It
        // is at full opacity, which matches the fade's value there, so no seam shows.
        img.FillCircle(c + r * MathF.Sin(head), c - r * MathF.Cos(head), t / 2, Color.white);
        return img;
    }
}
