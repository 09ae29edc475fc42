/*
 * Checks on which frame tasks and delayed calls resume, and what ends them. Setup loads a scene
 * with one bare Host component and steps once, so a test begins on frame 1; from there the harness
 * moves time by set amounts and the tests compare recorded frame numbers. Routines are iterators
 * that yield a Wait wherever they pause. Their tasks belong to the component that started them and
 * stop when its object is switched off.
 */
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Tasks;
namespace Plantas.Platform.Tests.Tasks;

public class TaskTests
{
    sealed class Host : Component { }

    /// <summary>
    /// The caller takes over the harness and must dispose it, hence the "using var _ = h" in the
    /// tests.
    /// </summary>
    static (Harness, Host) Setup()
    {
        var h = new Harness();
        Host host = null!;
        h.Load("A", _ => host = new SceneObject("host").AddComponent<Host>());
        h.Step();
        return (h, host);
    }

    /// <summary>
    /// Notes the frame before the first wait and after each one, so n repeats give n + 1 entries.
    /// </summary>
    static IEnumerator<Wait> Record(List<long> frames, Wait wait, int repeats = 1)
    {
        frames.Add(Time.FrameCount);
        for (int i = 0; i < repeats; i++)
        {
            yield return wait;
            frames.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// At 1/60 s a frame, 0.05 s is three frames, so a task started on frame 1 resumes on 4; 0.1 s
    /// is six and ends on 7. A wait of zero still gives up the current frame and resumes on 2.
    /// </summary>
    public static TheoryData<string, int, long[]> Waits => new()
    {
        // wait, frames stepped after the start (60 fps), frames on which the task ran (start was on frame 1)
        { "next frame", 3, new long[] { 1, 2, 3, 4 } },
        { "0.00001 s", 1, new long[] { 1, 2 } },
        { "0 s", 1, new long[] { 1, 2 } },
        { "0.05 s", 4, new long[] { 1, 4 } },
        { "0.1 s unscaled", 7, new long[] { 1, 7 } },
        { "end of frame", 2, new long[] { 1, 2, 3 } },
    };

    /// <summary>
    /// The cases carry names, which keeps them readable in test results; an unknown name throws
    /// instead of passing as some other wait.
    /// </summary>
    static Wait Parse(string name) => name switch
    {
        "next frame" => Wait.NextFrame,
        "0.00001 s" => Wait.Seconds(0.00001f),
        "0 s" => Wait.Seconds(0),
        "0.05 s" => Wait.Seconds(0.05f),
        "0.1 s unscaled" => Wait.UnscaledSeconds(0.1f),
        "end of frame" => Wait.EndOfFrame,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_task_runs_at_once_up_to_its_first_wait_and_resumes_when_the_wait_ends(string wait, int frames, long[] expected)
    {
        var (h, host) = Setup();
        using var _ = h;
        var log = new List<long>();
        // One-frame waits are repeated to fill the list: four expected frames mean three repeats.
        int repeats = wait is "next frame" or "end of frame" ? expected.Length - 1 : 1;
        host.StartTask(Record(log, Parse(wait), repeats));
        // No step has been taken yet: StartTask itself runs the routine up to its first yield.
        Assert.Equal(new long[] { 1 }, log);
        h.Step(frames);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_unscaled_waits_go_on()
    {
        var (h, host) = Setup();
        using var _ = h;
        var scaled = host.StartTask(Wait1(Wait.Seconds(0.1f)));
        var unscaled = host.StartTask(Wait1(Wait.UnscaledSeconds(0.1f)));
        h.Engine.Time.Scale = 0;
        long steps = h.Engine.Time.PhysicsStepCount;
        // Half a second of real time, well past the unscaled 0.1 s.
        h.Step(30);
        Assert.True(scaled.IsRunning);
        Assert.False(unscaled.IsRunning);
        Assert.Equal(steps, h.Engine.Time.PhysicsStepCount);
        Assert.Equal(0, Time.DeltaTime);
        h.Engine.Time.Scale = 1;
        // The wait of 0.1 s still has its full six frames to go; the seventh leaves room for
        // rounding.
        h.Step(7);
        Assert.False(scaled.IsRunning);
    }

    static IEnumerator<Wait> Wait1(Wait w)
    {
        yield return w;
    }

    [Fact]
    public void Physics_steps_follow_accumulated_scaled_time_and_delta_reads_the_step_inside_them()
    {
        var (h, host) = Setup();
        using var _ = h;
        var deltas = new List<float>();
        var probe = host.Object.AddComponent<FixedProbe>();
        probe.Deltas = deltas;
        // Takes the probe through a first frame at full scale, whose entries are then cleared.
        h.Step();
        deltas.Clear();
        h.Engine.Time.Scale = 0.5f;
        h.Step(8, 0.02f); // 8 × 0.01 s of scaled time = 4 steps
        Assert.Equal(4, deltas.Count);
        // A frame lasts 0.01 s of scaled time here, but inside OnFixedUpdate DeltaTime gives the
        // physics step of 0.02 s.
        Assert.All(deltas, d => Assert.Equal(0.02f, d));
    }

    sealed class FixedProbe : Component
    {
        public List<float> Deltas = new();
        protected internal override void OnFixedUpdate() => Deltas.Add(Time.DeltaTime);
    }

    [Fact]
    public void Stopping_a_task_ends_it_and_waiting_for_a_task_resumes_after_it()
    {
        var (h, host) = Setup();
        using var _ = h;
        // Ten seconds is far longer than the test runs, so just StopTask can end it.
        var inner = host.StartTask(Wait1(Wait.Seconds(10)));
        var log = new List<long>();
        var outer = host.StartTask(After(inner, log));
        h.Step(3);
        Assert.Empty(log);
        host.StopTask(inner);
        Assert.False(inner.IsRunning);
        h.Step();
        Assert.Single(log);
        Assert.False(outer.IsRunning);
    }

    static IEnumerator<Wait> After(TaskHandle other, List<long> log)
    {
        yield return Wait.For(other);
        log.Add(Time.FrameCount);
    }

    /// <summary>A routine object used again for each run, as a coin flight is.</summary>
    sealed class Countdown : IEnumerator<Wait>
    {
        public int Left, Runs, Disposed;
        public Wait Current => Wait.NextFrame;
        object System.Collections.IEnumerator.Current => Current;
        /// <summary>
        /// Returns itself so that one object can be armed and handed to RunTask in a single call.
        /// </summary>
        public Countdown Arm(int frames) { Left = frames; Runs++; return this; }
        /// <summary>
        /// Arm(2) gives true, true, false: the routine waits two frames and ends on the third call,
        /// the first being made when the task starts.
        /// </summary>
        public bool MoveNext() => Left-- > 0;
        public void Reset() { }
        /// <summary>
        /// Counts and frees nothing, so the object can be armed again afterwards.
        /// </summary>
        public void Dispose() => Disposed++;
    }

    [Fact]
    public void A_run_task_resumes_like_a_started_one_and_its_handle_is_used_again_once_it_has_ended()
    {
        var (h, host) = Setup();
        using var _ = h;
        var a = new Countdown();
        host.RunTask(a.Arm(2));
        var first = Assert.Single(host.Tasks!);
        Assert.Equal(1, h.Engine.Tasks.Count);
        h.Step();
        Assert.Equal(0, a.Disposed);
        h.Step(2);
        Assert.Equal(0, h.Engine.Tasks.Count);
        Assert.Equal(1, a.Disposed);

        // The ended task's handle is the one the next run gets; a kept handle is never handed out.
        var kept = host.StartTask(new Countdown().Arm(50));
        var b = new Countdown();
        host.RunTask(b.Arm(1));
        Assert.Equal(2, host.Tasks!.Count);
        // Second in the list, behind the kept task, yet the same handle object as the run that
        // ended.
        Assert.Same(first, host.Tasks[1]);
        h.Step(3);
        Assert.True(kept.IsRunning);
        Assert.Equal(1, b.Disposed);

        // Stopped with its object: the routine is disposed, the handle returns, the kept task is stopped too.
        var c = new Countdown();
        host.RunTask(c.Arm(100));
        host.Object.SetActive(false);
        Assert.Equal(1, c.Disposed);
        Assert.False(kept.IsRunning);
        h.Step();
        host.RunTask(new Countdown().Arm(1));
        // Arm(1) would still be waiting now, so zero shows that a switched-off object takes on no
        // task.
        Assert.Equal(0, h.Engine.Tasks.Count);
    }

    [Fact]
    public void A_delayed_call_starts_again_without_allocating_restarts_its_wait_and_stops_with_its_object()
    {
        var (h, host) = Setup();
        using var _ = h;
        // Room for the 28 calls made in all, so that the list doesn't grow while allocations are
        // measured.
        var calls = new List<long>(64);
        var call = new DelayedCall(host, () => calls.Add(Time.FrameCount));

        // 0.05 s from frame 1 ends on frame 4; a second start while it waits leaves it alone.
        call.Start(0.05f);
        Assert.True(call.Running);
        h.Step();
        call.Start(1);
        h.Step(2);
        Assert.Equal(new long[] { 4 }, calls);
        Assert.False(call.Running);

        // A restart begins the wait again: a streak timer that each pickup puts off.
        call.Restart(0.05f);
        h.Step(2);
        // The restart on frame 4 would have ended on 7; this one, on frame 6, puts it off to 9.
        call.Restart(0.05f);
        h.Step(2);
        Assert.Single(calls);
        h.Step();
        Assert.Equal(new long[] { 4, 9 }, calls);

        // Switched off with its object, the call is never made; it starts again once the object is back.
        call.Start(0.05f);
        host.Object.SetActive(false);
        Assert.False(call.Running);
        host.Object.SetActive(true);
        // Five frames are more than the three that 0.05 s needs, so a call left pending would
        // show.
        h.Step(5);
        Assert.Equal(2, calls.Count);
        call.Start(0.05f);
        h.Step(3);
        Assert.Equal(3, calls.Count);

        // Once the scheduler's lists have grown, starting and ending it allocates nothing.
        void Round()
        {
            // 0.02 s is longer than one frame and shorter than two, so each round makes exactly
            // one call.
            call.Restart(0.02f);
            h.Step(2);
        }
        // Warm-up rounds, kept out of the measurement, in which the lists may still grow.
        for (int i = 0; i < 5; i++) Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three calls from before, five from the warm-up and twenty measured.
        Assert.Equal(28, calls.Count);
    }

    [Fact]
    public void A_delayed_call_may_start_itself_again_from_its_call_and_an_unscaled_one_ends_in_a_pause()
    {
        var (h, host) = Setup();
        using var _ = h;
        int calls = 0;
        DelayedCall call = null!;
        // Start does nothing while a call is waiting, so the call must count as ended before its
        // action runs, or the chain would stop at one.
        call = new DelayedCall(host, () => { if (++calls < 3) call.Start(0.02f); });
        call.Start(0.02f);
        h.Step(10);
        Assert.Equal(3, calls);
        Assert.False(call.Running);
        Assert.Equal(0, h.Engine.Tasks.Count);

        bool unpaused = false;
        // Unscaled, because at scale zero a scaled wait would never end and the pause would hold
        // for good.
        var pause = new DelayedCall(host, () => { Time.Scale = 1; unpaused = true; }, unscaled: true);
        Time.Scale = 0;
        pause.Start(0.04f);
        h.Step(4);
        Assert.True(unpaused);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void Real_delta_is_capped_at_a_third_of_a_second()
    {
        using var h = new Harness();
        h.Load("A", _ => { });
        h.Step(1, 2f);
        Assert.Equal(1f / 3f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        // A third of a second holds 16 whole physics steps of 0.02 s; the rest is too short for
        // another.
        Assert.Equal(16, h.Engine.Time.PhysicsStepCount);
    }
}
