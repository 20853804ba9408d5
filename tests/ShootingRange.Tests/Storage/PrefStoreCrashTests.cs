/*
 * Kills a StoreProbe child partway through a run of writes, then opens its folder to see what
 * survived. The child's "wrote N" lines record which writes had returned, and Parse turns each
 * into its number. The last number splits the keys into those that must be there and those that
 * may be missing.
 */
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;
using Xunit.Abstractions;

namespace ShootingRange.Tests.Storage;

public class PrefStoreCrashTests(ITestOutputHelper output)
{
    private const int Count = 200;

    [Fact]
    public async Task Every_write_that_returned_survives_the_game_being_killed()
    {
        using var dir = new TempDir();
        int reported = 0;
        using (var probe = ChildProcess.StoreProbe("write", dir.Path, Count.ToString()))
        {
            // If the child ends early, the null line makes Parse fail the test, so this cannot
            // loop forever.
            while (reported < 50)
                reported = Parse(await probe.ReadLineAsync(), probe);
            await probe.KillAsync();
            // Lines still in the pipe were printed after their writes returned, so they count too.
            while (await probe.ReadLineAsync() is { } line)
                reported = Parse(line, probe);
        }
        output.WriteLine($"killed after {reported} of {Count} reported writes");

        // PrefStore.Open refuses a folder whose lock is not held, so this also needs the dead
        // child's lock to be gone.
        using var held = InstanceLock.TryAcquire(dir.Path);
        Assert.NotNull(held);
        using var store = PrefStore.Open(dir.Path, new DebugLog());
        Assert.Null(store.Notice);
        for (int k = 1; k <= reported; k++)
        {
            // For k = 7 this expects 7 and 7.5; halves this small are exact in a float, so plain
            // equality is enough.
            Assert.Equal(k, store.ReadInt($"k{k}"));
            Assert.Equal(k + 0.5f, store.ReadFloat($"f{k}"));
        }
        // Past the last report a write may or may not have landed, but never as anything else.
        for (int k = reported + 1; k <= Count; k++)
        {
            // A key that was never saved reads as 0.
            Assert.Contains(store.ReadInt($"k{k}"), new[] { 0, k });
            Assert.Contains(store.ReadFloat($"f{k}"), new[] { 0f, k + 0.5f });
        }
    }

    private static int Parse(string? line, ChildProcess probe)
    {
        Assert.True(line is not null && line.StartsWith("wrote ", StringComparison.Ordinal), $"unexpected output \"{line}\"; stderr: {probe.Stderr}");
        return int.Parse(line.AsSpan("wrote ".Length));
    }
}
