/*
 * Drives games on one device through the match controller, from seating to the result, with quit,
 * resume and the removal of a player on the way. Apart from the seat-order check, each test builds
 * its own MatchHost and calls UseOfflineModals, whose result counts set-ups and collects game
 * ends. The saved game is one text in AppPlayerPrefs, which a test may plant before the game and
 * read back after it. Tests that need the position to stand still set Boards.Auto to false; the
 * others let time run until a condition holds.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>Games on one device: seat order, set-up, pass-and-play to the end, quit with save and resume, a player taken out.</summary>
public sealed class OfflineGameTests
{
    /// <summary>
    /// Two ways to the same order are held together here: asking for one seat at a time and
    /// building the whole list. With colour 3 and four players the first sits on 3, the second
    /// opposite on (3 + 2) % 4 = 1, the third on (3 + 1) % 4 = 0 and the last on 2.
    /// </summary>
    [Theory]
    [InlineData(2, 1, new[] { 1, 3 })]
    [InlineData(3, 0, new[] { 0, 2, 1 })]
    [InlineData(4, 3, new[] { 3, 1, 0, 2 })]
    [InlineData(4, 0, new[] { 0, 2, 1, 3 })]
    public void Players_sit_on_the_chosen_colour_then_opposite_then_on_the_remaining_seats(int players, int colour, int[] seats)
    {
        // The last argument counts the players still to be seated, this one included, so for three
        // players it runs 3, 2, 1.
        Assert.Equal(seats, Enumerable.Range(0, players).Select(i => GameManager.NextOfflineSeat(colour, players, players - i)));
        Assert.Equal(seats, MatchRecordBuilders.OfflineSeatOrder(colour, players));
    }

    [Fact]
    public void A_new_game_seats_every_player_as_a_local_person_and_gives_the_first_the_turn()
    {
        using var m = new MatchHost(seed: 5);
        m.Boards.Auto = false;
        m.UseOfflineModals();
        // An older save is planted so that the check below can show that starting a new game
        // empties the key.
        AppPlayerPrefs.SetString(Prefs.SaveOfflineGame, "old save");
        var config = OfflineHost.Offline(3, RoomType.Quick, color: 2);
        m.StartOffline(config);

        var gm = m.Manager;
        var data = gm.GetGameData()!;
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.SaveOfflineGame));
        Assert.Equal([2, 0, 3], data.GetPlayers().Select(p => p.GetIndex()));
        Assert.Equal(["P1", "P2", "P3"], data.GetPlayers().Select(p => p.GetName()));
        Assert.All(data.GetPlayers(), p => Assert.Equal(PlayerType.Self, p.GetPlayerType()));
        Assert.Equal(2, data.GetActiveIndex());
        Assert.Equal(2, data.GetSelfIndex());
        // Seat 3 was seated last, so the turn goes back to the first player on seat 2. Counting
        // seat numbers upwards would have given 0.
        Assert.Equal(2, gm.GetNextIndex(3));
        Assert.True(data.GetPlayer(2)!.EnableRoll());
        Assert.Contains("StartGame 2", m.Board!.Log);
        Assert.False(m.Modals.LoaderShowing);
        // Nothing of a game on one device travels, and the router's notices leave it alone.
        Network.RouterJoinAckHandler?.Invoke();
        Assert.Equal(GameState.Active, gm.GetGameState());
        Assert.Empty(m.Sender.Sent);
    }

    [Fact]
    public void Two_players_take_turns_on_one_device_quit_with_a_save_resume_it_and_play_to_the_result()
    {
        using var m = new MatchHost(seed: 3);
        var offline = m.UseOfflineModals();
        var gm = m.Manager;
        m.StartOffline(OfflineHost.Offline(2, RoomType.Quick, color: 0));
        var seen = new HashSet<int>();
        // The condition also collects the seat on turn at each check, so it must keep running
        // until both seats have been seen. Six moves alone could all belong to one player.
        Assert.True(m.Host.RunUntil(() =>
        {
            seen.Add(gm.GetGameData()!.GetActiveIndex());
            return m.Board!.Moves >= 6 && seen.Count == 2;
        }, timeout: 600, step: 0.05f), "both players never moved");

        // Quit: the prompt saves and returns to the lobby.
        gm.GameQuit(callback: null);
        var prompt = m.Modals.Open!;
        Assert.Equal(GameManager.SaveQuitHeading, prompt.heading);
        Assert.Equal("YES", prompt.redBtnName);
        Assert.Equal("NO", prompt.greenBtnName);
        // Red is the YES button in this prompt, while in the saved-game prompt further down green
        // is the one that resumes.
        m.Modals.PressRed();
        m.Step();
        Assert.Equal(GameState.InActive, gm.GetGameState());
        Assert.Equal(GameManager.HomeSceneName, SceneManager.GetActiveScene().name);
        string saved = AppPlayerPrefs.GetString(Prefs.SaveOfflineGame);
        Assert.NotEqual("", saved);

        // The lobby offers the saved game; YES resumes it.
        m.Manager.StartOfflineGame(lobby: true);
        Assert.Equal(GameManager.SavedGameHeading, m.Modals.Open!.heading);
        Assert.Equal(GameManager.SavedGameMessageLobby, m.Modals.Open.message);
        m.Modals.PressGreen();
        Assert.True(m.Host.RunUntil(() => gm.GetGameState() == GameState.Active, timeout: 10));
        // Resuming leaves the stored text as it was. It is emptied only when the game is over, so
        // a resumed game that is broken off can still be offered again.
        Assert.Equal(saved, AppPlayerPrefs.GetString(Prefs.SaveOfflineGame));
        Assert.Equal(0, offline.SetUps);

        Assert.True(m.Host.RunUntil(() => gm.GetGameState() == GameState.Over, timeout: 20_000, step: 0.05f),
            $"no game end after {m.Board!.Moves} moves");
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.SaveOfflineGame));
        var end = Assert.Single(offline.Ends);
        Assert.Equal(2, end.playerCount);
        // Ranks are stored by seat, not by player number. Colour 0 with two players fills seats 0
        // and 2, so those two share ranks 1 and 2, while seats 1 and 3 hold rank 0 and an empty
        // name.
        Assert.Equal([1, 2], new[] { end.ranks[0], end.ranks[2] }.Order());
        Assert.Equal(0, end.ranks[1] + end.ranks[3]);
        Assert.Equal(["P1", "", "P2", ""], end.playerNames);
        // The heading speaks to the first player, on seat 0: "Well Done!" if that seat won,
        // otherwise "Good Game".
        Assert.Equal(end.ranks[0] == 1 ? "Well Done!" : "Good Game", end.heading);
        Assert.Empty(m.Sender.Sent);
        Assert.Empty(m.Account.CoinUpdates);
        Assert.Empty(m.Host.Errors);
    }

    /// <summary>
    /// Here the test plays for both people on the real board, one action per step of 0.05 seconds.
    /// The seats follow from the colour: colour 3 plays against (3 + 2) % 4 = 1.
    /// </summary>
    [Theory]
    [InlineData(RoomType.Quick, 0, 4)]
    [InlineData(RoomType.Classic, 3, 9)]
    public void A_two_player_game_plays_on_the_board_with_each_player_tapping_on_their_turn(RoomType room, int colour, int seed)
    {
        using var m = new MatchHost(seed);
        m.Manager.Services.BoardTemplates = new Ludo.Client.Board.BoardTemplates();
        var offline = m.UseOfflineModals();
        var gm = m.Manager;
        var config = OfflineHost.Offline(2, room, colour);
        m.StartOffline(config);
        var board = Assert.IsAssignableFrom<Ludo.Client.Board.GameBoard>(gm.GetGameBoard());

        var rolledBy = new HashSet<int>();
        int taps = 0;
        double nextThrow = 0;
        // The limit on simulated time ends the loop if the game gets stuck, and the check for
        // GameState.Over after it then fails.
        while (gm.GetGameState() != GameState.Over && Time.timeAsDouble < 30_000)
        {
            var data = gm.GetGameData()!;
            int active = data.GetActiveIndex();
            var player = data.GetPlayer(active)!;
            var tappable = board.Tokens(active).FirstOrDefault(t => t.IsTappable);
            // The order of the branches matters: an open number bubble is answered first, with its
            // first number, then a token that can be tapped, and the dice are thrown only when
            // neither is waiting.
            if (board.tooltip is { IsOpen: true })
                Assert.True(m.Host.Tap("Canvas/ui_layer/bubble/base/numbers/0"));
            else if (tappable != null)
            {
                Assert.True(m.Host.Tap(tappable.gameObject.GetPath()), tappable.name);
                taps++;
            }
            else if (player.EnableRoll() && Time.timeAsDouble >= nextThrow)
            {
                // Throws are at least one simulated second apart, also when the engine gives no
                // values.
                nextThrow = Time.timeAsDouble + 1;
                var values = gm.GetGameEngine()!.DiceClicked(active, config.GetNumDices());
                // A null result means there is no throw to show, so the board is left alone and
                // the seat is not counted as having rolled.
                if (values != null)
                {
                    board.RollDice(active, config.GetNumDices(), values);
                    rolledBy.Add(active);
                }
            }
            m.Host.Step(0.05f);
        }

        Assert.Equal(GameState.Over, gm.GetGameState());
        Assert.Equal(new[] { colour, (colour + 2) % 4 }.Order(), rolledBy.Order());
        Assert.True(taps > 0);
        var end = Assert.Single(offline.Ends);
        Assert.Equal([1, 2], new[] { end.ranks[colour], end.ranks[(colour + 2) % 4] }.Order());
        Assert.Equal("P1", end.playerNames[colour]);
        Assert.Equal("P2", end.playerNames[(colour + 2) % 4]);
        Assert.True(board.CompletedMoves > 4);
        Assert.Empty(m.Sender.Sent);
        Assert.Empty(m.Host.Errors);
    }

    [Fact]
    public void Declining_the_saved_game_opens_the_set_up_and_keeps_the_save_until_a_new_game_starts()
    {
        using var m = new MatchHost();
        var offline = m.UseOfflineModals();
        // The text is not a complete save, yet the prompt still opens, so the offer does not
        // depend on the save being readable.
        AppPlayerPrefs.SetString(Prefs.SaveOfflineGame, "{}");
        m.Manager.StartOfflineGame(lobby: false);
        Assert.Equal(GameManager.SavedGameMessageLogin, m.Modals.Open!.message);
        Assert.True(m.Modals.Open.stubborn);
        m.Modals.PressRed();
        // Red declines and opens the set-up once. The save must survive this, because the player
        // may still close the set-up without starting a game.
        Assert.Equal(1, offline.SetUps);
        Assert.Equal("{}", AppPlayerPrefs.GetString(Prefs.SaveOfflineGame));
    }

    [Fact]
    public void Taking_a_player_out_of_a_two_player_game_ends_it_at_once()
    {
        using var m = new MatchHost();
        m.Boards.Auto = false;
        var offline = m.UseOfflineModals();
        // Colour 1 with two players fills seats 1 and 3, so removing seat 3 leaves a single
        // player, who gets rank 1 while the leaver gets 2.
        m.StartOffline(OfflineHost.Offline(2, color: 1));

        m.Manager.RemoveOfflinePlayer(3);

        Assert.Equal(GameState.Over, m.Manager.GetGameState());
        var end = Assert.Single(offline.Ends);
        Assert.Equal(MatchRecordBuilders.PlayerLeft, end.heading);
        Assert.Equal(1, end.ranks[1]);
        Assert.Equal(2, end.ranks[3]);
    }

    [Fact]
    public void Taking_out_the_player_on_turn_in_a_four_player_game_sends_its_tokens_home_and_passes_the_turn()
    {
        using var m = new MatchHost();
        m.Boards.Auto = false;
        var offline = m.UseOfflineModals();
        m.StartOffline(OfflineHost.Offline(4, color: 0));
        var data = m.Manager.GetGameData()!;
        // The token is put on square 10 directly in the data, so Initialize is called next to let
        // the engine take in the new position before the player is removed.
        data.GetPlayer(0)!.GetToken(1).SetPosition(10, LudoEngine.GoalEnd);
        m.Manager.GetGameEngine()!.Initialize();

        m.Manager.RemoveOfflinePlayer(0);
        m.Host.RunFor(2f);

        // Three players remain, so the game goes on and no result opens. The leaver takes the
        // lowest of the four ranks, 4, and its token is back on position 0.
        Assert.Equal(GameState.Active, m.Manager.GetGameState());
        Assert.Empty(offline.Ends);
        Assert.Equal(PlayerState.Left, data.GetPlayer(0)!.GetState(false));
        Assert.Equal(4, data.GetPlayer(0)!.GetRank());
        Assert.Equal(0, data.GetPlayer(0)!.GetToken(1).position);
        Assert.NotEqual(0, data.GetActiveIndex());
        Assert.Contains(m.Board!.Log, l => l.StartsWith("SwitchTurn ") && l.EndsWith(" 0"));
        Assert.Empty(m.Host.Errors);
    }

    [Fact]
    public void Quitting_a_game_on_one_device_without_a_signed_in_user_goes_to_the_login()
    {
        using var m = new MatchHost();
        m.Boards.Auto = false;
        // The login scene has to be registered before the quit, since that is where the controller
        // goes when the account has no user.
        m.Host.Register(GameManager.LoadingSceneName, () => new SceneObject("loading"));
        m.Manager.Services.Account = new NoUser();
        m.UseOfflineModals();
        m.StartOffline(OfflineHost.Offline(2));

        m.Manager.GameQuit(callback: null);
        m.Modals.PressRed();
        m.Step();

        Assert.Equal(GameManager.LoadingSceneName, SceneManager.GetActiveScene().name);
        // The save is written even without a user, so the game can be offered again after the
        // login.
        Assert.NotEqual("", AppPlayerPrefs.GetString(Prefs.SaveOfflineGame));
        Assert.False(m.Modals.LoaderShowing);
    }

    /// <summary>
    /// An account without a signed-in user: HasUser and LocalUser agree on that, and the update
    /// methods do nothing, so calls from the controller pass without effect.
    /// </summary>
    sealed class NoUser : IMatchAccount
    {
        public bool HasUser => false;
        public ILocalUser? LocalUser => null;
        public long Gems => 0;
        public void SetGold(long gold) { }
        public void SetGem(long gems) { }
        public void UpdateCoins(long delta) { }
        public void UpdateTournTimer(int startTimeLeft, int endTimeLeft, int interval) { }
        public void StartLbEventPlay(float playDuration, float maxDuration) { }
        public void MatchStarting() { }
        public void FetchGameChat(string channelCode) { }
    }
}
