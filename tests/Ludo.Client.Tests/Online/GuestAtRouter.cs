using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Platform;
using Ludo.TestRouter.User;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

static class ListAdding
{
    public static T AddReturn<T>(this List<T> list, T item)
    {
        list.Add(item);
        return item;
    }
}

/// <summary>A guest signed in at a local router of its own, at a home scene of a modal layer and whatever else the test puts there.</summary>
public abstract class GuestAtRouter : IDisposable
{
    protected readonly LocalRouter Router;
    private protected readonly ClientRoad Road;
    readonly List<SceneObject> _built = [];

    protected GuestAtRouter(int seed, params Func<SceneObject>[] home)
    {
        Router = new LocalRouter(new RouterOptions { Seed = seed, Pace = 0.002, HeartbeatInterval = 0.2 });
        Road = new ClientRoad(Router);
        Road.host.Register(LoadingScene.HomeSceneName, () =>
        {
            var canvas = new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() };
            _built.Clear();
            foreach (var part in home) canvas.Add(_built.AddReturn(part()));
            return canvas;
        });
        Road.host.LoadScene(LoadingScene.SceneName);
        Road.Tap(L.GuestButtonPath);
        Assert.True(Road.Pump(() => Road.ActiveScene == LoadingScene.HomeSceneName && UserManager.Instance?.GetUser() is not null), "the guest never reached home");
    }

    /// <summary>What the test put into the home scene, in its order.</summary>
    protected IReadOnlyList<SceneObject> Built => _built;

    protected static UserData User => UserManager.Instance!.GetUser()!;

    protected static bool FloatMessageShown() => SceneObject.Find("Canvas/modal_layer/FloatMessage(Clone)") is { activeInHierarchy: true };

    public void Dispose()
    {
        Network.Reload();
        Road.Dispose();
        Router.Dispose();
        GC.SuppressFinalize(this);
    }
}
