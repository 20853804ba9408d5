namespace ShootingRange.Platform.Hosting;

public sealed partial class Host
{
    /// <summary>Destroys every top-level object not kept across loads and puts the new scene's objects in their place.</summary>
    internal void ReplaceScene(List<SceneObject> newRoots)
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            var old = _roots[i];
            if (old.SurvivesLoads) continue;
            MarkDestroyed(old);
            _roots.RemoveAt(i);
            SetHost(old, null);
        }
        _created.RemoveAll(IsGone);
        _updaters.RemoveAll(IsGone);
        _pendingStart.RemoveAll(IsGone);
        Particles.Clear();
        foreach (var root in newRoots) AddRoot(root);
    }

    /// <summary>Loads a scene now, in this frame, without waiting for the next (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        Scenes.Load(name);
        Scenes.SwapNow();
    }
}
