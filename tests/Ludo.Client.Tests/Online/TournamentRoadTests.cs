using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.TestRouter.Game;
using Ludo.Tour;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// A guest at the local router enters a tournament from the entry modal and plays it through the
/// bracket with the whole client in a headless host: eight seats fill, the four qualifiers end,
/// the final is played (by the guest with taps when it got there), and the bracket shows the same
/// winners, losers and champion as the router; a room check half-way rebuilds the same bracket.
/// </summary>
public sealed class TournamentRoadTests : IDisposable
{
    const string Modals = "Canvas/modal_layer/";
    const string Rules = Modals + TournamentInfoModal.TemplateName + "(Clone)/";
    const string Entry = Modals + TournamentGameStart.TemplateName + "(Clone)/";

    readonly LocalRouter _router = new(new RouterOptions { Seed = 5, Pace = 0.002, HeartbeatInterval = 0.2, PlayAwaySeats = false });
    readonly ClientRoad _road;

    public TournamentRoadTests()
    {
        _road = new ClientRoad(_router);
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
        Assert.True(_road.Pump(() => _road.ActiveScene == HomeScene.SceneName && User is not null, 20), "the guest never reached the lobby: " + _road.Screen());
    }

    public void Dispose()
    {
        _road.Dispose();
        _router.Dispose();
    }

    static UserData? User => UserManager.Instance?.GetUser();

    static GameManager Manager => GameManager.Instance!;

    TournamentLayer? _bracket;
    TournamentLayer Bracket => _bracket ??= SceneObject.Find(TournamentLayout.Path)!.GetComponentInChildren<TournamentLayer>(true)!;

    Tournament Tournament => _router.Read(() => _router.Tournaments.Tournaments.Single());

    /// <summary>From the rules' start button through the entry: the bracket fills with all eight players.</summary>
    void Join()
    {
        ModalManager.Instance!.OpenTournamentInfoModal(true);
        Assert.True(_road.WaitStill(Rules + "panel/start_btn"), "no rules: " + _road.Screen());
        _road.Tap(Rules + "panel/start_btn");
        Assert.True(_road.WaitStill(Entry + TournamentModalTemplates.StartButton), "no entry: " + _road.Screen());
        _road.Tap(Entry + TournamentModalTemplates.StartButton);
        Assert.True(_road.Pump(() => _road.ActiveScene == GameManager.GameSceneName && _bracket is null && SceneObject.Find(TournamentLayout.Path) != null, 20),
            "no game scene: " + _road.Screen() + " faults " + string.Join(";", _router.Faults) + " refused " + string.Join(";", _router.Refused) + " unhandled " + string.Join(";", _router.Unhandled));
        Assert.True(_road.Pump(() => Bracket.populationSeated == Tournament.Entrants, 20), "the bracket never filled: " + _road.Screen());
        Assert.Equal(Tournament.Entrants, Bracket.population);
        // The own seat is outlined and named; the countdown then hides the bracket for the own board.
        int self = Bracket.GetSelfIndex();
        Assert.InRange(self, 0, 7);
        var (room, seat) = GameManager.GetRoomAndPlayerIndex(self);
        Assert.Equal(User!.name, Text(TournamentLayout.SeatPath(room, seat) + "/name"));
        Assert.NotEmpty(SceneObject.Find(TournamentLayout.RoomPath(room) + "/base")!.GetComponents<Ludo.Platform.Ui.Outline>());
        Assert.True(_road.Pump(() => Manager.GetTournamentState() == TournamentState.Qualifier && !Bracket.IsVisible, 20),
            "the qualifier never started: " + _road.Screen());
    }

