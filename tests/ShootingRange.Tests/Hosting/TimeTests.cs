/*
 * Checks the host's clock, its sequences (coroutines that yield Wait values) and calls delayed by
 * name. Run puts a Steps component on a new object; its OnStart starts the given body, and the
 * body writes to the host's log, which the tests compare line by line. Each test advances time by
 * hand through TestHost, in frames or in simulated seconds, so the order of TimeScale changes and
 * Seconds calls decides the outcome. The last test runs a steady scene and expects its frames to
 * allocate no memory.
 */
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Hosting;

public class TimeTests
{
    public sealed class Steps : Component
    {
        /// <summary>
        /// Must be set before the component starts, because OnStart calls it; Run does so in the
        /// object initialiser.
        /// </summary>
        public Func<Steps, IEnumerator<Wait>> body = null!;
        public Sequence? running;
        protected override void OnStart() => running = StartSequence(body(this));
        public void Say(string s) => Log.Write(s);
    }

    private static Steps Run(TestHost t, Func<Steps, IEnumerator<Wait>> body) =>
        (Steps)t.Host.CreateObject("Seq").AddComponent(new Steps { body = body });

    [Fact]
    public void Game_time_waits_stop_at_scale_zero_while_real_time_waits_go_on()
    {
        using var t = new TestHost();
        Run(t, GameWait);
        Run(t, RealWait);
        t.Frames(1); // both start: their first steps run at once
        Assert.Equal(["game 0", "real 0"], t.Log);

        // At scale zero game time stands still, so of two waits of one second the real one ends
        // during these two seconds and the game one does not move.
        t.Host.Time.TimeScale = 0;
        t.Seconds(2);
        Assert.Equal(["game 0", "real 0", "real 1"], t.Log);

        t.Host.Time.TimeScale = 1;
        // A little more than the one second waited for, so that frame steps and rounding cannot
        // leave the wait just short of its end.
        t.Seconds(1.02);
        Assert.Equal(["game 0", "real 0", "real 1", "game 1"], t.Log);

        static IEnumerator<Wait> GameWait(Steps s)
        {
            s.Say("game 0");
            yield return Wait.ForSeconds(1);
            s.Say("game 1");
        }

        static IEnumerator<Wait> RealWait(Steps s)
        {
            s.Say("real 0");
            yield return Wait.ForRealSeconds(1);
            s.Say("real 1");
        }
    }

    [Fact]
    public void Next_frame_waits_resume_one_step_per_frame_and_a_zero_wait_still_waits_a_frame()
    {
        using var t = new TestHost();
        var s = Run(t, Body);
        t.Frames(1);
        Assert.Equal(["step 1"], t.Log);
        t.Frames(1);
        Assert.Equal(["step 1", "step 2"], t.Log);
        t.Frames(1);
        Assert.Equal(["step 1", "step 2", "step 3"], t.Log);
        Assert.True(s.running!.Finished);

        static IEnumerator<Wait> Body(Steps s)
        {
            s.Say("step 1");
            yield return Wait.NextFrame;
            s.Say("step 2");
            // A wait of zero seconds is already over when it is yielded, yet step 3 may not run in
            // the same frame as step 2.
            yield return Wait.ForSeconds(0);
            s.Say("step 3");
        }
    }

