/*
 * Takes away a store's file, its side files or its whole folder while the store is open, then
 * checks that values written before the loss can be read back after reopening. The first test
 * drives a store directly in this process, noticing the loss through either a write or a save. The
 * second runs the game as a child process and follows its standard error. Both share the expected
 * message and the removal helper, whose case names are the strings in the test data.
 */
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

/// <summary>The store's file, or the whole data folder, removed while the game runs: the progress goes into a new file and the player is told.</summary>
public class StoreRemovedTests
{
    /// <summary>
    /// Compared word for word: alone in the direct test, and after "shooting-range: " on the game's
    /// error output.
    /// </summary>
    private const string Told = "Your saved progress file was removed while you played; your progress is saved again, in a new file.";

    [Theory]
    [InlineData("the file", "the next change")]
    [InlineData("the file", "quitting")]
    [InlineData("the file and its side files", "the next change")]
    [InlineData("the data folder", "the next change")]
    [InlineData("the data folder", "quitting")]
    public void Progress_is_written_to_a_new_store_and_the_player_is_told(string removed, string noticedAt)
    {
        using var folder = new StoreFolder();
        var messages = new List<string>();
        using (var store = folder.Open())
        {
            // Subscribed before the first write, so the single-message check below also rules out
            // trouble reported before the removal.
            store.Trouble += messages.Add;
            store.WriteInt("TotalCash", 2500);
            store.WriteInt("CityLevel", 4);
            store.WriteFloat("senstivity", 0.25f);
            Remove(folder.Path, removed);

            // Either branch must trigger the recovery: a write of a new value, or a save with no
            // new value written since the removal.
            if (noticedAt == "the next change") store.WriteInt("CityLevel", 5);
            else Assert.True(store.TrySaveUnsaved());
            Assert.Equal([Told], messages);
            Assert.True(File.Exists(folder.StorePath));
            // A write after the recovery must land in the new file too; the reopened store is
            // asked for this 3.
            store.WriteInt("shootsFired", 3);
        }

        using (var store = folder.Open())
        {
            Assert.Null(store.Notice);
            // The write that notices the loss raises CityLevel from 4 to 5; the quitting case
            // makes no such write, so 4 must survive.
            var city = noticedAt == "the next change" ? 5 : 4;
            Assert.Equal((2500, city, 3), (store.ReadInt("TotalCash"), store.ReadInt("CityLevel"), store.ReadInt("shootsFired")));
            Assert.Equal(0.25f, store.ReadFloat("senstivity"));
        }
        // With the folder gone the lock file went too; a new one guards the folder again.
        Assert.True(File.Exists(Path.Combine(folder.Path, InstanceLock.FileName)));
    }

    [Theory]
    [InlineData("the file")]
    [InlineData("the data folder")]
    public async Task The_game_notices_during_play_tells_the_player_and_keeps_the_progress(string removed)
    {
        using var dir = new TempDir();
        var data = Directory.CreateDirectory(dir.Combine("data")).FullName;
        PlayerChoice.Write(data, level: 1);
        using var game = ChildProcess.Game("--headless", "--scene", "ShootingRange3City", "--autoplay", "--quit-after", "60", "--data-dir", data, "--log");
        // Removing anything before this line appears could test start-up instead of play.
        Assert.True(await game.WaitForErrorLineAsync(l => l == "shooting", TimeSpan.FromSeconds(30)), game.Stderr);
        Remove(data, removed);
        // Seen by the frame loop's look at the store within two seconds, without waiting for the next save.
        Assert.True(await game.WaitForErrorLineAsync(l => l == "shooting-range: " + Told, TimeSpan.FromSeconds(10)), game.Stderr);
        game.Signal(15);
        // Drains standard output before waiting for the exit, since a child blocked on a full pipe
        // could not end.
        await game.ReadToEndAsync();

        Assert.Equal(0, await game.WaitForExitAsync());
        using var held = InstanceLock.TryAcquire(data);
        using var store = PrefStore.Open(data, new DebugLog());
        Assert.Null(store.Notice);
        // PlayerChoice wrote these four before the start: level 1 gives SelectedLevel 1 and
        // CityLevel max(1, stored), and the default gun 1 gives SelectedGun 1 and GunBought1 1.
        Assert.Equal((1, 1, 1, 1), (store.ReadInt("SelectedLevel"), store.ReadInt("CityLevel"), store.ReadInt("SelectedGun"), store.ReadInt("GunBought1")));
        Assert.True(store.ReadInt("shootsFired") > 0);
    }

    private static void Remove(string dataDir, string what)
    {
        var store = Path.Combine(dataDir, DataFolder.StoreFileName);
        switch (what)
        {
            case "the file":
                File.Delete(store);
                break;
            case "the file and its side files":
                // The empty suffix deletes the store file itself; File.Delete accepts a side file
                // that does not exist.
                foreach (var side in new[] { "", "-wal", "-shm" }) File.Delete(store + side);
                break;
            case "the data folder":
                Directory.Delete(dataDir, recursive: true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }
}
