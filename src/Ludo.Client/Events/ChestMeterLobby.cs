/*
 * Draws the home page's kill and goal meters and plays newly earned counts into them. The abstract
 * base holds the bar, badge, token flight and tap handling, while the two subclasses supply their
 * own fields of the user state, their texts and the moment the animation is queued. ReadCounts
 * must run before Animate, which works from the copied counts while the user's own new count is
 * reset to 0. With no new kills, the kill meter raises OpenGoalChest, which starts the goal meter.
 * The template builds the scene objects for either kind and wires them into the component.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Economy;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using static Ludo.Client.Events.CompetitionUi;

namespace Ludo.Client.Events;

/// <summary>The arithmetic of the kill and goal meters.</summary>
public static class ChestMeterMath
{
    /// <summary>What the bar shows of a count against its cap: the count within the current chest, the cap for a full one.</summary>
    public static long Shown(long value, long cap)
    {
        // A cap of 0 or less means no usable chest size, and returning here also keeps the
        // remainder below from dividing by zero.
        if (cap <= 0) return 0;
        if (value <= cap) return value;
        // A non-zero multiple of the cap must read as full, not empty: with a cap of 10, 23 shows
        // 3 but 20 shows 10.
        long rest = value % cap;
        return rest == 0 ? cap : rest;
    }

    /// <summary>"3 / 10 Kills": the shown count kept within the cap.</summary>
    public static string CountText(long value, long cap, string unit) =>
        Math.Clamp(Shown(value, cap), 0, Math.Max(0, cap)).ToString(CultureInfo.InvariantCulture) + " / " + cap.ToString(CultureInfo.InvariantCulture) + unit;

    /// <summary>Full chests waiting to be opened.</summary>
    public static long Waiting(long meter, long cap) => cap > 0 && meter > 0 ? meter / cap : 0;

    /// <summary>
    /// The new kills the player made: the new ones less what the booster added for the charges it
    /// used; never below 0 nor above the new ones.
    /// </summary>
    public static int OwnCount(int newCount, int multiplier, int oldLeft, int newLeft)
    {
        // Each used charge added multiplier - 1 extra counts. With 6 new, a multiplier of 2 and
        // charges going from 5 to 2, the booster added 3, so 3 are the player's own. The cast
        // makes the product a long, so a large multiplier can't overflow it.
        long own = newCount - (long)(multiplier - 1) * (oldLeft - newLeft);
        // Both bounds are needed: 2 new with a multiplier of 3 and 2 charges used gives -2, held
        // at 0; 4 new with charges rising from 0 to 5 at a multiplier of 2 gives 9, held at 4. The
        // inner Max matters because Math.Clamp throws when its upper bound is below its lower one.
        return (int)Math.Clamp(own, 0, Math.Max(0, newCount));
    }

    /// <summary>Where step <paramref name="f"/> → f + 1 starts on the bar: counts past the cap start again from 0.</summary>
    public static long StepFrom(long f, long cap) => cap > 0 && f >= cap ? f % cap : f;
}

/// <summary>
/// A chest meter of the home page: the count towards the next chest, the badge of chests waiting,
/// and after a match the new tokens flying into the bar one by one, then the booster's extra ones.
/// A tap opens a waiting chest or says how many are still missing. The kill and goal meters are twins.
/// </summary>
public abstract class ChestMeterLobby : Component
{
    public SceneObject? fullContainer, notifIcon, tokenObject, boosterContainer, multiplierTextObject, burstEffect, countEffect;
    public Text? chestCount, countText, boosterLeft, boosterMul;
    public ChestMeter? meter;
    /// <summary>
    /// Position markers and holders: fillCount is where flying tokens head, parent holds the own
    /// tokens, boosterTokenStart holds the extra ones, and the on and off markers give the heights
    /// between which the booster panel slides.
    /// </summary>
    public SceneObject? fillCount, parent, boosterTokenStart, boosterOnPos, boosterOffPos;
    /// <summary>
    /// Makes one token for the flight; when it is null, Token falls back to a bare object without a
    /// picture.
    /// </summary>
    public Func<SceneObject>? tokenTemplate;

    /// <summary>
    /// A copy of the user's counts taken by ReadCounts. The queued animation runs later and relies
    /// on newCount and oldCount staying as they were, even after UserNew is set to 0.
    /// </summary>
    public int newCount, totalCount, maxCount, oldCount;
    /// <summary>
    /// Tokens made for the current animation, kept so that OnDisable can destroy those of a run
    /// that was cut short.
    /// </summary>
    public List<SceneObject> tempTokens = [];
    /// <summary>
    /// The slide that shows the booster panel after a tap with too few counts; while it is active,
    /// another tap doesn't start a second one.
    /// </summary>
    public Sequence? boostLeftAnim;
    /// <summary>
    /// The running token animation. A new one kills it first, and so do disabling and destroying
    /// the component.
    /// </summary>
    Sequence? _tokens;
    readonly Listeners _listening = new();
    readonly Random _random = new();

    protected abstract ChestType Kind { get; }

    /// <summary>" Kills" or " Goals".</summary>
    protected abstract string Unit { get; }

    protected abstract string RequiredTag { get; }

    protected abstract string CountTag { get; }

    protected UserData? User => this.Service<UserManager>()?.GetUser();

    protected abstract (long Meter, int Cap) Chest(ChestData chest);

    /// <summary>
    /// The counts not yet animated, stored in the user state rather than here. Without a user it
    /// reads as 0 and setting it does nothing; setting it to 0 marks the counts as shown.
    /// </summary>
    protected abstract int UserNew { get; set; }

    /// <summary>
    /// The multiplier, the charges before the new counts and the charges after them. The gap
    /// between the two charge values is what OwnCount uses to split own tokens from extra ones.
    /// </summary>
    protected abstract (int Mul, int OldLeft, int NewLeft) Booster(UserData user);

    /// <summary>
    /// Animate passes the new charge count here, so the same used charges aren't taken off again by
    /// a later animation.
    /// </summary>
    protected abstract void SetOldLeft(UserData user, int left);

    protected EventManager? Events => this.Service<EventManager>();

    /// <summary>
    /// Subscriptions go through _listening so that OnDisable can end them together; ListenAll makes
    /// them again at each enable.
    /// </summary>
    protected void Listen(string name, Action<EventData?> listener) => _listening.Listen(Events, name, listener);

    protected override void OnEnable()
    {
        // Puts the booster panel back at its resting place, since a slide may have been cut off
        // while the panel was out.
        if (boosterContainer is not null && boosterOffPos is not null) boosterContainer.transform.position = boosterOffPos.transform.position;
        ListenAll();
        Toggle(notifIcon, false);
        if (User is { } user)
        {
            var (m, cap) = Chest(user.chestData);
            if (m >= cap && cap > 0)
            {
                OnFullAtEnable(m, cap);
                long c = ChestMeterMath.Waiting(m, cap);
                if (c > 0)
                {
                    // While new counts wait to be animated, the badge leaves out the chests they
                    // complete. With a meter of 21, a cap of 10 and 3 new, 18 / 10 gives a badge
                    // of 1, and the animation raises it to 2 on reaching 20.
                    if (UserNew < 1) ShowBadge(c);
                    else if (ChestMeterMath.Waiting(m - UserNew, cap) is > 0 and var d) ShowBadge(d);
                }
            }
            // The charges before the new counts are shown, because the animation counts them down
            // from there.
            int left = Booster(user).OldLeft;
            Toggle(multiplierTextObject, left >= 1);
            if (left >= 1) Set(boosterLeft, left.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected abstract void ListenAll();

    /// <summary>The kill meter draws itself at once when full at enable; the goal meter leaves it to its start.</summary>
    protected virtual void OnFullAtEnable(long meter, int cap) { }

    protected override void OnDisable()
    {
        // Unsubscribes ahead of the early return, so the listeners go even when there is no user
        // or no meter.
        _listening.Stop(Events);
        if (User is not { } user || meter is null) return;
        Toggle(burstEffect, false);
        Toggle(countEffect, false);
        // Leaving the page settles the meter: the new counts are marked as shown and the bar jumps
        // to the total, so they aren't played again on return.
        UserNew = 0;
        var (m, cap) = Chest(user.chestData);
        totalCount = (int)Math.Min(m, int.MaxValue);
        // maxCount is still 0 if ReadCounts hasn't run, in which case the cap from the user state
        // is used.
        Draw(totalCount, maxCount > 0 ? maxCount : cap);
        if (tempTokens.Count > 0)
        {
            Toggle(fullContainer, totalCount >= maxCount);
            foreach (var token in tempTokens) Destroy(token);
            tempTokens.Clear();
        }
        // Stops the steps still to come, which would otherwise move destroyed tokens and redraw
        // the bar over the settled total.
        _tokens?.Kill();
    }

    protected override void OnDestroy()
    {
        _tokens?.Kill();
        boostLeftAnim?.Kill();
        base.OnDestroy();
    }

    /// <summary>The counts from the user state: total, cap, new, and the old count before the new.</summary>
    protected void ReadCounts()
    {
        if (User is not { } user) return;
        var (m, cap) = Chest(user.chestData);
        newCount = Math.Max(0, UserNew);
        totalCount = (int)Math.Clamp(m, 0, int.MaxValue);
        maxCount = Math.Max(0, cap);
        // The meter may be smaller than the new count, for instance after a chest was opened: a
        // total of 2 with 5 new starts from 0 rather than -3.
        oldCount = Math.Max(0, totalCount - newCount);
    }

    /// <summary>The bar and the count at a value at once.</summary>
    public void Draw(long value, long cap)
    {
        meter?.SetFilled(ChestMeterMath.Shown(value, cap), cap);
        Set(countText, ChestMeterMath.CountText(value, cap, Unit));
    }

    protected void ShowBadge(long count)
    {
        Toggle(notifIcon, count >= 1);
        Set(chestCount, count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Queues the token animation for the home page with no modal open.</summary>
    protected void Queue(Action run) =>
        this.Service<WaitlistManager>()?.AddNewWaitlist(() =>
        {
            // A meter of a home page left since (a game played in between) has nothing to animate.
            if (IsAlive(this) && IsAlive(gameObject) && (parent is null || IsAlive(parent))) run();
        }, WaitlistType.Token, LoadingScene.HomeSceneName, 0, 0, true, this);

    /// <summary>The token animation: the own tokens fly one by one into the bar, then the booster's extra ones.</summary>
    protected void Animate(bool goal)
    {
        if (User is not { } user) return;
        tempTokens = [];
        if (goal) UserNew = 0;
        var (mul, oldLeft, newLeft) = Booster(user);
        // Written only after both charge values were read into locals; the rest of the method goes
        // on using the earlier oldLeft.
        SetOldLeft(user, newLeft);
        // For example, oldCount 8, newCount 4, cap 10, multiplier 2 and charges from 2 to 0 give 2
        // own tokens, stepping 8 → 9 and 9 → 10, then 2 extra ones, stepping 0 → 1 and 1 → 2 in
        // the next chest.
        int own = ChestMeterMath.OwnCount(newCount, mul, oldLeft, newLeft);
        if (oldLeft > 0 && boosterContainer is not null && boosterOnPos is not null)
            boosterContainer.MoveY(boosterOnPos.transform.position.Y, 0.3f).SetEase(Ease.InOutBack);
        _tokens?.Kill();
        var seq = _tokens = Tweens.Sequence().SetTarget(gameObject);
        for (int j = 0; j < own; j++)
        {
            // Tokens are created now, although their callbacks run later. The token, f and reached
            // are declared inside the loop, so each callback keeps its own values.
            var token = Token(parent, new Vector3(0, -700, 0), Vector3.One, true);
            long f = ChestMeterMath.StepFrom(oldCount + j, maxCount);
            // The running total after this step, not wrapped at the cap; Increment needs it to
            // work out how many chests are full.
            long reached = oldCount + j + 1;
            // The two meters differ in pace: kills wait 0.3 seconds before each token and step the
            // bar as the flight starts, while goals step it 0.1 seconds after.
            if (!goal) seq.AppendInterval(0.3f);
            seq.Append(token.MoveLocal(new Vector3(_random.Next(-50, 50), _random.Next(-50, 50), 0), 0.1f));
            seq.AppendCallback(() => Fly(token, true));
            if (goal) seq.AppendInterval(0.1f);
            seq.AppendCallback(() => Increment(f, reached, false));
        }
        if (oldLeft > 0)
        {
            seq.AppendInterval(0.5f);
            // One charge ticks off for each own token, but never more than there were: 5 charges
            // and 2 own tokens show 4, then 3.
            for (int i = 0; i < Math.Min(own, oldLeft); i++)
            {
                int shown = Math.Clamp(oldLeft - i - 1, 0, oldLeft);
                seq.AppendCallback(() =>
                {
                    boosterLeft?.gameObject.PunchScale(new Vector3(0.4f, 0.4f, 1), 0.1f, 10, 1);
                    Set(boosterLeft, shown.ToString(CultureInfo.InvariantCulture));
                    Sound(this, "checkbox");
                });
                seq.AppendInterval(0.1f);
            }
            if (!goal) seq.AppendInterval(0.5f);
            for (int j = 0; j < newCount - own; j++)
            {
                // Extra tokens start hidden at half size on the booster panel and are switched on
                // only when their turn comes.
                var token = Token(boosterTokenStart, Vector3.Zero, new Vector3(0.5f, 0.5f, 1), false);
                // Extra steps carry on where the own ones ended, hence the added own count.
                long f = ChestMeterMath.StepFrom(oldCount + own + j, maxCount);
                long reached = oldCount + own + j + 1;
                if (goal) seq.Append(token.MoveLocal(Vector3.Zero, 0.1f));
                seq.AppendCallback(() =>
                {
                    token.SetActive(true);
                    Fly(token, false);
                    // A kill token shrinks once its bar step has finished; for goals, the step and
                    // the shrinking are scheduled separately below.
                    if (!goal) Increment(f, reached, true, () => token.ScaleTo(0f, 0.5f));
                });
                if (goal)
                {
                    seq.AppendInterval(0.1f);
                    seq.AppendCallback(() => Increment(f, reached, true));
                    seq.AppendInterval(0.1f);
                    seq.AppendCallback(() => token.ScaleTo(0f, 0.2f));
                }
                else seq.AppendInterval(0.2f);
            }
            // Leaves time for the last token before the booster panel slides back to its resting
            // place.
            seq.AppendInterval(goal ? 0.3f : 0.7f);
            seq.AppendCallback(() =>
            {
                if (boosterContainer is not null && boosterOffPos is not null)
                    boosterContainer.MoveY(boosterOffPos.transform.position.Y, 0.4f).SetEase(Ease.InOutBack);
            });
            // With no charges left, the icon and the count on the panel are hidden too, after the
            // slide has been started.
            if (newLeft < 1) seq.AppendCallback(() => Toggle(multiplierTextObject, false));
        }
    }

    SceneObject Token(SceneObject? holder, Vector3 at, Vector3 scale, bool shown)
    {
        var token = tokenTemplate?.Invoke() ?? new SceneObject("token", Place.Centre(40, 40));
        holder?.Add(token);
        token.transform.localPosition = at;
        token.transform.localScale = scale;
        token.SetActive(shown);
        tempTokens.Add(token);
        return token;
    }

    void Fly(SceneObject token, bool shrink)
    {
        if (token == null) return;
        // Tokens from the layout's template already carry a BezierAnimation; the fallback token
        // doesn't and gets one here.
        var flight = token.GetComponent<BezierAnimation>() ?? token.AddComponent(new BezierAnimation());
        // All three control points are the token's own transform, so the flight is set by where
        // the token is and by the target on the bar.
        flight.p0 = flight.p1 = flight.p2 = token.transform;
        flight.target = fillCount?.transform;
        flight.DoAnim(shrink);
    }

    /// <summary>One step of the bar, f → f + 1: the count, the sounds and the effects; a completed chest bursts and shows its badge.</summary>
    void Increment(long f, long reached, bool extra, Action? done = null)
    {
        long cap = maxCount;
        // True only for the step that fills a chest, since f was wrapped by StepFrom: with a cap
        // of 10, f = 9 completes it.
        if (f + 1 == cap)
        {
            Toggle(burstEffect, true);
            Sound(this, "firework");
            Toggle(fullContainer, true);
            // Uses the unwrapped total, so completing a second chest at 20 of 10 gives a badge of
            // 2 and not 1.
            long b = cap > 0 ? reached / cap : 0;
            if (b >= 1) ShowBadge(b);
        }
        if (meter is null)
        {
            // The callback must run even without a bar, because the kill meter's extra tokens are
            // shrunk by it.
            done?.Invoke();
            return;
        }
        meter.DoFilling(f, f + 1, cap, () =>
        {
            Punch(extra);
            // Written from f + 1 rather than through CountText, so the text matches this step even
            // if the user's total is already further on.
            Set(countText, Math.Clamp(f + 1, 0, cap).ToString(CultureInfo.InvariantCulture) + " / " + cap.ToString(CultureInfo.InvariantCulture) + Unit);
            Sound(this, "coin_added");
            Toggle(countEffect, true);
            done?.Invoke();
        });
    }

    protected abstract void Punch(bool extra);

    public void OnClickOpenChest()
    {
        Sound(this, "click");
        // Stops before any state is touched when offline or without a user; the click sound has
        // already played.
        if (Offline(this) || User is not { } user) return;
        var (m, cap) = Chest(user.chestData);
        if (m >= cap && cap > 0)
        {
            UserNew = 0;
            this.Service<ModalManager>()?.OpenChestBox(Kind, null);
            // The chest being opened is taken off the badge at once: a meter of 25 with a cap of
            // 10 has 2 waiting, so the badge drops to 1. When the OpenChest event arrives without
            // an error, BadgeFromChestData sets the badge again from the meter.
            long a = ChestMeterMath.Waiting(m, cap);
            if (a - 1 < 1) Toggle(notifIcon, false);
            else ShowBadge(a - 1);
            return;
        }
        // Reached when the chest isn't full: the missing number replaces the tag in the localised
        // text, so 7 of 10 reports 3.
        Float(this, Text(this, RequiredTag).Replace(CountTag, (cap - m).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        if (Booster(user).OldLeft >= 1 && boostLeftAnim is not { IsActive: true } && boosterContainer is not null && boosterOnPos is not null && boosterOffPos is not null)
        {
            var seq = boostLeftAnim = Tweens.Sequence().SetTarget(boosterContainer);
            seq.Append(boosterContainer.MoveY(boosterOnPos.transform.position.Y, 0.4f).SetEase(Ease.InOutBack));
            seq.AppendInterval(1f);
            seq.Append(boosterContainer.MoveY(boosterOffPos.transform.position.Y, 0.4f).SetEase(Ease.InOutBack));
        }
    }

    /// <summary>The badge after a successful open: the chests still waiting as the answer left the meter.</summary>
    protected void BadgeFromChestData()
    {
        // Hidden first because the badge is only shown again for at least one waiting chest;
        // without a user it stays hidden.
        Toggle(notifIcon, false);
        if (User is not { } user) return;
        var (m, cap) = Chest(user.chestData);
        long a = ChestMeterMath.Waiting(m, cap);
        if (a >= 1) ShowBadge(a);
    }
}

/// <summary>The kill meter: opponents' tokens captured.</summary>
public class KillChestLobby : ChestMeterLobby
{
    protected override ChestType Kind => ChestType.KillChest;
    protected override string Unit => " Kills";
    protected override string RequiredTag => "KILLS_REQUIRED";
    protected override string CountTag => "KILL_COUNT";

    protected override (long Meter, int Cap) Chest(ChestData chest) => (chest.ChestKillMeter, chest.ChestKillMaxCap);

    protected override int UserNew
    {
        get => User?.newKills ?? 0;
        set
        {
            if (User is { } user) user.newKills = value;
        }
    }

    protected override (int Mul, int OldLeft, int NewLeft) Booster(UserData user) => (user.killBoosterMul, user.oldKillBoosterLeft, user.newKillBoosterLeft);

    protected override void SetOldLeft(UserData user, int left) => user.oldKillBoosterLeft = left;

    protected override void ListenAll() => Listen(EventNames.OpenChest, OpenChestAckEvent);

    protected override void OnFullAtEnable(long meter, int cap)
    {
        // Draw and OnDisable may need the cap before ReadCounts has copied it, so it is set here.
        maxCount = cap;
        Draw(meter, cap);
    }

    protected override void Start() => Begin();

    /// <summary>
    /// Shared by Start and by a successful chest opening, so it must be able to run again and reset
    /// the effects and counts each time.
    /// </summary>
    void Begin()
    {
        Toggle(burstEffect, false);
        Toggle(countEffect, false);
        ReadCounts();
        // Without the check on maxCount, a cap of 0 would count as full, since 0 >= 0.
        Toggle(fullContainer, oldCount >= maxCount && maxCount > 0);
        // Draws the count before the new kills, so that the animation has something to fill.
        Draw(oldCount, maxCount);
        if (newCount < 1)
        {
            // Nothing to play here, so the goal meter gets its turn immediately. It hears this
            // only if its OnEnable has already subscribed.
            Events?.TriggerEvent(EventNames.OpenGoalChest);
            Toggle(fullContainer, totalCount >= maxCount && maxCount > 0);
        }
        else Queue(StartAnimation);
        if (User is { } user) Set(boosterMul, "x" + user.killBoosterMul.ToString(CultureInfo.InvariantCulture));
    }

    public void Animate() => Queue(StartAnimation);

    public void StartAnimation()
    {
        // Clears the user's new kills but not newCount, from which Animate still takes the number
        // of tokens.
        UserNew = 0;
        Animate(goal: false);
    }

    public void OpenChestAckEvent(EventData? data)
    {
        // Other data and failed openings are ignored. The chest kind isn't checked, so opening a
        // goal chest refreshes this meter as well.
        if (data is not EventChestData { errorCode: 0 }) return;
        Begin();
        BadgeFromChestData();
    }

    protected override void Punch(bool extra)
    {
        // Extra steps follow each other quickly, so the scale is put back to one in case an
        // earlier punch hasn't ended.
        if (extra) transform.localScale = Vector3.One;
        gameObject.PunchScale(new Vector3(-0.1f, -0.1f, extra ? 0 : -0.1f), 0.1f, 5, 1);
    }
}

/// <summary>The goal meter: own tokens brought home. Its animation follows the kill meter's, or an opened chest.</summary>
public class GoalChestLobby : ChestMeterLobby
{
    /// <summary>
    /// The part that is punched at each step; the layout sets it to the body, which leaves the
    /// booster panel and the flying tokens unscaled.
    /// </summary>
    public SceneObject? container;

    protected override ChestType Kind => ChestType.GoalChest;
    protected override string Unit => " Goals";
    protected override string RequiredTag => "GOALS_REQUIRED";
    protected override string CountTag => "GOAL_COUNT";

    protected override (long Meter, int Cap) Chest(ChestData chest) => (chest.ChestGoalMeter, chest.ChestGoalMaxCap);

    protected override int UserNew
    {
        get => User?.newGoals ?? 0;
        set
        {
            if (User is { } user) user.newGoals = value;
        }
    }

    protected override (int Mul, int OldLeft, int NewLeft) Booster(UserData user) => (user.goalBoosterMul, user.oldGoalBoosterLeft, user.newGoalBoosterLeft);

    protected override void SetOldLeft(UserData user, int left) => user.oldGoalBoosterLeft = left;

    protected override void ListenAll()
    {
        // Starts the animation when the kill meter has no new kills to play; a successful chest
        // opening starts it as well.
        Listen(EventNames.OpenGoalChest, OpenGoalChest);
        Listen(EventNames.OpenChest, OpenChestAckEvent);
    }

    protected override void Start()
    {
        Toggle(burstEffect, false);
        Toggle(countEffect, false);
        // Only draws the old count; unlike the kill meter's start, it queues nothing and waits for
        // an event.
        ReadCounts();
        Toggle(fullContainer, oldCount >= maxCount && maxCount > 0);
        Draw(oldCount, maxCount);
        if (User is { } user) Set(boosterMul, "x" + user.goalBoosterMul.ToString(CultureInfo.InvariantCulture));
    }

    public void OpenGoalChest(EventData? _) => ShowAnimation();

    public void ShowAnimation()
    {
        // The full glow stays off while new goals are played in, until Increment turns it on at a
        // completed chest. With nothing new, it is set from the total below.
        Toggle(fullContainer, false);
        Toggle(burstEffect, false);
        Toggle(countEffect, false);
        ReadCounts();
        Draw(oldCount, maxCount);
        if (newCount < 1) Toggle(fullContainer, totalCount >= maxCount && maxCount > 0);
        else Queue(() => Animate(goal: true));
    }

    public void OpenChestAckEvent(EventData? data)
    {
        if (data is not EventChestData { errorCode: 0 }) return;
        ShowAnimation();
        BadgeFromChestData();
    }

    protected override void Punch(bool extra)
    {
        var target = container ?? gameObject;
        target.transform.localScale = Vector3.One;
        target.PunchScale(new Vector3(-0.1f, -0.1f, 0), 0.1f, 5, 1);
    }
}

/// <summary>The layout of a chest meter of the home page, 170 × 96.</summary>
public static class ChestMeterLobbyTemplate
{
    public const float Width = 150, Height = 96;

    public static SceneObject Build(bool goal, Place place)
    {
        var accent = goal ? Palette.Green : Palette.ButtonRed;
        string name = goal ? "goal_meter" : "kill_meter";
        var face = new Image(Palette.Panel) { cornerRadius = 20 };
        var mul = Core.Ui.Look.LookStyle.Value("mul", Place.Left(60, 36, x: 8), Core.Ui.Templates.ModalLook.SmallSize - 2, color: Palette.Gold);
        var left = Core.Ui.Look.LookStyle.Value("left", Place.Right(50, 36, x: -8), Core.Ui.Templates.ModalLook.SmallSize - 2);
        var info = new SceneObject("info", Place.Stretch)
        {
            new SceneObject("icon", Place.Centre(30, 30, x: 20)) { Core.Ui.Look.LookStyle.Art(goal ? "reward_goalbooster" : "reward_killbooster") },
            left,
        };
        // Invisible markers 72 units apart; the component reads their positions when it slides the
        // booster panel, so moving a marker changes the slide.
        var offPos = new SceneObject("booster_off", Place.Centre(1, 1));
        var onPos = new SceneObject("booster_on", Place.Centre(1, 1, y: 72));
        var tokenStart = new SceneObject("booster_tokens", Place.Centre(1, 1));
        var booster = new SceneObject("booster", Place.Centre(140, 48))
        {
            Core.Ui.Look.LookStyle.Fill(Palette.Darker(accent, 0.35f), 24),
            mul,
            info,
            tokenStart,
        };
        var full = new SceneObject("full", Place.Left(96, 96, x: -14, y: 6)) { Core.Ui.Look.LookStyle.Art("sunburst", Palette.Gold with { a = 0.55f }), new Spinner { speed = 30 } };
        full.SetActive(false);
        var burst = new SceneObject("burst", Place.Left(110, 110, x: -20, y: 6)) { Core.Ui.Look.LookStyle.Art(goal ? "burst_gem_12" : "burst_coin_12") };
        burst.SetActive(false);
        var bar = ChestMeter.Build("bar", Place.TopLeft(76, 22, x: 66, y: -26), accent, 76);
        // A child at the right end of the bar that serves as the target of the token flights.
        var fillCount = new SceneObject("fill_count", Place.Right(1, 1));
        bar.Add(fillCount);
        var flash = new SceneObject("effect", Place.Right(40, 40, x: 10)) { Core.Ui.Look.LookStyle.Art("glow", accent with { a = 0.8f }) };
        flash.SetActive(false);
        bar.Add(flash);
        var count = Core.Ui.Look.LookStyle.Value("count", Place.BottomStrip(30, y: 6), Core.Ui.Templates.ModalLook.SmallSize - 4);
        var badgeText = Core.Ui.Look.LookStyle.Value("text", Place.Stretch, 18, shadow: false);
        var badge = new SceneObject("badge", Place.TopLeft(30, 30, x: 48, y: 4))
        {
            Core.Ui.Look.LookStyle.Fill(Color.white, 15),
            new SceneObject("dot", Place.Fill(margin: 3)) { Core.Ui.Look.LookStyle.Fill(Palette.ButtonRed, 12) },
            badgeText,
        };
        badge.SetActive(false);
        var tokens = new SceneObject("tokens", Place.Centre(1, 1));
        var body = new SceneObject("body", Place.Stretch)
        {
            new SceneObject("edge", Place.Fill(bottom: -5)) { Core.Ui.Look.LookStyle.Fill(Palette.Darker(accent, 0.45f), 20) },
            face,
            full,
            burst,
            new SceneObject("chest", Place.TopLeft(64, 64, x: 4, y: -2)) { Core.Ui.Look.LookStyle.Art(goal ? "chest_goal_2_closed" : "chest_kill_2_closed") },
            bar,
            count,
            badge,
        };
        // The button sits on the root, so the whole meter can be tapped, and Wire can rely on
        // finding it there.
        var root = new SceneObject(name, place)
        {
            booster,
            offPos,
            onPos,
            body,
            tokens,
            new Button { targetGraphic = face },
            new ButtonScale(),
        };
        // Called once for every flying token, so each gets its own object and its own
        // BezierAnimation.
        SceneObject Token()
        {
            var token = new SceneObject("token", Place.Centre(44, 44)) { Core.Ui.Look.LookStyle.Art("reward_token", goal ? Palette.Green : Palette.ButtonRed), new BezierAnimation() };
            return token;
        }
        void Wire(ChestMeterLobby m)
        {
            m.fullContainer = full;
            m.notifIcon = badge;
            m.chestCount = badgeText.GetComponent<Text>();
            m.countText = count.GetComponent<Text>();
            m.meter = bar.GetComponent<ChestMeter>();
            m.fillCount = fillCount;
            m.tokenTemplate = Token;
            m.parent = tokens;
            m.boosterTokenStart = tokenStart;
            m.boosterContainer = booster;
            m.boosterOnPos = onPos;
            m.boosterOffPos = offPos;
            m.boosterLeft = left.GetComponent<Text>();
            m.boosterMul = mul.GetComponent<Text>();
            // The info group holds both the booster icon and the charge count, so hiding it
            // removes the two together and leaves the multiplier text.
            m.multiplierTextObject = info;
            m.burstEffect = burst;
            m.countEffect = flash;
            root.GetComponent<Button>()!.onClick.AddListener(m.OnClickOpenChest);
        }
        // Both kinds share the same wiring; only the goal meter also needs its container.
        return goal ? root.With<GoalChestLobby>(m => { Wire(m); m.container = body; }) : root.With<KillChestLobby>(Wire);
    }
}
