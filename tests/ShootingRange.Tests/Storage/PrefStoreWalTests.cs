/*
 * Puts a write-ahead log beside a store file and checks whether opening the store replays it or
 * sets it aside. The store's own log comes from copying both files while the store is still open,
 * as a kill would leave them. Foreign ones come from ForeignWal, which makes them from another
 * store or a plain SQLite database. The last test covers a pipe standing where the store file
 * should be.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

/// <summary>The write-ahead log beside the store: its own is replayed, anyone else's is set aside and said.</summary>
public class PrefStoreWalTests
{
    private static readonly TimeProvider SameSecond = new PrefStoreForeignTests.FixedClock(new DateTimeOffset(2025, 3, 14, 9, 26, 53, TimeSpan.Zero));
    /// <summary>
    /// The name of the copied database; the foreign log is kept beside it under the same name with
    /// "-wal" added. The suffix is the instant of SameSecond, so the two go together.
    /// </summary>
    private const string AsideName = "prefs.db.foreign-wal-20250314-092653";

    [Fact]
    public void The_stores_own_WAL_left_by_a_kill_is_replayed_after_many_folds()
    {
        using var played = new StoreFolder();
        using var after = new StoreFolder();
        using (var store = played.Open(SameSecond))
        {
            // Enough commits for the WAL to be folded in and started again several times.
            for (int k = 1; k <= 37; k++) store.WriteInt($"k{k}", k);
            // What a kill leaves: the file and its WAL as they are now.
            Assert.True(new FileInfo(played.StorePath + "-wal").Length > 0);
            // Must happen before the store is closed, because a clean close folds the WAL into the
            // file and there would be nothing to replay.
            CopyStore(played.Path, after.Path);
        }

        using var reopened = after.Open(SameSecond);
        Assert.Null(reopened.Notice);
        // Some values come from the file and the later ones from its WAL, so a lost fold or a
        // skipped replay would each leave a gap.
        for (int k = 1; k <= 37; k++) Assert.Equal(k, reopened.ReadInt($"k{k}"));
        Assert.Empty(Directory.GetFiles(after.Path, "prefs.db.foreign-wal-*"));
    }

    public static TheoryData<string> ForeignWals => new() { "another copy of the store", "another program's database", "a database of another page size" };

    [Theory]
    [MemberData(nameof(ForeignWals))]
    public void A_WAL_that_is_not_the_files_own_is_set_aside_with_a_copy_never_replayed(string whose)
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open(SameSecond))
        {
            foreach (var key in new[] { "CityLevel", "DesertLevel", "TownLevel" }) store.WriteInt(key, 20);
            store.WriteInt("TotalCash", 2750);
        }
        // Read after the store has closed, when the file alone holds all the progress.
        var progress = File.ReadAllBytes(folder.StorePath);
        using var other = new TempDir();
        var wal = ForeignWal(whose, other.Path);
        // File.Copy does not overwrite, so this also fails if the closed store had left a WAL of
        // its own.
        File.Copy(wal, folder.StorePath + "-wal");

        using (var store = folder.Open(SameSecond))
        {
            // The foreign WAL carries a cash of 999,999 and a city level of 1; seeing either here
            // would mean that it had been replayed.
            Assert.Equal((20, 20, 20, 2750), (store.ReadInt("CityLevel"), store.ReadInt("DesertLevel"), store.ReadInt("TownLevel"), store.ReadInt("TotalCash")));
            Assert.Contains("came from another file", store.Notice);
            Assert.Contains(AsideName + "-wal", store.Notice);
            Assert.DoesNotContain("move", store.Notice);
            Assert.Contains(folder.Lines.Lines, l => l.Contains("does not belong to prefs.db", StringComparison.Ordinal));
        }
        Assert.Equal(progress, File.ReadAllBytes(Path.Combine(folder.Path, AsideName)));
        Assert.Equal(File.ReadAllBytes(wal), File.ReadAllBytes(Path.Combine(folder.Path, AsideName + "-wal")));

        using (var store = folder.Open(SameSecond))
        {
            // The foreign WAL is gone from beside the store, so the second opening has nothing to
            // report.
            Assert.Null(store.Notice);
            Assert.Equal(2750, store.ReadInt("TotalCash"));
        }
    }

    [Fact]
    public void A_pipe_in_place_of_the_store_is_named_as_a_pipe_and_left_alone()
    {
        using var folder = new StoreFolder();
        // Waits for mkfifo to finish, so the pipe exists before the store is opened.
        Process.Start("mkfifo", folder.StorePath).WaitForExit();

        var e = Assert.Throws<IOException>(() => folder.Open(SameSecond));

        Assert.Contains("it is a pipe (FIFO), not a file", e.Message);
        Assert.DoesNotContain("disk I/O error", e.Message);
        Assert.Equal("it is a pipe (FIFO), not a file", RegularFile.WhyNotRegular(folder.StorePath));
        // Only the pipe itself matches: no WAL, copy or other side file was made next to it.
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db*"));
    }

    // A WAL left beside another file by a kill: that file's writes, which must never land in the player's store.
    private static string ForeignWal(string whose, string dir)
    {
        var path = Path.Combine(dir, DataFolder.StoreFileName);
        if (whose == "another copy of the store")
        {
            using var locked = InstanceLock.TryAcquire(dir);
            using var store = PrefStore.Open(dir, new ShootingRange.Platform.Logging.DebugLog());
            store.WriteInt("CityLevel", 1);
            store.WriteInt("TotalCash", 999_999);
            // Copied while the store is open, since closing it would fold the WAL in and remove
            // it. The result has a name of its own, so it outlives the close.
            File.Copy(path + "-wal", Path.Combine(dir, "left.wal"));
        }
        else
        {
            using var db = new SqliteConnection($"Data Source={path};Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            // The page size comes first because it cannot be changed once the database is in WAL
            // mode. Automatic checkpoints are off, so the table and rows stay in the WAL to be
            // copied.
            cmd.CommandText = (whose == "a database of another page size" ? "PRAGMA page_size = 1024;" : "") +
                "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; CREATE TABLE ints (key TEXT PRIMARY KEY, value INTEGER); " +
                "INSERT INTO ints VALUES ('TotalCash', 999999), ('CityLevel', 1);";
            cmd.ExecuteNonQuery();
            File.Copy(path + "-wal", Path.Combine(dir, "left.wal"));
        }
        return Path.Combine(dir, "left.wal");
    }

    private static void CopyStore(string from, string to)
    {
        // Copies the file and its WAL as a pair. A missing WAL throws, so the replay test cannot
        // pass without one.
        foreach (var name in new[] { DataFolder.StoreFileName, DataFolder.StoreFileName + "-wal" })
            File.Copy(Path.Combine(from, name), Path.Combine(to, name));
    }
}
