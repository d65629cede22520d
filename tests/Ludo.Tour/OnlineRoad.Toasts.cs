using System.Collections;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Tour;

/// <summary>The toasts: two clubs' invitations come in together and show one after the other.</summary>
public sealed partial class OnlineRoad
{
    const string Toast = Modals + GameToastTemplate.Name + "(Clone)/";
    const string LevelUpOk = Modals + Ludo.Client.Account.LevelupModal.TemplateName + "(Clone)/panel/ok_btn";

    /// <summary>Two players at the router invite the guest into their clubs: the first invitation's toast, the second waiting behind it.</summary>
    IEnumerator ClubInviteToasts()
    {
        if (Ludo.Client.Account.UserManager.Instance?.GetUser()?.id is { } id && _router is { } router)
        {
            long expiry = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 120;
            foreach (var (n, name, club) in new[] { (9101L, "Omar", "CL9101"), (9102L, "Zain", "CL9102") })
                router.Loop.Post(() => router.Send(router.Users.Find(id)!, new ReceiveClubInviteMessage
                {
                    RouterHeader = Routes.ClubInvite,
                    PayloadURI = "",
                    Payload = new ClubInvite { id = n, expiry = expiry, name = name, avatarId = "3", userId = id, clubCode = club, badgeId = 5 },
                }));
        }
        // A level reached on the way pops up in the lobby, and toasts wait behind it: its okay first.
        for (int i = 0; i < 3 && !Shown(Toast + GameToastTemplate.RedButton); i++)
        {
            yield return WaitAtMost(() => Shown(Toast + GameToastTemplate.RedButton) || Shown(LevelUpOk), 10);
            if (!Shown(LevelUpOk)) continue;
            yield return Settle(0.6f);
            yield return Tap(LevelUpOk, "the level-up pop-up's okay");
            yield return Wait(() => !Shown(LevelUpOk), 5, "the level-up pop-up closed");
        }
        yield return Wait(() => Shown(Toast + GameToastTemplate.RedButton), 10, "the first club invitation");
        yield return Settle(1.0f);
    }

    /// <summary>Each toast declined, the next shows in its place until none is left.</summary>
    IEnumerator LeaveToasts()
    {
        for (int i = 0; i < 4 && Shown(Toast + GameToastTemplate.RedButton); i++)
        {
            yield return Tap(Toast + GameToastTemplate.RedButton, "the toast's reject button");
            yield return Settle(1.0f);
        }
        yield return Wait(() => !Shown(Toast + GameToastTemplate.Content), 10, "the toasts gone");
    }
}
