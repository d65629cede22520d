/*
 * Presses Escape in a headless modal scene and records who reacts. The scene holds a small chat
 * panel and a GameBackHandler, and a QuitCounter registered as the match controller counts the
 * requests to quit. Back presses the key and lets the scene settle, so each check sees the
 * finished outcome of one press.
 */
using Ludo.Client.Board;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Match;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Core.Ui.Modals;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;

namespace Ludo.Client.Tests.Board;

/// <summary>The back key in the game scene: modals first, then the chat, then the quit question.</summary>
public sealed class HudBackKeyTests : IDisposable
{
    sealed class Chat : Component, IChatPanel
    {
        public bool IsVisible { get; private set; }
        public void SetVisible(bool visible) => IsVisible = visible;
    }

    readonly Chat chat = new();
    TournamentState tournament = TournamentState.None;
    readonly QuitCounter match = new();
    readonly ModalScene scene;

    public HudBackKeyTests()
    {
        // The handler reads the tournament field through a lambda, so a test can change the state
        // after the scene is built.
        scene = new ModalScene(() =>
        [
            new SceneObject("chat") { chat },
            new SceneObject("back_key") { new GameBackHandler { chatUI = chat, tournamentState = () => tournament } },
        ]);
        scene.host.Engine.Services.Register<IMatchController>(match);
    }

    int quits => match.quits;

    public void Dispose() => scene.Dispose();

    void Back()
    {
        scene.host.PressKey(Key.Escape);
        scene.Settle();
    }

    [Fact]
    public void The_back_key_closes_a_modal_then_the_chat_then_asks_to_quit()
    {
        // The chat and a modal are both open at the start. Each press may remove one layer only,
        // so the layers beneath are checked after each press too.
        chat.SetVisible(true);
        scene.modals.OpenCommonModal(new CommonModalParams { heading = "ERROR", greenBtnName = "OKAY", greenBtnAction = _ => { } });
        scene.Settle();

        Back();
        Assert.False(scene.modals.IsModalOpen());
        Assert.True(chat.IsVisible);
        Assert.Equal(0, quits);

        Back();
        Assert.False(chat.IsVisible);
        Assert.Equal(0, quits);

        Back();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void A_stubborn_modal_stays_and_nothing_behind_it_reacts()
    {
        chat.SetVisible(true);
        // A stubborn modal ignores the key but still uses it up, which is why the chat behind it
        // stays open.
        scene.modals.OpenCommonModal(new CommonModalParams { heading = "ERROR", greenBtnName = "OKAY", stubborn = true, greenBtnAction = _ => { } });
        scene.Settle();
        Back();
        Assert.True(scene.modals.IsModalOpen());
        Assert.True(chat.IsVisible);
        Assert.Equal(0, quits);
    }

    [Fact]
    public void While_a_tournament_runs_the_back_key_never_asks_to_quit()
    {
        tournament = TournamentState.Qualifier;
        Back();
        Assert.Equal(0, quits);
        // The same press asks to quit once the tournament state is cleared, so it was that state
        // that held the question back.
        tournament = TournamentState.None;
        Back();
        Assert.Equal(1, quits);
    }
}
