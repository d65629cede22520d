/*
 * Sets the static handlers and the signed-in user id of Network to null and its two transport
 * switches to false, so that a test does not inherit callbacks, a user or a transport choice from
 * one that ran earlier in the process.
 */
using Ludo.Client.Net;

namespace Ludo.Client.Tests.Support;

/// <summary>Puts the process-wide state of <see cref="Network"/> back to that of a fresh start.</summary>
public static class NetworkState
{
    public static void Reset()
    {
        Network.RoomCheckAckHandler = null;
        Network.RoomJoinAckHandler = null;
        Network.RouterJoinAckHandler = null;
        Network.ReconnectHandler = null;
        Network.UserMessageHandler = null;
        Network.ChatMessageHandler = null;
        Network.GameMessageHandler = null;
        Network.InviteHandler = null;
        Network.ClubInviteHandler = null;
        Network.MagicRollHandler = null;
        Network.FetchUserHandler = null;
        Network.ReplacedLoginHandler = null;
        Network.SignedInUserId = null;
        Network.UseDotNet = false;
        Network.UseWebSocket = false;
    }
}
