/*
 * Runs timed sequences, which are iterators that yield a Wait whenever they pause. StartSequence
 * runs one to its first wait, Step records that wait, and ResumeSequences steps it again on a
 * later frame once the wait is over. Ending a sequence only sets Finished; CompactSequences
 * removes it at the end of the frame, so list positions hold while steps start or stop others.
 */
namespace ShootingRange.Platform.Hosting;

public sealed partial class Host
{
    private readonly List<Sequence> _sequences = new();
    private static readonly Predicate<Sequence> IsFinished = s => s.Finished;

    /// <summary>Number of sequences still running (for tests and the frame report).</summary>
    public int RunningSequences
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sequences.Count; i++) if (!_sequences[i].Finished) n++;
            return n;
        }
    }

    internal Sequence StartSequence(Component owner, IEnumerator<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var seq = new Sequence { Owner = owner, Steps = steps };
        if (owner.IsDestroyed)
        {
            // The caller still gets a sequence, already finished, and none of its steps run.
            seq.Finished = true;
            return seq;
        }
        // Added before its first step, so a StopSequences call made inside that step finds it.
        _sequences.Add(seq);
        Step(seq);
        return seq;
    }

    internal void StopSequences(Component owner)
    {
        for (int i = 0; i < _sequences.Count; i++)
            if (_sequences[i].Owner == owner) _sequences[i].Finished = true;
    }

    private void ResumeSequences()
    {
        // Sequences started during this loop have already taken their first step, so they are left
        // out.
        int count = _sequences.Count;
        long frame = Time.Frame;
        double game = Time.GameTime, real = Time.RealTime;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (s.Finished) continue;
            // Destroying an object does not stop its sequences; they end here, at the next check.
            if (s.Owner.IsDestroyed)
            {
                s.Finished = true;
                continue;
            }
            // Every wait lasts at least until the next frame.
            if (s.YieldFrame >= frame) continue;
            bool due = s.Kind switch
            {
                WaitKind.GameSeconds => game >= s.ResumeAt,
                WaitKind.RealSeconds => real >= s.ResumeAt,
                _ => true,
            };
            if (due) Step(s);
        }
    }

    private void Step(Sequence s)
    {
        bool more;
        try { more = s.Steps.MoveNext(); }
        catch (Exception e)
        {
            s.Finished = true;
            Fault(s.Owner, SequenceName(s), e);
            return;
        }
        // Finished can be set during MoveNext, when the step stops its own component's sequences.
        if (!more || s.Finished)
        {
            s.Finished = true;
            return;
        }
        var wait = s.Steps.Current;
        s.Kind = wait.Kind;
        s.YieldFrame = Time.Frame;
        // Counted from the time of this step, not from when the last wait was due: a 2 second wait
        // set at 10 is due at 12, but if the frame comes at 12.03, the next one is due at 14.03.
        s.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => Time.GameTime + wait.Seconds,
            WaitKind.RealSeconds => Time.RealTime + wait.Seconds,
            _ => 0,
        };
    }

    private void CompactSequences()
    {
        bool any = false;
        for (int i = 0; i < _sequences.Count && !any; i++) any = _sequences[i].Finished;
        if (any) _sequences.RemoveAll(IsFinished);
    }

    /// <summary>
    /// "&lt;Run&gt;d__5" gives "Run", and "&lt;&lt;Run&gt;g__Blink|3_0&gt;d" gives "Blink". A name
    /// without these marks is returned whole.
    /// </summary>
    private static string SequenceName(Sequence s)
    {
        // Iterator classes are named "<Method>d__N"; the method name is what a reader wants.
        // Local functions add "g__Name|n_m" inside the brackets.
        var name = s.Steps.GetType().Name;
        int local = name.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int bar = name.IndexOf('|', local);
            return bar > local ? name.Substring(local + 3, bar - local - 3) : name;
        }
        int open = name.IndexOf('<'), close = name.IndexOf('>');
        return open >= 0 && close > open ? name.Substring(open + 1, close - open - 1) : name;
    }
}
