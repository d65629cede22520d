/*
 * Checks the default BoardServices against real preferences and a real modal scene: whether a turn
 * may vibrate, and how a board message appears and closes. The scene is built anew for each test
 * and disposed after it.
 */
using Ludo.Client.Board;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Core.Ui.Modals;

namespace Ludo.Client.Tests.Board;

public sealed class BoardMessageTests : IDisposable
{
    readonly ModalScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(null, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_own_turn_vibrates_as_the_setting_says(bool? setting, bool vibrates)
    {
        // A null setting writes nothing, so that case shows that an unset preference counts as on.
        if (setting is { } on)
            Ludo.Client.Core.AppPlayerPrefs.SetBool(Ludo.Client.Account.Prefs.Vibration, on);
        Assert.Equal(vibrates, new BoardServices().VibrationOn());
    }

    [Fact]
    public void The_no_entry_mark_explains_itself_in_the_message_window_with_one_okay_button()
    {
        new BoardServices().ShowMessage("KILL_TO_ENTER", "SYMBOL_NOENTRY");
        scene.Settle();
        var modal = ModalScene.At<CommonModal>(ModalScene.Common.TrimEnd('/'));
        Assert.Equal("KILL_TO_ENTER", modal.currOptions.heading);
        Assert.Equal("SYMBOL_NOENTRY", modal.currOptions.message);
        Assert.Equal("OKAY", modal.currOptions.greenBtnName);
        // An empty red button name leaves okay as the only way to answer.
        Assert.True(string.IsNullOrEmpty(modal.currOptions.redBtnName));

        modal.OnGreenBtnClicked();
        // The window is looked up only after the scene has settled, once closing has run its
        // course.
        scene.Settle();
        Assert.False(scene.modals.IsModalOpenByName(CommonModal.TemplateName));
    }
}
