namespace Ludo.Platform.Services;

/// <summary>A local notification to show after a delay.</summary>
public sealed record LocalNotification(int Id, string Title, string Text, TimeSpan Delay)
{
    public string? SmallIcon { get; init; }
    public string LargeIcon { get; init; } = "app_icon";
    public string Channel { get; init; } = "default";
    public Color? Colour { get; init; }
    public bool Sound { get; init; } = true;
    public bool Vibrate { get; init; } = true;
    public bool Lights { get; init; } = true;

    /// <summary>When it is due (set when scheduled).</summary>
    public DateTime DueUtc { get; init; }
}

public interface ILocalNotifications
{
    /// <summary>Schedules the notification; one with the same id is replaced.</summary>
    void Schedule(LocalNotification notification);
    void Cancel(int id);
    void CancelAll();
    IReadOnlyList<LocalNotification> Scheduled { get; }

    /// <summary>Raised on the main thread when a notification falls due while the program runs.</summary>
    event Action<LocalNotification>? Due;
}

/// <summary>
/// The desktop keeps scheduled notifications in memory and raises <see cref="Due"/> in the game when one
/// falls due while it runs (the game shows it as a notice); a closed program shows nothing.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    readonly List<LocalNotification> _scheduled = [];
    readonly List<LocalNotification> _delivered = [];
    IDisposable? _system;
    Engine? _engine;

    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;
    public IReadOnlyList<LocalNotification> Delivered => _delivered;

    public event Action<LocalNotification>? Due;

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var delay = notification.Delay < TimeSpan.Zero ? TimeSpan.Zero : notification.Delay;
        _scheduled.RemoveAll(n => n.Id == notification.Id);
        var now = UtcNow();
        var due = delay < DateTime.MaxValue - now ? now + delay : DateTime.MaxValue;
        _scheduled.Add(notification with { Delay = delay, DueUtc = due });
        Debug.Log($"notification {notification.Id} scheduled in {delay.TotalSeconds:0} s");
        Watch();
    }

    public void Cancel(int id) => _scheduled.RemoveAll(n => n.Id == id);

    public void CancelAll() => _scheduled.Clear();

    void Watch()
    {
        var engine = Engine.Current;
        if (engine == null || engine == _engine) return;
        _system?.Dispose();
        _engine = engine;
        _system = engine.AddSystem(FramePhase.Update, Tick, "Notifications");
    }

    /// <summary>Raises the notifications that fell due (the engine calls it once a frame).</summary>
    public void Tick()
    {
        if (_scheduled.Count == 0) return;
        var now = UtcNow();
        var due = _scheduled.Where(n => n.DueUtc <= now).OrderBy(n => n.DueUtc).ToList();
        if (due.Count == 0) return;
        _scheduled.RemoveAll(due.Contains);
        foreach (var n in due)
        {
            _delivered.Add(n);
            PlatformServices.Post(() => Due?.Invoke(n));
        }
    }

    public void Dispose()
    {
        _system?.Dispose();
        _system = null;
        _engine = null;
    }
}
