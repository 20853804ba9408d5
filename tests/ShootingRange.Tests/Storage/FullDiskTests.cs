using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

/// <summary>The disk filling up during play, on a real size-limited folder: the game goes on, says so once, and loses nothing committed.</summary>
public class FullDiskTests
{
    [MountFact]
    public void A_write_on_a_full_disk_is_kept_reported_once_and_saved_with_the_next_write_once_there_is_room()
    {
        using var disk = MountedFolder.Tmpfs(1 << 20);
        var messages = new List<string>();
        using (var held = InstanceLock.TryAcquire(disk.Path))
        using (var store = PrefStore.Open(disk.Path, new DebugLog()))
        {
            store.Trouble += messages.Add;
            for (int k = 1; k <= 20; k++) store.WriteInt($"k{k}", k);
            var filler = disk.Fill();

            // Enough writes to need new journal pages, on a disk with no room for them.
            for (int k = 1; k <= 300; k++) store.WriteInt($"late{k}", k);
            store.WriteFloat("senstivity", 0.25f);
            Assert.Single(messages);
            Assert.Contains("could not be saved (database or disk is full)", messages[0]);
            Assert.True(store.UnsavedCount > 0);
            // Play reads what it wrote, and what was committed before is untouched.
            Assert.Equal(300, store.ReadInt("late300"));
            Assert.Equal(0.25f, store.ReadFloat("senstivity"));
            Assert.Equal(20, store.ReadInt("k20"));

            File.Delete(filler);
            store.WriteInt("after", 1);
            Assert.Equal("Your progress is being saved again.", messages[^1]);
            Assert.Equal(0, store.UnsavedCount);
        }

        using (var held = InstanceLock.TryAcquire(disk.Path))
        using (var store = PrefStore.Open(disk.Path, new DebugLog()))
        {
            Assert.Null(store.Notice);
            Assert.Equal((20, 300, 1), (store.ReadInt("k20"), store.ReadInt("late300"), store.ReadInt("after")));
            Assert.Equal(0.25f, store.ReadFloat("senstivity"));
        }
    }

    [MountFact]
    public void The_log_stops_writing_on_a_full_disk_says_so_once_and_never_throws()
    {
        using var disk = MountedFolder.Tmpfs(256 << 10);
        var failures = new List<string>();
        var sink = new FileLogSink(Path.Combine(disk.Path, "logs"), maxBytes: 64 << 10);
        sink.Failed += failures.Add;
        using var log = new DebugLog();
        log.AddSink(sink);
        log.Write("before the disk filled");
        log.Flush();
        disk.Fill();

        for (int i = 0; i < 20_000; i++) log.Write($"line {i} of a long session on a full disk");
        log.Flush();

        Assert.True(sink.Stopped);
        var failure = Assert.Single(failures);
        Assert.Contains("debug.log stopped writing", failure);
        Assert.StartsWith("before the disk filled", File.ReadAllText(sink.CurrentPath));
    }
}
