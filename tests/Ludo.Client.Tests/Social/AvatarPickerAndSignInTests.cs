/*
 * Checks the avatar picker and the sign-in button against a fresh SocialStage that is disposed
 * after the test. A picker test sets the user's ids first, opens the modal through OpenPicker, and
 * then addresses its buttons by number. A sign-in test builds a button over a scripted
 * DesktopSocial with SignInButton, taps it, and lets the host run frames until the outcome shows
 * in the settings, the spinner or a dialog. The constructor's listener writes avatar updates to
 * _selfAvatar, which the saving test reads.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Services;

namespace Ludo.Client.Tests.Social;

/// <summary>The avatar picker and the social sign-in button.</summary>
public sealed class AvatarPickerAndSignInTests : IDisposable
{
    readonly SocialStage _stage = new();
    readonly List<string> _selfAvatar = [];

    public AvatarPickerAndSignInTests()
    {
        // The value is discarded, so the line is there for the effect of reading Instance.
        _ = ModalManager.Instance;
        EventManager.Instance!.StartListening(EventNames.UpdateSelfavatar, _ => _selfAvatar.Add("update"));
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The user's ids must be set before this call, since the modal starts from them. The extra
    /// host step runs one frame before a test reads the buttons.
    /// </summary>
    ChooseAvatarModal OpenPicker()
    {
        var picker = ModalManager.Instance!.Open<ChooseAvatarModal>(ChooseAvatarModalTemplate.Name, m => m.Initialize())!;
        _stage.Host.Step();
        return picker;
    }

    /// <summary>
    /// Numbers start at 1 for the own picture, so the stock avatar at index i is button i + 2.
    /// </summary>
    static AvatarButton Choice(ChooseAvatarModal picker, int n) =>
        picker.avatarContainer!.FindChild(ChooseAvatarModal.AVATAR_BTN + n)!.GetComponent<AvatarButton>()!;

    static bool SaveEnabled(ChooseAvatarModal picker) => picker.saveBtn!.GetComponent<Ludo.Platform.Ui.Button>()!.interactable;

    [Fact]
    public void The_choices_are_the_own_picture_then_the_stock_avatars_and_only_a_new_choice_can_be_saved()
    {
        _stage.User.fbid = "10001";
        _stage.User.avatarId = "avatar_blaze";
        var picker = OpenPicker();
        var stock = ConfigManager.Instance!.Builtin.GetAvatarsList().avatars!;
        Assert.Equal("10001", Choice(picker, 1).GetAvatarId());
        // With three stock avatars the range would give 2, 3 and 4, which pairs the buttons with
        // the list in its own order.
        Assert.Equal(stock, Enumerable.Range(2, stock.Length).Select(n => Choice(picker, n).GetAvatarId()));
        Assert.Equal("avatar_blaze", picker.selectedAvatarId);
        Assert.False(SaveEnabled(picker));
        // Button 3 holds the second stock avatar, so the test relies on avatar_blaze being second
        // in the built-in list.
        Assert.True(Choice(picker, 3).checkMark!.gameObject.activeSelf);
        Assert.Equal(AvatarButton.Selected, Choice(picker, 3).borderRing!.color);

        Choice(picker, 1).OnSelected();
        Assert.True(SaveEnabled(picker));
        Assert.False(Choice(picker, 3).checkMark!.gameObject.activeSelf);
        // Going back to the avatar in use disables saving again: what counts is the difference
        // from the current id, not that something was tapped.
        Choice(picker, 3).OnSelected();
        Assert.False(SaveEnabled(picker));
    }

    [Fact]
    public void Saving_sends_the_choice_takes_it_at_once_and_tells_the_screens()
    {
        _stage.User.avatarId = "";
        var picker = OpenPicker();
        // A guest's first choice is the empty id, the one in use.
        Assert.Equal("", Choice(picker, 1).GetAvatarId());
        Assert.Equal("", picker.selectedAvatarId);
        Assert.False(SaveEnabled(picker));

        Choice(picker, 5).OnSelected();
        var chosen = Choice(picker, 5).GetAvatarId();
        picker.OnSave();
        // No server reply is fed between the save and these checks, so the new id and the event do
        // not wait for one.
        Assert.Equal(chosen, _stage.User.avatarId);
        Assert.Equal(["update"], _selfAvatar);
        Assert.Equal(["us/AC"], _stage.Sent);
        Assert.Equal(chosen, _stage.SentLast<AvatarChangeMessage>().Payload!.avatarId);
    }

    /// <summary>
    /// Registers the scripted network and also hands it to the button, so both ways of reaching the
    /// service lead to the returned instance. The scene object is spawned last, once the button is
    /// fully set up.
    /// </summary>
    DesktopSocial SignInButton(out FacebookLoginBtn button, bool askForPermission = false, bool hide = false)
    {
        var social = new DesktopSocial { Account = new SocialAccount { UserId = "10001", FirstName = "Ann", Email = "ann@example.org", Token = "tok-secret" } };
        _stage.Host.Engine.Services.Register<ISocialService>(social);
        var root = new SceneObject("fb_btn") { new Ludo.Platform.Ui.Image(), new Ludo.Platform.Ui.Button() };
        button = FacebookLoginBtn.Attach(root, askForPermission: askForPermission, shouldHideOnLogin: hide);
        button.social = () => social;
        SceneObject.Spawn(root);
        return social;
    }

    [Fact]
    public void Signing_in_stores_the_account_and_signing_out_forgets_it()
    {
        var social = SignInButton(out var button);
        var settings = _stage.Feature.Links.Settings!;
        // Planted so that the end of the test can show that signing out removes them.
        settings.SetString(Prefs.PnToken, "push");
        settings.SetString(Prefs.RateDone, "1");
        button.OnButtonClicked();
        Assert.True(button.spinner!.activeSelf);
        // The sign-in completes over later frames; the spinner turns until then.
        Assert.True(_stage.Host.RunUntil(() => settings.GetString(Prefs.Fbid) == "10001"));
        Assert.Equal(("tok-secret", "Ann", "ann@example.org", ""), (settings.GetString(Prefs.FbToken), settings.GetString(Prefs.Name), settings.GetString(Prefs.Email), settings.GetString(Prefs.UserId)));
        Assert.False(button.spinner.activeSelf);
        Assert.Empty(_stage.Host.Logs.Where(l => l.Message.Contains("tok-secret", StringComparison.Ordinal)).Select(l => l.Message));

        // Signed in (the sign-in has forgotten the user; the social network knows the player): the tap signs out.
        Assert.Null(UserManager.Instance!.GetUser());
        button.OnButtonClicked();
        Assert.False(social.IsLoggedIn);
        foreach (var key in new[] { Prefs.Fbid, Prefs.FbToken, Prefs.Name, Prefs.Email, Prefs.UserId })
            Assert.Equal("", settings.GetString(key));
        // These two keys must be gone altogether, while the five above need only read back as
        // empty.
        Assert.False(settings.HasKey(Prefs.PnToken) || settings.HasKey(Prefs.RateDone));
    }

    /// <summary>
    /// Without the flag a tap while signed in signs out, as the test above shows; with it the same
    /// tap runs the sign-in and stores the account.
    /// </summary>
    [Fact]
    public void A_button_that_asks_for_permission_signs_in_again_while_signed_in()
    {
        var social = SignInButton(out var button, askForPermission: true);
        _stage.User.fbid = "10001";
        button.OnButtonClicked();
        Assert.True(_stage.Host.RunUntil(() => _stage.Feature.Links.Settings!.GetString(Prefs.Fbid) == "10001"));
        Assert.True(social.IsLoggedIn);
    }

    [Theory]
    [InlineData(ScriptedOutcome.Fail, true)]
    [InlineData(ScriptedOutcome.Cancel, false)]
    public void A_failed_sign_in_shows_its_error_and_a_cancelled_one_nothing(ScriptedOutcome outcome, bool dialog)
    {
        var social = SignInButton(out var button);
        social.NextLogin = outcome;
        button.OnButtonClicked();
        // Neither outcome stores an id that could be waited for, so a fixed number of frames is
        // run instead.
        _stage.Host.RunFrames(3);
        Assert.False(button.spinner!.activeSelf);
        Assert.Equal("", _stage.Feature.Links.Settings!.GetString(Prefs.Fbid));
        // A modal object may exist while hidden, so it has to be active in the hierarchy to count
        // as shown.
        Assert.Equal(dialog, Ludo.Platform.EngineObject.FindObjectOfType<CommonModal>() is { } common && common.gameObject.activeInHierarchy);
    }
}
