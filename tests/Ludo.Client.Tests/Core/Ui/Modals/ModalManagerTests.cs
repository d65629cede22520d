/*
 * Checks how ModalManager builds, stacks, closes and reuses modals, and how its openers find their
 * screens. Templates are registered under a name; GetModal makes or reuses the instance, ShowModal
 * puts it on top, and closing starts an exit that ends with the instance parked for reuse. Small
 * modal classes stand in for real screens and record the calls made through their interfaces. Time
 * moves only when a test runs the host, so a test can look at a modal midway through its entry or
 * exit.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Modals;

/// <summary>A screen of a later feature, opened through its contract.</summary>
public sealed class MiniGameModal : BaseModal, IMiniGame
{
    /// <summary>
    /// Counts calls, so a test can tell a second initialisation from a second instance.
    /// </summary>
    public int initializes;

    public void Initialize() => initializes++;
}

/// <summary>
/// Some tests register this type under two names to make a lookup by type ambiguous.
/// </summary>
public sealed class SettingsModal : BaseModal, ISettingsModal
{
    public int initializes;

    public void Initialize() => initializes++;
}

/// <summary>Stands for the lobby's game-start base class; the template's component derives from it.</summary>
public class BaseStartModal : BaseModal, IBaseStartModal
{
    /// <summary>
    /// Stays null until Initialize runs, so an opener that skips the call fails the comparison.
    /// </summary>
    public (GameMode mode, string fbid, bool tournament)? args;

    public void Initialize(GameMode mode, string fbid, bool isTournament) => args = (mode, fbid, isTournament);
}

/// <summary>
/// Adds nothing of its own, so it can be found only through what it inherits.
/// </summary>
public sealed class TournamentStart : BaseStartModal
{
}

/// <summary>Stands for the leaderboard-event layer.</summary>
public sealed class LbEventLayer : BaseModal, ILbEventLayer
{
    /// <summary>
    /// Keeps the arguments in call order, which shows both how often a fetch was asked for and with
    /// which value.
    /// </summary>
    public readonly List<bool> fetches = [];

    public void Initialize(bool fetchList) => fetches.Add(fetchList);
}

public sealed class ModalManagerTests : IDisposable
{
    const string A = "StackTestA";
    const string B = "StackTestB";

    /// <summary>
    /// Built in the constructor because it needs extra content: an object holding the
    /// HomeBackHandler for the back key.
    /// </summary>
    readonly ModalScene scene;
    ModalManager modals => scene.modals;

    public ModalManagerTests()
    {
        scene = new ModalScene(() => [new SceneObject("back") { new HomeBackHandler() }]);
        ModalTemplates.Register<PlainModal>(A, () => Plain(A));
        ModalTemplates.Register<PlainModal>(B, () => Plain(B));
    }

    public void Dispose() => scene.Dispose();

    static SceneObject Plain(string name) => Plain<PlainModal>(name);

    /// <summary>
    /// Builds the smallest modal that can be animated: a stretched overlay at half opacity and a
    /// centred panel. The component's container and darkBackground must point at them, since the
    /// entry and exit tests follow the panel's position and the overlay's alpha.
    /// </summary>
    static SceneObject Plain<T>(string name) where T : BaseModal, new()
    {
        var dim = new Image(new Color(0, 0, 0, 0.5f));
        var panel = new SceneObject("panel", Place.Centre(400, 300)) { new Image(Color.white) };
        return new SceneObject(name, Place.Stretch)
        {
            new SceneObject("overlay", Place.Stretch) { dim },
            panel,
        }.With<T>(m =>
        {
            m.container = panel.transform;
            m.darkBackground = dim;
        });
    }

    /// <summary>
    /// GetModal creates the instance on first use and returns the same one later, so calling this
    /// again restacks it instead of adding another.
    /// </summary>
    void Open(string name) => modals.ShowModal(modals.GetModal(name));

    [Fact]
    public void Reopening_a_modal_restacks_it_on_top_and_close_top_walks_down_the_stack()
    {
        Open(A);
        Open(B);
        Open(A);
        var a = modals.GetModal(A)!;
        var b = modals.GetModal(B)!;

        // Each showing takes the next key: A gets 1, B gets 2, and A moves from 1 to 3. Key 1 is
        // given up, so two entries remain and B lies directly below A.
        Assert.Equal(3, modals.GetModalIndex(a));
        Assert.Equal(2, modals.GetModalIndex(b));
        Assert.Equal(3, modals.GetTopModalIndex());
        Assert.Equal(2, modals.activeModals.Count);
        // The object must also be the last child of the layer, so that the drawn order agrees with
        // the keys.
        Assert.Same(a, scene.LayerObject.children[^1]);

        modals.CloseTopModal();
        Assert.False(modals.IsModalOpenByName(A));
        Assert.True(modals.IsModalOpenByName(B));
        modals.CloseTopModal();
        Assert.False(modals.IsModalOpen());
        // An empty stack answers -1, which cannot be mistaken for a key.
        Assert.Equal(-1, modals.GetTopModalIndex());
        modals.CloseTopModal(); // nothing open: nothing happens
    }

    [Fact]
    public void Keys_keep_growing_across_scene_changes_and_reload_while_every_instance_is_destroyed()
    {
        Open(A);
        Open(B);
        var before = modals.GetModal(A)!;
        // A and B used keys 1 and 2. The scene change destroys both and empties the cache but
        // leaves the counter, so A returns as a new instance with key 3, and after Reload B gets
        // 4.
        scene.host.Engine.Scenes.LoadNow("GameScene");

        Assert.True(before.IsDestroyed);
        Assert.False(modals.IsModalOpen());
        Assert.Empty(modals.cachedModals);
        Open(A);
        Assert.Equal(3, modals.GetTopModalIndex());
        Assert.NotSame(before, modals.GetModal(A));

        modals.Reload();
        Open(B);
        Assert.Equal(4, modals.GetTopModalIndex());
    }

    [Fact]
    public void Names_match_the_instance_name_exactly()
    {
        modals.OpenCommonModal(new CommonModalParams { greenBtnName = "OKAY", message = "NO_INTERNET_CHECK" });

        Assert.True(modals.IsModalOpenByName("CommonModal"));
        // Neither part of a name nor the name with the clone suffix counts as a match, and closing
        // by a partial name leaves the dialog open.
        Assert.False(modals.IsModalOpenByName("Common"));
        Assert.False(modals.IsModalOpenByName("CommonModal(Clone)"));
        modals.CloseModalByName("Common");
        Assert.True(modals.IsModalOpen());
        modals.CloseModalByName("CommonModal");
        Assert.False(modals.IsModalOpen());
    }

    [Fact]
    public void The_leaderboard_event_layer_is_found_by_its_name_and_refilled_only_while_open()
    {
        ModalTemplates.Register<LbEventLayer>("LbEventLayer", () => Plain<LbEventLayer>("LbEventLayer"));
        // With the layer not open this must do nothing, not open it.
        modals.ReinitializeLbEventModal(true);
        Assert.False(modals.IsLbEventModalOpen());

        Open(A);
        modals.OpenLbEventModal(true);
        Open(B);
        var layer = modals.GetModal("LbEventLayer")!.GetComponent<LbEventLayer>()!;
        Assert.True(modals.IsLbEventModalOpen());
        // B lies on top here, so the layer has to be found by name and not taken from the top of
        // the stack. Opening recorded true and this call adds false.
        modals.ReinitializeLbEventModal(false);
        Assert.Equal([true, false], layer.fetches);

        modals.CloseModalByName("LbEventLayer");
        Assert.False(modals.IsLbEventModalOpen());
        // The closed instance still exists, and the unchanged list shows that it is not refilled
        // while closed.
        modals.ReinitializeLbEventModal(true);
        Assert.Equal([true, false], layer.fetches);
        Assert.True(modals.IsModalOpenByName(A) && modals.IsModalOpenByName(B));
    }

    [Fact]
    public void A_closed_modal_slides_out_then_waits_detached_and_inactive_and_is_reused()
    {
        Open(A);
        var a = modals.GetModal(A)!;
        // Lets the entry finish first, so that the exit starts from the panel's resting place.
        scene.Settle();
        modals.CloseModal(a);
        Assert.False(modals.IsModalOpen());
        // The open state changes at once, but the object keeps its parent until the exit is over.
        Assert.Same(scene.LayerObject, a.parent); // still leaving

        scene.host.RunFor(0.35f);
        // The parked instance has no parent, is inactive and is marked to outlive scene loads,
        // which lets the next opening use it again.
        Assert.Null(a.parent);
        Assert.False(a.activeSelf);
        Assert.True(a.isSurvivingSceneLoads);
        Assert.Equal(0, a.FindChild("overlay")!.GetComponent<Image>()!.color.a, 3);

        Open(A);
        Assert.Same(a, modals.GetModal(A));
        Assert.Same(scene.LayerObject, a.parent);
        Assert.True(a.activeSelf);
    }

    [Fact]
    public void A_modal_opened_again_while_it_leaves_stays_on_screen()
    {
        Open(A);
        var a = modals.GetModal(A)!;
        scene.Settle();
        modals.CloseModal(a);
        // Reopens 0.1 s into the exit. The following second runs past the point where that exit
        // would have detached the modal, so an exit that was not cancelled would show up here.
        scene.host.RunFor(0.1f);
        Open(A);
        scene.host.RunFor(1f);

        Assert.True(modals.IsModalOpenByName(A));
        Assert.Same(scene.LayerObject, a.parent);
        Assert.True(a.activeInHierarchy);
        Assert.Equal(0, a.FindChild("panel")!.transform.localPosition.Y, 2);
    }

    [Fact]
    public void The_entry_drops_the_panel_from_half_the_screen_height_at_60_fps_then_restores_the_device_rate()
    {
        Open(A);
        var panel = modals.GetModal(A)!.FindChild("panel")!.transform;
        Assert.Equal(60, Application.targetFrameRate);
        // Half of a 1280 unit screen height is 640, the panel's starting offset, while the overlay
        // is at its full 0.5 from the start.
        Assert.Equal(640, panel.localPosition.Y, 1);
        Assert.Equal(0.5f, modals.GetModal(A)!.FindChild("overlay")!.GetComponent<Image>()!.color.a, 3);

        scene.host.RunFor(0.2f);
        // The lower bound lies below zero because the panel may swing a little past its resting
        // place.
        Assert.InRange(panel.localPosition.Y, -60, 600);
        scene.Settle();
        Assert.Equal(0, panel.localPosition.Y, 2);
        Assert.Equal(30, Application.targetFrameRate);
    }

    [Fact]
    public void A_modal_destroyed_from_outside_no_longer_counts_as_open()
    {
        Open(A);
        // The manager is not told about this, so its queries must notice that the instance is
        // gone.
        EngineObject.Destroy(modals.GetModal(A));
        Assert.False(modals.IsModalOpen());
        Assert.False(modals.IsTopModalStubborn());
        Open(A); // a fresh instance
        Assert.True(modals.IsModalOpenByName(A));
    }

    [Fact]
    public void An_opener_without_a_template_logs_and_opens_nothing_until_the_screen_registers_its_template()
    {
        // A catalog of its own, without the wheel the client registers.
        scene.host.Engine.Services.Register(new ModalCatalog());
        modals.OpenMiniGame();
        Assert.False(modals.IsModalOpen());
        // A failed lookup leaves no entry in the cache, which would otherwise hide the template
        // registered next.
        Assert.Empty(modals.cachedModals);

        ModalTemplates.Register<MiniGameModal>("MiniGame", () => Plain("MiniGame").With<MiniGameModal>());
        modals.OpenMiniGame();
        modals.OpenMiniGame();

        Assert.True(modals.IsModalOpenByName("MiniGame"));
        // Two openings share one instance but initialise it twice, so the screen is refreshed on
        // each opening.
        Assert.Equal(2, modals.GetModal("MiniGame")!.GetComponent<MiniGameModal>()!.initializes);
        Assert.Single(modals.activeModals);
        Assert.Empty(scene.host.Errors);
    }

    [Fact]
    public void A_modal_opens_by_its_type_while_one_template_carries_it_and_by_name_when_more_do()
    {
        ModalTemplates.Register<SettingsModal>("SettingsModal", () => Plain("SettingsModal").With<SettingsModal>());
        // Opening by type works while a single template carries that type; the initialiser
        // receives the component.
        var settings = modals.Open<SettingsModal>(m => m.Initialize());
        Assert.NotNull(settings);
        Assert.Equal(1, settings.initializes);
        Assert.True(modals.IsModalOpenByName("SettingsModal"));

        ModalTemplates.Register<SettingsModal>("SettingsCopy", () => Plain("SettingsCopy").With<SettingsModal>());
        // With two templates carrying the type, the manager picks neither and returns null. Naming
        // one settles it, and the interface is then enough as the type.
        Assert.Null(modals.Open<SettingsModal>());
        Assert.False(modals.IsModalOpenByName("SettingsCopy"));
        Assert.NotNull(modals.Open<ISettingsModal>("SettingsCopy", m => m.Initialize()));
        Assert.True(modals.IsModalOpenByName("SettingsCopy"));
        Assert.Empty(scene.host.Errors);
    }

    [Fact]
    public void An_initialiser_that_throws_is_reported_and_the_modal_stays_on_top()
    {
        ModalTemplates.Register<SettingsModal>("SettingsModal", () => Plain("SettingsModal").With<SettingsModal>());
        // The exception goes to the host's errors and does not reach the caller, who still gets
        // the opened modal.
        var opened = modals.Open<SettingsModal>("SettingsModal", _ => throw new InvalidOperationException("broken screen"));

        Assert.NotNull(opened);
        Assert.True(modals.IsModalOpenByName("SettingsModal"));
        Assert.Equal("broken screen", Assert.Single(scene.host.Errors).Message);
    }

    [Fact]
    public void A_template_without_the_component_its_opener_calls_shows_nothing()
    {
        // The template is registered for SettingsModal, but the object built holds only a
        // PlainModal. The opener must notice this before showing it, or a screen that was never
        // initialised would appear.
        ModalTemplates.Register<SettingsModal>("SettingsModal", () => Plain("SettingsModal"));
        modals.OpenSettingsModal();

        Assert.False(modals.IsModalOpen());
        Assert.Empty(scene.host.Errors);
    }

    [Fact]
    public void The_game_start_opener_finds_the_start_modal_by_its_base_class_and_passes_the_arguments()
    {
        ModalTemplates.Register<TournamentStart>("TournamentGameStartModal", () => Plain("TournamentGameStartModal").With<TournamentStart>());

        // The template's component is a subclass, so a search for the exact base type would miss
        // it. The three arguments must arrive unchanged.
        modals.OpenGameStartModal(GameMode.FourPlayer, "fb1", true);

        var start = modals.GetModal("TournamentGameStartModal")!.GetComponent<TournamentStart>()!;
        Assert.Equal((GameMode.FourPlayer, "fb1", true), start.args);
        Assert.True(modals.IsModalOpenByName("TournamentGameStartModal"));
    }

    /// <summary>
    /// The tournament flag outweighs the mode. Without it, a mode that has no template of its own
    /// ends at the team-up one, as None does.
    /// </summary>
    [Theory]
    [InlineData(GameMode.OneVsOne, true, "TournamentGameStartModal")]
    [InlineData(GameMode.FourPlayer, true, "TournamentGameStartModal")]
    [InlineData(GameMode.None, true, "TournamentGameStartModal")]
    [InlineData(GameMode.OneVsOne, false, "NormalGameStartModal")]
    [InlineData(GameMode.FourPlayer, false, "4PlayerGameStartModal")]
    [InlineData(GameMode.Private, false, "PrivateGameStartModal")]
    [InlineData(GameMode.Teamup, false, "TeamupGameStartModal")]
    [InlineData(GameMode.None, false, "TeamupGameStartModal")]
    public void Game_start_template_by_mode(GameMode mode, bool tournament, string template) =>
        Assert.Equal(template, ModalManager.GameStartTemplateFor(mode, tournament));

    /// <summary>
    /// Only the value 1 under ISXP picks the new store. The null row builds a table without that
    /// key but with another entry set to 1, which must not count.
    /// </summary>
    [Theory]
    [InlineData(1, "StoreModalNew")]
    [InlineData(0, "StoreModal")]
    [InlineData(2, "StoreModal")]
    [InlineData(null, "StoreModal")]
    public void Store_template_by_the_experiment(int? isxp, string template)
    {
        var table = isxp is { } v ? new Dictionary<string, int> { ["ISXP"] = v } : new Dictionary<string, int> { ["OTHER"] = 1 };
        Assert.Equal(template, ModalManager.StoreTemplateFor(table));
        Assert.Equal("StoreModal", ModalManager.StoreTemplateFor(null));
    }

    [Fact]
    public void The_back_key_asks_to_quit_with_nothing_open_and_closes_only_a_non_stubborn_top()
    {
        scene.host.PressKey(Key.Escape);
        Assert.True(modals.IsModalOpenByName("CommonModal"));
        Assert.Equal("QUIT_QUES", ModalScene.At<Ludo.Client.Core.Locale.Locale>(ModalScene.Common + "panel/heading").GetLocaleTag());

        Open(A);
        // One press closes A alone; the quit dialog below it stays open.
        scene.host.PressKey(Key.Escape);
        Assert.False(modals.IsModalOpenByName(A));
        Assert.True(modals.IsModalOpenByName("CommonModal"));

        // The quit dialog is still open and is reused, so its new parameters must make it stubborn
        // before the next key press.
        modals.OpenCommonModal(new CommonModalParams { heading = "BANNED", greenBtnName = "Close", stubborn = true, greenBtnAction = _ => { } });
        scene.host.PressKey(Key.Escape);
        Assert.True(modals.IsModalOpenByName("CommonModal"));
        Assert.True(modals.IsTopModalStubborn());

        // A stubborn dialog with a dismissing answer takes the key as that answer.
        int stayed = 0;
        // The key runs backAction exactly once; the red and green actions are not what it counts.
        modals.OpenCommonModal(new CommonModalParams { heading = "QUIT_QUES", redBtnName = "YES", greenBtnName = "NO", stubborn = true, redBtnAction = _ => { }, greenBtnAction = _ => { }, backAction = () => stayed++ });
        scene.host.PressKey(Key.Escape);
        Assert.Equal(1, stayed);
    }

    [Fact]
    public void Deferred_pop_ups_that_want_no_modal_wait_for_the_open_one_to_close()
    {
        Open(A);
        var ran = 0;
        WaitlistManager.Instance!.AddNewWaitlist(() => ran++, default, ModalScene.Scene, 0, 0, checkNoModal: true);
        // The entry is due at once, so after 1.2 s the open modal is what holds it back. It must
        // stay queued and run once after the close.
        scene.host.RunFor(1.2f);
        Assert.Equal(0, ran);

        modals.CloseTopModal();
        scene.host.RunFor(1.2f);
        Assert.Equal(1, ran);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_modal_without_a_name_is_neither_made_nor_shown(string? name)
    {
        Assert.Null(modals.GetModal(name!));
        // ShowModal has to accept the null that GetModal gives for a missing name, since openers
        // chain the two calls.
        modals.ShowModal(modals.GetModal(name!));
        Assert.False(modals.IsModalOpen());
        Assert.Empty(modals.cachedModals);
    }

    [Fact]
    public void Without_a_modal_layer_nothing_is_shown()
    {
        EngineObject.Destroy(scene.LayerObject);
        Open(A);
        Assert.False(modals.IsModalOpen());
        // The instance can still be made without a layer, but it is neither attached nor counted
        // as open.
        Assert.Null(modals.GetModal(A)!.parent);
    }
}
