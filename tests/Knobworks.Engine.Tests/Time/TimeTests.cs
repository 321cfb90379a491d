/*
 * Steps the engine clock by hand and checks what the time scale does to fixed steps, frames, and
 * scaled and real-time waits. Each test creates its host before touching the static Time members,
 * and most then add a recorder that has already started, whose counters and hooks show what ran in
 * each frame. Expected values follow from the number of frames, their length and the time scale.
 */
using System.Collections;

namespace Knobworks.Engine.Tests;

public sealed class TimeTests
{
    /// <summary>A started recorder; the zero-length warm-up frame runs its Start without advancing the clock.</summary>
    private static Recorder Started(EngineHost host)
    {
        var recorder = new GameObject("Clocked").AddComponent<Recorder>();
        host.Step(1, 0);
        return recorder;
    }

    [Theory]
    [InlineData(60, 1f, 60, 0, 1)]
    [InlineData(60, 0.5f, 120, 0, 1)]
    [InlineData(30, 1f, 30, 1, 2)]
    [InlineData(10, 1f, 10, 5, 5)]
    public void Fixed_steps_come_every_fiftieth_of_a_second_of_scaled_time(int framesPerSecond, float timeScale, int frames, int fewest, int most)
    {
        // Each row covers one second of scaled time, hence 50 steps: 120 frames of 1/60 s at half
        // scale also make one second. A 1/30 s frame holds 1.67 steps of 0.02 s, so it gets one or
        // two, and a 1/10 s frame gets five.
        using var host = TestScenes.Host();
        var recorder = Started(host);
        Time.TimeScale = timeScale;
        var perFrame = new List<int>();
        var last = 0;
        // Counts the fixed steps since the previous Update. The row that demands five in each
        // frame, the first included, holds only if a frame's fixed steps run before its Update.
        recorder.WhenUpdate = () =>
        {
            perFrame.Add(recorder.FixedUpdates - last);
            last = recorder.FixedUpdates;
        };

        host.Step(frames, 1.0 / framesPerSecond);

        Assert.Equal(50, recorder.FixedUpdates);
        Assert.All(perFrame, n => Assert.InRange(n, fewest, most));
    }

    [Fact]
    public void Inside_a_fixed_step_the_delta_is_the_fixed_step_and_the_clock_is_the_step_time()
    {
        using var host = TestScenes.Host();
        var recorder = Started(host);
        Time.TimeScale = 0.5f;
        var fixedSeen = new List<(float Delta, float Now)>();
        var updateSeen = new List<(float Delta, float Unscaled)>();
        recorder.WhenFixedUpdate = () => fixedSeen.Add((Time.DeltaTime, Time.CurrentTime));
        recorder.WhenUpdate = () => updateSeen.Add((Time.DeltaTime, Time.UnscaledDeltaTime));

        // Two frames of 0.1 s at half scale make 0.1 s of scaled time, so five steps fall at 0.02,
        // 0.04, 0.06, 0.08 and 0.10. Update sees the whole frame instead: 0.05 scaled and 0.1
        // unscaled.
        host.Step(2, 0.1);

        Assert.Equal(5, fixedSeen.Count);
        Assert.All(fixedSeen, s => Assert.Equal(0.02f, s.Delta));
        for (var i = 0; i < fixedSeen.Count; i++) Assert.Equal(0.02f * (i + 1), fixedSeen[i].Now, 1e-5f);
        Assert.All(updateSeen, s => Assert.Equal((0.05f, 0.1f), s));
    }

    [Fact]
    public void A_time_scale_of_zero_stops_fixed_steps_and_scaled_waits_but_not_frames_or_real_time()
    {
        using var host = TestScenes.Host();
        var recorder = Started(host);
        host.Step(30);
        var fixedBefore = recorder.FixedUpdates;
        var updatesBefore = recorder.Updates;
        var clockBefore = Time.CurrentTime;
        var scaledDone = false;
        var realDone = false;
        recorder.StartCoroutine(After(new WaitForSeconds(0.1f), () => scaledDone = true));
        recorder.StartCoroutine(After(new WaitForSecondsRealtime(0.1f), () => realDone = true));

        Time.TimeScale = 0f;
        // Sixty frames are one real second, ample for the 0.1 s real-time wait, while the scaled
        // wait gets no time at all.
        host.Step(60);

        Assert.Equal(fixedBefore, recorder.FixedUpdates);
        Assert.Equal(updatesBefore + 60, recorder.Updates);
        Assert.Equal(clockBefore, Time.CurrentTime);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 1e-6f);
        Assert.False(scaledDone);
        Assert.True(realDone);

        Time.TimeScale = 1f;
        // Ten frames are about 0.17 s, enough to finish the 0.1 s scaled wait that was held, not
        // dropped, at scale zero.
        host.Step(10);

        Assert.True(recorder.FixedUpdates > fixedBefore);
        Assert.True(scaledDone);
    }

    [Theory]
    [InlineData(0.5f, false, 1.9, 2.1)]
    [InlineData(0.5f, true, 0.9, 1.1)]
    [InlineData(2f, false, 0.45, 0.55)]
    [InlineData(2f, true, 0.9, 1.1)]
    public void The_time_scale_stretches_scaled_waits_and_leaves_real_time_waits_alone(float timeScale, bool realtime, double notBefore, double doneBy)
    {
        using var host = TestScenes.Host();
        var recorder = Started(host);
        Time.TimeScale = timeScale;
        var done = false;
        YieldInstruction wait = realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        recorder.StartCoroutine(After(wait, () => done = true));

        // One scaled second lasts 2 s at half scale and 0.5 s at double, while a real-time second
        // stays 1 s. The bounds on either side leave room for the wait to end on a whole frame.
        host.StepSeconds(notBefore);
        Assert.False(done);
        host.StepSeconds(doneBy - notBefore);
        Assert.True(done);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_is_not_a_finite_non_negative_number_is_refused_with_a_warning(float bad)
    {
        using var host = TestScenes.Host();
        // A value other than the default 1 shows that a refused scale keeps the previous setting
        // and does not reset it.
        Time.TimeScale = 0.25f;

        Time.TimeScale = bad;

        Assert.Equal(0.25f, Time.TimeScale);
        Assert.True(host.Log.Contains("Time scale", LogLevel.Warning));
    }

    private static IEnumerator After(YieldInstruction wait, Action then)
    {
        yield return wait;
        then();
    }
}
