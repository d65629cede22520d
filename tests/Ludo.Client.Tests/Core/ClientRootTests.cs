/*
 * Checks how a game's services and managers are set up on an engine and kept apart from those of
 * other games. The tests compose or start an engine, then compare its service container with
 * static accessors such as RouterLink.Current and ModalManager.Instance. What those statics return
 * depends on which game is current in the calling flow, so the order of creating hosts and the
 * task a call runs on both matter.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core;

public sealed class ClientRootTests
{
    /// <summary>
    /// Stands still at 1,000 Unix seconds, so AppTime can only report that number if it reads the
    /// registered clock.
    /// </summary>
    sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(1_000);
    }

    [Fact]
    public void A_service_registered_before_composing_stays_and_composing_again_changes_nothing()
    {
        using var host = new HeadlessHost();
        var clock = new FixedClock();
        var settings = new RouterSettings { Host = "router.test" };
        host.Engine.Services.Register<TimeProvider>(clock).Register(settings);

        var services = ClientRoot.Compose(host.Engine);
        var link = services.Require<RouterLink>();
        var catalog = services.Require<ModalCatalog>();
        // The link and catalog were taken after the first call, so a second call that rebuilt them
        // would fail the identity checks below.
        ClientRoot.Compose(host.Engine);

        Assert.Same(clock, AppTime.Clock);
        Assert.Equal(1_000, AppTime.UnixTimeNow);
        Assert.Same(settings, RouterSettings.Current);
        Assert.Same(link, RouterLink.Current);
        Assert.Same(catalog, ModalTemplates.Catalog);
        Assert.True(catalog.Has("CommonModal"));
        Assert.IsType<RunningMatch>(services.Require<IMatchController>());
    }

    [Fact]
    public void Each_running_game_has_its_own_services_and_managers()
    {
        using var first = new HeadlessHost();
        // These are saved while the first game is current, because the same statics answer for the
        // second game once its host exists.
        var firstModals = ModalManager.Instance;
        var firstLink = RouterLink.Current;
        var firstStore = AppPlayerPrefs.Store;
        using var second = new HeadlessHost();

        Assert.NotNull(firstModals);
        Assert.Same(firstModals, first.Engine.Services.Get<ModalManager>());
        Assert.NotSame(firstModals, ModalManager.Instance);
        Assert.NotSame(firstLink, RouterLink.Current);
        Assert.NotSame(firstStore, AppPlayerPrefs.Store);
        Assert.Same(ModalManager.Instance, second.Engine.Services.Get<ModalManager>());
    }

    [Fact]
    public async Task Closing_games_one_after_another_leaves_the_managers_of_a_game_running_beside_them()
    {
        static HeadlessHost Started()
        {
            var host = new HeadlessHost();
            ClientRoot.Start(host.Engine);
            host.Step();
            return host;
        }
        // A game of a test running beside this one, in a flow of its own.
        var beside = await Task.Run(Started);
        try
        {
            var first = Started();
            var second = Started();
            // The newer game closes first and the older one later, with a step of the third game
            // in between, so neither closing may take away that game's managers.
            second.Dispose();
            await Task.Run(() => beside.Step());
            first.Dispose();

            // Step and lookup share one task, so the manager is read in the flow where that game
            // was just stepped, not in the test's own.
            Assert.NotNull(await Task.Run(() =>
            {
                beside.Step();
                return ModalManager.Instance;
            }));
        }
        finally { await Task.Run(beside.Dispose); }
    }

    [Fact]
    public void The_boots_start_builds_the_managers_before_any_scene()
    {
        using var host = new HeadlessHost();
        ClientRoot.Start(host.Engine);
        Assert.NotNull(ModalManager.Existing);
        Assert.NotNull(Ludo.Client.Core.Ui.Toasts.ToastManager.Existing);
        Assert.NotNull(GameManager.Existing);
        Assert.Empty(host.Errors);
    }
}
