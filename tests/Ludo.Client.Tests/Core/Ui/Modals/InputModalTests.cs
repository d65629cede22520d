/*
 * Checks the text rules for codes and names, then the input modal that applies them. The rule
 * tests call static checks directly and need no scene. The modal tests open it for one task, enter
 * text, end the edit so that it is validated, and press confirm, which hands the value to a
 * service. The constructor swaps those services for delegates that record into lists, so a test
 * can tell what was sent and how often, while sendWorks sets what the two send services answer.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Match;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Modals;

/// <summary>
/// A verdict is compared as a whole, so the flag and the message key must both match.
/// </summary>
public class InputRulesTests
{
    /// <summary>
    /// A leading minus passes. The eleven nines are all digits but exceed 2147483647, the largest
    /// 32-bit integer, and get the same refusal as "12a". Empty text also gets this key, not the
    /// one for empty codes.
    /// </summary>
    [Theory]
    [InlineData("1234567", true, "")]
    [InlineData("-42", true, "")]
    [InlineData("12a", false, "CODE_ONLY_NUM")]
    [InlineData("99999999999", false, "CODE_ONLY_NUM")]
    [InlineData("", false, "CODE_ONLY_NUM")]
    public void Only_numbers(string text, bool ok, string message) =>
        Assert.Equal(new InputRules.Verdict(ok, message), InputRules.CheckOnlyNum(text));

    /// <summary>
    /// A passed check carries a null message here, where the other two rules give an empty string.
    /// Text of spaces only counts as empty, since spaces are left out before judging.
    /// </summary>
    [Theory]
    [InlineData("Ali Khan", true, null)]
    [InlineData("\u0639\u0644\u064A", true, null)]
    [InlineData("Jos\u00E9", true, null)]
    [InlineData("Ali2", false, "CODE_ONLY_ALPHA")]
    [InlineData("Ali_", false, "CODE_ONLY_ALPHA")]
    [InlineData("   ", false, "CODE_EMPTY_ERR")]
    [InlineData("", false, "CODE_EMPTY_ERR")]
    public void Letters_of_any_script_with_spaces_ignored(string text, bool ok, string? message) =>
        Assert.Equal(new InputRules.Verdict(ok, message), InputRules.CheckAlpha(text));

    /// <summary>
    /// The second argument is the player's own code, which may not be used. That comparison
    /// respects case, so "OWNC0DE1" is refused and "ownc0de1" passes. A code needs eight
    /// characters: "ABC1234" has seven and "ABCDE12345" has ten.
    /// </summary>
    [Theory]
    [InlineData("ABCD1234", true, "")]
    [InlineData("abcd\u0661\u0662\u0663\u0664", true, "")]
    [InlineData("ABC1234", false, "INVALID_INVITE_CODE")]
    [InlineData("ABCDE12345", false, "INVALID_INVITE_CODE")]
    [InlineData("OWNC0DE1", false, "INVALID_INVITE_CODE")]
    [InlineData("ownc0de1", true, "")]
    [InlineData("ABCD-123", false, "CODE_ONLY_ALPHA_NUM")]
    [InlineData("ABCD 123", false, "CODE_ONLY_ALPHA_NUM")]
    // A code of another length is refused for its length first, whatever it holds.
    [InlineData("ABC-123", false, "INVALID_INVITE_CODE")]
    [InlineData("ABCD-12345", false, "INVALID_INVITE_CODE")]
    [InlineData("", false, "CODE_EMPTY_ERR")]
    public void Invite_codes(string text, bool ok, string message) =>
        Assert.Equal(new InputRules.Verdict(ok, message), InputRules.CheckValidReferralCode(text, "OWNC0DE1"));
}

public sealed class InputModalTests : IDisposable
{
    /// <summary>
    /// The object in the layer carries the "(Clone)" suffix, while the manager's lookups by name
    /// use plain "InputModal".
    /// </summary>
    const string Panel = ModalScene.Layer + "InputModal(Clone)/panel/";

    readonly ModalScene scene = new();
    readonly List<GameConfiguration> joins = [];
    readonly List<string> names = [];
    readonly List<string> codes = [];
    /// <summary>
    /// The delegates read this field when they are called, so a test may change it after the
    /// constructor has run.
    /// </summary>
    bool sendWorks = true;

    /// <summary>
    /// A name or referral send records its value before answering, so a refused send still leaves
    /// an entry. A join has no answer to give.
    /// </summary>
    public InputModalTests()
    {
        scene.modals.services.joinByCode = joins.Add;
        scene.modals.services.sendNameChange = n =>
        {
            names.Add(n);
            return sendWorks;
        };
        scene.modals.services.sendReferralCode = c =>
        {
            codes.Add(c);
            return sendWorks;
        };
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Waits for the entry to finish so that later taps land on the panel at rest.
    /// </summary>
    InputModal Open(string heading, string btn, InputModalType type)
    {
        var modal = scene.modals.OpenInputModal(heading, btn, type)!;
        scene.Settle();
        return modal;
    }

    static bool Enabled(InputModal m) => m.enterBtn!.GetComponent<Button>()!.interactable;

    static string Error(InputModal m) => m.errorMessage!.GetLocaleTag();

    /// <summary>
    /// Setting the text does not stand for a finished edit, so EditDone is called by hand to run
    /// the validation that updates confirm and the message.
    /// </summary>
    void Enter(InputModal m, string text)
    {
        m.input!.text = text;
        m.EditDone();
    }

    [Fact]
    public void A_code_task_takes_seven_digits_only_and_a_valid_code_enables_confirm()
    {
        var m = Open("ENTER_CODE", "JOIN_GAME", InputModalType.PrivateGameJoin);
        Assert.Equal(7, m.input!.characterLimit);
        Assert.Equal(InputField.ContentType.IntegerNumber, m.input.contentType);
        Assert.Equal(InputField.KeyboardType.NumberPad, m.input.keyboardType);
        Assert.False(Enabled(m));
        Assert.False(m.spinner!.activeSelf);

        // Typed through the platform: letters are not taken, the limit holds.
        Assert.True(scene.host.Tap(Panel + "input"));
        // Dropping the letters leaves 123456789, and the limit of seven keeps 1234567. Enter then
        // ends the edit, which is what turns confirm on.
        scene.host.TypeText("12ab3456789");
        scene.host.PressKey(Key.Enter);
        Assert.Equal("1234567", m.text);
        Assert.True(Enabled(m));
        Assert.Equal("", Error(m));
    }

    [Fact]
    public void Emptying_the_field_keeps_confirm_on_but_pressing_refuses_and_pulses_the_reason()
    {
        var m = Open("ENTER_CODE", "JOIN_TEAM", InputModalType.TeamJoin);
        Enter(m, "1234567");
        // Ending an edit on empty text leaves confirm as it was, so the press itself has to check
        // the text again.
        Enter(m, "");
        Assert.True(Enabled(m));

        m.OnEnterBtnPressed();
        Assert.Equal("CODE_ONLY_NUM", Error(m));
        // The message is enlarged 0.1 s into the pulse and back at scale 1 by 0.4 s.
        scene.host.RunFor(0.1f);
        Assert.True(m.errorMessage!.transform.localScale.X > 1.05f);
        scene.host.RunFor(0.3f);
        Assert.Equal(1, m.errorMessage.transform.localScale.X, 3);
        Assert.Empty(joins);
        // A refused press still counts as a click.
        Assert.Equal(1, scene.Clicks);
    }

    [Theory]
    [InlineData(InputModalType.PrivateGameJoin, GameMode.Private)]
    [InlineData(InputModalType.TeamJoin, GameMode.Teamup)]
    public void A_code_join_hands_the_code_to_the_match_flow_and_waits(InputModalType type, GameMode mode)
    {
        var m = Open("ENTER_CODE", "JOIN_GAME", type);
        // The leading zeros show that the code travels as text; turned into a number it would
        // reach the room id as 12345.
        Enter(m, "0012345");

        Assert.True(scene.host.Tap(Panel + "enter_btn"));

        var config = Assert.Single(joins);
        Assert.Equal(mode, config.gameMode);
        Assert.Equal(GameType.Ludo, config.gameType);
        Assert.Equal("0012345", config.roomId);
        Assert.True(config.isRemoteGame);
        Assert.False(config.againstAI);
        Assert.Equal(RoomType.None, config.roomType);
        Assert.Equal(0, config.roomCost);
        // While waiting, the modal stays open with its spinner on and both field and confirm
        // locked, so the code cannot be changed or sent again.
        Assert.True(m.spinner!.activeSelf);
        Assert.False(m.input!.interactable);
        Assert.False(Enabled(m));
        Assert.True(scene.modals.IsModalOpenByName("InputModal"));
    }

    [Fact]
    public void Without_the_router_a_code_join_shows_no_internet_and_stays_editable()
    {
        scene.router = false;
        var m = Open("ENTER_CODE", "JOIN_GAME", InputModalType.PrivateGameJoin);
        Enter(m, "1234567");

        // The network check comes before the waiting state: the error dialog opens, nothing is
        // joined, and the field remains usable for another try.
        m.OnEnterBtnPressed();

        Assert.Empty(joins);
        Assert.True(scene.modals.IsModalOpenByName("CommonModal"));
        Assert.True(m.input!.interactable);
        Assert.False(m.spinner!.activeSelf);
    }

    [Fact]
    public void A_name_change_starts_from_the_current_name_and_sends_it_with_its_space()
    {
        var m = Open("CHANGE_NAME", "SAVE", InputModalType.ChangeName);
        // The field is filled from the scene user's name, and the message label begins as a hint
        // about the rule.
        Assert.Equal("Ali", m.text);
        Assert.Equal("RULE_EDIT_NAME", Error(m));
        Assert.Equal(12, m.input!.characterLimit);
        Assert.Equal(InputField.ContentType.Standard, m.input.contentType);

        Enter(m, "Ali Khan");
        Assert.True(Enabled(m));
        // A valid name leaves the hint in place, whereas a valid code empties the label.
        Assert.Equal("RULE_EDIT_NAME", Error(m));
        m.OnEnterBtnPressed();

        Assert.Equal(["Ali Khan"], names);
        Assert.Equal("Ali Khan", scene.user.name);
        Assert.True(scene.user.nameUpdated);
        Assert.False(scene.modals.IsModalOpen());
    }

    /// <summary>
    /// Each row switches off one of internet, router and transport. The name is still sent once and
    /// stored locally, and no error dialog is left open.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_name_change_is_sent_and_taken_at_once_whatever_the_connection(bool internet, bool router, bool transportTakes)
    {
        scene.internet = internet;
        scene.router = router;
        sendWorks = transportTakes;
        var m = Open("CHANGE_NAME", "SAVE", InputModalType.ChangeName);
        Enter(m, "Sara");

        m.OnEnterBtnPressed();

        Assert.Equal(["Sara"], names);
        Assert.Equal("Sara", scene.user.name);
        Assert.True(scene.user.nameUpdated);
        Assert.False(scene.modals.IsModalOpen());
    }

    [Fact]
    public void A_name_with_a_digit_is_refused()
    {
        var m = Open("CHANGE_NAME", "SAVE", InputModalType.ChangeName);
        Enter(m, "Ali2");
        Assert.False(Enabled(m));
        Assert.Equal("CODE_ONLY_ALPHA", Error(m));
        // Calling the handler directly goes round the disabled button, so the handler must refuse
        // the name by itself.
        m.OnEnterBtnPressed();
        Assert.Empty(names);
    }

    [Fact]
    public void An_invite_code_waits_for_the_reply_which_closes_the_modal_whatever_it_says()
    {
        var m = Open("INVITE_CODE", "ENTER", InputModalType.ReferralCode);
        Assert.Equal("", m.text);
        // The modal checks against the user's own code, so a code of the right form is still
        // refused.
        Enter(m, "OWNC0DE1");
        Assert.Equal("INVALID_INVITE_CODE", Error(m));
        Assert.False(Enabled(m));

        Enter(m, "ABCD1234");
        Assert.True(Enabled(m));
        m.OnEnterBtnPressed();
        Assert.Equal(["ABCD1234"], codes);
        Assert.True(m.spinner!.activeSelf);
        Assert.True(scene.modals.IsModalOpenByName("InputModal"));

        // The reply is a failure, yet it closes the modal like any other; until it arrives the
        // modal stays open.
        EventManager.Instance!.TriggerEvent(EventNames.ReferralReward, new EventDataReferral { errorCode = 3 });
        Assert.False(scene.modals.IsModalOpen());
    }

    [Fact]
    public void A_code_confirmed_while_the_field_still_has_focus_is_sent_once()
    {
        var m = Open("INVITE_CODE", "ENTER", InputModalType.ReferralCode);
        Assert.True(scene.host.Tap(Panel + "input"));
        scene.host.TypeText("ABCD1234");
        // Validates the typed code without ending the focus, so confirm is on while the field is
        // still being edited.
        Enter(m, "ABCD1234");
        Assert.True(m.input!.isFocused);

        // Sending locks the focused field, whose late end of edit validates the text once more.
        // The code is still valid, so without regard for the waiting state confirm would come back
        // on and allow a second send.
        m.OnEnterBtnPressed();
        // The switched-off field ends its edit on the next frame.
        scene.host.RunFor(0.1f);
        Assert.False(m.input.isFocused);
        Assert.False(Enabled(m));
        // One attempt goes through the button and one straight to the handler; neither may add an
        // entry.
        scene.host.Tap(Panel + "enter_btn");
        m.OnEnterBtnPressed();

        Assert.Equal(["ABCD1234"], codes);
        Assert.True(m.spinner!.activeSelf);
    }

    [Fact]
    public void Opening_again_returns_the_modal_to_idle_for_the_new_task()
    {
        var m = Open("INVITE_CODE", "ENTER", InputModalType.ReferralCode);
        Enter(m, "ABCD1234");
        m.OnEnterBtnPressed();

        // The same instance is reused, so the spinner, the locked field and the old text of the
        // unanswered code must all be undone by opening.
        var again = Open("ENTER_CODE", "JOIN_GAME", InputModalType.PrivateGameJoin);

        Assert.Same(m, again);
        Assert.Equal(InputModalType.PrivateGameJoin, m.modalType);
        Assert.True(m.input!.interactable);
        Assert.False(m.spinner!.activeSelf);
        Assert.False(Enabled(m));
        Assert.Equal("", m.text);
        Assert.Equal("Join Game", m.btnName!.GetComponent<Text>()!.text);
    }
}
