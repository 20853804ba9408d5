/*
 * Follows a change of scene from the request to the swap, against a temporary content folder with
 * a scene list and small scene files. LoadSceneNow puts a scene in place during the call,
 * Scenes.Load swaps at the next frame, and LoadInBackground lets frames run on until the content
 * is ready. The Loader component makes the last two requests from inside a running scene, and the
 * log shows what happened on either side of the swap. Failures split the same way: Load throws to
 * its caller, while a broken file met in the background is logged later and leaves the current
 * scene running.
 */
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Hosting;

/// <summary>
/// Requests a scene from within a scene. The scene files here name it by type, and Go is run either
/// directly or by its name through an OperationBinding.
/// </summary>
public sealed class Loader : Component
{
    public string next = "";
    public bool background;
    public void Go()
    {
        if (background) Host.Scenes.LoadInBackground(next);
        else Host.Scenes.Load(next);
        // Reached only if the request did not throw, so the line proves that the call returned,
        // and its absence that a fault cut the operation short.
        Log.Write("after load call");
    }
}

public class SceneLoadTests
{
    [Theory]
    [InlineData("""{"scenes": []}""", "no scene named 'main menu': the scene list (scenes.json in the content folder) names no scenes")]
    [InlineData("""{"scenes": [{"name": "a", "file": "scenes/a.json"}]}""", "no scene named 'main menu' in the scene list")]
    public void A_scene_not_in_the_list_is_refused_and_an_empty_list_names_its_file(string list, string message)
    {
        using var c = new ContentFolder();
        c.Write("scenes.json", list).Write("scenes/a.json", """{"objects": []}""");
        using var t = new TestHost(c.Loader);
        Assert.Equal(message, Assert.Throws<SceneLoadException>(() => t.Host.LoadSceneNow("main menu")).Message);
    }

    /// <summary>
    /// Gives the list indexes 0 to 2: one, two, broken. The broken file is well-formed JSON, but
    /// its label is a number where Probe takes text, so it fails when the field is read. The caller
    /// disposes the folder.
    /// </summary>
    private static ContentFolder Scenes()
    {
        var c = new ContentFolder();
        c.SceneList("one", "two", "broken")
         .Write("scenes/one.json", """{"objects": [{"name": "One", "components": [{"type": "Probe", "fields": {"label": "one"}}, {"type": "Loader"}]}]}""")
         .Write("scenes/two.json", """{"objects": [{"name": "Two", "components": [{"type": "Probe", "fields": {"label": "two"}}]}]}""")
         .Write("scenes/broken.json", """{"objects": [{"name": "X", "components": [{"type": "Probe", "fields": {"label": 3}}]}]}""");
        return c;
    }

    [Fact]
    public void A_load_at_once_replaces_the_scene_at_the_next_frame_keeping_survivors_and_the_time_scale()
    {
        using var c = Scenes();
        using var t = new TestHost(c.Loader);
        t.Host.LoadSceneNow("one");
        var keeper = t.Host.CreateObject("Keeper");
        keeper.AddComponent(new Probe { label = "keeper" });
        t.Host.KeepAcrossLoads(keeper);
        var one = t.Host.Find("One")!;
        t.Frames(1);
        // A scale of zero must outlive the swap, and the updates expected below show that frames
        // still call OnUpdate under it.
        t.Host.Time.TimeScale = 0;
        t.Lines.Clear();

        one.GetComponent<Loader>()!.next = "two";
        one.GetComponent<Loader>()!.Go();
        Assert.False(one.IsDestroyed); // the current scene lasts out this frame
        t.Frames(1);

        Assert.True(one.IsDestroyed);
        Assert.Null(t.Host.Find("One"));
        // "after load call" stands before "'two' loaded" because Load returns first and the swap
        // waits for the next frame. The keeper updates ahead of the new scene's probe, having been
        // created earlier. Lines of the old scene are filtered out, so their place is not fixed
        // here.
        Assert.Equal(["scene: loading 'two'", "after load call", "scene: 'two' loaded", "two created", "two started", "keeper update", "two update"],
            t.Log.Where(l => !l.StartsWith("one", StringComparison.Ordinal)));
        Assert.Equal(0, t.Host.Time.TimeScale);
        Assert.Equal(("two", 1), (t.Host.Scenes.CurrentName, t.Host.Scenes.CurrentIndex));
        Assert.Same(keeper, t.Host.Find("Keeper"));
    }

