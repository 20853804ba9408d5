/*
 * Fills small mounted folders to the brim and checks that saving and logging fail softly. The
 * store keeps unsaved values in memory, reports trouble once and writes them with a later write or
 * on closing; the log sink stops for good and reports that once. One test drives the store
 * directly, one runs the whole game as a child process, and one drives the log sink. In the first
 * two, deleting the filler file makes room again.
 */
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
        // Declared before the store, so it is disposed after it: the lock is held until the store
        // has closed.
        using (var held = InstanceLock.TryAcquire(disk.Path))
        using (var store = PrefStore.Open(disk.Path, new DebugLog()))
        {
            store.Trouble += messages.Add;
            for (int k = 1; k <= 20; k++) store.WriteInt($"k{k}", k);
            var filler = disk.Fill();

            // Enough writes to need new journal pages, on a disk with no room for them.
            for (int k = 1; k <= 300; k++) store.WriteInt($"late{k}", k);
            store.WriteFloat("senstivity", 0.25f);
            // One message for all 301 writes: trouble is announced when it starts, not for every
            // failed write.
            Assert.Single(messages);
            Assert.Contains("could not be saved (database or disk is full)", messages[0]);
            Assert.True(store.UnsavedCount > 0);
            // Play reads what it wrote, and what was committed before is untouched.
            Assert.Equal(300, store.ReadInt("late300"));
            Assert.Equal(0.25f, store.ReadFloat("senstivity"));
            Assert.Equal(20, store.ReadInt("k20"));

            File.Delete(filler);
            // This write succeeds and takes the kept ones with it, so nothing is left unsaved.
            store.WriteInt("after", 1);
            Assert.Equal("Your progress is being saved again.", messages[^1]);
            Assert.Equal(0, store.UnsavedCount);
        }

        // Opening the folder afresh proves the values reached the disk and were not just answered
        // from memory.
        using (var held = InstanceLock.TryAcquire(disk.Path))
        using (var store = PrefStore.Open(disk.Path, new DebugLog()))
        {
            Assert.Null(store.Notice);
            Assert.Equal((20, 300, 1), (store.ReadInt("k20"), store.ReadInt("late300"), store.ReadInt("after")));
            Assert.Equal(0.25f, store.ReadFloat("senstivity"));
        }
    }

    [MountFact]
    public async Task The_game_plays_on_when_the_disk_fills_says_so_once_and_saves_what_is_kept_when_there_is_room()
    {
        using var disk = MountedFolder.Tmpfs(4 << 20);
        var data = Directory.CreateDirectory(Path.Combine(disk.Path, "data")).FullName;
        PlayerChoice.Write(data, level: 1);
        using var game = ChildProcess.Game("--headless", "--scene", "ShootingRange3City", "--autoplay", "--quit-after", "60", "--data-dir", data, "--log");
        // Waits until play has begun, so the disk fills during the game and not during its start.
        await Until(() => game.Stderr.Contains("\nshooting\n"), game);
        var filler = disk.Fill();
        // The next shot's write fails, and the log's buffer fills and cannot be written out.
        await Until(() => game.Stderr.Contains("shooting-range: Your progress could not be saved") && game.Stderr.Contains("stopped writing"), game);
        File.Delete(filler);
        // Signal 15 asks the game to end in an orderly way. The space is freed first, so that
        // closing can write what was kept.
        game.Signal(15);
        await game.ReadToEndAsync();

        Assert.Equal(0, await game.WaitForExitAsync());
        var told = game.Stderr.Split('\n').Where(l => l.StartsWith("shooting-range: ", StringComparison.Ordinal) && !l.StartsWith("shooting-range: quit", StringComparison.Ordinal) && !l.Contains("received")).ToArray();
        // Exactly three, so the three single matches below account for every message: no repeats
        // and nothing unexpected.
        Assert.Equal(3, told.Length);
        Assert.Single(told, l => l.StartsWith("shooting-range: Your progress could not be saved (database or disk is full)", StringComparison.Ordinal));
        Assert.Single(told, l => l.Contains("debug.log stopped writing") && l.EndsWith("the game goes on without it", StringComparison.Ordinal));
        // Kept through the full disk, written when the game closed with room again.
        Assert.Single(told, l => l == "shooting-range: Your progress is being saved again.");
        using var held = InstanceLock.TryAcquire(data);
        using var store = PrefStore.Open(data, new DebugLog());
        Assert.Null(store.Notice);
        Assert.True(store.ReadInt("shootsFired") > 0);
    }

    private static async Task Until(Func<bool> condition, ChildProcess game)
    {
        // Polls up to 400 times, 50 ms apart, so about 20 seconds. An early exit of the game fails
        // at once with its error output instead of using up the wait.
        for (int i = 0; i < 400 && !condition(); i++)
        {
            Assert.False(game.HasExited, "the game ended early: " + game.Stderr);
            await Task.Delay(50);
        }
        // Checked once more after the loop, and shows at most the last 2000 characters of the
        // output.
        Assert.True(condition(), "never happened; stderr: " + game.Stderr[^Math.Min(2000, game.Stderr.Length)..]);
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
        // Puts the first line on the disk while there is still room; the last assertion relies on
        // it.
        log.Flush();
        disk.Fill();

        // About 40 characters a line makes some 800 KB, far more than the 256 KiB folder, so the
        // sink is sure to meet the full disk. Write must not throw even then.
        for (int i = 0; i < 20_000; i++) log.Write($"line {i} of a long session on a full disk");
        log.Flush();

        Assert.True(sink.Stopped);
        var failure = Assert.Single(failures);
        Assert.Contains("debug.log stopped writing", failure);
        Assert.StartsWith("before the disk filled", File.ReadAllText(sink.CurrentPath));
    }
}
