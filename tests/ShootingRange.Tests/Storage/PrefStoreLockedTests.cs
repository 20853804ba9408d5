/*
 * Follows PrefStore while another process keeps the SQLite database locked. Writes that fail stay
 * readable, count as unsaved and raise Trouble, and the next write that succeeds carries them to
 * disk. The child locks the database itself, while this process holds the InstanceLock throughout.
 */
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

public class PrefStoreLockedTests
{
    [Fact]
    public async Task A_write_while_another_program_holds_the_file_is_kept_and_saved_with_the_next_one()
    {
        using var dir = new TempDir();
        var messages = new List<string>();
        // Disposal runs in reverse order, so the store closes before the folder lock is released.
        using (var held = InstanceLock.TryAcquire(dir.Path))
        using (var store = PrefStore.Open(dir.Path, new DebugLog()))
        {
            store.Trouble += messages.Add;
            store.WriteInt("TotalCash", 1500);
            using (var other = ChildProcess.StoreProbe("sqlite-lock", dir.Path))
            {
                await other.ExpectLineAsync("locked");
                // Fails after a short wait instead of holding the frame for the library's default half a minute.
                store.WriteInt("TotalCash", 2500);
                store.WriteInt("score", 500);
                // One for each waiting key, TotalCash and score.
                Assert.Equal(2, store.UnsavedCount);
                Assert.Equal(2500, store.ReadInt("TotalCash"));
                // Two writes failed but only one message came, so a player is not told again for
                // each write.
                Assert.Contains("database is locked", Assert.Single(messages));
                // The child's death frees the database, so the next write can go through.
                await other.KillAsync();
            }
            store.WriteInt("shotshitted", 1);
            Assert.Equal(0, store.UnsavedCount);
            Assert.Equal("Your progress is being saved again.", messages[^1]);
        }
        // Reading from a newly opened store shows the values reached the file and not just memory.
        using (var held = InstanceLock.TryAcquire(dir.Path))
        using (var store = PrefStore.Open(dir.Path, new DebugLog()))
            Assert.Equal((2500, 500, 1), (store.ReadInt("TotalCash"), store.ReadInt("score"), store.ReadInt("shotshitted")));
    }
}
