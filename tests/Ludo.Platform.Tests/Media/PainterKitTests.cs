/*
 * Checks that painted pictures depend on the name alone, differ within a family and stay visible
 * for unknown ids, and that dice skins, badges, chest tiers and avatar colours keep their ranges
 * and contrasts. Most tests call the static Painters and DiceSkin methods directly and compare raw
 * pixels or values. The second class gives dice ids a display name, which changes static state
 * that later DiceSkin.For, SpriteLibrary.Get and Painters.Paint calls read. For that reason each
 * of its rows uses a dice id of its own.
 */
using Ludo.Platform.Media;

namespace Ludo.Platform.Tests.Media;

/// <summary>The parameterised painters: one picture per id, the same every time, different between ids.</summary>
public class PainterKitTests
{
    /// <summary>
    /// Names are compared only with others in the same row, so a new variant belongs in the row of
    /// the pictures it could be mistaken for.
    /// </summary>
    public static TheoryData<string, string[]> Families => new()
    {
        { "dice skins", ["dice1_face", "dice2_face", "dice3_face", "dice17_face", "dice0_face"] },
        { "dice faces", ["dice5_0", "dice5_1", "dice5_4", "dice5_6", "dice5_roll3"] },
        { "chest kinds", ["chest_wooden", "chest_silver", "chest_gold", "chest_magic", "chest_tournament", "chest_kill", "chest_goal", "chest_ad"] },
        { "chest states and tiers", ["chest_gold_closed", "chest_gold_open", "chest_gold_ready", "chest_gold_3", "chest_close_500", "chest_close_50000"] },
        { "vault", ["vault_closed", "vault_full", "vault_open", "vault_3"] },
        { "club badges", ["club_badge_0", "club_badge_1", "club_badge_8", "club_badge_96", "club_badge_2_3_4"] },
        { "gifts", ["gift_0", "gift_1", "gift_5", "gift_11", "gift_12"] },
        { "islands", ["island_0", "island_1", "island_5", "island_6"] },
        { "leagues", ["league_0", "league_1", "league_3", "league_6"] },
        { "modes", ["mode_classic", "mode_quick", "mode_team", "mode_offline", "mode_weekend"] },
        { "ranks", ["medal_1", "medal_2", "medal_7", "trophy_1", "trophy_3"] },
        { "rewards", ["reward_gold", "reward_gem", "reward_boost", "reward_14", "card_back", "card_face_gem"] },
        { "wheel", ["wheel_segment_0_8", "wheel_segment_1_8", "wheel_8", "wheel_6"] },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Each_name_paints_the_same_picture_every_time_and_a_different_one_from_its_family(string family, string[] names)
    {
        // The first paint of the whole family is kept, so the second paint of each name comes
        // after its relatives were painted and would show any state leaking between them.
        var first = names.Select(Painters.Paint).ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            Assert.True(first[i].Pixels.AsSpan().SequenceEqual(Painters.Paint(names[i]).Pixels), $"{family}: {names[i]} changed between two paints");
            // With j below i each pair is compared once: five names give ten pairs. Pictures of
            // different widths count as different without a look at the pixels.
            for (var j = 0; j < i; j++)
                Assert.False(first[i].Width == first[j].Width && first[i].Pixels.AsSpan().SequenceEqual(first[j].Pixels), $"{family}: {names[i]} looks like {names[j]}");
        }
    }

    [Theory]
    [InlineData("chest_treasure")]
    [InlineData("chest_open_abc")]
    [InlineData("gift_unheard_of")]
    [InlineData("Assets/Sprites/Gifts/spring/tulip.png")]
    [InlineData("Assets/Sprites/ClubBadges/border_3.png")]
    [InlineData("Assets/Sprites/ClubBadges/icon_lion.png")]
    [InlineData("Assets/Sprites/ClubBadges/flag_pk.png")]
    [InlineData("island_Coral Bay")]
    [InlineData("league_99")]
    [InlineData("reward_999")]
    [InlineData("card_face_unknown")]
    [InlineData("mode_")]
    [InlineData("glyph_nothing")]
    [InlineData("Assets/Sprites/NewDices/dice_x-9/dicex-9_roll7.png")]
    [InlineData("Assets/Sprites/NewDices/dicepremium_face.png")]
    [InlineData("wheel_segment_99_1")]
    public void Unknown_ids_still_paint_a_visible_picture(string name)
    {
        var image = Painters.Paint(name);
        var opaque = 0;
        // Pixels are four bytes each with alpha last, so the loop starts at 3 and steps by 4. More
        // than a twenty-fifth of the area must be over half opaque: a 100 by 100 picture needs
        // more than 400 such pixels.
        for (var i = 3; i < image.Pixels.Length; i += 4) if (image.Pixels[i] > 128) opaque++;
        Assert.True(opaque > image.Width * image.Height / 25, $"{name}: {opaque} painted pixels");
    }

