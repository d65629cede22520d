/*
 * Covers the event bus: registration by name, synchronous delivery in order, payload wrapping, and
 * what happens when listeners are destroyed, throw or outlive the bus. Each test takes the bus
 * from a freshly loaded scene. Some listeners are plain lambdas, while the tests about receivers
 * and lifetime use a component whose log shows what reached it.
 */
using Ludo.Client.Core;
using Ludo.Platform;

namespace Ludo.Client.Tests.Core;

public sealed class EventManagerTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly EventManager bus;

    public EventManagerTests()
    {
        host.Register("Scene", () => new SceneObject("root"));
        host.LoadScene("Scene");
        bus = EventManager.Instance!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>A component that listens with one of its own methods, as the screens do.</summary>
    public sealed class Listener : Component
    {
        public readonly List<(string Who, EventData? Data)> log = new();
        public string who = "";
        /// <summary>
        /// Runs after the event is logged, so a test can act in the middle of a delivery, for
        /// example by destroying another listener.
        /// </summary>
        public Action<EventData?>? alsoDo;
        public bool unregisterOnDisable = true;

        public void OnEvent(EventData? data)
        {
            log.Add((who, data));
            alsoDo?.Invoke(data);
        }

        public void Listen(string name) => EventManager.Instance!.StartListening(name, OnEvent);

        /// <summary>
        /// The method group creates a new delegate here, distinct from the one made in Listen, so
        /// removal works only because the bus compares receiver and method, not the delegate
        /// object.
        /// </summary>
        public void Stop(string name) => EventManager.Instance!.StopListening(name, OnEvent);

        protected override void OnDisable()
        {
            // During shutdown Instance can be null, and the pattern then skips the call. The name
            // is fixed, so listeners registered under other names stay on the bus after being
            // disabled.
            if (unregisterOnDisable && EventManager.Instance is { } events)
                events.StopListening("shutdown-check", OnEvent);
        }
    }

    /// <summary>
    /// Gives each listener an object of its own, so destroying one leaves the others alive.
    /// </summary>
    static Listener MakeListener(string who) =>
        SceneObject.Create("listener-" + who).AddComponent(new Listener { who = who });

    [Fact]
    public void Convenience_triggers_wrap_their_value_and_every_listener_gets_the_same_payload()
    {
        var received = new List<EventData?>();
        bus.StartListening("n", d => received.Add(d));
        bus.StartListening("n", d => received.Add(d));

        bus.TriggerEvent("n", 5);
        bus.TriggerEvent("n", "text");
        bus.TriggerEvent("n", true);
        bus.TriggerEvent("n");
        var typed = new EventDataReferral { errorCode = 3, rewardBonus = 50 };
        bus.TriggerEvent("n", typed);

        // Five triggers reach two listeners each. Trigger i, counted from zero, fills entries 2i
        // and 2i+1, so the bool payload is at 4 and 5 and the trigger without a value leaves null
        // at 6 and 7.
        Assert.Equal(10, received.Count);
        Assert.Equal(5, Assert.IsType<EventDataInt>(received[0]).value);
        Assert.Same(received[0], received[1]);
        Assert.Equal("text", Assert.IsType<EventDataStr>(received[2]).value);
        Assert.True(Assert.IsType<EventDataBool>(received[4]).value);
        Assert.Null(received[6]);
        Assert.Null(received[7]);
        Assert.Same(typed, received[8]);
        Assert.Same(typed, received[9]);
    }

    [Fact]
    public void Listeners_run_in_the_order_added_and_nested_triggers_are_delivered_depth_first()
    {
        var order = new List<string>();
        bus.StartListening("outer", _ => order.Add("outer-1"));
        bus.StartListening("outer", _ =>
        {
            order.Add("outer-2 begins");
            // Delivery is synchronous: both inner listeners finish before this call returns, so
            // their entries land between "begins" and "ends".
            bus.TriggerEvent("inner");
            order.Add("outer-2 ends");
        });
        bus.StartListening("outer", _ => order.Add("outer-3"));
        bus.StartListening("inner", _ => order.Add("inner-1"));
        bus.StartListening("inner", _ => order.Add("inner-2"));

        bus.TriggerEvent("outer");

        Assert.Equal(
            new[] { "outer-1", "outer-2 begins", "inner-1", "inner-2", "outer-2 ends", "outer-3" },
            order);
    }

    [Fact]
    public void Names_are_compared_exactly_and_a_name_nobody_heard_does_nothing()
    {
        int calls = 0;
        bus.StartListening("user-get", _ => calls++);

        // Differs from the registered name only in case, and the next call only by a trailing
        // space; neither is normalised.
        bus.TriggerEvent("User-Get");
        bus.TriggerEvent("user-get ");
        bus.TriggerEvent("never-registered", 1);

        Assert.Equal(0, calls);
        // Triggering an unknown name must not add an entry for it, or stray names would pile up on
        // the bus.
        Assert.Null(bus.GetEvent("never-registered"));
    }

    [Fact]
    public void StopListening_matches_receiver_and_method_and_never_creates_an_entry()
    {
        var a = MakeListener("a");
        var b = MakeListener("b");
        a.Listen("e");
        b.Listen("e");

        bus.StopListening("unknown", a.OnEvent);
        Assert.Null(bus.GetEvent("unknown"));

        a.Stop("e"); // a fresh callable for the same receiver and method
        bus.TriggerEvent("e", 1);

        // Both components registered the same method, so b's single entry shows that the receiver
        // decides which registration is removed.
        Assert.Empty(a.log);
        Assert.Single(b.log);
    }

    [Fact]
    public void Listening_again_after_the_event_was_emptied_reuses_its_entry()
    {
        var a = MakeListener("a");
        a.Listen("e");
        var entry = bus.GetEvent("e");
        a.Stop("e");
        // Removing the last listener empties the entry but keeps it on the bus, so a reference
        // obtained earlier still sees listeners added later.
        Assert.Equal(0, entry!.ListenerCount);

        a.Listen("e");
        bus.TriggerEvent("e");

        Assert.Same(entry, bus.GetEvent("e"));
        Assert.Single(a.log);
    }

    [Fact]
    public void A_listener_whose_component_was_destroyed_without_unregistering_is_skipped()
    {
        var gone = MakeListener("gone");
        var kept = MakeListener("kept");
        gone.Listen("user-get");
        kept.Listen("user-get");

        // The component's OnDisable unregisters only "shutdown-check", so its "user-get"
        // registration is still there when the trigger runs and the bus itself has to skip the
        // dead receiver.
        EngineObject.Destroy(gone.gameObject);
        bus.TriggerEvent("user-get");

        Assert.Empty(gone.log);
        Assert.Single(kept.log);
    }

    [Fact]
    public void A_receiver_destroyed_by_an_earlier_listener_of_the_same_trigger_is_skipped()
    {
        var first = MakeListener("first");
        var second = MakeListener("second");
        first.Listen("e");
        second.Listen("e");
        // The second receiver is alive when the trigger starts and gone when its turn comes, so
        // liveness has to be checked just before each call, not once at the beginning.
        first.alsoDo = _ => EngineObject.Destroy(second.gameObject);

        bus.TriggerEvent("e");

        Assert.Single(first.log);
        Assert.Empty(second.log);
    }

    [Fact]
    public void An_exception_in_a_listener_ends_the_delivery_and_reaches_the_caller()
    {
        var after = new List<int>();
        bus.StartListening("e", _ => throw new InvalidOperationException("listener failed"));
        bus.StartListening("e", _ => after.Add(1));

        // The exception arrives unwrapped, since Throws accepts only this exact type. Later
        // listeners miss the event, so a caller cannot assume they ran.
        Assert.Throws<InvalidOperationException>(() => bus.TriggerEvent("e"));
        Assert.Empty(after);
    }

    [Fact]
    public void Unregistering_on_disable_during_shutdown_finds_no_bus_and_creates_none()
    {
        var listener = MakeListener("late");
        // Uses the name that OnDisable unregisters, so shutdown exercises that path with a live
        // registration.
        bus.StartListening("shutdown-check", listener.OnEvent);

        host.Quit();

        Assert.Null(EventManager.Instance);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_catalogue_holds_every_name_once_in_kebab_case()
    {
        // IsLiteral keeps constants only; a static readonly name would escape the checks below.
        var names = typeof(EventNames).GetFields()
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

        // The count must change together with the catalogue. The pattern allows lowercase words
        // joined by single hyphens, such as "user-get", and rejects digits, capitals and hyphens
        // at either end.
        Assert.Equal(109, names.Count);
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.All(names, n => Assert.Matches("^[a-z]+(-[a-z]+)*$", n));
    }
}
