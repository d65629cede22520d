/*
 * Drives the referral windows through a SocialStage: a test opens a window or feeds a server
 * reply, runs frames, then reads what ModalManager and the window's component show. The
 * constructor spawns a Canvas with a modal_layer child before any test body runs, and Dispose
 * releases the stage. OpenInfo and Reply are the two halves of the usual path, and their order
 * matters, because a reply shows its window while the info window is open. The screenshot test
 * swaps in its own renderer instead of feeding replies.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Tests.Social;

/// <summary>The referral windows: the invite code, the code entry, the reward and its errors, and the screenshot share.</summary>
public sealed class ReferralTests : IDisposable
{
    readonly SocialStage _stage = new();

    public ReferralTests()
    {
        _ = ModalManager.Instance;
        SceneObject.Spawn(new SceneObject("Canvas") { new SceneObject("modal_layer") });
    }

    public void Dispose() => _stage.Dispose();

    ModalManager Modals => ModalManager.Instance!;

    /// <summary>
    /// Opens the info window with 25 gems and a fixed code, then lets 30 frames pass before looking
    /// it up by template name. The null-forgiving operators mean that a window which failed to open
    /// ends the test here with an exception.
    /// </summary>
    ReferralInfoModal OpenInfo()
    {
        Modals.OpenReferralInfoModal(25, "AB12CD34");
        _stage.Host.RunFrames(30);
        return Modals.GetModal(ReferralInfoModal.TemplateName)!.GetComponent<ReferralInfoModal>()!;
    }

    /// <summary>
    /// Feeds the reward reply as if the server had sent it. Code 0 stands for acceptance in these
    /// tests and 1 for a refusal, whose message may be null or empty.
    /// </summary>
    void Reply(int errorCode, string? message, int bonus) => _stage.Feed(new ReferralRewardMessage
    {
        RouterHeader = Routes.User,
        PayloadURI = SocialCodes.Referral,
        Payload = new ReferralReward { errorCode = errorCode, errorMessage = message, referralBonus = bonus },
    });

    [Fact]
    public void The_info_shows_the_gems_and_the_code_and_a_claimed_install_keeps_the_entry_closed()
    {
        var info = OpenInfo();
        Assert.Equal(("+25", "AB12CD34"), (info.gemCount!.text, info.inviteCode!.text));
        Assert.Contains("25", info.message!.text);
        // The placeholder itself must be gone, since a text could contain 25 and still show an
        // unreplaced GEM_COUNT.
        Assert.DoesNotContain("GEM_COUNT", info.message.text);

        // The same click is tried twice with the flag flipped between, so installClaimed alone
        // decides whether the entry opens.
        _stage.User.installClaimed = true;
        info.OnEnterCodeClicked();
        _stage.Host.RunFrames(5);
        Assert.False(Modals.IsModalOpenByName(InputModal.TemplateName));

        _stage.User.installClaimed = false;
        info.OnEnterCodeClicked();
        _stage.Host.RunFrames(5);
        Assert.True(Modals.IsModalOpenByName(InputModal.TemplateName));
    }

    [Fact]
    public void An_accepted_code_credits_the_gems_once_and_shows_the_referees_reward()
    {
        OpenInfo();
        // The balance is taken before the reply so that the check is on the difference of 30,
        // whatever the stage starts with.
        long gems = _stage.User.gems;
        Reply(0, null, 30);
        _stage.Host.RunFrames(30);
        Assert.Equal(gems + 30, _stage.User.gems);
        Assert.True(_stage.User.installClaimed);
        var reward = Modals.GetModal(ReferralModal.TemplateName)!.GetComponent<ReferralModal>()!;
        Assert.True(reward.isActiveAndEnabled);
        Assert.Equal("+30", reward.gemsCount!.text);
        Assert.Contains("30", reward.message!.text);

        // The first reply set installClaimed, so an identical second one must leave the balance at
        // gems + 30, not gems + 60.
        Reply(0, null, 30);
        Assert.Equal(gems + 30, _stage.User.gems);
    }

    [Theory]
    [InlineData("", "STH_WRNG")]
    [InlineData(null, "STH_WRNG")]
    [InlineData("Code unknown", "Code unknown")]
    public void A_refused_code_shows_the_servers_message_or_the_general_one(string? message, string shown)
    {
        OpenInfo();
        Reply(1, message, 0);
        _stage.Host.RunFrames(30);
        var common = Modals.GetModal(CommonModal.TemplateName)!.GetComponent<CommonModal>()!;
        Assert.True(common.isActiveAndEnabled);
        // The locale tag is compared, not the translated text: null and "" both fall back to
        // STH_WRNG, while a real message is passed through.
        Assert.Equal(shown, common.message!.GetLocaleTag());
        Assert.False(Modals.IsModalOpenByName(ReferralModal.TemplateName));
    }

    [Fact]
    public void A_result_after_the_info_closed_opens_nothing()
    {
        var info = OpenInfo();
        info.CloseModal(false);
        _stage.Host.RunFrames(40);
        Reply(0, null, 30);
        _stage.Host.RunFrames(30);
        Assert.False(Modals.IsModalOpenByName(ReferralModal.TemplateName));
    }

    [Fact]
    public void A_window_dropped_at_sign_out_no_longer_hears_results()
    {
        OpenInfo();
        Modals.Reload();
        _stage.Host.RunFrames(5);
        Reply(0, null, 30);
        _stage.Host.RunFrames(30);
        Assert.False(Modals.IsModalOpenByName(ReferralModal.TemplateName));
    }

    [Theory]
    [InlineData(40, 3, new[] { "40", "3" })]
    [InlineData(10, 0, new[] { "10" })]
    public void The_reward_notice_names_the_gems_and_the_friends(int gems, int friends, string[] shown)
    {
        // Both calls end in the same ReferralModal template. With no friends the notice names just
        // the gems, so the second row expects "10" and no friend count.
        if (friends > 0) Modals.OpenReferralModal(gems, friends);
        else Modals.OpenRefereeModal(gems);
        _stage.Host.RunFrames(5);
        var reward = Modals.GetModal(ReferralModal.TemplateName)!.GetComponent<ReferralModal>()!;
        Assert.Equal("+" + gems, reward.gemsCount!.text);
        Assert.All(shown, part => Assert.Contains(part, reward.message!.text));
        Assert.DoesNotContain("_COUNT", reward.message!.text);
    }

    /// <summary>A renderer that writes a stand-in picture when asked for the frame.</summary>
    sealed class PictureRenderer : IRenderer, IScreenCapture
    {
        /// <summary>
        /// Path of the one capture still waiting, or null when no frame has been asked for.
        /// </summary>
        string? _next;
        public string? LastScreenshot { get; private set; }
        public bool LastScreenshotWritten { get; private set; }
        public void CaptureNextFrame(string path) => _next = path;
        public void BeginFrame(Engine engine) { }
        public void DrawScene(Engine engine) { }
        public void EndFrame(Engine engine)
        {
            if (_next is not { } path) return;
            // Cleared before the write, so one request yields one file and later frames write
            // nothing.
            _next = null;
            File.WriteAllBytes(path, [137, 80, 78, 71]);
            (LastScreenshot, LastScreenshotWritten) = (path, true);
        }
    }

    [Fact]
    public void The_screenshot_share_writes_the_frame_to_the_data_folder_or_says_it_could_not()
    {
        var share = SceneObject.Spawn(new SceneObject("screenshot") { new NativeShare() }).GetComponent<NativeShare>()!;
        // The first share runs before PictureRenderer is installed and must leave LastPicture
        // null.
        share.Share();
        _stage.Host.RunFrames(3);
        Assert.Null(share.LastPicture);

        _stage.Host.Engine.Renderer = new PictureRenderer();
        share.Share();
        // Two calls before a frame runs must still end with the one expected file.
        share.Share();
        _stage.Host.RunFrames(3);
        Assert.Equal(Path.Combine(_stage.Data.Path, NativeShare.ScreenshotName), share.LastPicture);
        Assert.True(File.Exists(share.LastPicture));
        var floats = SceneObject.FindObjectsOfType<FloatMessageModal>().Select(f => f.message?.GetLocaleTag()).ToList();
        Assert.Contains(NativeShare.SavedTag, floats);
    }
}
