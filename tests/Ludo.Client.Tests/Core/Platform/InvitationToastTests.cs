/*
 * Follows a pushed invitation from PushManager through the real ToastManager to the toast opened
 * by the modal manager, where the GlueHost tests stop at a recording hook. The constructor fixes
 * the clock and supplies both user lookups before a message is sent, and ModalScene owns the host
 * they run in.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Tests.Core.Ui.Modals;

namespace Ludo.Client.Tests.Core.Platform;

/// <summary>Push and link invitations through the real toast manager and modal manager.</summary>
public sealed class InvitationToastTests : IDisposable
{
    readonly ModalScene scene = new();
    readonly FakeInviteUser user = new();

    public InvitationToastTests()
    {
        // The message's expiry is GlueHost.Now plus 30, so the clock must stand at the same
        // constant for it to be live.
        scene.host.Engine.Services.Register<TimeProvider>(new SettableClock(DateTimeOffset.FromUnixTimeSeconds(GlueHost.Now)));
        PlatformGlue.Services.user = () => user;
        ToastManager.Instance!.GetUser = () => new ToastUser(false, 0);
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_pushed_invitation_reaches_the_toast_queue_and_its_id_is_remembered_there()
    {
        var push = PushManager.Instance!;
        var message = new Dictionary<string, string>
        {
            ["ID"] = "77", ["EX"] = (GlueHost.Now + 30).ToString(System.Globalization.CultureInfo.InvariantCulture), ["TY"] = "game-invite",
            ["GT"] = "2", ["GM"] = "3", ["RT"] = "1", ["RI"] = "R9", ["NM"] = "Ali", ["RC"] = "0", ["UI"] = "u-ali", ["fbid"] = "", ["CLC"] = "", ["AV"] = "",
        };
        push.OnMessageReceived(message);
        push.OnMessageReceived(message);

        Assert.Contains(77L, ToastManager.Instance!.inviteMap);
        Assert.True(scene.host.RunUntil(() => scene.modals.IsGameToastOpen(), timeout: 1));
        Assert.Equal("u-ali_R9", ((GameToast)scene.modals.gameToast!).currParams!.uniqueId);
        // Skipping one entry allows the current toast to be still in the queue; a second would
        // mean that the repeated message got through.
        Assert.Empty(ToastManager.Instance.toastQueue.Skip(1));
    }
}
