/*
 * Opens the set-up and result modals of games on one device through ModalOfflineModals and works
 * them by taps at the screen position of a scene path. Paths are put together from the SetUp or
 * Result prefix and a part name from the modal's template. OpenSetUp redirects the modal's start
 * callback into the started list, so Start yields a configuration to inspect and no match begins.
 * xUnit creates the class anew for each test case, so the scene and the list start fresh every
 * time.
 */
using System.Numerics;
using Ludo.Client.Match;
using Ludo.Client.Match.Offline;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Core.Ui.Modals;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Tests.Match.Offline;

/// <summary>The set-up and result modals of games on one device, opened through the modal manager and tapped headless.</summary>
public sealed class OfflineModalTests : IDisposable
{
    /// <summary>
    /// An opened modal is found under its template's name with "(Clone)" added, so that suffix has
    /// to be part of the path.
    /// </summary>
    const string SetUp = ModalScene.Layer + OfflineModal.TemplateName + "(Clone)/panel/";
    const string Result = ModalScene.Layer + OfflineGameEndModal.TemplateName + "(Clone)/panel/";

    readonly ModalScene scene = new();
    readonly List<GameConfiguration> started = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Opens the set-up and waits for it to settle before looking it up by path. The callback is
    /// set on the modal found, so a test that opens the set-up again must come through here again
    /// to catch its configuration.
    /// </summary>
    OfflineModal OpenSetUp()
    {
        ModalOfflineModals.Instance.OpenGameOffline();
        scene.Settle();
        var modal = ModalScene.At<OfflineModal>(ModalScene.Layer + OfflineModal.TemplateName + "(Clone)");
        modal.startGame = started.Add;
        return modal;
    }

    /// <summary>
    /// Taps the middle of a part and runs one step so that its effect can be checked. The object on
    /// top at that point is looked up before the tap, so a failed tap can name what covered the
    /// path.
    /// </summary>
    void Tap(string path)
    {
        var point = scene.host.ScreenPointOf(path);
        var top = Ludo.Platform.Ui.UiSystem.For(scene.host.Engine).events.ObjectAt(point);
        Assert.True(scene.host.Tap(path), path + " under " + top?.GetPath());
        scene.host.Step();
    }

    static float Alpha(string path) => ModalScene.At<Image>(path).color.a;

    [Fact]
    public void The_set_up_opens_for_two_players_with_the_other_names_dimmed_and_no_team_choice()
    {
        var modal = OpenSetUp();
        Assert.Equal(2, modal.numPlayers);
        Assert.True(modal.twoP!.isOn);
        Assert.False(modal.playTeamToggle!.gameObject.parent!.activeSelf);
        // Names are listed by player but tokens by seat. With two players, name fields 0 and 1 are
        // bright and the rest drop to 0.4, while the tokens further down are bright at 0 and 2.
        Assert.Equal([1f, 1f, 0.4f, 0.4f], Enumerable.Range(0, 4).Select(i => Alpha(SetUp + OfflineModalTemplate.NameField(i))));
        Assert.Equal(["Player 1", "Player 2", "Player 3", "Player 4"], modal.playerNames.Select(f => f!.text));
        // Colour 0 with two players: seats 0 and 2 in play.
        Assert.Equal([1f, 0.5f, 1f, 0.5f], Enumerable.Range(0, 4).Select(j => Alpha(SetUp + OfflineModalTemplate.Token(j))));
    }

