namespace Ludo.Platform.Services;

/// <summary>
/// The phone services the game uses, each behind an interface. A running engine whose services hold
/// one of them (a test's fake) uses that one; else the one the host set here; else the engine's own
/// desktop stand-in, made on first use, so games side by side share no stand-in (with no engine
/// running, the process's). <see cref="Reset"/> forgets what was set and brings back fresh stand-ins.
/// </summary>
public static class PlatformServices
{
    static ISocialService? s_social;
    static IPushService? s_push;
    static ILocalNotifications? s_notifications;
    static IPurchaseService? s_purchases;
    static IRewardedAds? s_ads;
    static IDeepLinks? s_deepLinks;
    static IShareService? s_share;
    static IAnalytics? s_analytics;
    static ITelephony? s_telephony;

    public static ISocialService Social { get => Pick(s_social, static d => d.Social ??= new DesktopSocial(), static () => s_social ??= new DesktopSocial()); set => s_social = value; }
    public static IPushService Push { get => Pick(s_push, static d => d.Push ??= new DesktopPush(), static () => s_push ??= new DesktopPush()); set => s_push = value; }
    public static ILocalNotifications Notifications { get => Pick(s_notifications, static d => d.Notifications ??= new DesktopNotifications(), static () => s_notifications ??= new DesktopNotifications()); set => s_notifications = value; }
    public static IPurchaseService Purchases { get => Pick(s_purchases, static d => d.Purchases ??= new DesktopPurchases(), static () => s_purchases ??= new DesktopPurchases()); set => s_purchases = value; }
    public static IRewardedAds Ads { get => Pick(s_ads, static d => d.Ads ??= new DesktopRewardedAds(), static () => s_ads ??= new DesktopRewardedAds()); set => s_ads = value; }
    public static IDeepLinks DeepLinks { get => Pick(s_deepLinks, static d => d.DeepLinks ??= new DesktopDeepLinks(), static () => s_deepLinks ??= new DesktopDeepLinks()); set => s_deepLinks = value; }
    public static IShareService Share { get => Pick(s_share, static d => d.Share ??= new DesktopShare(), static () => s_share ??= new DesktopShare()); set => s_share = value; }
    public static IAnalytics Analytics { get => Pick(s_analytics, static d => d.Analytics ??= new DebugAnalytics(), static () => s_analytics ??= new DebugAnalytics()); set => s_analytics = value; }
    public static ITelephony Telephony { get => Pick(s_telephony, static d => d.Telephony ??= new DesktopTelephony(), static () => s_telephony ??= new DesktopTelephony()); set => s_telephony = value; }

    /// <summary>The desktop stand-ins of one engine.</summary>
    sealed class EngineStandIns : IDisposable
    {
        public ISocialService? Social;
        public IPushService? Push;
        public ILocalNotifications? Notifications;
        public IPurchaseService? Purchases;
        public IRewardedAds? Ads;
        public IDeepLinks? DeepLinks;
        public IShareService? Share;
        public IAnalytics? Analytics;
        public ITelephony? Telephony;

        public void Dispose() => (Notifications as IDisposable)?.Dispose();
    }

    static T Pick<T>(T? set, Func<EngineStandIns, T> engineStandIn, Func<T> processStandIn) where T : class
    {
        if (Engine.Current is not { } engine) return set ?? processStandIn();
        if (engine.Services.Get<T>() is { } own) return own;
        if (set != null) return set;
        var standIns = engine.Services.GetOrAdd(static () => new EngineStandIns());
        lock (standIns) return engineStandIn(standIns);
    }

    /// <summary>Takes the launch arguments the stand-ins understand: <c>--deeplink LINK</c> and <c>--push FILE|JSON</c>.</summary>
    public static void UseArguments(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i + 1 < args.Count; i++)
        {
            // Set for the process: the game's engine uses them, whenever it starts.
            if (args[i] == "--deeplink" && (s_deepLinks ??= new DesktopDeepLinks()) is DesktopDeepLinks links) links.SetLaunchLink(args[i + 1]);
            if (args[i] == "--push" && (s_push ??= new DesktopPush()) is DesktopPush push) push.InjectFromArgument(args[i + 1]);
        }
    }

    /// <summary>Fresh desktop stand-ins for every service.</summary>
    public static void Reset()
    {
        s_social = null;
        s_push = null;
        (s_notifications as IDisposable)?.Dispose();
        s_notifications = null;
        s_purchases = null;
        s_ads = null;
        s_deepLinks = null;
        s_share = null;
        s_analytics = null;
        s_telephony = null;
    }

    /// <summary>Runs on the main thread in the next dispatcher phase (now, when no engine runs).</summary>
    internal static void Post(Action action)
    {
        void Safe()
        {
            try { action(); }
            catch (Exception e)
            {
                if (Engine.Current is { } engine) engine.Report(e);
                else Debug.LogException(e);
            }
        }
        if (Engine.Current is { IsShutDown: false } e) e.MainThread.Enqueue(Safe);
        else Safe();
    }
}
