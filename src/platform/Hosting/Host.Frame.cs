namespace ShootingRange.Platform.Hosting;

public sealed partial class Host
{
    private static readonly Predicate<Component> IsGone = c => c.IsDestroyed;

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(double realSeconds)
    {
        // A full-screen advert suspends the scene, as a phone suspends a game behind one: no frame steps,
        // no input, its sound paused, game time standing still. It goes on once the advert has closed.
        bool suspended = Ads.FullScreen is not null;
        // 1. time
        Time.Advance(realSeconds, suspended);
        // the ad services: a full-screen advert plays, due events and callbacks are delivered
        Ads.Advance(realSeconds, Input);
        Audio.Paused = suspended;
        if (suspended)
        {
            // Else the frame report would charge the last frame's physics time to every suspended one.
            Physics.SkipFrame();
            Ui.DropQueuedPresses(this, "a full-screen advert covers the screen");
            Log.Flush();
            return;
        }
        // 2. a finished scene load swaps scenes
        Scenes.SwapIfReady();
        // 3. components created since the last frame start
        StartPending();
        // 4. physics, with its trigger and contact callbacks
        Physics.Advance(Time.DeltaTime);
        // 5. taps on objects, then UI presses (the developer panel's key first)
        ToggleDeveloperPanel();
        Physics.RunTaps();
        Ui.Run(this);
        // 6. per-frame calls in creation order
        UpdateAll();
        // 7. sequences whose wait is over, then delayed calls that are due
        ResumeSequences();
        RunDueCalls();
        // particles fly on in game time, so a pause holds the dust in the air
        Particles.Share = Quality.ParticleShare;
        Particles.Step(Time.DeltaTime);
        // 8. destroyed objects leave their parents
        EndFrame();
    }

    private void StartPending()
    {
        // A component created by another's start also starts now, before its first per-frame call.
        int kept = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.Started) continue;
            if (!c.Enabled || !c.Owner.ActiveInHierarchy)
            {
                _pendingStart[kept++] = c;
                continue;
            }
            c.Started = true;
            c.StartQueued = false;
            try { c.CallStart(); }
            catch (Exception e) { Fault(c, "OnStart", e); }
        }
        // Ones still waiting (inactive or disabled) stay at the front, in order.
        int added = _pendingStart.Count;
        if (kept < added) _pendingStart.RemoveRange(kept, added - kept);
    }

    private void UpdateAll()
    {
        int count = _updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updaters[i];
            if (!c.Started || !c.Enabled || c.Owner.IsDestroyed || !c.Owner.ActiveInHierarchy) continue;
            try { c.CallUpdate(); }
            catch (Exception e) { Fault(c, "OnUpdate", e); }
        }
    }

    private void EndFrame()
    {
        if (_leaving.Count > 0)
        {
            for (int i = 0; i < _leaving.Count; i++)
            {
                var obj = _leaving[i];
                var parent = obj.Transform.Parent;
                if (parent is null) _roots.Remove(obj);
                else parent.RemoveChildAtEndOfFrame(obj.Transform);
                obj.Transform.ClearParentLink();
                SetHost(obj, null);
            }
            _leaving.Clear();
            _created.RemoveAll(IsGone);
            _updaters.RemoveAll(IsGone);
            _pendingStart.RemoveAll(IsGone);
        }
        CompactSequences();
        if (_faultsThisFrame > MaxFaultLinesPerFrame) WriteUnshownFaults();
        Log.Flush();
    }
}
