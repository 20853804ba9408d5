using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Input;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Hosting;

/// <summary>
/// A scene asked for in play that cannot be loaded never leaves the game waiting: the failure panel (the game's own
/// template) names the scene, its file and why, and its buttons lead back to the first scene of the list or out.
/// </summary>
public class SceneFailureTests
{
    private const string Panel = "Scene failure";
    private const string Back = "Scene failure/Panel/Box/Back";

    private static ContentFolder Scenes()
    {
        var c = new ContentFolder();
        c.Write("templates/scene-failure.json", File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot, "templates", "scene-failure.json")));
        foreach (var name in new[] { "one", "two", "three" })
            c.Write($"scenes/{name}.json", $$"""{"objects": [{"name": "{{name}}", "components": [{"type": "Loader"}]}]}""");
        c.Write("scenes/broken.json", """{"objects": [{"name": "X", "components": [{"type": "Probe", "fields": {"label": 5}}]}]}""");
        return c.SceneList("one", "two", "three", "broken");
    }

    private static TestHost Running(ContentFolder c)
    {
        var t = new TestHost(c.Loader);
        t.Host.LoadFailurePanel = c.Loader.LoadTemplate("templates/scene-failure.json");
        t.Host.LoadSceneNow("two");
        t.Frames(2);
        return t;
    }

    private static string Text(TestHost t, string path) => t.Host.Find(path)!.GetComponent<Label>()!.Text;

    private static void Press(TestHost t, string path)
    {
        t.Host.Ui.QueuePress(path, path.Split('/'), "test");
        t.Frames(4);
    }

    [Theory]
    // how the load is asked for, the scene, what the panel says of its file, the start of the reason
    [InlineData("in the background", "broken", "File: scenes/broken.json", "scenes/broken.json: object 'X', component Probe, field 'label'")]
    [InlineData("in the background, its file gone since the list was read", "three", "File: scenes/three.json", "scenes/three.json: no such file in the content folder")]
    [InlineData("in the background, a name the list lacks", "nowhere", "The scene list has no such scene.", "no scene named 'nowhere' in the scene list")]
    [InlineData("at once", "broken", "File: scenes/broken.json", "scenes/broken.json: object 'X', component Probe, field 'label'")]
    public void The_panel_names_the_scene_its_file_and_why_and_its_button_leads_back_to_the_first_scene(string how, string scene, string file, string reason)
    {
        using var c = Scenes();
        using var t = Running(c);
        if (scene == "three") c.Delete("scenes/three.json");
        var loader = t.Host.Find("two")!.GetComponent<Loader>()!;
        loader.next = scene;
        loader.background = how.StartsWith("in the background", StringComparison.Ordinal);
        // Asked for as a button would: a load that cannot even start faults the operation, and fails all the same.
        t.Host.RunGuarded(new OperationBinding(loader, "Go"));
        t.Frames(4);

        Assert.Equal("two", t.Host.Scenes.CurrentName);
        Assert.False(t.Host.Scenes.IsLoading);
        Assert.Equal(scene, t.Host.Scenes.Failure?.Scene);
        Assert.NotNull(t.Host.LoadFailureShown);
        Assert.Equal($"The scene '{scene}' could not be loaded", Text(t, Panel + "/Panel/Box/Title"));
        var detail = Text(t, Panel + "/Panel/Box/Detail").Split('\n');
        Assert.Equal(file, detail[0]);
        Assert.StartsWith(reason, detail[1], StringComparison.Ordinal);
        // It covers the scene: the scene's own buttons cannot be reached under it.
        Assert.True(t.Host.Ui.ModalShown);

        Press(t, Back);
        Assert.Equal("one", t.Host.Scenes.CurrentName);
        Assert.Null(t.Host.Scenes.Failure);
        Assert.Null(t.Host.LoadFailureShown);
    }

    [Fact]
    public void Escape_presses_the_way_back_a_way_back_that_fails_too_says_so_and_quit_quits()
    {
        using var c = Scenes();
        using var t = Running(c);
        t.Host.Scenes.LoadInBackground("broken");
        t.Frames(4);
        Assert.NotNull(t.Host.LoadFailureShown);

        // The way back's scene is gone too: the panel comes back naming it, still with both ways out.
        c.Delete("scenes/one.json");
        t.Host.Input.BeginFrame();
        t.Host.Input.ScriptKey(Key.Escape);
        t.Frames(1);
        t.Host.Input.BeginFrame();
        t.Frames(4);
        Assert.Equal("two", t.Host.Scenes.CurrentName);
        Assert.Equal(("one", "scenes/one.json"), (t.Host.Scenes.Failure?.Scene, t.Host.Scenes.Failure?.File));
        Assert.Equal("The scene 'one' could not be loaded", Text(t, Panel + "/Panel/Box/Title"));
        Assert.Single(t.Host.Roots, r => r.Name == Panel && !r.IsDestroyed);

        Assert.False(t.Host.QuitRequested);
        Press(t, Panel + "/Panel/Box/Quit");
        Assert.True(t.Host.QuitRequested);
    }

    [Fact]
    public void Without_a_panel_a_failure_is_still_kept_for_whoever_runs_the_game()
    {
        using var c = Scenes();
        using var t = new TestHost(c.Loader);
        t.Host.LoadSceneNow("two");
        var failures = new List<string>();
        t.Host.Scenes.LoadFailed += (name, _) => failures.Add(name);
        t.Host.Scenes.LoadInBackground("broken");
        t.Frames(4);
        Assert.Equal(["broken"], failures);
        Assert.Equal("scenes/broken.json", t.Host.Scenes.Failure?.File);
        Assert.Null(t.Host.LoadFailureShown);
    }
}
