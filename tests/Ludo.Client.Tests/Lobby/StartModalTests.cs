/*
 * Opens the game-start modals from their real templates and checks what they offer and what they
 * hand over. Open puts a template under a canvas, gives it a user and that user's bets,
 * initializes it and steps a frame. Tests then act on the modal by method calls, toggles or taps.
 * A recorder registered as the match controller collects the configurations, so a start is judged
 * by what reaches it and no game runs.
 */
using Ludo.Client.Account;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Tests.Account;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Lobby;

/// <summary>The game-start modals on a bare host: the bet stepper, the prize texts, the variation tabs and the start.</summary>
public sealed class StartModalTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly StartRecorder _matches = new();

    /// <summary>
    /// Registered before any modal is opened, so a start finds the recorder as its controller.
    /// </summary>
    public StartModalTests() => _host.Engine.Services.Register<IMatchController>(_matches);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaving teamBets null keeps whatever the guest reply holds, while an empty array writes an
    /// empty list, which the team-up modal treats as a free game.
    /// </summary>
    static UserData User(long gold, int bxp = 0, int[]? teamBets = null) => new(LoginReplies.Payload(LoginReplies.Guest(p =>
    {
        p["CO"] = gold;
        p["EXP"] = new System.Text.Json.Nodes.JsonObject { ["BXP"] = bxp };
        if (teamBets != null)
            p["ATB"] = new System.Text.Json.Nodes.JsonArray([.. teamBets.Select(b => (System.Text.Json.Nodes.JsonNode?)b)]);
    })));

    T Open<T>(Func<SceneObject> template, UserData user, GameMode mode) where T : BaseStartModal
    {
        var root = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Canvas(), template() });
        var modal = root.GetComponentInChildren<T>(true)!;
        modal.gameObject.SetActive(true);
        // The user and the bets must be in place before Initialize, which chooses the opening bet
        // and the first texts. The bets are copied into a list of the modal's own, so a test can
        // replace them without touching the user.
        modal.userSource = () => user;
        modal.availableBets = [.. user.availableBets];
        modal.Initialize(mode, "", false);
        _host.Step();
        return modal;
    }

    static readonly int[] Bets = [.. UserData.DefaultBets];

    /// <summary>
    /// Rows come from the default bets themselves, so a bet added there is covered without a new
    /// row.
    /// </summary>
    public static TheoryData<int> BetIndices() => [.. Enumerable.Range(0, UserData.DefaultBets.Count)];

    /// <summary>Each configured bet: its short form, the stepper's ends, and every modal's prize.</summary>
    [Theory]
    [MemberData(nameof(BetIndices))]
    public void Each_bet_shows_its_stepper_and_its_prizes(int index)
    {
        long bet = Bets[index];
        var user = User(gold: 3000);
        var one = Open<NormalGameStart>(StartModalTemplates.Normal, user, GameMode.OneVsOne);
        var four = Open<FourPlayerGameStart>(StartModalTemplates.FourPlayer, user, GameMode.FourPlayer);
        one.SetBetValue(index);
        four.SetBetValue(index);

        Assert.Equal(NumberFormatter.ToSimpleK(bet), one.betAmount!.text);
        // Only a bet above the user's 3000 gold is marked; one of exactly 3000 still counts as
        // affordable.
        Assert.Equal(bet > 3000 ? Palette.Error : Color.white, one.betAmount.color);
        Assert.Equal(index > 0, one.minusBtn!.interactable);
        Assert.Equal(index < Bets.Length - 1, one.plusBtn!.interactable);

        // Two stakes go to the winner of a game for two. With four players the first gets three
        // and the second one, so a bet of 500 shows 1.5K and 500.
        Assert.Equal(NumberFormatter.ToSimpleK(2 * bet), one.winAmount!.text);
        Assert.False(one.rank2!.gameObject.activeSelf);
        Assert.Equal(NumberFormatter.ToSimpleK(3 * bet), four.winAmount!.text);
        Assert.Equal("Rank 2: " + NumberFormatter.ToSimpleK(bet), four.rank2!.text);
        // Switching to teams changes the prize to two stakes per winner and drops the second rank,
        // with no new call to SetBetValue.
        four.playTeamToggle!.isOn = true;
        _host.Step();
        Assert.Equal(NumberFormatter.ToSimpleK(2 * bet), four.winAmount.text);
        Assert.False(four.rank2.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(3000, 1, 2)]
    [InlineData(3000, 0, 0)]
    [InlineData(50, 1, 0)]
    [InlineData(1_000_000, 1, 5)]
    public void The_modal_opens_on_the_highest_affordable_bet_only_in_the_experiment(long gold, int bxp, int expected)
    {
        // With 3000 gold the experiment opens on index 2, without it on 0. 50 gold opens on index
        // 0 even inside the experiment. The expected indices depend on the default bets and must
        // follow a change there.
        var modal = Open<NormalGameStart>(StartModalTemplates.Normal, User(gold, bxp), GameMode.OneVsOne);
        Assert.Equal(expected, modal.selectedBetIndex);
    }

    [Fact]
    public void The_stepper_moves_within_the_bets()
    {
        var modal = Open<NormalGameStart>(StartModalTemplates.Normal, User(3000), GameMode.OneVsOne);
        modal.OnMinusBtnClicked();
        Assert.Equal(0, modal.selectedBetIndex);
        // Ten presses are meant to run past the end, which works for a list of up to eleven bets.
        for (int i = 0; i < 10; i++)
            modal.OnPlusBtnClicked();
        Assert.Equal(Bets.Length - 1, modal.selectedBetIndex);
        // A single bet is both the first and the last, so neither direction may be offered.
        modal.availableBets = [500];
        modal.SetBetValue(0);
        Assert.False(modal.minusBtn!.interactable);
        Assert.False(modal.plusBtn!.interactable);
    }

    [Theory]
    [InlineData(new[] { 500, 2000 }, "1K", true)]
    [InlineData(new int[0], "0", false)]
    public void The_team_up_modal_offers_its_own_bets_or_a_free_game(int[] teamBets, string prize, bool stepper)
    {
        var modal = Open<TeamupGameStart>(StartModalTemplates.Teamup, User(3000, teamBets: teamBets), GameMode.Teamup);
        // The prize is twice the first team bet, so 500 shows 1K. With no bets the stepper gives
        // way to the icon.
        Assert.Equal(prize, modal.winAmount!.text);
        Assert.Equal(stepper, modal.betSetter!.activeSelf);
        Assert.Equal(!stepper, modal.teamUpIcon!.activeSelf);

        modal.OnStartBtnClicked();
        var config = Assert.Single(_matches.Started);
        // FirstOrDefault yields 0 for an empty list, which is the room cost expected of the free
        // game.
        Assert.Equal((teamBets.FirstOrDefault(), true), (config.roomCost, config.isRemoteGame));
    }

    [Fact]
    public void A_start_with_enough_gold_hands_the_game_over_once_and_without_it_the_modal_closes()
    {
        var modal = Open<NormalGameStart>(StartModalTemplates.Normal, User(600), GameMode.OneVsOne);
        modal.SetBetValue(1);
        // A quick second tap finds the button off.
        Assert.True(_host.Tap("Canvas/" + NormalGameStart.TemplateName + "/panel/start_btn"));
        // Fails only if the second tap both lands and starts another game; a tap that finds no
        // active button is fine.
        Assert.False(_host.Tap("Canvas/" + NormalGameStart.TemplateName + "/panel/start_btn") && _matches.Started.Count > 1);
        var config = Assert.Single(_matches.Started);
        Assert.Equal((GameMode.OneVsOne, 500, RoomType.Classic, true), (config.gameMode, config.roomCost, config.roomType, config.isRemoteGame));

        var poor = Open<FourPlayerGameStart>(StartModalTemplates.FourPlayer, User(600), GameMode.FourPlayer);
        // The bet at index 2 is beyond 600 gold, so the recorder must still hold just the first
        // game.
        poor.SetBetValue(2);
        poor.OnStartBtnClicked();
        Assert.Single(_matches.Started);
    }

    [Fact]
    public void A_tapped_tab_chooses_the_variation_and_only_it_is_marked()
    {
        // A user without gold can start here, because a private game is handed over with a room
        // cost of 0.
        var modal = Open<PrivateGameStart>(StartModalTemplates.Private, User(0), GameMode.Private);
        var tabs = modal.variationSet!.tabs!;
        // What a tap on "tab3" raises ("variation-selected" with its room type; the whole road taps one).
        modal.VariationSelected(new Ludo.Client.Core.EventDataInt { value = (int)RoomType.Master });
        Assert.Equal(RoomType.Master, modal.selectedRoom);
        // The mark is nothing but the image colour, so collecting the tabs of that colour shows
        // both that tab3 is marked and that no other is.
        Assert.Equal(["tab3"], tabs.children.Where(t => t.GetComponent<Image>()!.color == modal.variationSet.variationTabColor).Select(t => t.name).ToArray());

        modal.OnStartBtnClicked();
        var config = Assert.Single(_matches.Started);
        Assert.Equal((GameMode.Private, 0, RoomType.Master), (config.gameMode, config.roomCost, config.roomType));
    }

    /// <summary>
    /// Names are compared letter by letter, including their uneven parts: the capitals in
    /// FourPlayer and Private, and no underscore between teamup and the room. A private name ends
    /// in 0 without being given a bet.
    /// </summary>
    [Theory]
    [InlineData(GameMode.OneVsOne, RoomType.Classic, 500, "btn_onevsone_classic_500")]
    [InlineData(GameMode.FourPlayer, RoomType.Quick, 1000, "btn_FourPlayer_quick_1000")]
    [InlineData(GameMode.Private, RoomType.Master, 0, "btn_Private_master_0")]
    [InlineData(GameMode.Teamup, RoomType.Arrow, 500, "btn_teamuparrow_500")]
    public void Each_start_is_logged_under_its_name(GameMode mode, RoomType room, long bet, string name) =>
        Assert.Equal(name, mode switch
        {
            GameMode.OneVsOne => NormalGameStart.AppEventName(mode, room, bet),
            GameMode.FourPlayer => FourPlayerGameStart.AppEventName(room, bet),
            GameMode.Private => PrivateGameStart.AppEventName(room),
            _ => TeamupGameStart.AppEventName(room, bet),
        });

    /// <summary>
    /// Keeps the configurations passed to Init in call order. The other members give fixed, idle
    /// answers, so the modals see a controller with a user and no running game.
    /// </summary>
    sealed class StartRecorder : IMatchController
    {
        public readonly List<GameConfiguration> Started = [];
        public void Init(GameConfiguration config) => Started.Add(config);
        public GameState GetGameState() => GameState.InActive;
        public GameConfiguration? GetGameConfig() => null;
        public void MarkInvited() { }
        public void GameQuit(Action? callback) { }
        public void StartOfflineGame(bool lobby) { }
        public void RemoveOfflinePlayer(int index) { }
        public bool CanShowInvite(Ludo.Client.Core.Ui.Toasts.GameToastParams toast) => true;
        public bool HasUser => true;
    }
}