    [Fact]
    public void Choosing_three_after_four_hides_and_clears_the_team_choice_and_resets_default_names()
    {
        var modal = OpenSetUp();
        Tap(SetUp + OfflineModalTemplate.CountToggle(4));
        Assert.Equal(4, modal.numPlayers);
        Assert.False(modal.twoP!.isOn);
        Assert.True(modal.playTeamToggle!.gameObject.parent!.activeSelf);
        Tap(SetUp + OfflineModalTemplate.TeamToggle);
        Assert.True(modal.playTeamToggle!.isOn);
        // "Player Zed" still begins like a default name, so changing the count puts it back to
        // "Player 1", while "Sara" is kept.
        modal.playerNames[0]!.text = "Player Zed";
        modal.playerNames[1]!.text = "Sara";

        Tap(SetUp + OfflineModalTemplate.CountToggle(3));

        Assert.Equal(3, modal.numPlayers);
        Assert.False(modal.fourP!.isOn);
        Assert.False(modal.playTeamToggle!.gameObject.parent!.activeSelf);
        // The team choice must be switched off as well as hidden, otherwise it would carry over
        // into a three-player game, which has no teams.
        Assert.False(modal.playTeamToggle.isOn);
        Assert.Equal(["Player 1", "Sara", "Player 3", "Player 4"], modal.playerNames.Select(f => f!.text));
        Assert.True(modal.playerNames[3]!.readOnly);
        Assert.False(modal.playerNames[2]!.readOnly);
        // A tap on the count already chosen keeps it.
        Tap(SetUp + OfflineModalTemplate.CountToggle(3));
        Assert.True(modal.threeP!.isOn);
    }

