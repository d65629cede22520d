namespace Ludo.Platform.Services;

/// <summary>
/// The phone services the game uses, each behind an interface. The host sets them up (by default the
/// desktop stand-ins); tests replace any of them. <see cref="Reset"/> brings back fresh stand-ins.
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

    public static ISocialService Social { get => s_social ??= new DesktopSocial(); set => s_social = value; }
    public static IPushService Push { get => s_push ??= new DesktopPush(); set => s_push = value; }
    public static ILocalNotifications Notifications { get => s_notifications ??= new DesktopNotifications(); set => s_notifications = value; }
    public static IPurchaseService Purchases { get => s_purchases ??= new DesktopPurchases(); set => s_purchases = value; }
    public static IRewardedAds Ads { get => s_ads ??= new DesktopRewardedAds(); set => s_ads = value; }
    public static IDeepLinks DeepLinks { get => s_deepLinks ??= new DesktopDeepLinks(); set => s_deepLinks = value; }
    public static IShareService Share { get => s_share ??= new DesktopShare(); set => s_share = value; }
    public static IAnalytics Analytics { get => s_analytics ??= new DebugAnalytics(); set => s_analytics = value; }
    public static ITelephony Telephony { get => s_telephony ??= new DesktopTelephony(); set => s_telephony = value; }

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
