using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Game.Ads;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Storage;
using ShootingRange.Platform.UI;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>The real "main menu" scene on the real preference store, past its loading screen unless asked not to.</summary>
internal sealed class MenuFixture : IDisposable
{
    public readonly TestHost T;

    public MenuFixture(Action<PrefStore>? before = null, bool pastLoading = true, Action<Host>? setup = null,
        ShootingRange.Platform.Ads.AdMode ads = ShootingRange.Platform.Ads.AdMode.Never)
    {
        T = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true, ads: ads);
        before?.Invoke(T.Prefs!);
        setup?.Invoke(T.Host);
        T.Host.LoadSceneNow("main menu");
        T.Frames(1);
        if (pastLoading) T.Seconds(5.1);
    }

    public Host Host => T.Host;

    public PrefStore Prefs => T.Prefs!;

    public IReadOnlyList<string> Log => T.Log;

    public IReadOnlyList<string> Ads => AdsManager.Instance!.Requests;

    public SceneObject Find(string path) => Host.Find(path) ?? throw new InvalidOperationException("no " + path);

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Presses a button as a click would: only when a click could reach it. Then runs a frame.</summary>
    public void Press(string path)
    {
        var button = Get<Button>(path);
        Assert.True(Host.Ui.IsPressable(button), path + " cannot be pressed now");
        button.Click();
        T.Frames(1);
    }

    /// <summary>A real click of the pointer at the middle of an element (press in one frame, release in the next).</summary>
    public void ClickOn(string path)
    {
        var at = Host.Ui.Items.Single(i => i.Object == Find(path)).Box.Center;
        Pointer(at, true);
        Pointer(at, false);
    }

    public void Pointer(Vector2 at, bool down, float scroll = 0)
    {
        Host.Input.BeginFrame();
        Host.Input.SetPointer(at, down);
        if (scroll != 0) Host.Input.AddScroll(scroll);
        T.Frames(1);
    }

    public void Key(ShootingRange.Platform.Input.Key key)
    {
        Host.Input.BeginFrame();
        Host.Input.SetKey(key, true);
        T.Frames(1);
        Host.Input.BeginFrame();
        Host.Input.SetKey(key, false);
        T.Frames(1);
    }

    public void Dispose() => T.Dispose();
}
