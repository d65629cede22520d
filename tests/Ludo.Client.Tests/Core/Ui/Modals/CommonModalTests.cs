/*
 * Opens the common dialog through ModalManager inside a ModalScene and checks what a player would
 * see and what a tap then does. A test usually passes a CommonModalParams or calls one of the
 * manager's ready-made openers, lets the slide-in finish with Settle, and then reads objects by
 * path or taps them through the host. Results come back through the scene's counters, the
 * manager's open state and variables captured by the button actions. The later tests cover dialogs
 * raised by the network check, an incoming message and chat bans, which depend on connection
 * flags, user data or a replaced clock set beforehand.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Tests.Core.Ui.Modals;

/// <summary>
/// The test framework builds a new instance for each test case, so the scene and its click and quit
/// counters start afresh and Dispose ends them.
/// </summary>
public sealed class CommonModalTests : IDisposable
{
    /// <summary>
    /// The trailing slash lets child names such as "heading" be appended directly.
    /// </summary>
    const string Panel = ModalScene.Common + "panel/";
    const string Green = Panel + "green_btn";
    const string Red = Panel + "red_btn";

    readonly ModalScene scene = new();
    ModalManager modals => scene.modals;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Reads the locale key rather than the translated text, so a changed translation does not
    /// break the check. Shown reads the final text instead.
    /// </summary>
    static string Tag(string path) => ModalScene.At<LocaleLabel>(path).GetLocaleTag();

    static string Shown(string path) => ModalScene.At<Text>(path).text;

    /// <summary>
    /// Red needs both a name and an action to show. Green gives way only when red qualifies and
    /// green lacks one of the two; with neither button usable, green still shows at 0. A lone
    /// button sits at x 0 and a pair at -125 and 125, so "CANCEL" without an action leaves green
    /// alone in the centre.
    /// </summary>
    [Theory]
    // red name, red action, green name, green action -> red shown at x, green shown at x (null: hidden)
    [InlineData("", false, "OKAY", true, null, 0f)]
    [InlineData("CANCEL", true, "", true, 0f, null)]
    [InlineData("CANCEL", true, "OKAY", false, 0f, null)]
    [InlineData("CANCEL", true, "OKAY", true, -125f, 125f)]
    [InlineData("CANCEL", false, "OKAY", true, null, 0f)]
    [InlineData("", false, "", false, null, 0f)]
    public void Buttons_are_laid_out_by_their_names_and_actions(string redName, bool redAction, string greenName, bool greenAction, float? redX, float? greenX)
    {
        var options = new CommonModalParams
        {
            redBtnName = redName,
            greenBtnName = greenName,
            redBtnAction = redAction ? _ => { } : null,
            greenBtnAction = greenAction ? _ => { } : null,
        };
        // A dialog shown before with two buttons must not leave its layout behind.
        modals.OpenCommonModal(new CommonModalParams { redBtnName = "NO", greenBtnName = "YES", redBtnAction = _ => { }, greenBtnAction = _ => { } });
        modals.OpenCommonModal(options);
        scene.Settle();

        // The buttons are reached through the component's fields because a hidden one cannot be
        // found by its path.
        var modal = modals.GetModal("CommonModal")!.GetComponent<CommonModal>()!;
        Assert.Equal(redX is not null, modal.redBtn!.gameObject.activeSelf);
        Assert.Equal(greenX is not null, modal.greenBtn!.gameObject.activeSelf);
        // Only a visible button has its x checked, to two decimals. The shared height below is
        // checked for every row.
        if (redX is { } rx) Assert.Equal(rx, modal.redBtn.transform.localPosition.X, 2);
        if (greenX is { } gx) Assert.Equal(gx, modal.greenBtn.transform.localPosition.X, 2);
        Assert.Equal(modal.redBtn.transform.localPosition.Y, modal.greenBtn.transform.localPosition.Y, 2);
    }

    [Fact]
    public void Tapping_the_green_button_runs_its_action_which_closes_the_dialog()
    {
        Button? pressed = null;
        modals.OpenCommonModal(new CommonModalParams
        {
            heading = "QUIT_QUES",
            message = "QUIT_MSG",
            greenBtnName = "OKAY",
            greenBtnAction = b =>
            {
                // The action receives the pressed button and closes the dialog itself; the dialog
                // does not close merely because a button was tapped.
                pressed = b;
                modals.CloseCommonModal();
            },
        });
        scene.Settle();
        Assert.Equal("Okay", Shown(Green + "/label"));
        Assert.Equal("QUIT_QUES", Tag(Panel + "heading"));

        Assert.True(scene.host.Tap(Green));

        Assert.Same(ModalScene.At<Button>(Green), pressed);
        // The manager counts the dialog as closed at once, while its object stays in the layer
        // until the slide-out ends. That is why the lookup by path comes after another Settle.
        Assert.False(modals.IsModalOpen());
        Assert.Equal(1, scene.Clicks);
        scene.Settle();
        Assert.Null(SceneObject.Find(ModalScene.Common));
    }

    [Fact]
    public void A_second_tap_while_the_dialog_slides_out_does_not_run_the_action_again()
    {
        var runs = 0;
        modals.OpenCommonModal(new CommonModalParams
        {
            greenBtnName = "OKAY",
            greenBtnAction = _ =>
            {
                runs++;
                modals.CloseCommonModal();
            },
        });
        scene.Settle();
        // The button is fetched before the first tap so that the second press can be sent to the
        // same object whatever the panel is doing by then.
        var button = ModalScene.At<Button>(Green);

        // Two taps that land before the panel has moved away.
        Assert.True(scene.host.Tap(Green));
        // Invoking the event directly skips hit testing, so the panel's position cannot be what
        // stops the second run. The click count must stay at one as well.
        button.onClick.Invoke();

        Assert.Equal(1, runs);
        Assert.Equal(1, scene.Clicks);
    }

    [Fact]
    public void Without_any_action_the_centred_green_button_only_clicks()
    {
        // With no names or actions given, the layout falls back to green alone. The tap is counted
        // as a click, but nothing asks the manager to close.
        modals.OpenCommonModal(new CommonModalParams { message = "ERROR_GENERIC" });
        scene.Settle();

        Assert.True(scene.host.Tap(Green));

        Assert.True(modals.IsModalOpenByName("CommonModal"));
        Assert.Equal(1, scene.Clicks);
    }

    [Fact]
    public void A_stubborn_dialog_ignores_the_overlay_and_a_plain_one_closes_without_a_click()
    {
        modals.OpenCommonModal(new CommonModalParams { greenBtnName = "OKAY", greenBtnAction = _ => { }, stubborn = true });
        scene.Settle();
        scene.host.Tap(ModalScene.OffPanel);
        Assert.True(modals.IsModalOpen());

        // Opening again over the first dialog replaces its parameters, and leaving stubborn unset
        // must clear the earlier value.
        modals.OpenCommonModal(new CommonModalParams { greenBtnName = "OKAY", greenBtnAction = _ => { } });
        scene.Settle();
        Assert.False(modals.IsTopModalStubborn());
        scene.host.Tap(ModalScene.OffPanel);
        Assert.False(modals.IsModalOpen());
        // Neither the ignored overlay tap nor the closing one may count as a button click.
        Assert.Equal(0, scene.Clicks);
    }

    /// <summary>
    /// The check answers true when the internet is missing, or when the router is missing and
    /// checkRouter asks about it. So (true, false, false) shows nothing, while (true, false, true)
    /// opens the dialog.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, false)]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(false, true, true, true)]
    public void The_network_check_shows_the_no_internet_dialog_when_it_answers_true(bool internet, bool router, bool checkRouter, bool shown)
    {
        scene.internet = internet;
        scene.router = router;

        // The call both answers and opens the dialog, so the next line checks its side effect.
        Assert.Equal(shown, modals.CanShowNetworkError(checkRouter));
        Assert.Equal(shown, modals.IsModalOpenByName("CommonModal"));
        if (!shown) return;
        Assert.Equal("NO_INTERNET", Tag(Panel + "heading"));
        Assert.Equal("NO_INTERNET_CHECK", Tag(Panel + "message"));
        Assert.Null(SceneObject.Find(Red)); // hidden
        scene.Settle();
        // The visible green button must dismiss the dialog without any action supplied by the
        // caller.
        scene.host.Tap(Green);
        Assert.False(modals.IsModalOpen());
    }

    [Fact]
    public void The_quit_dialog_quits_on_yes_and_closes_on_no()
    {
        // Yes sits on the red button and No on the green one, so a swap of the two would quit on
        // the wrong answer.
        modals.OpenGameQuit();
        scene.Settle();
        Assert.Equal("Yes", Shown(Red + "/label"));
        Assert.Equal("No", Shown(Green + "/label"));

        scene.host.Tap(Green);
        Assert.False(modals.IsModalOpen());
        Assert.Equal(0, scene.quits);

        // The first dialog is already closed for the manager, so it has to be opened again before
        // the other answer can be tried.
        modals.OpenGameQuit();
        scene.Settle();
        scene.host.Tap(Red);
        Assert.Equal(1, scene.quits);
    }

    [Fact]
    public void A_replaced_login_shows_a_stubborn_error_whose_close_button_quits()
    {
        // The dialog is raised by the message's header alone; the body is empty and the test calls
        // no opener.
        Network.Data(new AppMessage { RouterHeader = Routes.ConnectionReplaced }, []);
        scene.Settle();

        Assert.True(modals.IsModalOpenByName("CommonModal"));
        Assert.True(modals.IsTopModalStubborn());
        Assert.Equal("ERROR", Tag(Panel + "heading"));
        Assert.Equal("MULTIPLE_CONN", Tag(Panel + "message"));
        Assert.Equal("Close", Shown(Green + "/label"));
        // Escape must leave a stubborn dialog open, so the player cannot back out to a session
        // that was replaced.
        scene.host.PressKey(Key.Escape);
        Assert.True(modals.IsModalOpen());

        scene.host.Tap(Green);
        Assert.True(scene.host.HasQuit);
    }

    [Fact]
    public void A_timed_chat_ban_that_has_ended_is_cleared_and_nothing_shows()
    {
        var now = new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);
        // A fixed clock makes "ended" exact: the stored end lies one second before now.
        scene.host.Engine.Services.Register<TimeProvider>(new FixedClock(now));
        scene.user.banLevel = 1;
        scene.user.banTimeLeft = now.UtcDateTime.AddSeconds(-1);

        modals.ShowChatBan(1, scene.user.banTimeLeft);

        // The level drops from 1 to 0 as part of the call that would otherwise show the ban.
        Assert.Equal(0, scene.user.banLevel);
        Assert.False(modals.IsModalOpen());
    }

    [Fact]
    public void A_timed_chat_ban_names_the_time_left_from_the_stored_end()
    {
        var now = new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);
        scene.host.Engine.Services.Register<TimeProvider>(new FixedClock(now));
        scene.user.banLevel = 2;
        // The stored end is 2 h 5 min 7 s ahead, which is 7200 + 300 + 7 = 7507 seconds, the
        // number formatted below. The argument passed to ShowChatBan lies three days ahead, so
        // counting from it would give another text.
        scene.user.banTimeLeft = now.UtcDateTime.AddSeconds(2 * 3600 + 5 * 60 + 7);

        // The passed end is not the one counted from.
        modals.ShowChatBan(2, now.UtcDateTime.AddDays(3));

        var text = ModalScene.At<Text>(Panel + "message").text;
        Assert.Contains(AppTime.FormatTime(7507, 3, false), text, StringComparison.Ordinal);
        // The placeholder must have been replaced by the time, not left standing beside it.
        Assert.DoesNotContain("TIME_LEFT", text, StringComparison.Ordinal);
        Assert.Equal("BANNED", Tag(Panel + "heading"));
        Assert.True(modals.IsTopModalStubborn());
        Assert.Equal(2, scene.user.banLevel);
    }

    [Fact]
    public void A_ban_without_end_always_shows_its_own_message()
    {
        var now = new DateTimeOffset(2026, 12, 27, 12, 0, 0, TimeSpan.Zero);
        scene.host.Engine.Services.Register<TimeProvider>(new FixedClock(now));
        scene.user.banLevel = 3;
        // An end 30 days in the past would clear a timed ban, yet level 3 must keep its level and
        // still show.
        scene.user.banTimeLeft = now.UtcDateTime.AddDays(-30);

        modals.ShowChatBan(3, scene.user.banTimeLeft);

        Assert.Equal(3, scene.user.banLevel);
        // The expected text comes from the locale table, so the test follows the wording stored
        // under that key.
        var expected = Ludo.Client.Core.Locale.LocaleManager.Instance!.GetLocaleString("CHAT_BAN_3");
        Assert.Equal(expected, ModalScene.At<Text>(Panel + "message").text);
        scene.Settle();
        scene.host.Tap(Green);
        Assert.False(modals.IsModalOpen());
    }
}
