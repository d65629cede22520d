/*
 * Checks the seat panels of the real game scene under a headless host. A test builds a HudStage,
 * gets a panel by object name or by the seat it shows, changes the player's data or calls the
 * board, and reads the result off the panel. The tests follow a change of data with the call that
 * shows it: UpdateDiceHolder for the dice row, AddPlayer for the player's looks, a host step
 * before measuring on screen. Rules that need no scene, DiceRow and GiftButtonShown, are called
 * directly.
 */
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Board;

/// <summary>The seat panels: their one-time layout, the dice row, the own roll and the seat's marks.</summary>
public sealed class PanelTests
{
    /// <summary>
    /// Gives a new object on each call, so a test can set teamup on its own copy; it does so before
    /// building the stage, which hands the configuration to the match.
    /// </summary>
    static GameConfiguration Config(bool online) => new()
    {
        gameType = GameType.Ludo,
        gameMode = GameMode.FourPlayer,
        roomType = RoomType.Classic,
        isRemoteGame = online,
        roomCost = 100,
    };

    /// <summary>
    /// Local positions are relative to the parent, so the panel's own move does not show up in the
    /// shifts measured for its parts.
    /// </summary>
    static Vector3 Pos(SceneObject? o) => o!.transform.localPosition;

    /// <summary>
    /// The columns are shifts from the built layout, not places. At place 2 the name moves by -4
    /// online, but by -48 and with a half turn on one device.
    /// </summary>
    [Theory]
    // location, online, panel dy, name dx, name dy, pointer dx, team dx, team dy, rank dx
    [InlineData(0, true, 10, 0, 4, -45, 0, 0, 0)]
    [InlineData(2, true, -10, 0, -4, -45, 0, 0, 0)]
    [InlineData(0, false, 10, 0, 4, -45, 0, 0, 0)]
    [InlineData(1, false, 10, 0, 4, -45, 0, 0, 0)]
    // The top seats on one device: parts turned in place, the name and the team badge on the board's half.
    [InlineData(2, false, -10, 0, -48, -45, 0, -80, 0)]
    [InlineData(3, false, -10, 0, -48, -45, 0, -80, 0)]
    public void The_first_set_up_moves_the_parts_of_a_panel_once_by_its_place(int location, bool online,
        float panelDy, float nameDx, float nameDy, float pointerDx, float teamDx, float teamDy, float rankDx)
    {
        using var stage = new HudStage(Config(online));
        var panel = stage.PanelNamed(location.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(location, panel.location);
        var name = panel.playerName!.gameObject;
        var team = panel.teamHandler!.gameObject;
        var rank = panel.rankImage!.gameObject;
        // Taken before the first Initialize, because the assertions below subtract these places
        // from the new ones.
        var (p0, n0, ptr0, s0, t0, r0) = (Pos(panel.gameObject), Pos(name), Pos(panel.pointer), Pos(panel.m_spinner), Pos(team), Pos(rank));

        panel.Initialize(location, 1);

        Assert.True(panel.repositioned);
        Assert.Equal(new Vector3(0, panelDy, 0), Pos(panel.gameObject) - p0);
        Assert.Equal(new Vector3(nameDx, nameDy, 0), Pos(name) - n0);
        Assert.Equal(new Vector3(pointerDx, 0, 0), Pos(panel.pointer) - ptr0);
        // The spinner moves by -46 at all the places tested, so it has no column in the data.
        Assert.Equal(new Vector3(-46, 0, 0), Pos(panel.m_spinner) - s0);
        Assert.Equal(new Vector3(teamDx, teamDy, 0), Pos(team) - t0);
        Assert.Equal(new Vector3(rankDx, 0, 0), Pos(rank) - r0);
        Assert.Equal(26, panel.playerName.fontSize);
        // The bubble is checked against an absolute place for its location, not against a shift
        // from where it stood.
        var bubble = SpeechBubble.GetLudoSpeechPos(location);
        Assert.Equal(new Vector3(bubble.X, bubble.Y, 0), ((Component)panel.speechBubble!).transform.localPosition);
        // Seats across the device read upright: the name is turned half round at the top on one device.
        Assert.Equal(!online && location >= 2 ? 180 : 0, name.transform.localEulerAngles.Z);

        // Later set-ups leave the layout alone.
        var after = (Pos(panel.gameObject), Pos(name), Pos(panel.pointer));
        // If the shifts were added a second time, the panel at place 0 would end up 20 from its
        // start instead of 10.
        panel.Initialize(location, 1);
        Assert.Equal(after, (Pos(panel.gameObject), Pos(name), Pos(panel.pointer)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_seat_shows_its_name_badge_and_turn_pointer_inside_its_panel_and_clear_of_the_dice(bool online)
    {
        // Team play is switched on so that the team badge is there to be measured.
        var config = Config(online);
        config.teamup = true;
        // A window smaller than the stage's usual 700 by 1280; the pixel limits below, such as the
        // right edge at 450, belong to this size.
        using var stage = new HudStage(config, new Vector2(450, 823));
        var host = stage.Host;
        // The array is indexed by seat, with the own player at 0. All four are seated before the
        // engine and then the board are initialised, so that both start from a full table.
        var players = Enumerable.Range(0, 4).Select(seat => stage.Seat(seat, seat == 0 ? PlayerType.Self : PlayerType.Remote)).ToArray();
        var engine = new LudoEngine(config.roomType, 4, stage.Match.Context);
        stage.Match.Engine = engine;
        engine.Initialize();
        stage.Board.Initialize();
        host.Step();
        for (int location = 0; location < 4; location++)
        {
            string at = HudStage.Panels + location.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/active/";
            var panel = stage.PanelNamed(location.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // A name too long for its box, to put the cutting to the test.
            panel.playerName!.text = "Maximilian Alexander";
            panel.TogglePointer(true);
            host.Step();

            var (panelMin, panelMax) = host.ScreenRectOf(HudStage.Panels + location.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var dice = host.ScreenRectOf(at + "dice_set");
            // Half a pixel of overhang is allowed on each side, so rounding in the layout does not
            // fail the test.
            bool Inside((Vector2 min, Vector2 max) r) => r.min.X >= panelMin.X - 0.5f && r.min.Y >= panelMin.Y - 0.5f && r.max.X <= panelMax.X + 0.5f && r.max.Y <= panelMax.Y + 0.5f;
            // Two rectangles are apart when a gap on either axis separates them. An overlap of up
            // to half a pixel still passes: an edge at 100.4 is clear of one starting at 100.
            static bool Apart((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) => a.max.X <= b.min.X + 0.5f || b.max.X <= a.min.X + 0.5f || a.max.Y <= b.min.Y + 0.5f || b.max.Y <= a.min.Y + 0.5f;

            var name = host.ScreenRectOf(at + "name");
            Assert.True(Inside(name) && Apart(name, dice), $"seat place {location}: the name {name} against the panel {panelMin}..{panelMax} and the dice {dice}");
            // A long name is cut to its box, not drawn over the panel's edge.
            Assert.All(panel.playerName.lines, l => Assert.InRange(l.width, 0, panel.playerName.transform.rect.width + 0.5f));
            var team = host.ScreenRectOf(at + "team");
            Assert.True(Inside(team), $"seat place {location}: the team badge {team} is outside its panel {panelMin}..{panelMax}");
            Assert.True(panel.pointer!.activeInHierarchy);
            // Unlike the name and the badge, the pointer may leave its panel; it only has to stay
            // clear of the dice and within the window's width.
            var pointer = host.ScreenRectOf(at + "align/pointer");
            Assert.True(Apart(pointer, dice) && pointer.min.X >= 0 && pointer.max.X <= 450, $"seat place {location}: the turn pointer {pointer} is under the dice {dice} or off the window");

            // The row of unused dice in the name's place: pictures of 20 px or more, inside the panel, clear
            // of the avatar and the dice, and the lines in use centred on the row's place.
            var photo = host.ScreenRectOf(at + "photo");
            // One value and then four, so that the centring is checked for a nearly empty row as
            // well as for a fuller one.
            foreach (var values in new[] { new[] { 3 }, new[] { 6, 5, 1, 2 } })
            {
                // The loop counts places on the screen while the dice belong to seats; m_index
                // leads from the panel to the seat it shows.
                players[panel.m_index].rolledDices.Clear();
                players[panel.m_index].rolledDices.AddRange(values);
                panel.UpdateDiceHolder();
                host.Step();
                var (rowMin, rowMax) = host.ScreenRectOf(at + "align/dice_holder");
                // The pictures are named from 1, so the names 1 to the number of values are the
                // ones in use.
                var shown = Enumerable.Range(1, values.Length).Select(k => host.ScreenRectOf(at + "align/dice_holder/" + k)).ToArray();
                foreach (var die in shown)
                {
                    Assert.True(die.max.X - die.min.X >= 20 && die.max.Y - die.min.Y >= 20, $"seat place {location}: a row die of {die.max - die.min} px");
                    Assert.True(Inside(die) && Apart(die, dice) && Apart(die, photo), $"seat place {location}: the row die {die} against the panel {panelMin}..{panelMax}, the dice {dice} and the avatar {photo}");
                }
                // The span runs from the lowest to the highest edge of the pictures in use, so it
                // holds for one line of dice or several; its middle may be 1 px off the holder's.
                var middle = (shown.Min(d => d.min.Y) + shown.Max(d => d.max.Y)) / 2;
                Assert.InRange(middle, (rowMin.Y + rowMax.Y) / 2 - 1, (rowMin.Y + rowMax.Y) / 2 + 1);
            }
        }
    }

    [Fact]
    public void With_one_die_per_roll_the_second_die_hides_and_the_dice_back_is_100_wide()
    {
        using var stage = new HudStage();
        var panel = stage.PanelNamed("0");
        // The second argument, 1, asks for one die per roll; the assertions below depend on it.
        panel.Initialize(0, 1);
        Assert.False(panel.dice2!.gameObject.activeSelf);
        Assert.Equal(100, panel.dice1!.gameObject.parent!.FindChild("background")!.transform.sizeDelta.X);
    }

    /// <summary>
    /// Ungrouped values keep their order and carry the count 0, meaning no count is shown. Grouped
    /// ones are sorted by face: 6, 6, 1, 3, 6, 1, 2 gives 1 twice, 2 once, 3 once and 6 three
    /// times, seven dice in all.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1, 6 }, false, new[] { 3, 1, 6 }, new[] { 0, 0, 0 })]
    [InlineData(new[] { 6, 6, 1, 3, 6, 1, 2 }, true, new[] { 1, 2, 3, 6 }, new[] { 2, 1, 1, 3 })]
    [InlineData(new[] { 5, 5 }, true, new[] { 5 }, new[] { 2 })]
    [InlineData(new int[0], true, new int[0], new int[0])]
    public void The_dice_row_shows_values_in_order_or_grouped_by_face_with_counts(int[] values, bool grouped, int[] faces, int[] counts)
    {
        var row = PlayerHandler.DiceRow(values, grouped);
        Assert.Equal(faces, row.Select(r => r.Face));
        Assert.Equal(counts, row.Select(r => r.Count));
    }

    [Fact]
    public void Seven_unused_dice_group_the_row_until_the_turn_ends()
    {
        using var stage = new HudStage();
        // The 4 is in the player's store but not rolled yet, so it does not appear in the rows
        // below.
        var me = stage.StartOwnTurn([4], 10);
        var panel = stage.PanelOf(0);

        me.rolledDices.AddRange([6, 6, 1, 3, 6, 1, 2]);
        panel.UpdateDiceHolder();
        // The row is shown in the name's place, so the name has to be hidden while there are dice
        // in it.
        Assert.Equal([(1, 2), (2, 1), (3, 1), (6, 3)], panel.ShownRow());
        Assert.False(panel.playerName!.gameObject.activeSelf);

        // Back to two values: still grouped this turn.
        me.rolledDices.Clear();
        me.rolledDices.AddRange([6, 1]);
        panel.UpdateDiceHolder();
        // The counts of 1 and the sorted faces show the grouping is still on; an ungrouped row
        // would read 6, 1 with counts of 0.
        Assert.Equal([(1, 1), (6, 1)], panel.ShownRow());

        panel.EndTurn();
        // Ending the turn empties the row shown but not the player's rolled dice. The next update
        // therefore brings 6 and 1 back, now in rolled order and without counts.
        Assert.Empty(panel.ShownRow());
        panel.UpdateDiceHolder();
        Assert.Equal([(6, 0), (1, 0)], panel.ShownRow());
    }

    /// <summary>
    /// Builds a row picture with its badge text under count_handler/count_text, the same nesting
    /// the badge case below puts together by hand.
    /// </summary>
    static SceneObject RowPicture(int number) =>
        new(number.ToString(System.Globalization.CultureInfo.InvariantCulture), Place.Centre(20, 20))
        {
            new Image(BoardLook.DiceFace(0)),
            new SceneObject("count_handler", Place.Centre(10, 10)) { new SceneObject("count_text", Place.Stretch) { new Text("") } },
        };

    [Theory]
    [InlineData("badge replaced")]
    [InlineData("pictures replaced")]
    public void The_grouped_row_counts_on_the_badges_the_row_has_now(string change)
    {
        using var stage = new HudStage();
        var me = stage.StartOwnTurn([4], 10);
        var panel = stage.PanelOf(0);
        me.rolledDices.AddRange([6, 6, 1, 3, 6, 1, 2]);
        // The first grouped row gives the panel the chance to use the old badges before they are
        // replaced; without it, holding on to a removed badge would go unnoticed.
        panel.UpdateDiceHolder();
        Assert.Equal([(1, 2), (2, 1), (3, 1), (6, 3)], panel.ShownRow());

        var holder = panel.diceHolder!;
        if (change == "badge replaced")
        {
            var first = holder.FindChild("1")!;
            // The host steps between the removal and the adding, so the old badge is gone before
            // another of the same name takes its place.
            EngineObject.Destroy(first.FindChild("count_handler")!);
            stage.Host.Step();
            first.Add(new SceneObject("count_handler", Place.Centre(10, 10)) { new SceneObject("count_text", Place.Stretch) { new Text("") } });
        }
        else
        {
            // Walks over a copy, because destroying the pictures can change the list of children
            // during the loop.
            foreach (var old in holder.children.ToArray())
                EngineObject.Destroy(old);
            stage.Host.Step();
            for (int k = 1; k <= PlayerHandler.RowPictures; k++)
                holder.Add(RowPicture(k));
            // With all the pictures new, the panel is set up again. Five values alone are not
            // relied on to group the row, so the flag that the seven values had raised is then set
            // by hand.
            panel.Initialize(0, 1);
            panel.limitExceeded = true;
        }
        me.rolledDices.Clear();
        me.rolledDices.AddRange([5, 5, 5, 2, 2]);
        panel.UpdateDiceHolder();
        // Old counts would show here: the first badge must now count two 2s and the second three
        // 5s, in place of two 1s and one 2.
        Assert.Equal([(2, 2), (5, 3)], panel.ShownRow());
    }

    [Fact]
    public void A_roll_whose_value_has_not_come_shows_the_spinner_until_it_arrives()
    {
        using var stage = new HudStage();
        // The store of dice is empty, so the tap starts a roll that has no value to land on.
        var me = stage.StartOwnTurn([], 10);
        var panel = stage.PanelOf(0);
        stage.Tap(HudStage.Panels + "0/active/dice_set");
        Assert.Contains("FD 0 1", stage.Match.Log);
        // The roll is under way from the tap on, so a second one is refused even before the
        // animation has run.
        Assert.False(panel.CanRoll);
        stage.Host.RunFor(1f);
        Assert.True(panel.m_spinner!.activeSelf);
        Assert.Equal(1, stage.Played("dice_roll"));
        // The roll's animation is over: the panel holds none that could be handed out again.
        Assert.Null(panel.rollAnimation);

        // The server's values: shown at once, without a second roll or its sound.
        me.UpdateDice([3]);
        // UpdateDice has put the 3 in the store; RollDices takes it out as the roll's result, and
        // the board passes it to the panel of seat 0.
        stage.Board.RollDice(0, 1, me.RollDices(1, true));
        Assert.False(panel.m_spinner.activeSelf);
        Assert.Equal(3, panel.dice1!.ShownFace);
        Assert.Equal(1, stage.Played("dice_roll"));
    }

    /// <summary>
    /// With one token on square 10 a 3 can only be played one way. With tokens on 10 and 20 there
    /// is a choice, so the value has to wait where the player can see it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10 }, true)] // one token out: the value is moved at once
    [InlineData(new[] { 10, 20 }, false)] // two tokens out: the player chooses
    public void A_landed_value_moved_at_once_leaves_the_name_shown_and_one_waiting_shows_in_the_row(int[] squares, bool movedAtOnce)
    {
        using var stage = new HudStage();
        // No undo on offer: the landed value goes to the move at once.
        var me = stage.StartOwnTurn([]);
        for (int t = 0; t < squares.Length; t++)
            me.GetToken(t).SetPosition(squares[t], LudoEngine.GoalEnd);
        // StartOwnTurn has already set up the engine and the board with the tokens at their first
        // places. Both are initialised again to take in the new squares, and then the turn is
        // started anew.
        stage.Match.Engine!.Initialize();
        stage.Board.Initialize();
        stage.Board.StartTurn(0, false);
        stage.Host.Step();
        var panel = stage.PanelOf(0);

        stage.Tap(HudStage.Panels + "0/active/dice_set");
        // The value arrives right after the tap, before the animation has had time to run, unlike
        // in the spinner test, where it comes after.
        me.UpdateDice([3]);
        stage.Board.RollDice(0, 1, me.RollDices(1, true));
        stage.Host.RunFor(1f);

        // After one second the token may still be walking or may have arrived, here on 10 + 3 =
        // 13; either proves the move was made.
        Assert.Equal(movedAtOnce, stage.Board.TokenView(0, 0)!.IsWalking || me.GetToken(0).position == squares[0] + 3);
        Assert.Equal(!movedAtOnce, panel.diceHolder!.activeInHierarchy);
        Assert.Equal(movedAtOnce, panel.playerName!.gameObject.activeInHierarchy);
        if (!movedAtOnce)
            Assert.Equal([(3, 0)], panel.ShownRow());
    }

    [Fact]
    public void Taps_on_the_dice_are_ignored_while_the_match_is_not_running()
    {
        using var stage = new HudStage();
        stage.StartOwnTurn([4], 10);
        // Stopped only after the turn has begun, so the state of the match is what holds the roll
        // back and not a missing turn or die.
        stage.Match.State = GameState.InActive;
        stage.Match.Log.Clear();
        // Tap fails when something covers the dice, so an empty log afterwards means that the tap
        // reached them and was ignored.
        stage.Tap(HudStage.Panels + "0/active/dice_set");
        stage.Host.RunFor(1f);
        Assert.Empty(stage.Match.Log);
        Assert.Equal(0, stage.Played("dice_roll"));
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, true)]
    [InlineData(3, false, false)]
    [InlineData(4, false, false)]
    [InlineData(1, true, false)]
    public void Only_ranks_1_and_2_outside_team_games_show_a_badge(int rank, bool team, bool shown)
    {
        var config = Config(true);
        config.teamup = team;
        using var stage = new HudStage(config);
        var panel = stage.PanelNamed("0");
        panel.Initialize(0, 1);
        panel.ShowRank(rank);
        Assert.Equal(shown, panel.rankImage!.gameObject.activeSelf);
        // Ranks count from 1 and the pictures from 0, so rank 1 wears rankOptions[0].
        if (shown)
            Assert.Same(panel.rankOptions[rank - 1], panel.rankImage.sprite);
    }

    [Fact]
    public void First_place_wears_the_gold_three_star_shield_and_second_the_silver_two_star_one()
    {
        using var stage = new HudStage(Config(true));
        var options = stage.PanelNamed("0").rankOptions;
        Assert.Equal(("FFC83D", 3), ShieldOf(options[0]));
        Assert.Equal(("B8C2CC", 2), ShieldOf(options[1]));
    }

    // The shield's colour under the stars, and the white stars counted by their top points.
    static (string colour, int stars) ShieldOf(Sprite sprite)
    {
        var img = new PixelImage(sprite.width, sprite.height, sprite.pixels!);
        // Scans a single row at 41% of the height, which has to cross the tips of the stars. Each
        // unbroken run of white pixels counts as one star, so redrawing the shield can make this
        // row miss them.
        int row = (int)(img.Height * 0.41f), stars = 0;
        var inStar = false;
        for (var x = 0; x < img.Width; x++)
        {
            var white = img.GetPixel(x, row) is { r: > 0.95f, g: > 0.95f, b: > 0.95f };
            if (white && !inStar)
                stars++;
            inStar = white;
        }
        // Read in the middle column at 72% of the height, away from the stars, and written as two
        // hex digits per channel: 255, 200, 61 becomes FFC83D.
        var c = img.GetPixel(img.Width / 2, (int)(img.Height * 0.72f));
        return ($"{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}", stars);
    }

    /// <summary>
    /// The own seat needs both conditions: 0 games hides the button even with a gift sent, and so
    /// does 1 game without one. Another seat online needs neither, while on one device and for a
    /// spectator it stays hidden despite the games played.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 0, false, true)] // another seat online
    [InlineData(false, false, false, 5, true, false)] // on one device
    [InlineData(true, true, false, 0, true, false)] // own seat before a first game
    [InlineData(true, true, false, 1, false, false)] // own seat before a first gift
    [InlineData(true, true, false, 1, true, true)]
    [InlineData(false, true, true, 3, true, false)] // a spectator
    public void The_gift_button_waits_for_a_first_game_and_a_first_gift_on_the_own_seat(bool own, bool online, bool spectator, int games, bool sent, bool shown) =>
        Assert.Equal(shown, PlayerHandler.GiftButtonShown(own, online, spectator, games, sent));

    [Theory]
    [InlineData("avatar_echo", "avatar_echo")]
    [InlineData("", null)]
    public void A_seat_shows_the_chosen_avatar_and_the_initials_only_without_one(string avatarId, string? picture)
    {
        using var stage = new HudStage();
        var me = stage.StartOwnTurn([4], 10);
        me.name = "guest1";
        me.avatarId = avatarId;
        var panel = stage.PanelOf(0);
        // The name and the avatar were changed after the stage had set the seat up, so the player
        // is added again to make the panel read them.
        panel.AddPlayer(me);
        Assert.Equal(picture != null, panel.avatarPicture!.gameObject.activeSelf);
        Assert.Equal(picture == null, panel.fbAvatar!.gameObject.activeSelf);
        if (picture != null)
            Assert.Equal(picture, panel.avatarPicture.image!.overrideSprite!.name);
    }

    [Fact]
    public void Automatic_play_shows_the_control_instead_of_the_name_until_the_server_confirms_it_off()
    {
        using var stage = new HudStage();
        var me = stage.StartOwnTurn([4], 10);
        // The type is changed before AddPlayer, which then shows the control for automatic play.
        me.SetPlayerType(PlayerType.SelfBot);
        var panel = stage.PanelOf(0);
        panel.AddPlayer(me);
        Assert.True(panel.auto!.IsShowing);
        Assert.False(panel.playerName!.gameObject.activeSelf);
        // The tap only asks for automatic play to end. Until the answer comes the spinner turns
        // and the button is disabled, so the request cannot be tapped twice.
        stage.Tap(HudStage.Panels + "0/active/auto/btn");
        Assert.True(panel.auto.spinner!.activeSelf);
        Assert.False(panel.auto.autoBtn!.interactable);

        // The player's type goes back first and the board is told second, so the panel finds the
        // seat in the player's own hands when the acknowledgement reaches it.
        me.SetPlayerType(PlayerType.Self);
        stage.Board.TurnAutoOffAck(0);
        Assert.False(panel.auto.IsShowing);
        Assert.True(panel.playerName.gameObject.activeSelf);
    }

    [Fact]
    public void Emojis_and_texts_show_in_the_seat_bubble_and_are_dropped_for_a_seat_without_a_panel()
    {
        using var stage = new HudStage();
        stage.StartOwnTurn([4], 10);
        // Seat 2 is the remote player that StartOwnTurn has seated.
        var bubble = (SpeechBubble)stage.PanelOf(2).speechBubble!;
        stage.Board.NewMessage("GOOD_GAME_WP", 2);
        Assert.True(bubble.IsShowing);
        stage.Board.NewMessage("hello <b>there</b>", 2);
        // The tags come through as typed characters and are not taken out of the text.
        Assert.Equal("hello <b>there</b>", bubble.Shown);
        // Half a second more than the show time, so the bubble's end does not hang on the exact
        // frame.
        stage.Host.RunFor(SpeechBubble.ShowTime + 0.5f);
        Assert.False(bubble.IsShowing);

        stage.Board.NewEmoji(3, 2);
        Assert.True(bubble.IsShowing);
        // No panel shows seat 7 or seat -1; both calls must pass without leaving an error in the
        // host.
        stage.Board.NewEmoji(3, 7);
        stage.Board.NewMessage("x", -1);
        Assert.Empty(stage.Host.Errors);
    }
}
