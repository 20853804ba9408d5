/*
 * Checks that InstanceLock gives a data folder to one holder at a time, between processes as well
 * as inside one. A StoreProbe child holds the lock first and is killed, then this process takes
 * and releases it, with another child trying at each stage.
 */
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

public class InstanceLockTests
{
    [Fact]
    public async Task A_second_copy_sees_the_lock_until_the_holder_dies()
    {
        using var temp = new TempDir();
        // None of these nested folders exists yet, so taking the lock has to work on a path still
        // to be created.
        var dir = temp.Combine("not/yet/made");

        using (var holder = ChildProcess.StoreProbe("hold", dir))
        {
            await holder.ExpectLineAsync("held");
            Assert.Null(InstanceLock.TryAcquire(dir));
            Assert.Equal(("busy", 3), await TryFromAnotherProcess(dir));
            await holder.KillAsync();   // SIGKILL: nothing gets to clean up
        }

        using (var mine = InstanceLock.TryAcquire(dir))
        {
            Assert.NotNull(mine);
            Assert.Null(InstanceLock.TryAcquire(dir));
            Assert.Equal(("busy", 3), await TryFromAnotherProcess(dir));
        }

        Assert.Equal(("free", 0), await TryFromAnotherProcess(dir));
    }

    private static async Task<(string?, int)> TryFromAnotherProcess(string dir)
    {
        // A fresh process for each try; its printed word and exit code must agree, "busy" with 3
        // and "free" with 0.
        using var probe = ChildProcess.StoreProbe("try", dir);
        var line = await probe.ReadLineAsync();
        return (line, await probe.WaitForExitAsync());
    }
}