    [Fact]
    public void A_background_load_lets_the_scene_run_on_and_swaps_at_the_start_of_a_frame()
    {
        using var c = Scenes();
        using var t = new TestHost(c.Loader, deterministicLoads: false);
        t.Host.LoadSceneNow("one");
        t.Frames(1);
        t.Host.Scenes.LoadInBackground(1);
        Assert.True(t.Host.Scenes.IsLoading);
        int frames = 0;
        // The load takes an unknown number of frames here. The limit of 500 turns a load that
        // never ends into a failed assertion below instead of a hang.
        while (t.Host.Scenes.IsLoading && frames++ < 500)
        {
            Assert.InRange(t.Host.Scenes.Progress, 0f, 1f);
            // Cleared before each frame, so after the loop the log holds only the frame in which
            // the swap took place.
            t.Lines.Clear();
            t.Host.RunFrame(0.02);
            Thread.Sleep(1);
        }
        Assert.False(t.Host.Scenes.IsLoading);
        Assert.Equal(1f, t.Host.Scenes.Progress);
        // The swap came first in its frame: the old scene did not update in it.
        Assert.DoesNotContain("one update", t.Log);
        Assert.Contains("two update", t.Log);
    }

    [Fact]
    public void A_repeatable_run_swaps_a_background_load_at_a_fixed_frame()
    {
        using var c = Scenes();
        using var t = new TestHost(c.Loader, deterministicLoads: true);
        t.Host.LoadSceneNow("one");
        t.Frames(1);
        t.Host.Scenes.LoadInBackground("two");
        // The first frame after the request still belongs to "one" and the second brings "two",
        // however quickly the file was read.
        t.Frames(1);
        Assert.Equal("one", t.Host.Scenes.CurrentName);
        t.Frames(1);
        Assert.Equal("two", t.Host.Scenes.CurrentName);
    }

    [Fact]
    public void Unknown_scenes_and_broken_files_are_faults_not_crashes()
    {
        using var c = Scenes();
        using var t = new TestHost(c.Loader);
        t.Host.LoadSceneNow("one");
        var loader = t.Host.Find("One")!.GetComponent<Loader>()!;

        Assert.Throws<SceneLoadException>(() => t.Host.Scenes.Load("three"));
        // The list has three scenes, so 3 is the first index past its end.
        Assert.Throws<SceneLoadException>(() => t.Host.Scenes.Load(3));
        Assert.Throws<SceneLoadException>(() => t.Host.Scenes.LoadInBackground(-1));
        // This scene is listed, so the name passes and the content itself fails: Load reads the
        // file during the call, before any swap.
        Assert.Throws<ContentException>(() => t.Host.Scenes.Load("broken"));

        // Pressed as a button: the fault ends the operation and is logged.
        loader.next = "three";
        // RunGuarded catches what Go throws and logs it with component, method and object path.
        t.Host.RunGuarded(new OperationBinding(loader, "Go"));
        Assert.Contains("fault: Loader.Go on One: SceneLoadException: no scene named 'three' in the scene list", t.Log);
        Assert.DoesNotContain("after load call", t.Log);

        // A broken file found off the frame thread: logged, and the current scene goes on.
        loader.next = "broken";
        loader.background = true;
        // Go returns normally this time, although the file is the one that made Load throw; the
        // failure surfaces while the frames run.
        loader.Go();
        t.Frames(3);
        Assert.Contains(t.Log, l => l.StartsWith("fault: scene 'broken' could not be loaded: scenes/broken.json: object 'X', component Probe, field 'label'", StringComparison.Ordinal));
        Assert.Equal("one", t.Host.Scenes.CurrentName);
        Assert.False(t.Host.Scenes.IsLoading);
        Assert.Contains("one update", t.Log);
    }
}
