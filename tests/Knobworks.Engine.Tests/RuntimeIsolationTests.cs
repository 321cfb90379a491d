/*
 * Runs the same body on two threads, one host per thread, and checks that neither run sees what
 * the other does. OnTwoThreads builds the hosts, hands both bodies one barrier to keep them in
 * step, and rethrows a failure on the test's own thread. A body must signal the barrier as often
 * as its twin, or the other thread would wait for ever.
 */
using Knobworks.Engine.Assets;

namespace Knobworks.Engine.Tests;

/// <summary>Two runs on two threads at once share nothing a game can see: prefs, random draws, assets, log lines.</summary>
public sealed class RuntimeIsolationTests
{
    private const int Rounds = 200;

    /// <summary>Runs <paramref name="body"/> for runs "A" and "B" on two threads, each with a host of its own; the barrier interleaves their steps.</summary>
    private static void OnTwoThreads(Action<string, EngineHost, Barrier> body, Func<string, EngineHostOptions>? options = null)
    {
        using var barrier = new Barrier(2);
        // One slot per thread, read after both joins, so no lock is needed.
        var failures = new Exception?[2];
        var threads = new[] { "A", "B" }.Select((name, i) => new Thread(() =>
        {
            try
            {
                // Created inside the thread, because a run is current only on the thread that made
                // it.
                using var host = new EngineHost(options?.Invoke(name) ?? new EngineHostOptions());
                body(name, host, barrier);
            }
            catch (Exception e)
            {
                // An exception that left a plain thread would end the test process, so it is kept
                // for the caller.
                failures[i] = e;
                // Frees the other thread, which would otherwise wait at the barrier for a partner
                // that has gone and leave Join hanging.
                barrier.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var failure in failures)
            if (failure is not null) throw new Xunit.Sdk.XunitException($"run failed: {failure}");
    }

    [Fact]
    public void Each_run_reads_back_only_its_own_prefs()
    {
        OnTwoThreads((name, _, barrier) =>
        {
            for (var i = 0; i < Rounds; i++)
            {
                PlayerPrefs.SetString("who", $"{name}{i}");
                // Both have written before either reads, so a shared store would show one of them
                // the wrong name; the second wait keeps the next write behind both reads.
                barrier.SignalAndWait();
                Assert.Equal($"{name}{i}", PlayerPrefs.GetString("who"));
                barrier.SignalAndWait();
            }
        });
    }

    [Fact]
    public void Runs_with_one_seed_draw_the_same_sequence_while_drawing_side_by_side()
    {
        var expected = new System.Random(7);
        var reference = Enumerable.Range(0, Rounds).Select(_ => expected.Next(0, 1000)).ToArray();
        OnTwoThreads((_, _, barrier) =>
        {
            var drawn = new int[Rounds];
            for (var i = 0; i < Rounds; i++)
            {
                // A generator shared by the runs would split the sequence between them, and
                // neither would match the reference.
                drawn[i] = GameRandom.Range(0, 1000);
                barrier.SignalAndWait();
            }
            Assert.Equal(reference, drawn);
        }, _ => new EngineHostOptions { Seed = 7 });
    }

    [Fact]
    public void Each_run_loads_assets_from_its_own_source()
    {
        OnTwoThreads((name, _, barrier) =>
        {
            barrier.SignalAndWait();
            Assert.Equal(name, Resources.Load<DialConfig>("dials/own")?.label);
        }, name => new EngineHostOptions { Assets = new MemoryAssetSource { ["dials/own"] = $$"""{ "label": "{{name}}" }""" } });
    }

    [Fact]
    public void A_hosts_log_holds_the_lines_of_its_thread_and_of_the_work_it_started_and_no_others()
    {
        OnTwoThreads((name, host, barrier) =>
        {
            for (var i = 0; i < Rounds; i++)
            {
                Log.Info($"line of {name}");
                barrier.SignalAndWait();
            }
            Task.Run(() => Log.Warning($"worker of {name}")).Wait();

            Assert.Equal(Rounds, host.Log.Count($"line of {name}", LogLevel.Info));
            Assert.Equal(1, host.Log.Count($"worker of {name}", LogLevel.Warning));
            // 200 own lines and one from the worker make 201; a line from the other run would
            // raise the total.
            Assert.Equal(Rounds + 1, host.Log.Entries.Count);
        });
    }

    [Fact]
    public void A_run_is_current_only_on_its_own_thread()
    {
        using var host = new EngineHost();
        // Starts as the live runtime, so a null afterwards proves the other thread ran and found
        // none.
        EngineRuntime? seenElsewhere = host.Runtime;
        var other = new Thread(() => seenElsewhere = EngineRuntime.CurrentOrNull);
        other.Start();
        other.Join();

        Assert.Same(host.Runtime, EngineRuntime.Current);
        Assert.Null(seenElsewhere);
        Assert.Throws<InvalidOperationException>(() => new EngineHost());
    }
}