    [Fact]
    public void Stopping_all_sequences_ends_them_and_a_faulting_step_ends_only_its_own()
    {
        using var t = new TestHost();
        var faulty = Run(t, Faulty);
        var steady = Run(t, Steady);
        // Frame 1 runs Faulty to its first yield, frame 2 logs and throws, and frame 3 would show
        // a second resume if the faulted sequence were still scheduled.
        t.Frames(3);
        Assert.Contains("fault: Steps.Faulty on Seq: InvalidOperationException: step bang", t.Log);
        Assert.Equal(1, t.Lines.Count("before fault"));
        // A sequence that ended by throwing counts as finished, just like one that ran to its end.
        Assert.True(faulty.running!.Finished);

        // The count is taken before the stop and compared after three more frames, so one further
        // beat would fail the test.
        int beats = t.Lines.Count("beat");
        steady.StopAllSequences();
        t.Frames(3);
        Assert.Equal(beats, t.Lines.Count("beat"));
        // Faulty left through its exception and Steady through the stop, so the host must hold no
        // sequence at all.
        Assert.Equal(0, t.Host.RunningSequences);

        static IEnumerator<Wait> Faulty(Steps s)
        {
            yield return Wait.NextFrame;
            s.Say("before fault");
            throw new InvalidOperationException("step bang");
        }

        static IEnumerator<Wait> Steady(Steps s)
        {
            while (true)
            {
                s.Say("beat");
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void Delayed_calls_run_by_name_after_game_seconds_and_hold_while_paused()
    {
        using var t = new TestHost();
        var d = (Delayer)t.Host.CreateObject("D").AddComponent(new Delayer());
        d.Invoke("Ping", 0.5f);
        d.Invoke("Hidden", 0.1f); // private operations may be called later too
        // Past the 0.1 s of Hidden but short of the 0.5 s of Ping, which has about 0.2 s still to
        // go.
        t.Seconds(0.3);
        Assert.Equal(["hidden ran"], t.Log);

        t.Host.Time.TimeScale = 0;
        t.Seconds(3);
        Assert.Equal(0, d.calls);
        t.Host.Time.TimeScale = 1;
        // 0.3 s before the pause and 0.22 s after it make 0.52 s of game time, just past the 0.5 s
        // asked for; the three paused seconds count for nothing.
        t.Seconds(0.22);
        Assert.Equal(1, d.calls);
        // A further second shows that the call is made once and does not repeat.
        t.Seconds(1);
        Assert.Equal(1, d.calls);
    }

    [Fact]
    public void Unknown_delayed_call_faults_at_the_request_and_a_faulting_call_is_logged()
    {
        using var t = new TestHost();
        var d = (Delayer)t.Host.CreateObject("D").AddComponent(new Delayer());
        Assert.Throws<ArgumentException>(() => d.Invoke("Pong", 1));
        Assert.Throws<ArgumentException>(() => d.Invoke("Count", 1)); // takes an argument: not callable later
        // Both calls fall due in the next frame. Fail throws, and Ping must still run, so a fault
        // in one delayed call does not take the others with it.
        d.Invoke("Fail", 0);
        d.Invoke("Ping", 0);
        t.Frames(1);
        Assert.Contains("fault: Delayer.Fail on D: InvalidOperationException: delayed bang", t.Log);
        Assert.Equal(1, d.calls);

        d.Invoke("Ping", 0.1f);
        // Without a name the cancel covers the pending Ping, so the count stays at 1 through the
        // second that follows.
        d.CancelInvoke();
        t.Seconds(1);
        Assert.Equal(1, d.calls);
    }

    [Fact]
    public void Frame_time_is_capped_and_scaled()
    {
        using var t = new TestHost();
        t.Host.Time.TimeScale = 0.5f;
        // One frame of a whole second: the unscaled delta is cut to Clock.MaxFrameTime and the
        // scaled delta is half of that, while RealTime still moves on by the full second.
        t.Host.RunFrame(1.0);
        Assert.Equal(Clock.MaxFrameTime, t.Host.Time.UnscaledDeltaTime);
        Assert.Equal(Clock.MaxFrameTime * 0.5f, t.Host.Time.DeltaTime);
        Assert.Equal(1.0, t.Host.Time.RealTime, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Host.Time.TimeScale = -1);
        // NaN needs its own case because a plain check for less than zero is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Host.Time.TimeScale = float.NaN);
    }

    [Fact]
    public void A_frame_of_a_steady_scene_allocates_nothing()
    {
        using var t = new TestHost();
        for (int i = 0; i < 50; i++)
        {
            var o = t.Host.CreateObject("O" + i);
            o.AddComponent(new Counter());
            // Every object runs an update and a sequence, so the measured frame covers both paths
            // as well as the two kinds of wait that Forever alternates between.
            o.AddComponent(new Steps { body = Forever });
        }
        // Long enough a warm-up for the runtime to finish compiling the frame's code at its final tier.
        t.Frames(400);
        Assert.Equal(0, Allocations.Steady(() => t.Frames(1)));

        static IEnumerator<Wait> Forever(Steps s)
        {
            while (true)
            {
                yield return Wait.NextFrame;
                yield return Wait.ForSeconds(0.05f);
            }
        }
    }

    public sealed class Counter : Component
    {
        public int n;
        protected override void OnUpdate() => n++;
    }
}
