/*
 * Checks how the host destroys objects: when a child leaves its parent, how a delayed destroy
 * counts time, and what becomes of sequences and delayed calls. Small components act inside a
 * frame and record what they see in public fields, and the tests step frames and read those fields
 * afterwards.
 */
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Hosting;

public class DestroyTests
{
    [Fact]
    public void A_destroyed_child_leaves_its_parent_at_the_end_of_the_frame()
    {
        using var t = new TestHost();
        var parent = t.Host.CreateObject("Parent");
        var counter = (ChildCounter)parent.AddComponent(new ChildCounter());
        var a = t.Host.CreateObject("A", parent.Transform);
        t.Host.CreateObject("B", parent.Transform);
        var c = t.Host.CreateObject("C", parent.Transform);
        c.SetActive(false); // deactivated children keep their place and still count
        t.Frames(1);

        // Set between frames, so that the destroy happens inside the next update and the child
        // count can be read in the same frame.
        counter.destroyFirst = true;
        t.Frames(1);
        Assert.Equal(3, counter.seenAfterDestroy); // still counted in the frame of the destroy
        Assert.True(a.IsDestroyed);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.Equal("B", parent.Transform.GetChild(0).Owner.Name);
        Assert.Null(a.Host);
    }

    public sealed class ChildCounter : Component
    {
        public bool destroyFirst;
        /// <summary>
        /// Starts at -1, which no child count can be, so an update that never got there is not
        /// mistaken for a result.
        /// </summary>
        public int seenAfterDestroy = -1;
        protected override void OnUpdate()
        {
            if (!destroyFirst) return;
            // Cleared before the destroy, so that one child goes and not one more in each later
            // frame.
            destroyFirst = false;
            Destroy(Transform.GetChild(0).Owner);
            seenAfterDestroy = Transform.ChildCount;
        }
    }

    [Fact]
    public void Delayed_destroy_waits_game_seconds_and_stops_while_paused()
    {
        using var t = new TestHost();
        var obj = t.Host.CreateObject("Crate");
        var probe = (Probe)obj.AddComponent(new Probe());
        t.Host.Destroy(obj, 1f);
        t.Seconds(0.5);
        t.Host.Time.TimeScale = 0;
        t.Seconds(5);
        Assert.False(obj.IsDestroyed);
        t.Host.Time.TimeScale = 1;
        // Game time is now about 0.98, as the five paused seconds add nothing. The 0.04 that
        // follows takes it past the one-second delay.
        t.Seconds(0.48);
        Assert.True(t.Host.Time.GameTime < 1.0, $"game time {t.Host.Time.GameTime}");
        Assert.False(obj.IsDestroyed);
        t.Seconds(0.04);
        Assert.True(obj.IsDestroyed);
        int updates = probe.updates;
        t.Frames(3);
        Assert.Equal(updates, probe.updates);
        Assert.DoesNotContain(obj, t.Host.Roots);
    }

    [Fact]
    public void Destroying_an_object_ends_its_sequences_and_drops_its_delayed_calls_and_those_of_its_children()
    {
        using var t = new TestHost();
        var parent = t.Host.CreateObject("Parent");
        var child = t.Host.CreateObject("Child", parent.Transform);
        var looper = (Looper)child.AddComponent(new Looper());
        var delayer = (Delayer)child.AddComponent(new Delayer());
        t.Frames(1);
        // The delay must outlast the two frames before the destroy; otherwise the call would
        // already have run and the zero below would fail.
        delayer.Invoke("Ping", 0.1f);
        t.Frames(2);
        int ticks = looper.ticks;
        t.Host.Destroy(parent);
        t.Frames(10);
        Assert.Equal(ticks, looper.ticks);
        Assert.Equal(0, delayer.calls);
        Assert.Equal(0, t.Host.RunningSequences);
        Assert.Equal(0, t.Host.PendingDelayedCalls);
    }

    public sealed class Looper : Component
    {
        public int ticks;
        protected override void OnStart() => StartSequence(Loop());
        private IEnumerator<Wait> Loop()
        {
            // Never ends by itself, so the count of running sequences can fall to zero only
            // because the destroy stopped it.
            while (true)
            {
                ticks++;
                yield return Wait.NextFrame;
            }
        }
    }
}
