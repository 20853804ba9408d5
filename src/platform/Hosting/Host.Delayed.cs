/*
 * Keeps the calls and destroys that are to happen at a later game time. Invoke and ScheduleDestroy
 * append entries, CancelInvokes flags them, and RunDueCalls runs the due ones late in the frame.
 * Entries are removed only at the end of RunDueCalls, so indexes hold while a running operation
 * adds or cancels calls.
 */
namespace ShootingRange.Platform.Hosting;

public sealed partial class Host
{
    /// <summary>
    /// An entry carries either Target with Operation, or DestroyTarget alone.
    /// </summary>
    private struct DelayedCall
    {
        public Component? Target;
        public Action<Component>? Operation;
        public string Name;
        public SceneObject? DestroyTarget;
        public double DueAt;
        /// <summary>
        /// Also set on entries that have run, so one flag marks all that can be dropped.
        /// </summary>
        public bool Cancelled;
    }

    private readonly List<DelayedCall> _delayed = new();

    /// <summary>Delayed calls and delayed destroys still waiting.</summary>
    public int PendingDelayedCalls => _delayed.Count;

    internal void Invoke(Component target, string operation, float seconds)
    {
        // Resolved once here, so an unknown name faults at the call that asked for it.
        var op = ComponentTypeInfo.Of(target.GetType()).Operation(operation)
                 ?? throw new ArgumentException($"{target.GetType().Name} has no operation '{operation}' to call later");
        _delayed.Add(new DelayedCall { Target = target, Operation = op, Name = operation, DueAt = Time.GameTime + seconds });
    }

    internal void CancelInvokes(Component target)
    {
        // The list holds structs, so its indexer would give a copy; the span lets the flag be
        // written in place.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_delayed);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Target == target) span[i].Cancelled = true;
    }

    private void ScheduleDestroy(SceneObject obj, float seconds) =>
        _delayed.Add(new DelayedCall { DestroyTarget = obj, Name = "Destroy", DueAt = Time.GameTime + seconds });

    private void RunDueCalls()
    {
        // Fixed before the loop, so a call added by a running one waits for a later frame, even
        // with no delay.
        int count = _delayed.Count;
        if (count == 0) return;
        double now = Time.GameTime;
        for (int i = 0; i < count; i++)
        {
            var call = _delayed[i];
            if (call.Cancelled || call.DueAt > now) continue;
            // Marked first, so a destroyed target or a throwing operation still uses up its entry.
            MarkDone(i);
            if (call.DestroyTarget is { } obj)
            {
                Destroy(obj);
                continue;
            }
            var target = call.Target!;
            if (target.IsDestroyed) continue;
            try { call.Operation!(target); }
            catch (Exception e) { Fault(target, call.Name, e); }
        }
        // Drop what ran or was cancelled; calls added while running keep their order.
        int kept = 0;
        for (int i = 0; i < _delayed.Count; i++)
        {
            var call = _delayed[i];
            if (call.Cancelled) continue;
            _delayed[kept++] = call;
        }
        // With entries A (done), B, C (done), D, the loop moves B and D to 0 and 1, and this
        // removes the two from index 2.
        if (kept < _delayed.Count) _delayed.RemoveRange(kept, _delayed.Count - kept);
    }

    private void MarkDone(int index)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_delayed);
        span[index].Cancelled = true;
    }
}
