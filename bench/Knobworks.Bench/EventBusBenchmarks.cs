using BenchmarkDotNet.Attributes;
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using EventHandler = Knobworks.Game.Core.EventBus.EventHandler;

namespace Knobworks.Bench;

/// <summary>A bus receiver that counts what it is sent; it subscribes with the very delegate the baseline combines.</summary>
internal sealed class CountingReceiver : Behaviour
{
    public const string EventName = "BENCH_PING";

    public long Received;
    public EventHandler Handler = null!;

    protected override void Awake()
    {
        Handler = OnPing;
        this.Subscribe(EventName, Handler);
    }

    private void OnPing(Component? sender, object? param) => Received++;
}

/// <summary>The component that posts; it overrides nothing.</summary>
internal sealed class PostingBehaviour : Behaviour;

/// <summary>
/// Posting one event to 8 handlers through the game's bus against a multicast delegate of the same
/// 8 handlers. Budget: ≤ 1.3× the delegate, 0 B per post.
/// </summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    public const int Handlers = 8;

    private EngineHost host = null!;
    private EventManager bus = null!;
    private PostingBehaviour sender = null!;
    private EventHandler multicast = null!;
    private CountingReceiver[] receivers = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Start("Bus", static scene =>
        {
            scene.Create<PostingBehaviour>("Sender");
            for (var i = 0; i < Handlers; i++) scene.Create<CountingReceiver>($"Receiver {i}");
        });
        bus = EventManagerEntityExtension.EventManager;
        sender = Objects.FindFirst<PostingBehaviour>()!;
        receivers = Objects.FindAll<CountingReceiver>();
        BenchHost.Require(receivers.Length == Handlers, $"{receivers.Length} receivers instead of {Handlers}");

        EventHandler? all = null;
        foreach (var r in receivers) all += r.Handler;
        multicast = all!;

        bus.PostNotification(CountingReceiver.EventName, sender, null);
        foreach (var r in receivers) BenchHost.Require(r.Received == 1, "a receiver did not get the event through the bus");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            // Every post the run timed must have reached all 8 handlers.
            foreach (var r in receivers)
                BenchHost.Require(r.Received == receivers[0].Received, $"receivers heard {receivers[0].Received} and {r.Received} posts");
        }
        finally
        {
            host.Dispose();
        }
    }

    [Benchmark(Baseline = true, Description = "multicast delegate, 8 handlers")]
    public void MulticastDelegate() => multicast(sender, null);

    [Benchmark(Description = "EventManager.PostNotification, 8 handlers")]
    public void PostNotification() => bus.PostNotification(CountingReceiver.EventName, sender, null);

    [Benchmark(Description = "this.OnEvent, 8 handlers")]
    public void OnEvent() => sender.OnEvent(CountingReceiver.EventName);
}
