/*
 * Exercises the event bus through the calls its users make: a component subscribes a handler to a
 * name, any component posts to that name, and the handlers run in order. Listeners write to the
 * shared `calls` list, so most tests post a few numbered events and compare that list with the
 * expected sequence. Many tests change subscriptions while a delivery is running; for the name
 * being delivered such changes take effect only when it ends. The host starts in the empty scene
 * "A", and loading "B" unloads the objects made there.
 */
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using EventHandler = Knobworks.Game.Core.EventBus.EventHandler;

namespace Knobworks.Game.Tests.Core.EventBus;

/// <summary>
/// The bus, the scene manager and the host are all reached through statics, so these tests must not
/// run beside others that use the engine.
/// </summary>
[Collection("Engine statics")]
public sealed class EventBusTests : IDisposable
{
    private readonly EngineHost host;
    /// <summary>
    /// One list for all listeners, so that it shows the order between receivers and not just the
    /// calls of each.
    /// </summary>
    private readonly List<string> calls = [];

    public EventBusTests()
    {
        host = new EngineHost(new EngineHostOptions
        {
            BuildList = [new SceneDefinition("A", _ => { }), new SceneDefinition("B", _ => { })],
        });
        host.LoadScene("A");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first read creates the bus if there is none yet, so even an assertion on `Bus` can bring
    /// it into being.
    /// </summary>
    private static EventManager Bus => EventManagerEntityExtension.EventManager;

    /// <summary>A receiver object with a component that records what it hears.</summary>
    private Listener MakeListener(string name)
    {
        var l = new GameObject(name).AddComponent<Listener>();
        // Has to be set before the first post, as `Hear` writes to it unconditionally.
        l.Calls = calls;
        return l;
    }

    private sealed class Listener : Behaviour
    {
        public List<string> Calls = null!;
        /// <summary>
        /// Lets a test act from inside a delivery. It runs after the call has been recorded, so
        /// even a hook that throws leaves its entry in `calls`.
        /// </summary>
        public Action<Component?, object?>? OnHear;

        public void Hear(Component? sender, object? param)
        {
            Calls.Add($"{Name}:{param}");
            OnHear?.Invoke(sender, param);
        }

        /// <summary>
        /// A second handler with the same target, for telling apart subscriptions that differ only
        /// in their method.
        /// </summary>
        public void HearOther(Component? sender, object? param) => Calls.Add($"{Name}.other:{param}");
    }

    [Fact]
    public void First_use_creates_one_bus_that_survives_scene_loads()
    {
        var bus = Bus;
        Assert.Equal("OrlaneEventSystem", bus.GameObject.Name);
        Assert.Same(bus, Bus);

        SceneManager.LoadScene("B");
        host.Step();

        Assert.True(bus.IsAlive);
        Assert.Same(bus, Bus);
    }

    [Fact]
    public void Posting_a_name_nobody_listens_to_does_nothing_and_makes_no_lock()
    {
        var sender = MakeListener("s");
        sender.OnEvent("NOBODY", 1);
        // A lock entry is made only for a name that has handlers, so stray posts do not fill the
        // table.
        Assert.False(Bus.locks!.ContainsKey("NOBODY"));
        Assert.Empty(calls);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_a_double_subscription_runs_twice()
    {
        var a = MakeListener("a");
        var b = MakeListener("b");
        a.Subscribe("E", a.Hear);
        b.Subscribe("E", b.Hear);
        // The second subscription is a separate entry at the end of the list; it neither replaces
        // the first nor is dropped.
        a.Subscribe("E", a.Hear);

        a.OnEvent("E", 7);

        Assert.Equal(["a:7", "b:7", "a:7"], calls);
    }

    [Fact]
    public void A_handler_that_unsubscribes_itself_runs_once_and_later_handlers_still_run()
    {
        var a = MakeListener("a");
        var b = MakeListener("b");
        // Each hook takes out its own listener's handler while it is running. For b this goes
        // through `a.Unsubscribe`, so the handler that is passed decides what is removed, not the
        // component the call is made on.
        a.OnHear = (_, _) => a.Unsubscribe("E", a.Hear);
        b.OnHear = (_, _) => a.Unsubscribe("E", b.Hear); // removes a later handler of the same delivery
        b.Subscribe("E", b.Hear);
        a.Subscribe("E", a.Hear);
        var c = MakeListener("c");
        c.Subscribe("E", c.Hear);

        a.OnEvent("E", 1);
        a.OnEvent("E", 2);

        // First post: everybody who was there when it began. Second: only c is left.
        Assert.Equal(["b:1", "a:1", "c:1", "c:2"], calls);
        // Removals asked for during a delivery are parked in this list and must be gone from it
        // once the delivery has ended.
        Assert.Empty(Bus.delayedRemove!);
    }

    [Fact]
    public void A_handler_subscribed_during_a_delivery_of_its_name_waits_for_the_next_post()
    {
        var a = MakeListener("a");
        var late = MakeListener("late");
        var once = false;
        a.OnHear = (_, _) =>
        {
            // Without the flag the second post would subscribe `late` again, and the bus keeps
            // doubles.
            if (once) return;
            once = true;
            late.Subscribe("E", late.Hear);
        };
        a.Subscribe("E", a.Hear);

        a.OnEvent("E", 1);
        a.OnEvent("E", 2);

        Assert.Equal(["a:1", "a:2", "late:2"], calls);
    }

    [Fact]
    public void A_nested_post_is_delivered_completely_before_the_outer_one_goes_on()
    {
        var a = MakeListener("a");
        var b = MakeListener("b");
        var c = MakeListener("c");
        a.OnHear = (_, p) =>
        {
            // Only the outer post carries 1. The inner delivery runs inside a's handler, after
            // "a:1" is recorded and before b gets its turn.
            if (p is 1) a.OnEvent("INNER", 9);
        };
        a.Subscribe("OUTER", a.Hear);
        c.Subscribe("INNER", c.HearOther);
        b.Subscribe("OUTER", b.Hear);

        a.OnEvent("OUTER", 1);

        Assert.Equal(["a:1", "c.other:9", "b:1"], calls);
    }

    [Fact]
    public void Subscribing_to_another_name_inside_a_delivery_takes_effect_at_once()
    {
        var a = MakeListener("a");
        var b = MakeListener("b");
        a.OnHear = (_, p) =>
        {
            if (p is not 1) return;
            // Only changes to the name being delivered wait. "OTHER" is not in delivery, so b is
            // on its list before the post on the next line.
            b.Subscribe("OTHER", b.HearOther);
            a.OnEvent("OTHER", 5);
        };
        a.Subscribe("E", a.Hear);

        a.OnEvent("E", 1);

        Assert.Equal(["a:1", "b.other:5"], calls);
    }

    [Fact]
    public void A_deactivated_receiver_stops_hearing_and_rejoins_at_the_end_of_the_list()
    {
        var a = MakeListener("a");
        var b = MakeListener("b");
        a.Subscribe("E", a.Hear);
        b.Subscribe("E", b.Hear);

        // Deactivating takes a off the list and activating appends it again, so the order a, b
        // becomes b, a.
        a.GameObject.SetActive(false);
        a.OnEvent("E", 1);
        a.GameObject.SetActive(true);
        a.OnEvent("E", 2);

        Assert.Equal(["b:1", "b:2", "a:2"], calls);
    }

    [Fact]
    public void A_receiver_with_the_marker_keeps_hearing_while_inactive()
    {
        var a = MakeListener("a");
        // With this marker on its object, a receiver keeps its subscription when it is
        // deactivated.
        a.GameObject.AddComponent<ReceiveWhileDisabled>();
        a.Subscribe("E", a.Hear);

        a.GameObject.SetActive(false);
        a.OnEvent("E", 1);
        a.GameObject.SetActive(true);
        a.OnEvent("E", 2);

        Assert.Equal(["a:1", "a:2"], calls);
    }

    [Fact]
    public void Deactivating_a_receiver_inside_a_delivery_still_calls_it_then_removes_it()
    {
        var a = MakeListener("a");
        var b = MakeListener("b");
        // The removal of b falls within the running delivery and is held back, so b still hears 1
        // and is gone by the second post.
        a.OnHear = (_, _) => b.GameObject.SetActive(false);
        a.Subscribe("E", a.Hear);
        b.Subscribe("E", b.Hear);

        a.OnEvent("E", 1);
        a.OnEvent("E", 2);

        Assert.Equal(["a:1", "b:1", "a:2"], calls);
    }

    [Fact]
    public void A_destroyed_receiver_is_unsubscribed_and_an_emptied_name_is_dropped()
    {
        var a = MakeListener("a");
        a.Subscribe("E", a.Hear);
        // Subscribing puts an `EventManagerHelper` on the receiver's object as a record of the
        // subscription.
        Assert.Single(a.GetComponents<EventManagerHelper>());

        EngineObject.Destroy(a.GameObject);
        // `Destroy` takes effect in the next step, unlike `DestroyImmediate`.
        host.Step();
        a.OnEvent("E", 1);

        Assert.Empty(calls);
        Assert.False(Bus.handlers!.ContainsKey("E"));
    }

    [Fact]
    public void Unsubscribe_removes_the_record_and_unsubscribing_a_stranger_does_nothing()
    {
        var a = MakeListener("a");
        a.Subscribe("E", a.Hear);
        // Same target but another method, which was never subscribed, so the record of `Hear` has
        // to stay.
        a.Unsubscribe("E", a.HearOther);
        Assert.Single(a.GetComponents<EventManagerHelper>());

        a.Unsubscribe("E", a.Hear);

        Assert.Empty(a.GetComponents<EventManagerHelper>());
        a.OnEvent("E", 1);
        Assert.Empty(calls);
    }

    [Fact]
    public void Receivers_of_a_scene_lose_their_subscriptions_when_it_unloads()
    {
        var a = MakeListener("a");
        a.Subscribe("E", a.Hear);
        var sender = new GameObject("sender").AddComponent<EventSender>();
        // The sender must outlive the scene: it posts after "B" has replaced the scene that a
        // belonged to.
        EngineObject.DontDestroyOnLoad(sender);

        SceneManager.LoadScene("B");
        host.Step();
        sender.SendEvent("E");

        Assert.Empty(calls);
    }

    [Fact]
    public void A_throwing_handler_ends_its_delivery_without_leaving_the_name_locked()
    {
        var a = MakeListener("a");
        var b = MakeListener("b");
        a.OnHear = (_, p) =>
        {
            // Throws on the first post only. The call to a is already recorded by then, b misses
            // event 1, and `OnEvent` returns normally with the error logged.
            if (p is 1) throw new InvalidOperationException("boom");
        };
        a.Subscribe("E", a.Hear);
        b.Subscribe("E", b.Hear);

        a.OnEvent("E", 1);
        // Subscribed after the failure: had the name stayed locked, `late` would have been parked
        // and would have missed event 2.
        var late = MakeListener("late");
        late.Subscribe("E", late.Hear);
        a.OnEvent("E", 2);

        Assert.Equal(["a:1", "a:2", "b:2", "late:2"], calls);
        Assert.False(Bus.locks!["E"]);
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Handlers_compare_by_method_and_target()
    {
        var a = MakeListener("a");
        // Each conversion of `a.Hear` makes its own delegate object. The two are equal by method
        // and target, so a comparison by reference would leave the handler subscribed.
        EventHandler first = a.Hear;
        EventHandler second = a.Hear;
        a.Subscribe("E", first);

        a.Unsubscribe("E", second);

        a.OnEvent("E", 1);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_subscription_made_while_the_receiver_is_inactive_waits_for_it_and_is_never_doubled()
    {
        var a = MakeListener("a");
        a.GameObject.SetActive(false);
        // The subscription is remembered but hears nothing until the object is activated, and
        // activation then has to add it once, not a second time.
        a.Subscribe("E", a.Hear);

        a.OnEvent("E", 1);
        a.GameObject.SetActive(true);
        a.OnEvent("E", 2);

        Assert.Equal(["a:2"], calls);
    }

    [Fact]
    public void A_second_bus_removes_itself_and_the_one_in_use_stays()
    {
        var bus = Bus;
        var second = new GameObject("another bus").AddComponent<EventManager>();
        host.Step();

        Assert.False(second.IsAlive);
        // Only the surplus component goes; the object it was placed on may carry other things and
        // stays.
        Assert.True(second.GameObject.IsAlive);
        Assert.Same(bus, Bus);
    }

    [Fact]
    public void A_bus_placed_in_the_scene_is_adopted_and_initialised()
    {
        // Placed before anything reads `Bus`, so the first read finds this one and does not create
        // another.
        var placed = new GameObject("placed bus").AddComponent<EventManager>();
        Assert.Same(placed, Bus);
        Assert.NotNull(placed.handlers);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_event_subscriber_runs_its_callback_only_when_enabled(bool isEnabled, int expected)
    {
        // This test needs a build list of its own, and the engine's static state allows for one
        // host at a time. `Dispose` runs again when the test ends, so the host must accept a
        // second call.
        host.Dispose();
        var runs = 0;
        using var local = new EngineHost(new EngineHostOptions
        {
            BuildList =
            [
                new SceneDefinition("S", s =>
                {
                    // Name and flag are set while the scene is built, before the subscriber starts
                    // to listen.
                    var sub = s.Create<EventSubscriber>("subscriber");
                    sub.eventName = "PING";
                    sub.isEnabled = isEnabled;
                    sub.onEvent.AddListener(() => runs++);
                }),
            ],
        });
        local.LoadScene("S");

        new GameObject("sender").AddComponent<EventSender>().SendEvent("PING");

        Assert.Equal(expected, runs);
    }

    // ---- receivers destroyed or woken again while a delivery runs: a destroyed receiver is never called again ----

    public static TheoryData<string> GoneReceivers() =>
    [
        "marked inactive receiver destroyed at once",
        "marked inactive receiver whose scene is unloaded",
        "receiver subscribed during the delivery and destroyed before it ends",
        "receiver deactivated, reactivated and destroyed inside the delivery",
    ];

    /// <summary>
    /// The text picks the setup in the switch below. The last case runs under `default`, so a new
    /// text without its own `case` would silently repeat that one.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoneReceivers))]
    public void A_destroyed_receiver_is_never_called_again_and_the_poster_never_sees_a_failure(string how)
    {
        var gone = MakeListener("gone");
        var kept = MakeListener("kept");
        var poster = MakeListener("poster");
        switch (how)
        {
            case "marked inactive receiver destroyed at once":
                gone.GameObject.AddComponent<ReceiveWhileDisabled>();
                gone.GameObject.SetActive(false);
                gone.Subscribe("E", gone.Hear);
                kept.Subscribe("E", kept.Hear);
                // The marker made the subscription live although the object was inactive, and the
                // object is destroyed without waking in between.
                EngineObject.DestroyImmediate(gone.GameObject);
                break;
            case "marked inactive receiver whose scene is unloaded":
                gone.GameObject.AddComponent<ReceiveWhileDisabled>();
                gone.GameObject.SetActive(false);
                gone.Subscribe("E", gone.Hear);
                kept.Subscribe("E", kept.Hear);
                // `kept` has to survive the load of "B", since it must hear the events posted
                // afterwards.
                Behaviour.DontDestroyOnLoad(kept.GameObject);
                SceneManager.LoadScene("B");
                host.Step();
                break;
            case "receiver subscribed during the delivery and destroyed before it ends":
                poster.Subscribe("E", (_, p) =>
                {
                    // Only the setup post carries 0, so the later posts 1 and 2 pass through this
                    // handler without effect.
                    if (p is not 0) return;
                    gone.Subscribe("E", gone.Hear);
                    kept.Subscribe("E", kept.Hear); // parked behind the one that will fail
                    // At this point both subscriptions are still parked. The end of the delivery
                    // has to pass over the dead one and still add `kept` behind it.
                    EngineObject.DestroyImmediate(gone.GameObject);
                });
                poster.OnEvent("E", 0);
                Assert.Empty(host.Log.Lines(LogLevel.Error));
                break;
            default:
                poster.Subscribe("E", (_, p) =>
                {
                    if (p is not 0) return;
                    // Removal, return and destruction all fall within one delivery, and the
                    // destruction must win: `gone` may not be put back when the delivery ends.
                    gone.GameObject.SetActive(false);
                    gone.GameObject.SetActive(true);
                    EngineObject.DestroyImmediate(gone.GameObject);
                });
                gone.Subscribe("E", gone.Hear);
                kept.Subscribe("E", kept.Hear);
                poster.OnEvent("E", 0);
                break;
        }
        // Drops what was heard during the setup, so that only events 1 and 2 are compared.
        calls.Clear();

        poster.OnEvent("E", 1);
        poster.OnEvent("E", 2);

        Assert.False(gone.IsAlive);
        Assert.Equal(["kept:1", "kept:2"], calls);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_marked_inactive_receiver_that_wakes_and_is_destroyed_later_is_unsubscribed_by_its_record()
    {
        var a = MakeListener("a");
        a.GameObject.AddComponent<ReceiveWhileDisabled>();
        a.GameObject.SetActive(false);
        // Subscribed while inactive, yet live at once because of the marker. Waking must not add
        // it a second time, which is why event 2 is expected only once.
        a.Subscribe("E", a.Hear);
        a.OnEvent("E", 1);
        a.GameObject.SetActive(true);
        a.OnEvent("E", 2);

        EngineObject.DestroyImmediate(a.GameObject);
        // Posted by a fresh listener, as a has just been destroyed.
        MakeListener("s").OnEvent("E", 3);

        Assert.Equal(["a:1", "a:2"], calls);
        Assert.False(Bus.handlers!.ContainsKey("E"));
    }

    [Fact]
    public void A_receiver_deactivated_and_reactivated_inside_a_delivery_is_back_once_it_ends_and_called_last()
    {
        var poster = MakeListener("poster");
        var a = MakeListener("a");
        var b = MakeListener("b");
        poster.Subscribe("E", (_, p) =>
        {
            if (p is not 0) return;
            a.GameObject.SetActive(false);
            a.GameObject.SetActive(true);
        });
        a.Subscribe("E", a.Hear);
        b.Subscribe("E", b.Hear);
        poster.OnEvent("E", 0);
        // Event 0 only sets up the change; the new order, with a behind b, shows in the next post.
        calls.Clear();

        poster.OnEvent("E", 1);

        Assert.Equal(["b:1", "a:1"], calls);
    }
}
