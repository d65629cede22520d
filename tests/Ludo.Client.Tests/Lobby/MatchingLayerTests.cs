/*
 * Drives the matching screen through a whole game: set-up, arrivals, fees flying into the pots,
 * hiding, then the end screen with prizes, points, vault and streak. The constructor spawns the
 * real layout once per case, and tests then call InitScreen, AddPlayer and, for results,
 * ShowGameEnd, in that order. Animations advance only when the test steps or runs the host, so the
 * seconds passed to RunFor are part of what is checked. Players are numbered by their place at the
 * table while boxes and texts are read by screen seat, and the two often differ.
 */
using Ludo.Client.Account;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Tests.Account;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Lobby;

/// <summary>The matching screen on a bare host: seats, the fees into the pots, and the results.</summary>
public sealed class MatchingLayerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly MatchingLayer _layer;

    public MatchingLayerTests()
    {
        // The layer needs a canvas above it, and one frame is stepped so that a test starts from a
        // screen that is already up.
        var root = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Canvas(), MatchingLayout.Build() });
        _layer = root.GetComponentInChildren<MatchingLayer>(true)!;
        _layer.SetVisible(true);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without an explicit mode, team games become Teamup, two players OneVsOne, and three or four
    /// FourPlayer. A non-null lbEventId makes the table an event game, which changes the pots, the
    /// timing and the end screen.
    /// </summary>
    static GameConfiguration Config(int players, bool team = false, int bet = 500, GameMode? mode = null, string? lbEventId = null) => new()
    {
        gameMode = mode ?? (team ? GameMode.Teamup : players == 2 ? GameMode.OneVsOne : GameMode.FourPlayer),
        playerCount = players,
        teamup = team,
        roomCost = bet,
        lbEventId = lbEventId,
        isRemoteGame = true,
    };

    /// <summary>
    /// Takes a screen seat, not a player index: in a two-player game with own player 0, player 2
    /// sits in seat 1.
    /// </summary>
    SceneObject Seat(int seat) => _layer.players[seat]!;

    /// <summary>
    /// Gives null when the child or its Text is missing, so a wrong path fails the comparison
    /// instead of throwing.
    /// </summary>
    string? SeatText(int seat, string child) => Seat(seat).FindChild(child)?.GetComponent<Text>()?.text;

    public static TheoryData<int, bool, int> Tables()
    {
        // Sixteen rows: three table sizes times four own places, plus four own places for the team
        // game, which is played by four only.
        var data = new TheoryData<int, bool, int>();
        foreach (int players in new[] { 2, 3, 4 })
            for (int self = 0; self < 4; self++)
                data.Add(players, false, self);
        for (int self = 0; self < 4; self++)
            data.Add(4, true, self);
        return data;
    }

    /// <summary>
    /// Whoever arrives first, the own player sits in seat 0; in team games the partner (own seat ± 2)
    /// in seat 2 and the opponents in 1 and 3 by arrival; otherwise the others fill the shown seats
    /// from 1 up by arrival. Arrivals in both orders.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_player_gets_the_seat_of_his_place_at_the_table(int players, bool team, int self)
    {
        // Takes the lowest other places. With self 2 and three players, the others are 0 and 1.
        var others = Enumerable.Range(0, 4).Where(i => i != self).Take(players - 1).ToArray();
        foreach (var order in new[] { others, others.Reverse().ToArray() })
        {
            // The same layer serves both orders, so it must be set up again; otherwise the seats
            // given in the first order would still be held.
            _layer.InitScreen(Config(players, team), self, false);
            // The own player is put in front and the list reversed, so he asks last in both orders
            // and seat 0 must have been kept for him.
            var arrivals = order.Prepend(self).Reverse().ToArray();
            // ToDictionary asks for the seats one by one in arrival order, and that sequence of
            // calls is the arrival being tested.
            var seats = arrivals.ToDictionary(i => i, i => _layer.GetSeatFor(i, self));

            Assert.Equal(0, seats[self]);
            var opponents = order.Where(i => i != self && !(team && Math.Abs(i - self) == 2)).ToArray();
            var opponentSeats = team ? new[] { 1, 3 } : Enumerable.Range(1, players - 1).ToArray();
            // The arrival order (the own player aside) decides the opponents' seats.
            var arrived = arrivals.Where(opponents.Contains).ToArray();
            // With self 0 and others 1, 2, 3, the first arrivals are 3, 2, 1, 0: player 3 gets
            // seat 1, 2 gets seat 2 and 1 gets seat 3. In a team game the opponents 3 and 1 get
            // seats 1 and 3.
            for (int k = 0; k < arrived.Length; k++)
                Assert.Equal(opponentSeats[k], seats[arrived[k]]);
            // The remainder wraps the partner's place round the table: self 3 has partner 1.
            if (team)
                Assert.Equal(2, seats[(self + 2) % 4]);
            // Asked again, each keeps his seat.
            foreach (var (player, seat) in seats)
                Assert.Equal(seat, _layer.GetSeatFor(player, self));
        }
    }

    [Fact]
    public void A_player_who_leaves_frees_his_seat_for_the_next_and_a_full_table_has_no_seat_left()
    {
        _layer.InitScreen(Config(4), 0, false);
        foreach (int i in new[] { 0, 1, 2 })
            _layer.AddPlayer(i, "P" + i, "", false);
        Assert.Equal(3, _layer.populationSeated);

        _layer.RemovePlayer(1);
        Assert.Equal(MatchingLayer.SearchingText, SeatText(1, "name"));
        Assert.True(Seat(1).FindChild("photo/circle/roller")!.activeSelf);
        Assert.Equal(2, _layer.populationSeated);

        // Seats 1 and 3 are both free now, and the lower one is taken. Player 1 then comes back to
        // seat 3, not to his old seat.
        _layer.AddPlayer(3, "P3", "", false);
        Assert.Equal("P3", SeatText(1, "name"));
        _layer.AddPlayer(1, "P1", "", false);
        Assert.Equal("P1", SeatText(3, "name"));
        // Four players are seated, so an unknown fifth gets -1 rather than someone else's seat.
        Assert.Equal(-1, _layer.GetSeatFor(5, 0));
    }

    /// <summary>
    /// The fees of a full table fly into the pots, ten coins of a tenth each per seat; what is not a
    /// multiple of ten stays in the seat's box. The screen then hides.
    /// </summary>
    [Theory]
    [InlineData(4, false, 500, 1500, 500, 0)]
    [InlineData(3, false, 500, 1000, 500, 0)]
    [InlineData(2, false, 500, 1000, 0, 0)]
    [InlineData(2, false, 105, 200, 0, 5)]
    [InlineData(4, false, 9, 0, 0, 9)]
    [InlineData(4, true, 500, 2000, 0, 0)]
    public void The_fees_of_a_full_table_land_in_the_pots(int players, bool team, int bet, int rank1, int rank2, int left)
    {
        // The pots hold what the seats give. Four seats of 500 make 1500 + 500, three make 1000 +
        // 500, and two seats or a team table put everything in the first pot. A bet of 105 gives
        // ten coins of 10 per seat, so 200 lands and 5 stays.
        _layer.InitScreen(Config(players, team, bet), 0, true);
        for (int i = 0; i < players; i++)
            _layer.AddPlayer(i, "P" + i, "", true);
        // Read before any frame is stepped, so the last AddPlayer must itself have started the
        // flight. This holds for a bet of 9 too, whose coins carry nothing.
        Assert.True(_layer.Flying > 0);
        Assert.True(!_layer.matchingBtns!.activeSelf, "the cancel row stayed");

        // A bet of 500 must now stand between 1 and 499, and 105 between 6 and 104. A bet of 9 has
        // no whole tenth to give, so it is left out.
        _host.RunFor(1.2f);
        // Half way through, the first seat's box has given some and not all.
        if (bet >= 10)
            Assert.InRange(_layer.SeatFeeOf(0), left + 1, bet - 1);
        // At 2.7 seconds the coins have landed but the screen still shows; one more second must
        // hide it.
        _host.RunFor(1.5f);

        Assert.Equal(0, _layer.Flying);
        for (int seat = 0; seat < players; seat++)
            Assert.Equal(left, _layer.SeatFeeOf(seat));
        Assert.Equal(rank1, _layer.GetPoolText(1)!.intNum);
        // A table without a second pot may have no text for it, which counts as 0.
        Assert.Equal(rank2, _layer.GetPoolText(2)?.intNum ?? 0);
        Assert.True(_layer.IsVisible);
        _host.RunFor(1f);
        Assert.False(_layer.IsVisible);
    }

    [Fact]
    public void A_three_seat_table_lowers_the_third_seat_the_same_at_every_set_up()
    {
        _layer.InitScreen(Config(4), 0, false);
        // The four-seat position is the reference. Setting up three seats twice must lower the
        // seat by one drop, not two, and four seats must bring it back exactly.
        var home = Seat(2).transform.localPosition;
        _layer.InitScreen(Config(3), 0, false);
        _layer.InitScreen(Config(3), 0, false);
        Assert.Equal(home.Y - MatchingLayer.ThreeSeatDrop, Seat(2).transform.localPosition.Y, 3);
        Assert.False(Seat(3).activeSelf);
        _layer.InitScreen(Config(4), 0, false);
        Assert.Equal(home, Seat(2).transform.localPosition);
    }

    [Fact]
    public void An_event_game_shows_no_pots_and_hides_the_full_table_after_a_second()
    {
        _layer.InitScreen(Config(2, lbEventId: "win2"), 0, true);
        Assert.False(Seat(0).FindChild("contri")!.activeSelf);
        Assert.True(_layer.lbEventPool!.activeSelf);
        Assert.Equal("1", _layer.lbEventPool.FindChild("winpt")!.GetComponent<Text>()!.text);
        _layer.AddPlayer(0, "Me", "", true);
        _layer.AddPlayer(2, "You", "", true);
        // The table is full, yet no coins fly, so there is no flight to wait for and 1.1 seconds
        // are enough for the screen to hide.
        Assert.Equal(0, _layer.Flying);
        _host.RunFor(1.1f);
        Assert.False(_layer.IsVisible);
    }

    /// <summary>The prizes pay out by rank; a draw crowns nobody; a private table shows no money.</summary>
    [Theory]
    [InlineData(4, false, GameMode.FourPlayer, false, new[] { 1, 2, 3, 4 }, new[] { 1500, 500, 0, 0 }, 1)]
    [InlineData(4, true, GameMode.Teamup, false, new[] { 1, 2, 1, 2 }, new[] { 1000, 0, 1000, 0 }, 2)]
    [InlineData(2, false, GameMode.OneVsOne, true, new[] { 1, 0, 1, 0 }, new[] { 1000, 1000, 0, 0 }, 0)]
    public void The_results_pay_the_pots_to_the_winners(int players, bool team, GameMode mode, bool draw, int[] ranks, int[] boxes, int crowns)
    {
        var config = Config(players, team, 500, mode);
        _layer.InitScreen(config, 0, false);
        // Ranks are indexed by player and 0 marks an empty place, so the two-player row seats
        // players 0 and 2. The boxes are indexed by seat, where those two are 0 and 1.
        for (int i = 0; i < 4; i++)
            if (ranks[i] != 0 || players == 4)
                _layer.AddPlayer(i, "P" + i, "", false);
        _layer.ShowGameEnd("You won", ranks, mode, null, draw);
        _host.RunFor(3f);

        Assert.Equal(0, _layer.Flying);
        Assert.Equal(boxes, Enumerable.Range(0, 4).Select(_layer.SeatFeeOf).ToArray());
        // Crowns are counted as children of their parent: one for a single winner, two for a
        // winning team, none for a draw.
        Assert.Equal(crowns, _layer.winHeadParent!.childCount);
        Assert.Equal("You won", _layer.gameEndBanner!.FindChild("message")!.GetComponent<Text>()!.text);
        Assert.Equal("Lobby", _layer.gameEndBtns!.FindChild("lobby_btn/name")!.GetComponent<Text>()!.text);
        // Players arrived in order with own place 0, so seat and player numbers agree here and the
        // captions can be read straight through.
        if (players == 4 && !team)
            Assert.Equal(new[] { "Rank 1", "Rank 2", "Rank 3", "Rank 4" }, Enumerable.Range(0, 4).Select(s => SeatText(s, "rank") ?? "").ToArray());
    }

    [Fact]
    public void A_private_table_ends_without_prizes_or_fee_boxes()
    {
        _layer.InitScreen(Config(4, mode: GameMode.Private, bet: 0), 0, false);
        for (int i = 0; i < 4; i++)
            _layer.AddPlayer(i, "P" + i, "", false);
        _layer.ShowGameEnd("Done", [2, 1, 3, 4], GameMode.Private, null, false);
        _host.RunFor(3f);
        // Ranks are passed in as usual, but with the private mode they must bring up neither the
        // pots, nor the seat boxes, nor coins.
        Assert.False(_layer.teamPool!.parent!.activeSelf);
        Assert.All(Enumerable.Range(0, 4), s => Assert.False(Seat(s).FindChild("contri")!.activeSelf));
        Assert.Equal(0, _layer.Flying);
    }

    [Fact]
    public void An_event_game_ends_with_points_and_the_events_button()
    {
        _layer.InitScreen(Config(2, lbEventId: "win2"), 0, false);
        _layer.AddPlayer(0, "Me", "", false);
        _layer.AddPlayer(2, "You", "", false);
        // Points are indexed by player too, so player 2's 3 points must appear in seat 1.
        _layer.ShowGameEnd("You won", [1, 0, 2, 0], GameMode.OneVsOne, [12, 0, 3, 0], false);
        _host.Step();
        Assert.Equal("12 Points", SeatText(0, "contri/value"));
        Assert.Equal("3 Points", SeatText(1, "contri/value"));
        // The lobby button is reused under another caption, so it is looked up by object name and
        // not by its text.
        Assert.Equal("Events", _layer.gameEndBtns!.FindChild("lobby_btn/name")!.GetComponent<Text>()!.text);
        Assert.False(_layer.gameEndBtns.FindChild("share_btn")!.activeSelf);
        Assert.False(_layer.lbEventPool!.activeSelf);
    }

    /// <summary>
    /// Starts from a guest's login reply and lets the caller change its fields before the user is
    /// built, so a test sets only what it is about.
    /// </summary>
    static UserData Player(Action<System.Text.Json.Nodes.JsonObject> change, ConfigManager config) =>
        new(LoginReplies.Payload(LoginReplies.Guest(change)), new ManualClock(), config);

    /// <summary>A winner's vault grows by the win's share from what it holds; a full one takes no growth; a loser sees none.</summary>
    [Theory]
    [InlineData(2, 4000, 1, "4K / 10K", "5K / 10K", 0.4f, 0.5f)]
    [InlineData(2, 9500, 1, "9.5K / 10K", "10K / 10K", 0.95f, 1f)]
    [InlineData(2, 10000, 1, "10K / 10K", "10K / 10K", 1f, 1f)]
    [InlineData(2, 4000, 2, null, null, 0f, 0f)]
    [InlineData(0, 4000, 1, null, null, 0f, 0f)]
    public void A_winner_sees_his_vault_fill(int vaultLevel, int coins, int rank, string? first, string? last, float from, float to)
    {
        using var config = new ConfigFixture();
        _host.Engine.Services.Register(config.Manager);
        var user = Player(p => { p["VL"] = vaultLevel; p["VC"] = coins; p["XP"] = 5000; }, config.Manager);
        // The screen takes its user from this delegate, so it is replaced before the set-up and
        // the results.
        _layer.userSource = () => user;
        _layer.InitScreen(Config(2), 0, false);
        _layer.AddPlayer(0, "Me", "", false);
        _layer.AddPlayer(2, "You", "", false);
        // The expression 3 - rank gives the opponent the other place: 1 becomes 2, and 2 becomes
        // 1.
        _layer.ShowGameEnd("", [rank, 0, 3 - rank, 0], GameMode.OneVsOne, null, false);

        var text = _layer.vaultPercent!;
        var fill = _layer.vaultFillMeter!.transform;
        // The two-player pot of 1000 lifts 4000 to 5000 and the bar from 0.4 to 0.5, while 9500
        // stops at the 10000 limit. A null expectation means no meter is shown, so its text is not
        // compared.
        Assert.Equal(first ?? "", first == null ? "" : text.text);
        Assert.Equal(from, fill.localScale.X, 3);
        _host.RunFor(6f);
        Assert.Equal(last ?? "", last == null ? "" : text.text);
        Assert.Equal(to, fill.localScale.X, 3);
        Assert.Equal(first != null, _layer.vaultMeterObject!.activeSelf);
        Assert.Equal(0, _layer.Flying);
    }

    /// <summary>Streak points 10, 20, 30: a kept streak of 2 shows the points less 20 until the bonus has flown in; a lost one says what was lost.</summary>
    [Theory]
    [InlineData(2, false, false, 50, "30 Points", "50 Points", "LBE_DEFAULT_SUBINFO")]
    [InlineData(2, true, false, 50, "50 Points", "50 Points", "LBE_LOSE_SUBINFO")]
    [InlineData(1, false, true, 50, "50 Points", "50 Points", "LBE_DRAW_SUBINFO")]
    public void An_event_game_shows_the_streak(int streak, bool lost, bool draw, int points, string before, string after, string subTag)
    {
        using var config = new ConfigFixture();
        var user = Player(_ => { }, config.Manager);
        // A streak of 2 picks the second bonus, 20. The kept streak therefore starts at 50 - 20 =
        // 30 points and ends on 50, while the lost and drawn games show 50 throughout.
        user.lbEventInfo = new Ludo.Client.Wire.Social.LbEvent { streakPoint = [10, 20, 30], winType = (int)WinType.Win };
        user.lbEventStreak = streak;
        user.lbEventStreakLost = lost;
        _layer.userSource = () => user;
        _layer.InitScreen(Config(2, lbEventId: "win2"), 0, false);
        _layer.AddPlayer(0, "Me", "", false);
        _layer.AddPlayer(2, "You", "", false);
        // A draw ranks both players 1, a lost streak puts the own player second, and otherwise he
        // is first.
        _layer.ShowGameEnd("", [draw ? 1 : lost ? 2 : 1, 0, draw ? 1 : lost ? 1 : 2, 0], GameMode.OneVsOne, [points, 0, 4, 0], draw);
        _host.Step();
        _host.Step();

        Assert.Equal(before, SeatText(0, "contri/value"));
        // "X" of the lost streak's message becomes its bonus.
        var sub = _layer.gameEndBanner!.FindChild("sub_msg")!.GetComponent<Text>()!.text;
        var text = Ludo.Client.Core.Locale.LocaleManager.Instance!.GetLocaleString(subTag);
        // Only the lost streak's text has its placeholder filled; the other two must appear just
        // as the locale holds them.
        Assert.Equal(subTag == "LBE_LOSE_SUBINFO" ? text.Replace("X", "20", StringComparison.Ordinal) : text, sub);
        Assert.True(_layer.streak!.gameObject.activeSelf);
        // Said once, by the banner: the boxes' caption stays hidden.
        Assert.False(_layer.streak.textTag!.gameObject.activeSelf);
        _host.RunFor(5f);
        Assert.Equal(after, SeatText(0, "contri/value"));
    }

    [Fact]
    public void The_event_banner_shows_and_hides()
    {
        _layer.ToggleEventTimer(true);
        // The animator's state is read a frame after each toggle, so the switch has had an update
        // to take effect.
        _host.Step();
        Assert.Equal("EVENT END", _layer.gameInfo!.gameObject.FindChild("info_container/header")!.GetComponent<Text>()!.text);
        Assert.Equal("show", _layer.gameInfo.GetCurrentAnimatorStateInfo(0).name);
        _layer.ToggleEventTimer(false);
        _host.Step();
        Assert.Equal("hide", _layer.gameInfo.GetCurrentAnimatorStateInfo(0).name);
    }
}
