/*
 * Exercises the dice collection rules: how six face counts share one word, which state a card
 * shows, how the pages are sorted, and how pictures, skins and new markers are named. The
 * constructor loads a small set into the config manager, User builds a player over that manager,
 * and Model joins the player with the same set. The manager's set decides the player's ready lists
 * while the model reads the set it is given, so a test that needs other craft dice has to supply
 * both.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Dice;
using Ludo.Client.Tests.Account;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.DiceCollection;

/// <summary>
/// The collection model over a small set: basic dice b1 to b4 (b3 unlocks at 5000 XP, b4 at 500),
/// craft dice c1 to c3 made from b1 to b3 for 2, 5 and 1 spares of each face, and c9, which no
/// crafting option names.
/// </summary>
public sealed class DiceModelTests : IDisposable
{
    /// <summary>
    /// One instance is shared through a static field, so a test that needs other dice builds its
    /// own set; a change made here by one test would show in the others.
    /// </summary>
    static readonly DiceCollectionConfig Set = new()
    {
        basicDices = new()
        {
            ["b1"] = new NewDice { diceName = "One", xp = 0 },
            ["b2"] = new NewDice { diceName = "Two", xp = 100 },
            ["b3"] = new NewDice { diceName = "Three", xp = 5000 },
            ["b4"] = new NewDice { diceName = "Four", xp = 500 },
        },
        craftDices = new()
        {
            ["c1"] = new NewDice { baseDice = "b1" },
            ["c2"] = new NewDice { baseDice = "b2" },
            ["c3"] = new NewDice { baseDice = "b3" },
            ["c9"] = new NewDice { baseDice = "b1" },
        },
        craft = new()
        {
            ["b1"] = [new CraftOptions { craftDiceId = "c1", count = 2 }],
            ["b2"] = [new CraftOptions { craftDiceId = "c2", count = 5 }],
            ["b3"] = [new CraftOptions { craftDiceId = "c3", count = 1 }],
        },
    };

    readonly ConfigFixture _config = new();

    /// <summary>
    /// The set has to be in the manager as well as in the model, because UserData gets only the
    /// manager to work out readyCraftDices from.
    /// </summary>
    public DiceModelTests() => _config.Manager.UpdateDiceCollectionConfig(Set);

    public void Dispose() => _config.Dispose();

    /// <summary>
    /// A level per 1000 XP: 0, 100 and 500 all give level 1 and 5000 gives level 6. That is why b3
    /// is locked for a new player while b4, at 500, is not.
    /// </summary>
    static int Level(long xp) => 1 + (int)(xp / 1000);

    /// <summary>
    /// Starts from a minimal login payload and overwrites its dice, crafts and XP before UserData
    /// is built from it, so the ready lists reflect these values.
    /// </summary>
    UserData User(Dictionary<string, long> dice, int xp = 0, params string[] crafted)
    {
        var payload = LoginReplies.Payload(LoginReplies.Minimal("{}"));
        payload.diceData = dice;
        payload.craftDices = [.. crafted];
        payload.xp = xp;
        return new UserData(payload, new ManualClock(), _config.Manager);
    }

    /// <summary>
    /// The ids in marked answer the model's question whether a craft dice is new; with none given,
    /// nothing is marked.
    /// </summary>
    DiceCollectionModel Model(UserData user, params string[] marked) => new(user, Set, Level, id => marked.Contains(id));

    static long W(int f1, int f2, int f3, int f4, int f5, int f6, bool collected = false) => FaceCountWord.Of(f1, f2, f3, f4, f5, f6, collected);

    /// <summary>
    /// Face 1 sits in bits 50 to 59 and each next face ten bits lower, down to face 6 in bits 0 to
    /// 9; the collected flag is bit 60. So 3, 0, 2, 0, 1, 1023 becomes 3 &lt;&lt; 50, 2 &lt;&lt;
    /// 30, 1 &lt;&lt; 10 and 1023 joined. The flag changes readiness only: one of each face still
    /// counts as six owned faces with a minimum of 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1 }, false, 6, 1, true, 1127000493261825L)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1 }, true, 6, 1, false, 1127000493261825L + (1L << 60))]
    [InlineData(new[] { 3, 0, 2, 0, 1, 1023 }, false, 4, 0, false, (3L << 50) | (2L << 30) | (1L << 10) | 1023)]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, false, 0, 0, false, 0L)]
    [InlineData(new[] { 2000, -4, 1, 1, 1, 1 }, false, 5, 0, false, (1023L << 50) | (1L << 30) | (1L << 20) | (1L << 10) | 1)]
    public void A_face_word_packs_six_ten_bit_counts_and_the_collected_flag(int[] counts, bool collected, int owned, int min, bool ready, long word)
    {
        Assert.Equal(word, FaceCountWord.Of(counts[0], counts[1], counts[2], counts[3], counts[4], counts[5], collected));
        for (int face = 1; face <= 6; face++)
        {
            // Ten bits hold 0 to 1023, so 2000 is stored as 1023 and -4 as 0; unclamped, a count
            // would spill into the bits of its neighbours.
            int count = Math.Clamp(counts[face - 1], 0, 1023);
            Assert.Equal(count, FaceCountWord.Count(word, face));
            // One copy of each face is kept and only the rest are spare; a face not held has 0
            // spares, not -1.
            Assert.Equal(Math.Max(0, count - 1), FaceCountWord.Spare(word, face));
        }
        Assert.Equal((owned, min, ready, collected), (FaceCountWord.OwnedFaces(word), FaceCountWord.MinCount(word), FaceCountWord.IsReadyToCollect(word), FaceCountWord.IsRewardCollected(word)));
        Assert.True(FaceCountWord.IsValid(word));
    }

    /// <summary>
    /// The largest word taken is (1 &lt;&lt; 61) - 1, which is six counts of 1023 with the flag
    /// set. Negative words fail because the sign bit lies above the flag.
    /// </summary>
    [Theory]
    [InlineData(0L, true)]
    [InlineData((1L << 61) - 1, true)]
    [InlineData(1L << 61, false)]
    [InlineData(1L << 62, false)]
    [InlineData(-1L, false)]
    [InlineData(long.MinValue, false)]
    public void Only_words_with_nothing_above_the_flag_are_taken_from_the_wire(long word, bool valid) => Assert.Equal(valid, FaceCountWord.IsValid(word));

    [Theory]
    [InlineData("b1", 0, NewDiceCardState.NotFound)]
    [InlineData("b3", 0, NewDiceCardState.Locked)]
    [InlineData("b3", 5000, NewDiceCardState.NotFound)]
    [InlineData("empty", 0, NewDiceCardState.Empty)]
    [InlineData("half", 0, NewDiceCardState.InProgress)]
    [InlineData("ready", 0, NewDiceCardState.Ready)]
    [InlineData("done", 0, NewDiceCardState.Collected)]
    [InlineData("lockedButStarted", 0, NewDiceCardState.InProgress)]
    public void A_basic_card_takes_the_first_state_that_fits(string diceId, int xp, NewDiceCardState state)
    {
        // None of these five ids is in the set, so the held word alone decides their state. An
        // entry of 0 is Empty, while a dice with no entry is NotFound or, below its unlock level,
        // Locked.
        var user = User(new()
        {
            ["empty"] = 0,
            ["half"] = W(1, 1, 1, 0, 0, 0),
            ["ready"] = W(1, 2, 3, 4, 5, 6),
            ["done"] = W(1, 1, 1, 1, 1, 1, collected: true),
            ["lockedButStarted"] = W(1, 0, 0, 0, 0, 0),
        }, xp);
        Assert.Equal(state, Model(user).BasicState(diceId));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_craft_dice_is_ready_only_with_more_than_its_cost_of_every_face(int lastFace, bool ready)
    {
        // Crafting c1 costs 2 spares of each face. Three copies leave 2 spares and are enough; a
        // last face held twice leaves 1, and that single face blocks the craft.
        var user = User(new() { ["b1"] = W(3, 3, 3, 3, 3, lastFace) });
        var model = Model(user);
        Assert.Equal(ready, user.readyCraftDices.Contains("c1"));
        Assert.Equal(ready, model.CanCraft("c1"));
        Assert.Equal(ready ? NewDiceCardState.ReadyToCraft : NewDiceCardState.NotCrafted, model.CraftState("c1"));
        Assert.Equal(2, model.RequiredCount("c1"));

        // No option names c9, so it is never ready; once c1 is crafted, it is not ready either.
        Assert.DoesNotContain("c9", user.readyCraftDices);
        // This 0 means that no option was found, not that the craft is free: b1 has spares of
        // every face in both rows, yet c9 stays out of the ready list.
        Assert.Equal(0, model.RequiredCount("c9"));
        // Nine of each face leave 8 spares against a cost of 2, so only the crafted id keeps c1
        // out. The list is empty as a whole because b2 and b3 are not held.
        var crafted = User(new() { ["b1"] = W(9, 9, 9, 9, 9, 9) }, 0, "c1");
        Assert.Empty(crafted.readyCraftDices);
        Assert.Equal(NewDiceCardState.Crafted, Model(crafted).CraftState("c1"));
    }

    [Fact]
    public void The_basic_page_puts_ready_then_collected_then_the_most_complete_then_the_rest_by_unlock_experience()
    {
        // The entries are in a different order from the expected page, so the result has to come
        // from the sort. Five has five faces and goes before three, which has three.
        var user = User(new()
        {
            ["five"] = W(2, 2, 2, 2, 2, 0),
            ["done"] = W(1, 1, 1, 1, 1, 1, collected: true),
            ["three"] = W(1, 1, 1, 0, 0, 0),
            ["b1"] = W(1, 1, 1, 1, 1, 1),
        }, xp: 0);
        var set = new DiceCollectionConfig
        {
            basicDices = new()
            {
                ["five"] = new NewDice(), ["done"] = new NewDice(), ["three"] = new NewDice(), ["b1"] = new NewDice(),
                ["late"] = new NewDice { xp = 500 }, ["early"] = new NewDice { xp = 100 },
            },
        };
        // The page lists the dice of the set passed here, although the manager still holds the
        // shared one. Early precedes late because it unlocks at 100 XP, not 500.
        var model = new DiceCollectionModel(user, set, Level);
        Assert.Equal(["b1", "done", "five", "three", "early", "late"], model.PageList(NewDiceInfoType.Basic).Select(e => e.DiceId));

        // Two ready dice are equal whatever their counts.
        Assert.Equal(0, model.CompareBasic(new("b1", W(1, 1, 1, 1, 1, 1)), new("b1", W(9, 9, 9, 9, 9, 9))));
    }

    [Fact]
    public void The_request_page_leaves_out_the_dice_the_players_level_does_not_unlock()
    {
        // The dice foreign is held but not in the set, so it is on neither page. At level 1 only
        // b3, which unlocks at level 6, drops out of the request page.
        var user = User(new() { ["b1"] = W(1, 0, 0, 0, 0, 0), ["foreign"] = W(1, 1, 1, 1, 1, 1) }, xp: 0);
        var model = Model(user);
        Assert.Equal(["b1", "b2", "b4", "b3"], model.PageList(NewDiceInfoType.Basic).Select(e => e.DiceId));
        Assert.Equal(["b1", "b2", "b4"], model.PageList(NewDiceInfoType.Request).Select(e => e.DiceId));
        // A page type outside the enum gives an empty list and does not throw.
        Assert.Empty(model.PageList((NewDiceInfoType)7));
    }

    [Fact]
    public void The_craft_page_puts_ready_then_new_then_crafted_then_the_rest_by_their_base_dice()
    {
        // With 3 spares of b1 and b2, cheap (cost 1) and dear (cost 3) are both ready, and the
        // dearer comes first, as made5 does before made1. The dice rest2 has only 1 spare against
        // a cost of 9 but goes before rest0, whose base dice is not held.
        var set = new DiceCollectionConfig
        {
            craftDices = new()
            {
                ["cheap"] = new NewDice { baseDice = "b1" }, ["dear"] = new NewDice { baseDice = "b2" },
                ["marked"] = new NewDice { baseDice = "b3" }, ["made1"] = new NewDice { baseDice = "b4" },
                ["made5"] = new NewDice { baseDice = "b5" }, ["rest0"] = new NewDice { baseDice = "none" },
                ["rest2"] = new NewDice { baseDice = "b6" },
            },
            craft = new()
            {
                ["b1"] = [new CraftOptions { craftDiceId = "cheap", count = 1 }],
                ["b2"] = [new CraftOptions { craftDiceId = "dear", count = 3 }],
                ["b3"] = [new CraftOptions { craftDiceId = "marked", count = 9 }],
                ["b4"] = [new CraftOptions { craftDiceId = "made1", count = 1 }],
                ["b5"] = [new CraftOptions { craftDiceId = "made5", count = 5 }],
                ["b6"] = [new CraftOptions { craftDiceId = "rest2", count = 9 }],
            },
        };
        // The shared set has no recipes for these ids, so without this the user's ready list would
        // hold neither cheap nor dear.
        _config.Manager.UpdateDiceCollectionConfig(set);
        // The id made1 is listed twice on purpose: a craft made again repeats in the user's list,
        // but the page still shows it once.
        var user = User(new() { ["b1"] = W(4, 4, 4, 4, 4, 4), ["b2"] = W(4, 4, 4, 4, 4, 4), ["b6"] = W(2, 2, 2, 2, 2, 2) }, 0, "made1", "made5", "made1");
        var model = new DiceCollectionModel(user, set, Level, id => id == "marked");
        // Sorted first, because the order of the user's ready list is not part of what is checked.
        Assert.Equal(["dear", "cheap"], user.readyCraftDices.Order().Reverse());
        Assert.Equal(["dear", "cheap", "marked", "made5", "made1", "rest2", "rest0"], model.PageList(NewDiceInfoType.Craft).Select(e => e.DiceId));
    }

    [Theory]
    [InlineData("101", "Assets/Sprites/NewDices/dice101_face.png", "dice101", "Assets/Sprites/NewDices/dice101/dice101_3.png")]
    [InlineData("gold_2-b", "Assets/Sprites/NewDices/dicegold_2-b_face.png", "dicegold_2-b", "Assets/Sprites/NewDices/dicegold_2-b/dicegold_2-b_3.png")]
    [InlineData("../etc", null, null, null)]
    [InlineData("a/b", null, null, null)]
    [InlineData("", null, null, null)]
    [InlineData(null, null, null, null)]
    public void Picture_names_come_only_from_plain_dice_ids(string? diceId, string? poster, string? bundle, string? face)
    {
        // Letters, digits, underscores and hyphens pass here. An id with a slash would change the
        // path it is put into, so it gives null for all three names, as do empty and null.
        Assert.Equal((poster, bundle, face), (DicePictures.Poster(diceId), DicePictures.FacesBundle(diceId), DicePictures.Face(diceId, 3)));
        Assert.Equal(DicePictures.PostersBundle, "dice_faces");
        // Face pictures run from 0 to 6, one more than the faces that are counted, so 0 gives a
        // name and 7 gives null.
        Assert.Null(DicePictures.Face("101", 7));
        Assert.EndsWith("dice101_0.png", DicePictures.Face("101", 0));
    }

    [Theory]
    [InlineData("101", 0)]
    [InlineData("102", 2)]
    [InlineData("103", 1)]
    [InlineData("201", 0)]
    [InlineData("202", 2)]
    public void The_shipped_dice_are_painted_in_the_colour_of_their_name(string id, int channel)
    {
        // A fixture of its own is needed, because the constructor has put the small set into the
        // shared one and that set names none of these ids.
        using var config = new ConfigFixture();
        Assert.NotNull(config.Manager.GetDiceCollectionConfig());
        var face = Ludo.Platform.Media.DiceSkin.For(id).Face;
        float[] rgb = [face.r, face.g, face.b];
        // The channel must be strictly above both others. No exact colour is compared, so a shade
        // can be tuned without breaking the test.
        Assert.True(rgb[channel] > rgb.Where((_, i) => i != channel).Max(), $"{id}: {face}");
    }

    [Fact]
    public void A_set_from_the_server_repaints_the_dice_it_names()
    {
        using var config = new ConfigFixture();
        // Fetched before the set arrives, so there is an earlier picture to compare with; getting
        // the same object afterwards would mean the old painting was still being served.
        var poster = Ludo.Platform.Media.SpriteLibrary.Get("dice7701_face");
        config.Manager.UpdateDiceCollectionConfig(new DiceCollectionConfig { basicDices = new() { ["7701"] = new NewDice { diceName = "Green Dice" } } });
        Assert.NotSame(poster, Ludo.Platform.Media.SpriteLibrary.Get("dice7701_face"));
        var face = Ludo.Platform.Media.DiceSkin.For("7701").Face;
        Assert.True(face.g > face.r && face.g > face.b, face.ToString());
    }

    [Fact]
    public void The_new_marker_is_a_key_per_craft_dice_and_user_whose_presence_counts()
    {
        using var dir = new TempFolder();
        var prefs = new AppPlayerPrefsStore(dir.Path, ConfigFixture.Key);
        var markers = new NewDiceMarkers(prefs);
        Assert.Equal("ndc::201::guest1", NewDiceMarkers.Key("201", "guest1"));
        markers.Mark("201", "guest1");
        Assert.True(markers.Has("201", "guest1"));
        Assert.False(markers.Has("201", "guest2"));
        // A stored false still counts as marked, since only the key's presence is asked for. Clear
        // therefore has to remove the key; writing false would leave the marker on.
        prefs.SetBool(NewDiceMarkers.Key("202", "guest1"), false);
        Assert.True(markers.Has("202", "guest1"));
        markers.Clear("201", "guest1");
        Assert.False(markers.Has("201", "guest1"));
    }
}
