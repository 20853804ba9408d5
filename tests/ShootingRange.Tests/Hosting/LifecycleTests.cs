/*
 * Checks when and in what order the host creates, starts, updates and re-shows components, mostly
 * by comparing the exact log that labelled Probe components leave behind. Each test builds its own
 * TestHost, switches objects or components on and off between calls, and runs whole frames with
 * t.Frames, so a line's place in the log shows which step caused it. Clearing t.Lines drops what
 * earlier frames wrote. The later tests cover faults thrown from an update, the ClassInstance
 * helpers and lookups by tag, where destroyed objects must stop counting at once.
 */
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Hosting;

public class LifecycleTests
{
    [Fact]
    public void Component_is_created_on_first_activation_and_starts_once_before_its_first_update()
    {
        using var t = new TestHost();
        var parent = t.Host.CreateObject("Parent");
        parent.SetActive(false);
        var child = t.Host.CreateObject("Child", parent.Transform);
        // The child itself was never switched off; its parent's state alone holds creation back,
        // and two frames pass without a line.
        child.AddComponent(new Probe { label = "child" });
        t.Frames(2);
        Assert.Empty(t.Log); // inactive parent: nothing is created yet

        parent.SetActive(true);
        Assert.Equal(["child created"], t.Log);
        // Start and first update both fall in this one frame, the start first.
        t.Frames(1);
        parent.SetActive(false);
        parent.SetActive(true); // a second activation creates nothing new: it says the object is back
        t.Frames(1);
        Assert.Equal(["child created", "child started", "child update", "child shown again", "child update"], t.Log);
    }

    [Fact]
    public void Shown_again_comes_only_after_the_start_and_only_to_enabled_components()
    {
        using var t = new TestHost();
        var obj = t.Host.CreateObject("Panel");
        var probe = obj.AddComponent(new Probe { label = "p" });
        obj.SetActive(false);
        obj.SetActive(true); // before its start: the start is still to come, nothing is shown again
        t.Frames(1);
        probe.Enabled = false;
        obj.SetActive(false);
        obj.SetActive(true);
        // Enabling the probe after its object has come back does not make up for the call it
        // missed while disabled.
        probe.Enabled = true;
        // This is the only off-and-on cycle with the probe both started and enabled, so it alone
        // gives "p shown again". No frame runs after the first, hence the single "p update".
        obj.SetActive(false);
        obj.SetActive(true);
        obj.SetActive(true); // already active: no change, no call
        Assert.Equal(["p created", "p started", "p update", "p shown again"], t.Log);
    }

    [Fact]
    public void Updates_run_in_creation_order_and_skip_disabled_components_and_inactive_objects()
    {
        using var t = new TestHost();
        var a = t.Host.CreateObject("A").AddComponent(new Probe { label = "a" });
        var b = t.Host.CreateObject("B").AddComponent(new Probe { label = "b" });
        var late = t.Host.CreateObject("Late");
        late.SetActive(false);
        // Added before c but not yet created, since its object is inactive. The update order
        // follows creation, not the order of the AddComponent calls.
        late.AddComponent(new Probe { label = "late" });
        var c = t.Host.CreateObject("C").AddComponent(new Probe { label = "c" });
        late.SetActive(true); // created after c, so it updates after c
        t.Frames(1);
        t.Lines.Clear();

        ((Probe)b).Enabled = false;
        t.Frames(1);
        Assert.Equal(["a update", "c update", "late update"], t.Log);

        t.Lines.Clear();
        ((Probe)b).Enabled = true;
        // With b enabled again and a's object off, b updates ahead of c: being disabled for a
        // frame did not cost it its place.
        a.Owner.SetActive(false);
        t.Frames(1);
        Assert.Equal(["b update", "c update", "late update"], t.Log);
    }

