using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Services;

namespace Ludo.Client.Account;

/// <summary>
/// The device's local notifications planned from the signed-in player's timers: the daily card
/// (id 1), the week of reminders (2 to 8), the tournament start (10), the full gem bucket (11), an
/// upcoming leaderboard event (12) and the end of the joined one (13). Each comes with the product's
/// name as its title, in white, with sound, vibration and lights, the large icon "app_icon" and the
/// channel "default".
/// </summary>
public static class UserNotifications
{
    public const int DailyBonus = 1;
    public const int FirstReminder = 2;
    public const int LastReminder = 8;
    public const int TournamentStart = 10;
    public const int GemBucketFull = 11;
    public const int LbEventStart = 12;
    public const int LbEventEnd = 13;

    /// <summary>Every id the player's timers use.</summary>
    public static readonly IReadOnlyList<int> Ids = [1, 2, 3, 4, 5, 6, 7, 8, 10, 11, 12, 13];

    /// <summary>The daily notifications, the ones withdrawn while notifications are off; 10 to 13 stay as scheduled.</summary>
    public static readonly IReadOnlyList<int> DailyIds = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>How long before the tournament or an event starts its notification comes.</summary>
    public const float StartWarning = 900;

    /// <summary>How long before the joined event's play ends its notification comes.</summary>
    public const float EndWarning = 1800;

    public const float Day = 86400;

    /// <summary>
    /// The furthest ahead a notification is planned: a timer from the server further out than this
    /// (a bucket that fills in thousands of years) comes at this delay; plans are made again at every
    /// login long before then.
    /// </summary>
    public const double MaxDelaySeconds = 365.0 * Day;

    /// <summary>
    /// The notifications the state asks for, in id order. One whose condition does not hold is left
    /// out (a notification already scheduled under its id stays as it is).
    /// </summary>
    /// <param name="text">The localised text of a tag.</param>
    /// <param name="events">The listed leaderboard events in display order; none when not listed.</param>
    public static List<LocalNotification> Plan(UserData user, IReadOnlyList<KeyValuePair<string, LbEvent>>? events, Func<string, string> text, string productName)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(text);
        var plan = new List<LocalNotification>();
        void Add(int id, double seconds, string body)
        {
            if (!double.IsNaN(seconds)) plan.Add(Make(id, productName, body, seconds));
        }

        if (user.dailyBonusTime > 0)
            Add(DailyBonus, user.dailyBonusTime, text("PICK_CARD_NOTIF"));
        string challengers = text("BEAT_CHALLENGERS").Replace("XYZ", productName, StringComparison.Ordinal);
        for (int id = FirstReminder; id <= LastReminder; id++)
            Add(id, id * (double)Day, challengers);
        if (user.tournInterval > 0)
        {
            double t = user.tournStartTimeLeft - StartWarning;
            if (t < 0) t += user.tournEndTimeLeft + user.tournInterval;
            Add(TournamentStart, t, text("TOURN_START_NOTIF"));
        }
        var island = user.gemIslandData;
        if (island is not null && island.fillRate > 0 && island.maxGemMiningCap - island.fillCount > 0)
            Add(GemBucketFull, (island.maxGemMiningCap - island.fillCount) / (double)island.fillRate * 60, text("GEM_BUCKET_FULL"));
        if (events is { Count: > 0 } && events.FirstOrDefault(e => e.Value?.time?.startDuration > 0).Value is { } upcoming
            && upcoming.time!.startDuration - StartWarning > 0)
            Add(LbEventStart, upcoming.time.startDuration - StartWarning, EventPrefix(upcoming) + text("LBE_NOTIF_START"));
        if (user.lbEventInfo?.time is { } joined && joined.playDuration - EndWarning > 0)
            Add(LbEventEnd, joined.playDuration - EndWarning, text("LBE_NOTIF_END"));
        return plan;
    }

    /// <summary>What an event is, before its start notice: "4 Player " or "2 Player ", then "Win ", "Kill " or "Goal ".</summary>
    public static string EventPrefix(LbEvent lbEvent)
    {
        ArgumentNullException.ThrowIfNull(lbEvent);
        string players = lbEvent.gameMode switch { 2 => "4 Player ", 1 => "2 Player ", _ => "" };
        string kind = lbEvent.winType switch { 0 => "Win ", 2 => "Goal ", 1 => "Kill ", _ => "" };
        return players + kind;
    }

    /// <summary>
    /// Plans again: with notifications on, schedules the plan (an id scheduled again replaces its
    /// earlier notification); with them off, withdraws every id and schedules nothing.
    /// </summary>
    public static void Apply(ILocalNotifications device, bool enabled, Func<List<LocalNotification>> plan)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(plan);
        if (!enabled)
        {
            foreach (int id in DailyIds) device.Cancel(id);
            return;
        }
        foreach (var notification in plan()) device.Schedule(notification);
    }

    static LocalNotification Make(int id, string title, string text, double seconds) =>
        new(id, title, text, TimeSpan.FromSeconds(Math.Clamp(seconds, 0, MaxDelaySeconds)))
        {
            Colour = Color.white,
            Sound = true,
            Vibrate = true,
            Lights = true,
            LargeIcon = "app_icon",
            Channel = "default",
        };
}
