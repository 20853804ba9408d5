/*
 * Each component pairs log lines, which show order, with public counters, which a test can read
 * directly. Probe follows the lifecycle callbacks, Thrower fails in its update, and Delayer offers
 * methods to be called from outside.
 */
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Tests.Support;

// Small components that write what happens to them to the log, for host tests.

public sealed class Probe : Component
{
    /// <summary>
    /// Starts each log line, so several probes can be told apart.
    /// </summary>
    public string label = "probe";
    public int updates;

    protected override void OnCreate() => Log.Write($"{label} created");
    protected override void OnStart() => Log.Write($"{label} started");
    protected override void OnShownAgain() => Log.Write($"{label} shown again");
    protected override void OnUpdate()
    {
        updates++;
        Log.Write($"{label} update");
    }
}

public sealed class Thrower : Component
{
    public int count;

    protected override void OnUpdate()
    {
        // Counted and logged before the throw, so each attempted update leaves a trace although
        // none completes.
        count++;
        Log.Write("thrower before");
        throw new InvalidOperationException("bang");
    }
}

public sealed class Delayer : Component
{
    public int calls;

    public void Ping()
    {
        calls++;
        Log.Write("ping " + calls);
    }

    /// <summary>
    /// Private, unlike its neighbours, so an outside caller can reach it only through reflection.
    /// </summary>
    private void Hidden() => Log.Write("hidden ran");

    public void Fail() => throw new InvalidOperationException("delayed bang");

    public void Count(int n) => Log.Write("count " + n);
}
