namespace Ludo.Platform.Services;

/// <summary>
/// The phone services the game uses, each behind an interface. The host sets them up (by default the
/// desktop stand-ins); <see cref="Reset"/> brings back fresh stand-ins. A running engine whose
/// services hold one of them (a test's fake) uses that one instead.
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

    public static ISocialService Social { get => Own<ISocialService>() ?? (s_social ??= new DesktopSocial()); set => s_social = value; }
    public static IPushService Push { get => Own<IPushService>() ?? (s_push ??= new DesktopPush()); set => s_push = value; }
    public static ILocalNotifications Notifications { get => Own<ILocalNotifications>() ?? (s_notifications ??= new DesktopNotifications()); set => s_notifications = value; }
    public static IPurchaseService Purchases { get => Own<IPurchaseService>() ?? (s_purchases ??= new DesktopPurchases()); set => s_purchases = value; }
    public static IRewardedAds Ads { get => Own<IRewardedAds>() ?? (s_ads ??= new DesktopRewardedAds()); set => s_ads = value; }
    public static IDeepLinks DeepLinks { get => Own<IDeepLinks>() ?? (s_deepLinks ??= new DesktopDeepLinks()); set => s_deepLinks = value; }
    public static IShareService Share { get => Own<IShareService>() ?? (s_share ??= new DesktopShare()); set => s_share = value; }
    public static IAnalytics Analytics { get => Own<IAnalytics>() ?? (s_analytics ??= new DebugAnalytics()); set => s_analytics = value; }
    public static ITelephony Telephony { get => Own<ITelephony>() ?? (s_telephony ??= new DesktopTelephony()); set => s_telephony = value; }

    static T? Own<T>() where T : class => Engine.Current?.Services.Get<T>();

    /// <summary>Takes the launch arguments the stand-ins understand: <c>--deeplink LINK</c> and <c>--push FILE|JSON</c>.</summary>
    public static void UseArguments(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--deeplink" && DeepLinks is DesktopDeepLinks links) links.SetLaunchLink(args[i + 1]);
            if (args[i] == "--push" && Push is DesktopPush push) push.InjectFromArgument(args[i + 1]);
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