    [Fact]
    public void A_whole_tournament_shows_the_routers_results_on_the_bracket()
    {
        long before = User!.gold;
        Join();
        var tournament = Tournament;
        int cost = tournament.Cost;
        Assert.True(_road.Pump(() => User.gold == before - cost, 5), "the entry fee was not charged");

        PlayUntil(() => _router.Read(() => tournament.State == TournamentState.Over) && Manager.GetTournamentState() == TournamentState.Over);
        Assert.True(_road.RunUntil(() => Bracket.IsVisible && Bracket.winContainer!.activeSelf, 20), "no win screen: " + _road.Screen());
        // The results still queued behind the win screen play out.
        Assert.True(_road.RunUntil(() => Bracket.animationQueue.Count == 0 && Bracket.ReadQueue, 20), "the bracket's queue never emptied: " + string.Join(",", Bracket.animationQueue.Select(e => e.type.ToString())) + " gate " + Bracket.ReadQueue + " shown " + Bracket.IsVisible + " active " + Bracket.gameObject.activeInHierarchy);

        // Every qualifier seat as the router decided it; the four winners fill the final slots.
        var rooms = _router.Read(() => tournament.QualifierRooms.Select(r => (r.Ranks!.ToArray(), r.SeatList.Select(s => s?.Name).ToArray())).ToArray());
        Assert.Equal(4, Bracket.playersWon);
        for (int room = 0; room < 4; room++)
        {
            var (ranks, names) = rooms[room];
            foreach (int seat in new[] { 0, 2 })
                Assert.Equal(ranks[seat] == 1 ? 1 : 0, Bracket.Seat(room, seat)!.status);
            int winner = Array.IndexOf(ranks, 1);
            Assert.True(names[winner] == Text(TournamentLayout.FinalSlotPath(room) + "/name"), $"room {room}: {names[winner]} vs {Text(TournamentLayout.FinalSlotPath(room) + "/name")}; queue {string.Join(",", Bracket.animationQueue.Select(e => e.type + ":" + e.data.roomIndex + "/" + e.data.playerIndex))}; slot {SceneObject.Find(TournamentLayout.FinalSlotPath(room))?.name}; ranks {string.Join(",", ranks)}; self {Bracket.GetSelfIndex()}");
        }

        // The champion in front of the win screen; the prize chest only for the own winner.
        var (championName, championId, prize) = _router.Read(() =>
        {
            var final = tournament.FinalRoom!;
            var champion = final.SeatList[Array.IndexOf(final.Ranks!, 1)]!;
            return (champion.Name, champion.Id, tournament.Prize);
        });
        Assert.Equal(championName, Text(TournamentLayout.Win + "/winner_chest_container/winner_container/profile_container/profile_holder/name"));
        bool ownWin = championId == User.id;
        Assert.Equal(ownWin, Bracket.chestContainer!.activeSelf);
        if (ownWin)
        {
            Assert.Equal(prize.Select(r => (r.type, r.count)), Bracket.chestRewards.Select(r => (r.type, r.count)));
            _road.Tap(TournamentLayout.Chest);
            Assert.True(_road.WaitFor(Modals + "ChestBox(Clone)"), "the prize chest did not open");
        }
        else
        {
            _road.Tap(TournamentLayout.LobbyButton);
            Assert.True(_road.Pump(() => _road.ActiveScene == HomeScene.SceneName, 20), "the lobby button did not lead home");
        }
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }

    [Fact]
    public void A_room_check_during_the_qualifiers_rebuilds_the_same_bracket()
    {
        Join();
        var tournament = Tournament;
        // Wait until some other room has ended, so the rebuild has results to show.
        Assert.True(_road.Pump(() => Bracket.playersWon >= 1 || Manager.GetGameState() == GameState.InActive, 30), "no qualifier ended");
        var shown = Enumerable.Range(0, 4).SelectMany(room => new[] { 0, 2 }.Select(seat => (room, seat, Text(TournamentLayout.SeatPath(room, seat) + "/name")))).ToArray();

        Manager.Modules.Rooms.Resumed();
        Assert.True(_road.Pump(() => !Manager.Modules.Rooms.IsCheckingRoom, 10), "the room check was never answered");
        var rooms = _router.Read(() => tournament.QualifierRooms.Select(r => (r.State, r.Ranks?.ToArray())).ToArray());
        Assert.Equal(Tournament.Entrants, Bracket.populationSeated);
        foreach (var (room, seat, name) in shown)
            Assert.Equal(name, Text(TournamentLayout.SeatPath(room, seat) + "/name"));
        for (int room = 0; room < 4; room++)
        {
            var (state, ranks) = rooms[room];
            foreach (int seat in new[] { 0, 2 })
            {
                int expected = state == GameState.Over && ranks != null ? (ranks[seat] == 1 ? 1 : 0) : -1;
                // A room that ended between the check and its answer may not have reached the bracket yet.
                if (expected == -1)
                    Assert.Equal(-1, Bracket.Seat(room, seat)!.status);
                else
                    Assert.Contains(Bracket.Seat(room, seat)!.status, new[] { -1, expected });
            }
        }
        Assert.DoesNotContain(Bracket.animationQueue, e => e.type is TournamentAnimationType.PlayerLost or TournamentAnimationType.PlayerWon);
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }

    [Fact]
    public void Leaving_the_qualifier_shows_the_loss_on_the_bracket_and_its_close_button_leads_home()
    {
        Join();
        Assert.True(_road.Pump(() => Manager.GetGameState() == GameState.Active, 20), "the qualifier never started");
        int self = Bracket.GetSelfIndex();
        var (room, seat) = GameManager.GetRoomAndPlayerIndex(self);
        AnswerYes(() => Manager.GameQuit((Action?)null), () => Manager.GetGameState() != GameState.Active);
        Assert.True(_road.Pump(() => Bracket.IsVisible && Bracket.ReadQueue && Bracket.animationQueue.Count == 0 && Bracket.Seat(room, seat)!.status == 0, 20),
            $"the loss never showed: visible {Bracket.IsVisible} gate {Bracket.ReadQueue} queue {string.Join(",", Bracket.animationQueue.Select(e => e.type))} status {Bracket.Seat(room, seat)!.status} state {Manager.GetGameState()} " + _road.Screen());
        Assert.Equal(1, Bracket.Seat(room, 2 - seat)!.status);
        Assert.True(Bracket.closeBtnEnabled);

        AnswerYes(() => _road.Tap(TournamentLayout.Path + "/" + TournamentLayout.CloseButton), () => _road.ActiveScene == HomeScene.SceneName);
        Assert.True(_road.ActiveScene == HomeScene.SceneName, "the close button did not lead home: " + _road.Screen());
        // The game left counts towards "play 5 online games", and leaving the bracket keeps that count.
        var quests = Ludo.Client.Events.QuestManager.Instance!.questData!;
        string id = User!.id!;
        var counted = _router.Read(() => _router.Users.Find(id)!.Quests!);
        Assert.Equal(1, counted.quest1!.progress);
        Assert.Equal((1, counted.quest2!.progress), (quests.quest1!.progress, quests.quest2!.progress));
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }

    /// <summary>
    /// Out of a tournament by taps, from a room watched off its bracket: the watcher's leave button
    /// back to the bracket, its close button and YES to the lobby. The match flow is idle again with
    /// no tournament, so a club invitation that comes in then shows as a toast.
    /// </summary>
    [Fact]
    public void Leaving_a_watched_room_and_the_bracket_by_taps_lets_a_club_invitation_show()
    {
        const string watching = "Canvas/ui_layer/" + Ludo.Client.InMatch.InMatchLayout.SpectatorName + "/top_panel/close_btn";
        const string toast = Modals + Ludo.Client.Core.Ui.Toasts.GameToastTemplate.Name + "(Clone)/";
        Join();
        // The other rooms play at a person's pace, so one is still playing to be watched.
        _router.Options.Pace = 1;
        Assert.True(_road.Pump(() => Manager.GetGameState() == GameState.Active, 20), "the qualifier never started");
        AnswerYes(() => Manager.GameQuit((Action?)null), () => Manager.GetGameState() != GameState.Active);
        Assert.True(_road.Pump(() => Bracket.IsVisible && Bracket.ReadQueue && Bracket.animationQueue.Count == 0, 20), "no bracket after the quit: " + _road.Screen());

        string WatchButton(int room) => TournamentLayout.Path + "/" + TournamentLayout.Qualifiers + "/room" + room + "/spectate_btn";
        // A room still playing: neither of its seats has an outcome yet.
        int watched = Bracket.roomData.Where(r => !string.IsNullOrEmpty(r.Value) && _road.Shows(WatchButton(r.Key))
            && Bracket.Seat(r.Key, 0)?.status == -1 && Bracket.Seat(r.Key, 2)?.status == -1).Select(r => r.Key).DefaultIfEmpty(-1).Min();
        Assert.True(watched >= 0, "no room to watch: " + _road.Screen());
        _road.Tap(WatchButton(watched));
        Assert.True(_road.Pump(() => _road.Shows(watching) && !Bracket.IsVisible, 20), "the watched room never showed: " + _road.Screen());
        _road.Tap(watching);
        // The router tells whether the way back is the bracket or, for a player out of the tournament, the lobby.
        Assert.True(_road.Pump(() => Bracket.IsVisible || _road.ActiveScene == HomeScene.SceneName, 20), "neither bracket nor lobby after watching: " + _road.Screen());
        if (!_road.RunUntil(() => _road.ActiveScene == HomeScene.SceneName, 3))
            AnswerYes(() => _road.Tap(TournamentLayout.Path + "/" + TournamentLayout.CloseButton), () => _road.ActiveScene == HomeScene.SceneName);
        Assert.True(_road.Pump(() => _road.ActiveScene == HomeScene.SceneName && _road.Shows(HomeSceneLayout.OneVsOneButton), 20), "no lobby: " + _road.Screen());
        Assert.Equal((GameState.InActive, TournamentState.None), (Manager.GetGameState(), Manager.GetTournamentState()));

        // A player with the experience that opens the clubs.
        User!.xp = Math.Max(User.xp, User.clubMinXPReq);
        string id = User.id!;
        _router.Read(() =>
        {
            _router.Send(_router.Users.Find(id)!, new Ludo.Client.Wire.Social.ReceiveClubInviteMessage
            {
                RouterHeader = Ludo.Client.Wire.Routes.ClubInvite,
                PayloadURI = "",
                Payload = new Ludo.Client.Wire.Social.ClubInvite
                {
                    id = 9101, expiry = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 120, name = "Omar", avatarId = "3", userId = id, clubCode = "CL9101", badgeId = 5,
                },
            });
            return 0;
        });
        // A level reached in the game pops up in the lobby with what it opens, and toasts wait behind them: each closed by the back key.
        string shown = toast + Ludo.Client.Core.Ui.Toasts.GameToastTemplate.RedButton;
        for (int i = 0; i < 6 && !_road.Pump(() => _road.Shows(shown), 5); i++)
            _road.host.PressKey(Key.Escape);
        Assert.True(_road.Pump(() => _road.Shows(toast + Ludo.Client.Core.Ui.Toasts.GameToastTemplate.RedButton), 20), "no club invitation: " + _road.Screen());
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }

    /// <summary>Asks and answers YES; another room's end closes the top modal, so the question may need asking again.</summary>
    void AnswerYes(Action ask, Func<bool> answered)
    {
        const string yes = Modals + "CommonModal(Clone)/panel/red_btn";
        for (int attempt = 0; attempt < 5 && !answered(); attempt++)
        {
            if (!_road.Shows(yes))
                ask();
            if (_road.WaitStill(yes) && _road.host.Tap(yes))
                _road.Pump(answered, 10);
        }
        Assert.True(answered(), "the question was never answered: " + _road.Screen());
    }

    static string? Text(string path) => SceneObject.Find(path)?.GetComponent<Ludo.Platform.Ui.Text>()?.text;

    /// <summary>The local seat's turns by taps while its board plays, until the condition holds.</summary>
    void PlayUntil(Func<bool> done)
    {
        var pick = new Random(3);
        int taps = 0;
        while (!done())
        {
            Assert.True(taps < 4000, "no end after 4000 taps: " + _road.Screen());
            // The board under a shown bracket takes no taps.
            var next = Bracket.IsVisible ? default : OfflineMoves.Next(pick);
            if (next.kind == OfflineMoves.Kind.None)
            {
                Assert.True(_road.host.PumpUntil(() => done() || (!Bracket.IsVisible && OfflineMoves.Next(new Random(0)).kind != OfflineMoves.Kind.None), 60, 0.02f),
                    "nothing to tap: " + _road.Screen());
                continue;
            }
            // A banner passing over the board can take a tap: the next frames decide again.
            if (!_road.host.Tap(next.path!))
                _road.host.PumpUntil(() => false, 0.1, 0.02f);
            taps++;
        }
    }
}
