/*
 * Checks when groups of targets report a clear, and how the bottle picker, the stack watcher and
 * the plate chunk behave over time. Each test builds its objects in a new TargetScene, steps
 * frames through s.T and then reads s.Clears, the log or the objects' own state. The exact frame
 * counts matter: a destroyed child is gone only at the end of a frame, so its counter notices one
 * frame later.
 */
using ShootingRange.Game.Targets;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Physics;
using ShootingRange.Tests.Game;

namespace ShootingRange.Tests.Targets;

[Collection(nameof(GameCollection))]
public class CounterTests
{
    /// <summary>
    /// The children are in place before the counter is added, so its first look at the group finds
    /// it full.
    /// </summary>
    private static SceneObject Group(TargetScene s, Component counter, int children)
    {
        var g = s.Obj("Group");
        for (int i = 0; i < children; i++) s.Obj("Child " + i, default, g.Transform);
        g.AddComponent(counter);
        return g;
    }

    [Theory]
    [InlineData("boxlogic", 0, true)]
    [InlineData("boxcollect", 1, true)]
    [InlineData("Pallet", 1, true)]
    [InlineData("bottlelogicofstack", 2, true)]
    [InlineData("boxlogicone", 0, false)]
    public void A_group_clears_once_it_is_down_to_its_threshold_the_frame_after_the_child_leaves(string type, int left, bool reportsAgain)
    {
        using var s = new TargetScene();
        // The cases carry bare type names, looked up in the assembly that holds boxlogic; a name
        // that is not found gives null and makes CreateInstance throw.
        var counter = (Component)Activator.CreateInstance(typeof(boxlogic).Assembly.GetType("ShootingRange.Game.Targets." + type)!)!;
        // One child above the threshold, so that losing a single child reaches it:
        // bottlelogicofstack, with a threshold of 2, starts with 3.
        var group = Group(s, counter, left + 1);
        s.T.Frames(2);
        Assert.Equal(0, s.Clears);
        var last = group.Transform.GetChild(0).Owner;
        last.SetActive(false); // hidden still counts
        s.T.Frames(2);
        Assert.Equal(0, s.Clears);
        counter.Destroy(last);
        s.T.Frames(1); // the child leaves only at the end of this frame
        Assert.Equal(0, s.Clears);
        s.T.Frames(1);
        Assert.Equal(1, s.Clears);
        Assert.False(group.ActiveSelf);
        s.T.Frames(2);
        Assert.Equal(1, s.Clears);
        // Shown again, the group is still at its threshold. Counters marked reportsAgain report a
        // second time, while boxlogicone stays at one.
        group.SetActive(true);
        s.T.Frames(1);
        Assert.Equal(reportsAgain ? 2 : 1, s.Clears);
    }

    [Fact]
    public void A_stack_that_starts_with_two_bottles_or_fewer_clears_on_its_first_frame()
    {
        using var s = new TargetScene();
        Group(s, new bottlelogicofstack(), 2);
        s.T.Frames(1);
        Assert.Equal(1, s.Clears);
    }

    [Fact]
    public void A_bottle_list_counter_reports_once_when_its_list_is_empty_and_never_when_it_has_entries()
    {
        using var s = new TargetScene();
        s.Obj("Empty").Add(new bottledestructed());
        var listed = s.Obj("Bottle");
        s.Obj("Listed").Add(new bottledestructed { bottles = [listed] });
        s.T.Frames(1);
        Assert.Equal(1, s.Clears);
        // Destroying the bottle does not make its counter report; the one clear is still that of
        // the empty list.
        s.Host.Destroy(listed);
        s.T.Frames(5);
        Assert.Equal(1, s.Clears);
    }

    [Fact]
    public void A_bottle_group_never_shows_entry_0_and_shows_1_and_2_about_half_each()
    {
        using var s = new TargetScene();
        int one = 0, two = 0;
        for (int n = 0; n < 400; n++)
        {
            var logic = s.BottleGroup("Group " + n);
            var group = logic.Owner;
            var bottles = logic.bottles;
            s.T.Frames(1);
            Assert.False(bottles[0].ActiveSelf);
            if (bottles[1].ActiveSelf) one++;
            if (bottles[2].ActiveSelf) two++;
            s.Host.Destroy(group);
        }
        Assert.Equal(400, one + two);
        // A fair pick over 400 groups averages 200 with a standard deviation of 10, so the range
        // allows four deviations either way.
        Assert.InRange(one, 160, 240);
    }

    [Fact]
    public void The_stack_watcher_writes_finished_then_finishedasd_once_in_the_first_frame_without_a_stack()
    {
        using var s = new TargetScene();
        var stack = s.Obj("Stack");
        stack.Tag = "bottlesstack";
        s.Obj("Watcher").AddComponent<bottlestackcome>();
        s.T.Frames(3);
        // On a list this compares whole lines, not parts of them.
        Assert.DoesNotContain("finished", s.T.Log);
        stack.SetActive(false); // a hidden stack is not found
        s.T.Frames(3);
        var lines = s.T.Log.Where(l => l.StartsWith("finished")).ToList();
        Assert.Equal(["finished", "finishedasd"], lines);
    }

    [Fact]
    public void A_plate_chunk_turns_solid_a_second_after_it_is_shown()
    {
        using var s = new TargetScene();
        var chunk = s.Obj("Chunk");
        chunk.SetActive(false);
        var collider = chunk.Add(new MeshCollider { Mesh = ShootingRange.Platform.Meshes.MeshLibrary.Get("chunk-0"), IsTrigger = true });
        chunk.AddComponent<Platecuncks>();
        // Two seconds hidden change nothing, so the second is counted from when the chunk is
        // shown, not from when it was made.
        s.T.Seconds(2);
        Assert.True(collider.IsTrigger);
        chunk.SetActive(true);
        // At 0.02 a frame this is 48 frames, and the next 6 bring the total to 1.08 seconds, so
        // the switch is pinned to either side of one second.
        s.T.Seconds(0.96);
        Assert.True(collider.IsTrigger);
        s.T.Seconds(0.12);
        Assert.False(collider.IsTrigger);
    }
}