    [Fact]
    public void Component_added_during_an_update_starts_in_the_next_frame_before_its_first_update()
    {
        using var t = new TestHost();
        var spawner = t.Host.CreateObject("Spawner").AddComponent(new Spawning());
        t.Frames(1);
        // The new object is active, so its probe is created inside the spawner's update, while its
        // start waits for the next frame.
        Assert.Equal(["new created"], t.Log);
        t.Frames(1);
        Assert.Equal(["new created", "new started", "new update"], t.Log);
    }

    public sealed class Spawning : Component
    {
        private bool _done;
        protected override void OnUpdate()
        {
            // Without this guard the second frame would add another probe, and its "new created"
            // would break the exact log compared after that frame.
            if (_done) return;
            _done = true;
            Host.CreateObject("New").AddComponent(new Probe { label = "new" });
        }
    }

    [Fact]
    public void A_fault_is_logged_with_component_and_path_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        var root = t.Host.CreateObject("Range");
        var thrower = (Thrower)t.Host.CreateObject("Target", root.Transform).AddComponent(new Thrower());
        // Created after the thrower, so it updates after it; its two updates show that the fault
        // ends one component's update and not the frame.
        t.Host.CreateObject("After").AddComponent(new Probe { label = "after" });
        t.Frames(2);

        Assert.Equal(2, thrower.count); // faults again next frame: nothing disables it
        Assert.Equal(2, t.Lines.Count("fault: Thrower.OnUpdate on Range/Target: InvalidOperationException: bang"));
        Assert.Equal(2, t.Lines.Count("after update"));
        Assert.Equal(2, t.Lines.Count("thrower before")); // the effects before the fault stay
    }

    [Fact]
    public void Class_instance_helpers_replace_or_keep_the_first_live_one()
    {
        using var t = new TestHost();
        Probe? replace = null, keep = null;
        var first = t.Host.CreateObject("First").AddComponent(new Probe());
        var second = t.Host.CreateObject("Second").AddComponent(new Probe());

        ClassInstance.Replace(ref replace, (Probe)first);
        ClassInstance.Replace(ref replace, (Probe)second);
        Assert.Same(second, replace);

        // Keep answers whether the component passed in now holds the variable: the first fills an
        // empty one, the second is turned away and changes nothing.
        Assert.True(ClassInstance.Keep(ref keep, (Probe)first));
        Assert.False(ClassInstance.Keep(ref keep, (Probe)second));
        Assert.Same(first, keep);

        t.Host.Destroy(first.Owner);
        // The variable still refers to the destroyed component; Live is what turns such a
        // reference into null.
        Assert.Null(ClassInstance.Live(keep));
        Assert.True(ClassInstance.Keep(ref keep, (Probe)second)); // the old one is destroyed: a new one may take over
        Assert.Same(second, keep);
    }

    [Fact]
    public void Find_by_tag_sees_only_active_live_objects()
    {
        using var t = new TestHost();
        // Tagged and created ahead of the others, so a search that overlooked the active state
        // would return this one first.
        var hidden = t.Host.CreateObject("Hidden");
        hidden.Tag = "pointt";
        hidden.SetActive(false);
        var parent = t.Host.CreateObject("Parent");
        var shown = t.Host.CreateObject("Shown", parent.Transform);
        shown.Tag = "pointt";
        var other = t.Host.CreateObject("Other");
        other.Tag = "pointt";

        Assert.Same(shown, t.Host.FindWithTag("pointt"));
        var all = new List<SceneObject>();
        t.Host.FindAllWithTag("pointt", all);
        Assert.Equal([shown, other], all);

        // No frame runs between this call and the next search, so a destroyed object drops out of
        // the results immediately.
        t.Host.Destroy(shown);
        Assert.Same(other, t.Host.FindWithTag("pointt"));
        Assert.Null(t.Host.FindWithTag("Pointt")); // tags are case-sensitive
        Assert.Same(shown.Transform.Parent!.Owner, t.Host.Find("Parent"));
    }
}
