/*
 * Exercises the tournament bracket layer on its own scene tree: which seats it stores, how it
 * queues win and loss animations, and when placeholders, timer, final room and prize chest show.
 * The constructor builds the canvas, finds the layer, gives it a match source that returns null
 * and calls InitScreen, so each test starts from an initialised but hidden bracket. Tests then
 * change seats through AddPlayer, PlayerWon and PlayerLost and move simulated time with the host's
 * Step and RunFor. Animated results wait in animationQueue until SetVisible(true), so the timing
 * tests depend on that call and on the frames run after it.
 */
using Ludo.Client.Lobby;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Tests.Lobby;

/// <summary>The bracket's seat store, its gated animation queue and its placeholders, on its own tree.</summary>
public sealed class TournamentLayerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly TournamentLayer _bracket;

    /// <summary>
    /// xUnit creates a new instance per test case, so host and bracket are not shared between
    /// tests. The match source has to be replaced before InitScreen so that initialising already
    /// sees no match.
    /// </summary>
    public TournamentLayerTests()
    {
        var root = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Ludo.Platform.Ui.Canvas(), TournamentLayout.Build() });
        _bracket = root.GetComponentInChildren<TournamentLayer>(true)!;
        // No match runs here: the bracket reads none.
        _bracket.matchSource = () => null;
        _bracket.InitScreen(false);
    }

    public void Dispose() => _host.Dispose();

    static PlayerInfo Player(int index, string name, PlayerType type = PlayerType.Remote) =>
        new() { index = index, id = "p" + index, name = name, playerType = (int)type };

    /// <summary>
    /// Status 1 is a winner, 0 a loser and -1 undecided. A winner is taken first, then an undecided
    /// seat: (0, 1) gives 2, (0, -1) gives 2 because seat 0 has lost, (-1, -1) gives seat 0, and
    /// two losers give -1.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 0)]
    [InlineData(0, 1, 2)]
    [InlineData(1, 0, 0)]
    [InlineData(0, -1, 2)]
    [InlineData(0, 0, -1)]
    public void The_old_index_is_the_rooms_winner_or_undecided_seat(int seat0, int seat2, int expected)
    {
        _bracket.seats[1][0].status = seat0;
        _bracket.seats[1][2].status = seat2;
        Assert.Equal(expected, _bracket.GetOldIndex(1));
    }

    /// <summary>
    /// Indexes 0 to 7 spread over four rooms with seats 0 and 2: room is index / 2 and seat is 2 *
    /// (index % 2), so 5 lands in room 2, seat 2. Indexes 8 to 11 belong to the final and are
    /// dropped like the out-of-range ones.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(5, 2, 2, true)]
    [InlineData(7, 3, 2, true)]
    [InlineData(8, -1, -1, false)]
    [InlineData(11, -1, -1, false)]
    [InlineData(12, -1, -1, false)]
    [InlineData(-1, -1, -1, false)]
    public void Statistics_are_kept_for_qualifier_seats_only(int index, int room, int seat, bool kept)
    {
        var stat = new PlayerStat { index = index, name = "x" };
        _bracket.UpdateStat(stat);
        Assert.Equal(kept ? stat : null, _bracket.GetPlayerStat(index));
        if (kept)
        {
            Assert.Same(stat, _bracket.Seat(room, seat)!.stat);
            // Clearing by room must also empty the lookup by index, since both read the same seat.
            _bracket.RemoveStatForRoom(room);
            Assert.Null(_bracket.GetPlayerStat(index));
        }
    }

    [Fact]
    public void Calls_for_rooms_outside_the_qualifiers_change_nothing()
    {
        // PlayerLost and PlayerWon take the seat first and the room second, while RemovePlayer and
        // Seat take the room first. Room 4 is the final, so these calls must neither throw nor
        // move the counters.
        _bracket.PlayerLost(0, 4, false);
        _bracket.PlayerWon(0, 5, false, false, false);
        _bracket.RemovePlayer(4, 0);
        _bracket.RemoveStatForRoom(-1);
        _bracket.ToggleSpectatorIcon(4, false);
        Assert.Equal(0, _bracket.playersWon);
        Assert.Equal(0, _bracket.populationSeated);
        Assert.Equal(-1, _bracket.GetRoomIndex("unknown"));
        // The final is still a room that can hold an id, so the lookup works there although the
        // seat calls ignore it.
        _bracket.UpdateRoom(4, "final-id");
        Assert.Equal(4, _bracket.GetRoomIndex("final-id"));
    }

    [Fact]
    public void A_player_who_leaves_frees_the_seat_and_a_placeholder_is_told_apart_from_a_name_with_dots()
    {
        _bracket.AddPlayer(Player(0, "Ann"), false, false);
        _bracket.AddPlayer(Player(1, "Bo..b"), false, false);
        // Adding the same player to the same seat again must not raise the population, which stays
        // at 2.
        _bracket.AddPlayer(Player(1, "Bo..b"), false, false);
        Assert.Equal(2, _bracket.populationSeated);
        _bracket.RemovePlayer(0, 0);
        Assert.Equal(1, _bracket.populationSeated);
        Assert.False(_bracket.IsFilled(_bracket.players[0]));
        Assert.True(_bracket.IsFilled(_bracket.players[1]));
        // The profile tap reads the name: the freed seat's "Searching..." and a name with ".." are both placeholders.
        Assert.Equal("Searching...", _bracket.players[0]!.FindChild("name")!.GetComponent<Ludo.Platform.Ui.Text>()!.text);
        // IsFilled and ShowsSearching can disagree: "Bo..b" fills its seat, yet its text holds
        // ".." and therefore reads as a placeholder.
        Assert.True(TournamentLayer.ShowsSearching(_bracket.players[0]));
        Assert.True(TournamentLayer.ShowsSearching(_bracket.players[1]));
    }

    /// <summary>Runs frames until the queue is empty, returning each frame's head-of-queue count.</summary>
    int FramesUntilEmpty(int limit = 400)
    {
        // The queue is checked before stepping, so an already empty queue gives 0. With the
        // default limit this covers 400 * 0.02 = 8 simulated seconds; a queue that never empties
        // gives -1, which fails a range check that starts above zero.
        for (int frame = 0; frame < limit; frame++)
        {
            if (_bracket.animationQueue.Count == 0)
                return frame;
            _host.Step(0.02f);
        }
        return -1;
    }

    [Fact]
    public void Showing_the_bracket_fades_in_first_then_plays_the_queued_results_one_at_a_time()
    {
        _bracket.AddPlayer(Player(0, "Ann"), false, false);
        _bracket.AddPlayer(Player(1, "Bob"), false, false);
        // Queued while hidden: nothing plays.
        _bracket.PlayerLost(2, 0, true);
        // The results go in as loss then win, and the queue has to keep that order through two
        // hidden seconds.
        _bracket.PlayerWon(0, 0, true, false, false);
        _host.RunFor(2f);
        Assert.Equal([TournamentAnimationType.PlayerLost, TournamentAnimationType.PlayerWon], _bracket.animationQueue.Select(e => e.type));

        _bracket.SetVisible(true);
        // One frame is enough to start the fade-in but not to finish it, so the loss is still at
        // the head and ReadQueue is closed.
        _host.Step(0.02f);
        Assert.Equal(TournamentAnimationType.PlayerLost, _bracket.animationQueue[0].type);
        Assert.False(_bracket.ReadQueue);
        // The fade-in (1 s) and the loss (1 s) hold the queue; the win starts after both.
        _host.RunFor(1.5f);
        // An entry leaves the queue when its animation starts, not when it ends: at about 1.5 s
        // the loss is playing and the win alone remains. At about 2.5 s the win has started, and
        // 1.2 s later the gate is open again.
        Assert.Single(_bracket.animationQueue);
        _host.RunFor(1.0f);
        Assert.Empty(_bracket.animationQueue);
        _host.RunFor(1.2f);
        Assert.True(_bracket.ReadQueue);
        // The winner of room 0 takes place 0 of the final container; the seat it won from keeps
        // status 1 and its opponent 0.
        Assert.Equal("Ann", TextOf("room_final_container/player_container/player0/name"));
        Assert.Equal(1, _bracket.Seat(0, 0)!.status);
        Assert.Equal(0, _bracket.Seat(0, 2)!.status);
    }

    [Fact]
    public void A_countdown_does_not_hold_the_queue()
    {
        _bracket.SetVisible(true);
        // The fade-in must be over first, or its hold on the queue would be counted as the
        // countdown's.
        _host.RunFor(1.2f);
        Assert.Empty(_bracket.animationQueue);
        _bracket.AddPlayer(Player(0, "Ann"), false, false);
        _bracket.animationQueue.Add((TournamentAnimationType.TimerSpectator, new TournamentAnimationData()));
        _bracket.PlayerLost(2, 0, true);
        // One entry per frame, then a frame's wait: the loss starts at most two frames after the countdown.
        int frames = FramesUntilEmpty();
        // Two entries cannot leave in the same frame, hence at least 2. A countdown that held the
        // queue would need far more than four frames, which are 0.08 s.
        Assert.InRange(frames, 2, 4);
    }

    [Fact]
    public void The_fourth_winner_without_animation_starts_no_countdown_but_opens_the_final_to_watchers()
    {
        for (int room = 0; room < 4; room++)
        {
            // Index 2 * room is seat 0 of that room, the same seat PlayerWon names on the next
            // line. Room 3 therefore seats index 6, and its winner ends up in place 3 of the
            // final.
            _bracket.AddPlayer(Player(2 * room, "P" + room), false, false);
            _bracket.PlayerWon(0, room, false, false, true);
        }
        Assert.Equal(4, _bracket.playersWon);
        Assert.Empty(_bracket.animationQueue);
        Assert.True(_bracket.roomFinalContainer!.FindChild("spectate_btn")!.activeSelf);
        Assert.Equal("P3", TextOf("room_final_container/player_container/player3/name"));
    }

    [Fact]
    public void An_own_loss_during_the_qualifier_countdown_stops_it_before_it_hides_the_bracket()
    {
        _bracket.SetVisible(true);
        _host.RunFor(1.2f);
        // Index 3 is room 1, seat 2, which is the seat passed to PlayerLost(2, 1, true) below.
        _bracket.AddPlayer(Player(3, "Me", PlayerType.Self), false, false);
        _bracket.ToggleCloseBtn(false);
        _bracket.animationQueue.Add((TournamentAnimationType.TimerQualifier, new TournamentAnimationData()));
        _host.RunFor(2.5f);
        Assert.True(_bracket.timer!.activeSelf);
        // The own quit is acknowledged: the close button asks to leave, the loss plays.
        _bracket.ToggleCloseBtn(true);
        _bracket.PlayerLost(2, 1, true);
        // Five seconds give a countdown that was still running time to hide the bracket, so the
        // visible bracket afterwards shows that it was stopped.
        _host.RunFor(5f);
        Assert.True(_bracket.IsVisible);
        Assert.True(_bracket.closeBtnEnabled);
        Assert.False(_bracket.timer.activeSelf);
        Assert.Empty(_bracket.animationQueue);
    }

    /// <summary>
    /// The end is coins / capacity and the start is that share less the reward percentage: 300 of
    /// 1000 with 10 percent runs from 0.2 to 0.3. For 50 coins the start would be -0.05 and is held
    /// at 0, and a capacity of 0 gives 0 for both instead of dividing.
    /// </summary>
    [Theory]
    [InlineData(300, 1000, 10, 0.2f, 0.3f)]
    [InlineData(50, 1000, 10, 0f, 0.05f)]
    [InlineData(1000, 1000, 10, 0.9f, 1f)]
    [InlineData(5, 0, 10, 0f, 0f)]
    public void The_vault_bar_grows_from_the_share_before_the_win(long coins, long capacity, int rewardPercent, float before, float after)
    {
        var (from, to) = TournamentLayer.VaultShares(coins, capacity, rewardPercent);
        Assert.Equal(before, from, 3);
        Assert.Equal(after, to, 3);
    }

    /// <summary>
    /// A wrong path gives null rather than an exception, so the comparing assertion reports it.
    /// </summary>
    string? TextOf(string path) => _bracket.gameObject.FindChild(path)?.GetComponent<Ludo.Platform.Ui.Text>()?.text;

    [Fact]
    public void Every_qualifier_seat_opens_searching()
    {
        Assert.All(_bracket.players, seat => Assert.Equal(TournamentLayer.SearchingText, seat!.FindChild("name")!.GetComponent<Ludo.Platform.Ui.Text>()!.text));
        Assert.Equal("SEARCHING..", TournamentLayer.SearchingText);
    }

    /// <summary>
    /// Held is a bundle with the wanted picture, NotHeld one that loads without it, and NoBundle a
    /// request answered with null.
    /// </summary>
    public enum ChestArt { Held, NotHeld, NoBundle }

    [Theory]
    [InlineData(ChestArt.Held)]
    [InlineData(ChestArt.NotHeld)]
    [InlineData(ChestArt.NoBundle)]
    public void The_prize_chest_takes_the_bets_closed_chest_from_the_chests_bundle_and_keeps_its_picture_without_it(ChestArt art)
    {
        var bundles = new Ludo.Client.Tests.Core.ScriptedBundleManager();
        _host.Engine.Services.Register(new Ludo.Client.Core.BundleManagerFactory(() => bundles));
        Ludo.Client.Core.AssetManager.Instance!.Initialize();
        // Answers the manifest load that Initialize started; the bundle request for the chest
        // comes after it.
        bundles.ManifestLoads.Single()(true);
        var chest = _bracket.chestContainer!.FindChild("Chest")!.FindChild("chest")!.GetComponent<Ludo.Platform.Ui.Image>()!;
        var scene = chest.sprite;
        // Requests made during set-up are counted so that Skip leaves those caused by ShowReward.
        int asked = bundles.Requests.Count;

        _bracket.ShowReward([]);
        var request = Assert.Single(bundles.Requests.Skip(asked));
        Assert.Equal("chests", request.Name);
        // No match: the room cost reads 0.
        request.Done(art switch
        {
            ChestArt.Held => Ludo.Platform.Media.AssetBundle.Painted("chests", ["chest_close_0.png"]),
            ChestArt.NotHeld => Ludo.Platform.Media.AssetBundle.Painted("chests", ["chest_close_500.png"]),
            _ => null,
        });

        // The picture name carries the room cost, 0 here, so a bundle holding just the 500 chest
        // counts as a miss and the sprite from the scene stays.
        if (art == ChestArt.Held) Assert.Equal("chest_close_0.png", chest.sprite!.name);
        else Assert.Same(scene, chest.sprite);
        Assert.True(_bracket.chestContainer.activeSelf);
    }
}
