/*
 * Runs an online match on the controller's default services, with the sender alone replaced, so
 * the real board and modal manager take part. The one test starts a match, lets its join attempts
 * go unanswered and retries from the dialog. Time moves only through the host's RunFor.
 */
using Ludo.Client.Board;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Match;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Match;

/// <summary>The controller as the application has it: its own boards and dialogs, not the recorders.</summary>
public sealed class MatchServicesTests : IDisposable
{
    readonly MatchHost m = new();

    public void Dispose() => m.Dispose();

    [Fact]
    public void An_online_match_gets_the_games_board_and_its_retry_dialog_through_the_modal_manager()
    {
        m.Host.Register(GameManager.GameSceneName, () => new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("ui_layer") { new SceneObject("board") },
            ModalManager.BuildModalLayer(),
        }.With<Canvas>());
        var services = m.Defaults;
        // Joins go to the host's sender, where they can be counted by message code.
        services.Sender = m.Sender;
        m.Manager.Services = services;

        m.Start(MatchHost.Online());
        Assert.IsAssignableFrom<GameBoard>(m.Manager.GetGameBoard());
        Assert.True(m.Manager.ReadQueue);
        Assert.True(ModalManager.Instance!.IsModalOpenByName(LoaderModal.TemplateName));

        // After 25.5 seconds without an answer five joins have gone out and the retry dialog is
        // up.
        m.Host.RunFor(25.5f);
        Assert.Equal(5, m.Sender.Of(MatchCodes.RoomJoin).Count);
        var modals = ModalManager.Instance!;
        Assert.True(modals.IsModalOpenByName(CommonModal.TemplateName));
        var dialog = modals.GetModal(CommonModal.TemplateName)!.GetComponent<CommonModal>()!;
        Assert.Equal(("UNABLE_TO_CONN", "NOT_ABLE_TO_GAME_CONN", true), (dialog.currOptions.heading, dialog.currOptions.message, dialog.currOptions.stubborn));

        // The green button closes the dialog and sends one more join, which makes the count 6.
        dialog.OnGreenBtnClicked();
        m.Host.RunFor(1f);
        Assert.Equal(6, m.Sender.Of(MatchCodes.RoomJoin).Count);
        Assert.False(modals.IsModalOpenByName(CommonModal.TemplateName));
        Assert.Empty(m.Host.Errors);
    }
}
