/*
 * Exercises the chat corner inside a modal scene, because its buttons may answer with a common
 * modal instead of opening the list or the picker. The constructor wires the UI to the game
 * manager and to a recording account, so a test can set a ban before it presses anything. After an
 * open call the scene has to settle before the modal or the wrapper is checked. The row test needs
 * no match and fills one list item directly.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.InMatch;
using Ludo.Client.Match;
using Ludo.Client.Tests.Core.Ui.Modals;
using Ludo.Client.Tests.Match.Support;
using Ludo.Platform;

namespace Ludo.Client.Tests.InMatch;

/// <summary>The chat corner: the opt-in question, the ban notice, the rows of the list.</summary>
public sealed class ChatViewTests : IDisposable
{
    readonly ModalScene _scene = new(() => [new SceneObject("chat_canvas", Ludo.Platform.Place.Stretch) { InMatchLayout.ChatCorner() }.With<Ludo.Platform.Ui.Canvas>()]);
    readonly RecordingAccount _account = new();
    readonly ChatUI _ui;

    public ChatViewTests()
    {
        // The true argument includes inactive objects, so the chat UI is found even if it starts
        // hidden.
        _ui = SceneObject.FindObjectOfType<ChatUI>(true)!;
        _ui.manager = GameManager.Instance;
        _ui.manager!.Services = new MatchServices { Account = _account };
    }

    public void Dispose() => _scene.Dispose();

    CommonModal? Common => SceneObject.FindObjectOfType<CommonModal>();

    [Fact]
    public void With_the_chat_switched_off_the_button_asks_first_and_yes_turns_it_on_and_opens_the_list()
    {
        AppPlayerPrefs.SetBool(Prefs.ChatOption, false);
        _ui.SetChatBtnState(false);
        Assert.Equal("Chat Off", _ui.chatStateText!.text);

        _ui.ChatOpen();
        _scene.Settle();
        Assert.Equal("WANT_GAME_CHAT", Common!.currOptions.heading);
        Assert.False(_ui.chatWrapper!.activeSelf);

        // The yes answer is invoked directly, without a tap; it must both store the preference and
        // carry on to the list.
        Common.currOptions.greenBtnAction!(null!);
        _scene.Settle();
        Assert.True(AppPlayerPrefs.GetBool(Prefs.ChatOption, false));
        Assert.True(_ui.chatWrapper.activeSelf);
        Assert.True(_ui.IsOpen());
        Assert.Equal("Chat", _ui.chatStateText.text);

        _ui.CloseOpen();
        Assert.False(_ui.IsOpen());
    }

    /// <summary>
    /// Levels 1 and 2 depend on the end time: 30 minutes ahead still bans, 30 minutes past does
    /// not. Level 3 bans even though its end has passed.
    /// </summary>
    [Theory]
    [InlineData(1, 30, true)]
    [InlineData(3, -30, true)]
    [InlineData(2, -30, false)]
    public void A_chat_ban_shows_its_notice_instead_of_the_list_and_the_picker(int level, int minutes, bool banned)
    {
        var end = DateTime.UtcNow.AddMinutes(minutes);
        _account.ChatBan = (level, end);
        // The user record gets the same level and end as the account service, so both sources
        // agree on the ban.
        _scene.user.banLevel = level;
        _scene.user.banTimeLeft = end;
        _ui.ChatOpen();
        _scene.Settle();
        Assert.Equal(!banned, _ui.chatWrapper!.activeSelf);
        // With no modal open the left side is null, which compares as false and matches the case
        // without a ban.
        Assert.Equal(banned, Common?.currOptions.heading == "BANNED");
        _ui.CloseOpen();
        _ui.EmojiOpen();
        Assert.Equal(!banned, _ui.emojiContainer!.activeSelf);
    }

    [Fact]
    public void The_notice_row_shows_only_its_own_layout_and_quick_chat_tags_show_localised()
    {
        var row = InMatchLayout.ChatRow();
        SceneObject.Spawn(new SceneObject("rows") { new Ludo.Platform.Ui.Canvas(), row });
        var item = row.GetComponent<ChatScrollItem>()!;
        item.Initialise();

        item.SetInfo(ChatScrollData.Notice());
        Assert.Equal((true, false, false, false), (item.appNode!.activeSelf, item.leftNode!.activeSelf, item.rightNode!.activeSelf, item.reportButton!.gameObject.activeSelf));

        // Without leftAlign the row uses the right node, and a message that is exactly the tag GG
        // is replaced by its phrase.
        item.SetInfo(new ChatScrollData { message = "GG", name = "Ann", index = 2 });
        Assert.Equal((false, false, true), (item.appNode.activeSelf, item.leftNode.activeSelf, item.rightNode.activeSelf));
        Assert.Equal("Good game!", item.rightMessage!.text);

        // A tag wrapped in other text is not a tag any more, so the message appears unchanged.
        item.SetInfo(new ChatScrollData { message = "<color=red>GG</color>", name = "You", index = 0, leftAlign = true });
        Assert.True(item.leftNode.activeSelf);
        Assert.Equal("<color=red>GG</color>", item.leftMessage!.text);
    }
}
