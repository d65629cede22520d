/*
 * Runs routers one after another on a single store file and compares what a guest gets back with
 * what was there before. NewRouter gives each router the same StorePath, so a second router in a
 * test stands for a restart, and the first must be disposed before the second starts. Login plays
 * a client from its connection to the user payload. xUnit builds a new instance for each test, so
 * tests do not share the temporary folder.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.TestRouter.User;
using static Ludo.Client.Tests.Online.RouterStage;

namespace Ludo.Client.Tests.Online;

/// <summary>The router's saved state: a guest comes back with its balances, clubs and progress after a restart.</summary>
public sealed class RouterStoreTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("ludo-router-store-").FullName;

    string StorePath => Path.Combine(_folder, "router.json");

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the routers that work in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    LocalRouter NewRouter(int? newGuestXp = null) =>
        new(new RouterOptions { Pace = 0.001, HeartbeatInterval = 0.5, StorePath = StorePath, NewGuestXp = newGuestXp });

    /// <summary>
    /// An empty userId names no guest. The payload's userId tells whom the router chose, which need
    /// not be the id passed in.
    /// </summary>
    static UserPayload Login(LocalRouter router, string userId = "", string device = "desk")
    {
        using var probe = new RouterProbe(router.Url);
        probe.Join(userId, deviceId: device);
        probe.Send(new UserGetMessage { RouterHeader = Routes.User, PayloadURI = UserGetMessage.Code, Payload = new UserGet() });
        return probe.Next<UserPayloadMessage>(Routes.User, UserPayloadMessage.Code, Wait)!.Payload!;
    }

    [Fact]
    public void A_restarted_router_brings_back_the_same_guest_its_balances_chest_and_club()
    {
        string id;
        using (var router = NewRouter())
        {
            id = Login(router).userId!;
            router.Read(() =>
            {
                var user = router.Users.Find(id)!;
                user.Gold = 12_345;
                user.Gems = 77;
                user.Xp = 640;
                user.Stats.KillCount = 4;
                user.Chest.ChestKillMeter = 4;
                router.Clubs.AddOfflineMember(router.Clubs.Clubs.Create("Night Owls"), id, "Ann");
                return true;
            });
        }

        using var again = NewRouter();
        Assert.Null(again.StoreProblem);
        var payload = Login(again, id);
        Assert.Equal((id, 12_345L, 77L, 640), (payload.userId, payload.coins, payload.gems, payload.xp));
        Assert.Equal(4, payload.gameStat!.killCount);
        Assert.Equal("Night Owls", payload.userClubData!.ClubName);
        Assert.Equal(4, again.Read(() => again.Users.Find(id)!.Chest.ChestKillMeter));
        // A new guest does not take a kept id.
        Assert.NotEqual(id, Login(again, device: "laptop").userId);
    }

    [Fact]
    public void A_new_guest_level_makes_one_new_guest_at_that_level_whatever_the_join_names()
    {
        string id;
        using (var router = NewRouter())
            id = Login(router).userId!;
        int xp = ConfigCatalog.XpForLevel(4);
        // With 0, the xp check below could not tell a guest raised to the level from one who has
        // earned nothing.
        Assert.True(xp > 0);
        using var again = NewRouter(newGuestXp: xp);
        var fresh = Login(again, id);
        Assert.NotEqual(id, fresh.userId);
        Assert.Equal(xp, fresh.xp);
        // The level is used up by the first join: the fresh id and the older one now both come
        // back as themselves.
        Assert.Equal(fresh.userId, Login(again, fresh.userId!).userId);
        Assert.Equal(id, Login(again, id).userId);
    }

    [Fact]
    public void A_saved_state_that_does_not_read_is_set_aside_and_the_router_starts_empty()
    {
        // The text breaks off inside the users array, so it cannot be parsed as JSON.
        File.WriteAllText(StorePath, "{\"users\": [");
        using var router = NewRouter();
        Assert.NotNull(router.StoreProblem);
        Assert.True(File.Exists(StorePath + ".unreadable"));
        Assert.Empty(router.Read(() => router.Users.All.ToList()));
    }
}