    [Fact]
    public void Dice_skins_follow_the_id_and_the_default_dice_is_plain()
    {
        // An empty id and "0" both mean the default dice.
        Assert.Equal(DiceSkin.Basic, DiceSkin.For(""));
        Assert.Equal(DiceSkin.Basic, DiceSkin.For("0"));
        Assert.Equal(DiceSkin.For("42"), DiceSkin.For("42"));
        // Ids are written with the invariant culture so that the strings are the same on every
        // machine.
        var skins = Enumerable.Range(1, 200).Select(i => DiceSkin.For(i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(skins.Count, skins.Distinct().Count());
        // The pips always stand out from the face they sit on.
        Assert.All(skins, s => Assert.True(Math.Abs(Luma(s.Pip) - Luma(s.Face)) >= 0.3f, $"pips {s.Pip} on {s.Face}"));
        // Ids 1 to 200 must between them reach as many emblems as EmblemCount says, so an added
        // emblem also has to turn up within that range.
        Assert.True(skins.Select(s => s.Emblem).Distinct().Count() == Painters.EmblemCount, "every emblem is in use");
    }

    /// <summary>
    /// Weighted brightness: the weights add up to 1, so black gives 0 and white 1, and a gap of 0.3
    /// is three tenths of the scale.
    /// </summary>
    static float Luma(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;

    [Fact]
    public void Badge_ids_map_to_distinct_layer_triples_over_the_whole_range()
    {
        // The product of the three layer counts. As many distinct triples as ids means that no two
        // ids in the range share a badge.
        const int range = Painters.BadgeFrames * Painters.BadgeColourPairs * Painters.EmblemCount;
        var triples = Enumerable.Range(0, range).Select(Painters.BadgeLayers).ToHashSet();
        Assert.Equal(range, triples.Count);
        // Negative ids mirror positive ones. int.MinValue has no positive counterpart, and
        // Math.Abs would throw on it, so it is pinned to the badge of 0.
        Assert.Equal(Painters.BadgeLayers(5), Painters.BadgeLayers(-5));
        Assert.Equal(Painters.BadgeLayers(0), Painters.BadgeLayers(int.MinValue));
    }

    /// <summary>
    /// A tier starts at its limit: 299 is still tier 0 and 300 is tier 1, 9,999 is tier 3 and
    /// 10,000 is tier 4. Bets from 30,000 up to the largest long stay at 5, and a negative bet
    /// counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(299, 0)]
    [InlineData(300, 1)]
    [InlineData(1_000, 2)]
    [InlineData(9_999, 3)]
    [InlineData(10_000, 4)]
    [InlineData(30_000, 5)]
    [InlineData(long.MaxValue, 5)]
    [InlineData(-5, 0)]
    public void Tournament_chests_take_their_tier_from_the_bet(long bet, int tier) => Assert.Equal(tier, Painters.TierForBet(bet));

    [Fact]
    public void A_tournament_chest_name_paints_the_chest_of_its_bet_tier()
    {
        // Bets of 2,500 and 1,000 both fall in tier 2. The second name also shows that the folder
        // and extension do not matter and that the closed state is what Chest paints by default.
        Assert.Equal(Painters.Chest(ChestKind.Tournament, 2, ChestState.Open).Pixels, Painters.Paint("chest_open_2500").Pixels);
        Assert.Equal(Painters.Chest(ChestKind.Tournament, 2).Pixels, Painters.Paint("Chests/chest_close_1000.png").Pixels);
    }

    [Fact]
    public void Player_pictures_keep_clear_of_the_seat_colours()
    {
        // Straight-line distance between colours on the 0 to 255 scale, where black to white is
        // about 441, so 70 is roughly a sixth of the greatest distance.
        static float Distance(Color a, Color b) =>
            255 * MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
        foreach (var fill in Painters.AvatarFills)
            foreach (var seat in Palette.Seats)
                Assert.True(Distance(fill, seat) >= 70, $"the fill {fill} is close to the seat colour {seat}");
    }
}

/// <summary>A dice named for a colour is painted in it, on every picture of the dice.</summary>
public class NamedDiceColourTests
{
    /// <summary>
    /// The last number is the channel that must be strongest: 0 red, 1 green, 2 blue.
    /// </summary>
    [Theory]
    [InlineData("9101", "Red Dice", 0)]
    [InlineData("9102", "Blue Dice", 2)]
    [InlineData("9103", "Green Dice", 1)]
    [InlineData("9201", "Ruby Dice", 0)]
    [InlineData("9202", "Sapphire Dice", 2)]
    [InlineData("9203", "Jade Dice", 1)]
    [InlineData("9207", "Rose Gold Dice", 0)]
    public void The_face_takes_the_colour_the_name_says(string id, string name, int channel)
    {
        // Fetched before the naming so that a sprite of the old colour exists; the naming must
        // then make Get return a new one.
        var before = SpriteLibrary.Get("dice" + id + "_face");
        Assert.True(DiceSkin.Name(id, name));
        Assert.NotSame(before, SpriteLibrary.Get("dice" + id + "_face"));
        // The same name again changes nothing, and the result says so. A repeated id in the rows
        // would fail the first call for this reason.
        Assert.False(DiceSkin.Name(id, name));

        var skin = DiceSkin.For(id);
        float[] face = [skin.Face.r, skin.Face.g, skin.Face.b];
        Assert.True(face[channel] > face.Where((_, i) => i != channel).Max(), $"{name}: face {skin.Face}");
        Assert.True(Math.Abs(Luma(skin.Pip) - Luma(skin.Face)) >= 0.3f, $"{name}: pips {skin.Pip} on {skin.Face}");

        // The painted face, sampled at its middle, beside a pip of the two.
        var image = Painters.Paint("dice" + id + "_2");
        // Byte offset of the middle pixel: in a 10 by 10 picture (5 * 10 + 5) * 4 = 220. Two pips
        // leave the middle bare, so the face colour is what gets sampled.
        var at = (image.Height / 2 * image.Width + image.Width / 2) * 4;
        var pixel = new[] { image.Pixels[at], image.Pixels[at + 1], image.Pixels[at + 2] };
        Assert.True(pixel[channel] > pixel.Where((_, i) => i != channel).Max(), $"{name}: painted {string.Join(',', pixel)}");
    }

    [Theory]
    [InlineData("9301", "Lucky Dice")]
    [InlineData("9302", "")]
    [InlineData("9303", null)]
    public void A_name_without_a_colour_keeps_the_ids_own_skin(string id, string? name)
    {
        var own = DiceSkin.For(id);
        // False means that the skin did not change, which covers an empty and a null name too.
        Assert.False(DiceSkin.Name(id, name));
        Assert.Equal(own, DiceSkin.For(id));
        // A colour named later and then taken back again.
        Assert.True(DiceSkin.Name(id, "Black Dice"));
        Assert.NotEqual(own, DiceSkin.For(id));
        // Going back to a name without a colour is a change, so it returns true and the id's own
        // skin returns.
        Assert.True(DiceSkin.Name(id, name));
        Assert.Equal(own, DiceSkin.For(id));
    }

    /// <summary>
    /// A hyphen ends a word, so "Golden-Dice" has a colour, while "Redwood" does not contain the
    /// word red. "rose gold" is taken as a whole and not as gold.
    /// </summary>
    [Theory]
    [InlineData("Red Dice", "#E53935")]
    [InlineData("rose gold", "#E6A88F")]
    [InlineData("Golden-Dice", "#FFC83D")]
    [InlineData("Redwood Dice", null)]
    public void Colour_words_are_whole_words_and_the_longest_wins(string name, string? hex) =>
        Assert.Equal(hex is null ? null : Color.FromHex(hex), DiceSkin.ColourOf(name));

    static float Luma(Color c) => 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
}
