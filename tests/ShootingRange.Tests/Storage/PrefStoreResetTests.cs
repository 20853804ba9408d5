/*
 * Calls StartAfresh on a store with known values and checks the copy it leaves, the emptied store
 * and the case where no copy can be made. The clock stands still, so Stamp gives the expected file
 * name and a second reset is sure to meet a name already taken. Copies are read back by Rows
 * through SQLite alone, without PrefStore, so their contents are judged independently of the code
 * that made them.
 */
using Microsoft.Data.Sqlite;
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

/// <summary>The player's "Reset progress": a dated copy first, never over an earlier one, then an empty store; no copy, no reset.</summary>
public class PrefStoreResetTests
{
    private static readonly TimeProvider SameMinute = new PrefStoreForeignTests.FixedClock(new DateTimeOffset(2027, 1, 4, 5, 30, 12, TimeSpan.Zero));

    /// <summary>
    /// Stops at the minute, so two resets within one minute want the same name and the later one
    /// gets "-2" added.
    /// </summary>
    private static string Stamp => SameMinute.GetLocalNow().ToString("yyyy-MM-dd-HHmm", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_reset_copies_the_progress_aside_under_a_dated_name_and_starts_the_store_afresh()
    {
        using var folder = new StoreFolder();
        string first, second;
        using (var store = folder.Open(SameMinute))
        {
            store.WriteInt("TotalCash", 12000);
            store.WriteInt("CityLevel", 7);
            store.WriteFloat("senstivity", 0.4f);
            // Returns the bare file name; the copy itself lies in the store's folder.
            first = store.StartAfresh();
            Assert.Equal($"prefs-{Stamp}.db", first);
            // The store stays open and usable after a reset, reading 0 for what it held a moment
            // ago.
            Assert.Equal((0, 0, 0f), (store.ReadInt("TotalCash"), store.ReadInt("CityLevel"), store.ReadFloat("senstivity")));

            // A second reset in the same minute takes the next name and leaves the first copy as it was.
            store.WriteInt("TotalCash", 750);
            second = store.StartAfresh();
            Assert.Equal($"prefs-{Stamp}-2.db", second);
            store.WriteInt("after", 1);
        }
        // Compares all rows, so a key missing from the copy or added to it fails. The float is
        // compared by its bits, as it is stored.
        Assert.Equal(new Dictionary<string, long> { ["CityLevel"] = 7, ["TotalCash"] = 12000, ["senstivity"] = BitConverter.SingleToInt32Bits(0.4f) },
            Rows(Path.Combine(folder.Path, first)));
        // Only the 750: the first reset had emptied the store, so nothing older may turn up in the
        // second copy.
        Assert.Equal(new Dictionary<string, long> { ["TotalCash"] = 750 }, Rows(Path.Combine(folder.Path, second)));
        Assert.Contains(folder.Lines.Lines, l => l == $"store: progress reset by the player; the old progress is kept as {first}");

        // The store opens as fresh, with only what was written after the reset.
        using (var store = folder.Open(SameMinute))
        {
            Assert.Null(store.Notice);
            Assert.Equal((0, 0, 1), (store.ReadInt("TotalCash"), store.ReadInt("CityLevel"), store.ReadInt("after")));
        }
    }

    [Fact]
    public void A_name_taken_by_a_link_to_nowhere_is_passed_over_not_written_through()
    {
        using var folder = new StoreFolder();
        using var elsewhere = new TempDir();
        var dangling = Path.Combine(elsewhere.Path, "not-yet");
        // The link's target does not exist, so creating a file under this name would create it in
        // the other folder. The name must count as taken, and the target must still be missing at
        // the end.
        File.CreateSymbolicLink(Path.Combine(folder.Path, $"prefs-{Stamp}.db"), dangling);
        using var store = folder.Open(SameMinute);
        store.WriteInt("TotalCash", 5);
        Assert.Equal($"prefs-{Stamp}-2.db", store.StartAfresh());
        Assert.False(File.Exists(dangling));
    }

    [MountFact]
    public void A_copy_that_cannot_be_made_refuses_the_reset_and_changes_nothing()
    {
        using var disk = MountedFolder.Tmpfs(1 << 20);
        var log = new DebugLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using (var held = InstanceLock.TryAcquire(disk.Path))
        using (var store = PrefStore.Open(disk.Path, log, SameMinute))
        {
            store.WriteInt("TotalCash", 12000);
            store.WriteInt("CityLevel", 7);
            // Filled after both writes, so the progress is already in the store and only the copy
            // lacks room.
            var filler = disk.Fill();
            var e = Assert.Throws<IOException>(() => store.StartAfresh());
            Assert.Contains("a copy of your progress could not be made", e.Message);
            Assert.EndsWith("nothing was reset", e.Message);
            // Read from the store still open; the reopening below checks the same values from the
            // file.
            Assert.Equal((12000, 7), (store.ReadInt("TotalCash"), store.ReadInt("CityLevel")));
            // No partial copy is left behind to be taken for one.
            Assert.Empty(Directory.GetFiles(disk.Path, "prefs-*"));
            Assert.Contains(lines.Lines, l => l.StartsWith($"store: reset refused: no copy of the progress could be made as prefs-{Stamp}.db: ", StringComparison.Ordinal));
            File.Delete(filler);
        }
        using (var held = InstanceLock.TryAcquire(disk.Path))
        using (var store = PrefStore.Open(disk.Path, log, SameMinute))
            Assert.Equal((12000, 7), (store.ReadInt("TotalCash"), store.ReadInt("CityLevel")));
    }

    // Every row of a store file, read by SQLite itself: a copy that is no database fails here.
    private static Dictionary<string, long> Rows(string path)
    {
        // Read-only mode makes a missing copy an error, where the default mode would create an
        // empty database in its place.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        // SQLite answers with the single row "ok" when it finds the file sound.
        cmd.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", cmd.ExecuteScalar());
        // Puts both tables into one map, floats as their raw bits.
        cmd.CommandText = "SELECT key, value FROM ints UNION ALL SELECT key, bits FROM floats";
        var rows = new Dictionary<string, long>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetInt64(1);
        return rows;
    }
}