    [Fact]
    public void Three_taps_on_the_colour_button_turn_colour_0_into_1_and_the_preview_follows()
    {
        var modal = OpenSetUp();
        Tap(SetUp + OfflineModalTemplate.CountToggle(3));
        // Three players from colour 0 take seats 0, 2 and 1, so only token 3 is dimmed. After
        // three taps the colour is 1, the seats are 1, 3 and 2, and token 0 is the dimmed one.
        Assert.Equal([1f, 1f, 1f, 0.5f], Enumerable.Range(0, 4).Select(j => Alpha(SetUp + OfflineModalTemplate.Token(j))));
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            Tap(SetUp + OfflineModalTemplate.SwapButton);
            seen.Add(modal.colorIndex);
        }
        // Each tap lowers the colour by one and wraps below zero, so it goes from 0 to 3, then 2,
        // then 1.
        Assert.Equal([3, 2, 1], seen);
        Assert.Equal([0.5f, 1f, 1f, 1f], Enumerable.Range(0, 4).Select(j => Alpha(SetUp + OfflineModalTemplate.Token(j))));
        // The preview turns over time, so the angle is read after a second. Three taps of -90
        // degrees add up to -270, which is not folded back to 90.
        scene.host.RunFor(1f);
        Assert.Equal(-270f, SceneObject.Find(SetUp + OfflineModalTemplate.Colors)!.transform.localEulerAngles.Z, 1);
    }

    [Fact]
    public void The_colour_preview_turns_in_place_between_the_names_and_the_variation_tabs()
    {
        OpenSetUp();
        var host = scene.host;
        string colors = SetUp + OfflineModalTemplate.Colors;
        // The rectangle before the first tap gives the centre that each later position is measured
        // against.
        var (min, max) = host.ScreenRectOf(colors);
        var centre = (min + max) / 2;
        // Screen Y grows upwards, so the free band runs from the top of the tabs (max.Y) to the
        // bottom of the last name field (min.Y).
        float namesBottom = host.ScreenRectOf(SetUp + OfflineModalTemplate.NameField(3)).min.Y;
        float tabsTop = host.ScreenRectOf(SetUp + OfflineModalTemplate.Variations).max.Y;
        // Four taps make a full turn, so each of the four resting positions is checked. Half a
        // pixel is allowed for rounding.
        for (int tap = 1; tap <= 4; tap++)
        {
            Tap(SetUp + OfflineModalTemplate.SwapButton);
            host.RunFor(1f);
            var (a, b) = host.ScreenRectOf(colors);
            Assert.True(Vector2.Distance((a + b) / 2, centre) < 0.5f, $"after {tap} taps the preview's centre moved from {centre} to {(a + b) / 2}");
            foreach (var part in Enumerable.Range(0, 4).Select(OfflineModalTemplate.Token).Append(OfflineModalTemplate.SwapButton))
            {
                var (p, q) = host.ScreenRectOf(SetUp + part);
                Assert.True(p.Y >= tabsTop - 0.5f && q.Y <= namesBottom + 0.5f, $"after {tap} taps {part} spans {p.Y}..{q.Y}, outside {tabsTop}..{namesBottom}");
            }
        }
    }

    /// <summary>
    /// All four bars get a colour, also those of players not in play, who show the seats left over.
    /// Two players and one tap give colour 3: the players take 3 and 1, and the spare bars show 0
    /// and 2.
    /// </summary>
    [Theory]
    [InlineData(2, 0, new[] { 0, 2, 1, 3 })]
    [InlineData(2, 1, new[] { 3, 1, 0, 2 })]
    [InlineData(3, 0, new[] { 0, 2, 1, 3 })]
    [InlineData(3, 2, new[] { 2, 0, 3, 1 })]
    [InlineData(4, 3, new[] { 1, 3, 2, 0 })]
    public void Each_name_bar_shows_the_seat_colour_its_player_takes(int players, int taps, int[] seats)
    {
        var modal = OpenSetUp();
        Tap(SetUp + OfflineModalTemplate.CountToggle(players));
        for (int i = 0; i < taps; i++)
            Tap(SetUp + OfflineModalTemplate.SwapButton);
        Assert.Equal(seats.Select(s => Palette.Seats[s]), modal.seatBars.Select(b => b!.color));
    }

    [Fact]
    public void A_default_name_is_selected_on_focus_so_typing_replaces_it_and_tab_walks_the_players_in_play()
    {
        var modal = OpenSetUp();
        Tap(SetUp + OfflineModalTemplate.NameField(0));
        scene.host.TypeText("Ali");
        scene.host.PressKey(Key.Tab);
        Assert.True(modal.playerNames[1]!.isFocused);
        scene.host.TypeText("Sara");
        // Two players: the dimmed fields are skipped, Tab goes round to the first, which keeps its name.
        scene.host.PressKey(Key.Tab);
        Assert.True(modal.playerNames[0]!.isFocused);
        // "Ali" is no longer a default name, so coming back to the field does not select it and
        // the typed "!" is added at the end.
        scene.host.TypeText("!");
        Assert.Equal(["Ali!", "Sara", "Player 3", "Player 4"], modal.playerNames.Select(f => f!.text));
    }

    [Fact]
    public void Start_hands_a_local_configuration_with_the_names_variation_and_colour_and_closes()
    {
        var modal = OpenSetUp();
        Tap(SetUp + OfflineModalTemplate.CountToggle(4));
        Tap(SetUp + OfflineModalTemplate.TeamToggle);
        Tap(SetUp + OfflineModalTemplate.SwapButton);
        // The tabs are named after the number of the room type, so the path is built from the enum
        // value.
        Tap(SetUp + "variations/tabs/tab_" + (int)RoomType.Master);
        modal.playerNames[0]!.text = "Ali";
        // A name left empty falls back to the default for its place, here "Player 3".
        modal.playerNames[2]!.text = "";

        Tap(SetUp + OfflineModalTemplate.StartButton);

        var config = Assert.Single(started);
        // One tap on the colour button turns 0 into 3, which is the colour index expected here.
        Assert.Equal((GameMode.FourPlayer, RoomType.Master, 4, 3, true, false, 0),
            (config.gameMode, config.roomType, config.playerCount, config.offlineColorIndex, config.teamup, config.isRemoteGame, config.roomCost));
        Assert.Equal(["Ali", "Player 2", "Player 3", "Player 4"], config.playerNames!);
        Assert.False(config.againstAI);
        scene.Settle();
        Assert.False(modal.gameObject.activeInHierarchy);

        // Opened again: a fresh two-player set-up that remembers the variation.
        modal = OpenSetUp();
        Assert.Equal(2, modal.numPlayers);
        Assert.Equal(RoomType.Master, modal.selectedRoom);
        Assert.True(modal.startBtn!.self!.interactable);
        Tap(SetUp + OfflineModalTemplate.StartButton);
        // The team choice made the first time is gone, although the variation has stayed.
        Assert.Equal((GameMode.OneVsOne, RoomType.Master, false), (started[1].gameMode, started[1].roomType, started[1].teamup));
    }

    /// <summary>
    /// Ranks are given by seat, and 0 stands for a seat without a player. In the first case seat 3
    /// came first, seat 0 second and seat 1 third, so rows 1 to 3 show and row 4 is hidden.
    /// </summary>
    [Theory]
    [InlineData(false, 3, new[] { 2, 3, 0, 1 }, new[] { true, true, true, false })]
    [InlineData(true, 4, new[] { 1, 3, 2, 4 }, new[] { true, true, true, true })]
    [InlineData(false, 2, new[] { 0, 2, 0, 1 }, new[] { true, true, false, false })]
    public void The_result_lists_the_players_by_rank_on_their_colours(bool teamup, int players, int[] ranks, bool[] rows)
    {
        var end = new OfflineGameEnd
        {
            playerCount = players,
            teamup = teamup,
            ranks = ranks,
            playerNames = ["A", "B", "C", "D"],
            heading = "Well Done!",
        };
        ModalOfflineModals.Instance.OpenGameEndOffline(end);
        scene.Settle();
        var modal = ModalScene.At<OfflineGameEndModal>(ModalScene.Layer + OfflineGameEndModal.TemplateName + "(Clone)");

        Assert.Equal(rows, Enumerable.Range(1, 4).Select(r => modal.gameObject.FindChild("panel/" + OfflineGameEndModalTemplate.Row(r))!.activeSelf));
        Assert.Equal(teamup, modal.Crown2!.activeSelf);
        for (int seat = 0; seat < 4; seat++)
        {
            if (ranks[seat] < 1)
                continue;
            // Rank r is shown in entry r - 1, so with seat 3 on rank 1 the name "D" and that
            // seat's colour belong in entry 0.
            Assert.Equal(end.playerNames[seat], modal.PlayerNames[ranks[seat] - 1]!.text);
            Assert.Equal(modal.colors[seat], modal.borders[ranks[seat] - 1]!.color);
        }
        Assert.Equal("Well Done!", ModalScene.At<LocaleLabel>(Result + "heading").GetLocaleTag());
        string third = modal.gameObject.FindChild("panel/" + OfflineGameEndModalTemplate.Row(3) + "/rank")!.GetComponent<LocaleLabel>()!.GetLocaleTag();
        // With teams, ranks 1 and 2 belong to the winning pair and 3 and 4 to the other, so the
        // third row reads "2nd". The second crown is shown only with teams for the same reason.
        Assert.Equal(teamup ? "2nd" : "3rd", third);
        Assert.Contains("Sound/cheer", scene.speaker.PlayedNames);
    }

    [Theory]
    [InlineData(true, GameManager.HomeSceneName)]
    [InlineData(false, GameManager.LoadingSceneName)]
    public void The_home_button_leaves_for_the_lobby_or_without_a_user_for_the_login(bool user, string sceneName)
    {
        scene.host.Register(GameManager.LoadingSceneName, () => new SceneObject("loading"));
        // The scene is changed to the game first, so that the scene found after the tap can only
        // come from the home button.
        scene.host.LoadScene("GameScene");
        scene.host.Step();
        ModalOfflineModals.Instance.OpenGameEndOffline(new OfflineGameEnd { playerCount = 2, ranks = [1, 0, 2, 0], playerNames = ["A", "", "B", ""] });
        scene.Settle();
        // The answer about the user is replaced after the modal opens but before the tap, since it
        // decides where the button leads.
        ModalScene.At<OfflineGameEndModal>(ModalScene.Layer + OfflineGameEndModal.TemplateName + "(Clone)").hasUser = () => user;

        Tap(Result + OfflineGameEndModalTemplate.HomeButton);
        scene.host.Step();

        Assert.Equal(sceneName, SceneManager.GetActiveScene().name);
    }
}
