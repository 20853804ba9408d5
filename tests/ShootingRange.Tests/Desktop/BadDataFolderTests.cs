/*
 * Breaks a data folder in one named way per case, starts the game executable on it, and checks the
 * exit code, the error output and the bytes of the files that were there. Both theories feed Run,
 * which first plays a healthy session so that a store, a lock file and a log exist, then applies
 * the break. Run takes one Snapshot after the break and another after the second session, so only
 * what the game did shows as a difference. Open, Sql and Replace prepare the SQLite store
 * directly, without the game's own code.
 */
using Microsoft.Data.Sqlite;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>
/// The game started on a data folder that is broken in one way each: one clear line, the right exit code,
/// and nothing of the player's changed or lost.
/// </summary>
public class BadDataFolderTests
{
    /// <summary>
    /// Stops at the dash because the rest of the new name varies. Run also compares the message
    /// with this constant to choose the moved-aside check, so a damaged-store case must pass
    /// exactly this text.
    /// </summary>
    private const string Damaged = "was damaged and has been moved aside as prefs.db.damaged-";

    /// <summary>
    /// These cases need only ordinary file operations, SQLite or a second process. The first value
    /// must match a label of the switch in Run; an exit code of 0 means that the game warns and
    /// still plays.
    /// </summary>
    [Theory]
    // case, exit code, what the one line says
    [InlineData("the store is a folder", 1, "prefs.db is a folder, not the saved-progress file; move it out of the data folder and start again")]
    [InlineData("the lock file is a folder", 1, "instance.lock is a folder, not the lock file; remove it and start again")]
    [InlineData("the data folder is a file", 1, "a-file is a file, not a folder; move it away or choose another with --data-dir")]
    [InlineData("logs is a file", 0, "logs is a file, not a folder; the game goes on without it")]
    [InlineData("the store is locked by another program", 1, "prefs.db is locked by another program; close that program and start again")]
    [InlineData("a value out of range", 0, Damaged)]
    [InlineData("a key that is NULL", 0, Damaged)]
    [InlineData("a missing column", 0, Damaged)]
    [InlineData("a table without a key to update on", 0, Damaged)]
    public async Task A_broken_data_folder_gets_one_clear_line_and_loses_nothing(string broken, int code, string message)
    {
        using var temp = new TempDir();
        // No disk is passed, so a case that calls Fill cannot be listed in this theory.
        await Run(temp.Path, null, broken, code, message);
    }

    /// <summary>
    /// These cases need mounts: a small file system that can be filled up, or a path mounted
    /// read-only.
    /// </summary>
    [MountTheory]
    [InlineData("the store is read-only", 1, "prefs.db is read-only; make it writable (chmod u+w) and start again")]
    [InlineData("the data folder is read-only", 1, "instance.lock (Read-only file system")]
    [InlineData("a new data folder under a read-only one", 1, "cannot create the data folder")]
    [InlineData("the logs folder is read-only", 0, "cannot write the debug log in")]
    [InlineData("the disk is full", 1, "is full; free some space and start again")]
    [InlineData("the disk is full but for a few blocks", 1, "is full; free some space and start again")]
    public async Task A_data_folder_the_system_refuses_gets_one_clear_line_and_loses_nothing(string broken, int code, string message)
    {
        // The tmpfs is given 1 << 20, that is 1,048,576, so filling it leaves the real disk alone.
        // It is disposed only after Run's finally block has released the read-only mounts made
        // inside it.
        using var small = MountedFolder.Tmpfs(1 << 20);
        await Run(small.Path, small, broken, code, message);
    }

    /// <summary>
    /// The snapshots cover the whole of root, not just the data folder, because some cases point
    /// the game at another path beside or below it.
    /// </summary>
    private static async Task Run(string root, MountedFolder? disk, string broken, int code, string message)
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // A folder that has been played in: a store with progress, a lock file and a log.
        await Game(data, 0);
        // The connection is closed before the break is applied, so the test itself holds nothing
        // open on the store when the game starts.
        using (var db = Open(data)) Sql(db, "INSERT INTO ints VALUES ('TotalCash', 4500)");
        var store = Path.Combine(data, "prefs.db");
        // Collected here so that the finally block can undo the mounts even when an assertion
        // fails; a mount left behind would get in the way of deleting the folder.
        var restrictions = new List<IDisposable>();
        ChildProcess? other = null;
        string dataDir = data;
        try
        {
            switch (broken)
            {
                case "the store is a folder":
                    // The real store stays in the folder under another name, and the new folder
                    // gets a file inside, so the snapshot can prove that neither was touched.
                    File.Move(store, store + ".real");
                    Directory.CreateDirectory(store);
                    File.WriteAllText(Path.Combine(store, "inside"), "the player's");
                    break;
                case "the lock file is a folder":
                    File.Delete(Path.Combine(data, "instance.lock"));
                    Directory.CreateDirectory(Path.Combine(data, "instance.lock"));
                    break;
                case "the data folder is a file":
                    dataDir = Path.Combine(root, "a-file");
                    File.WriteAllText(dataDir, "the player's");
                    break;
                case "logs is a file":
                    Directory.Delete(Path.Combine(data, "logs"), recursive: true);
                    File.WriteAllText(Path.Combine(data, "logs"), "the player's");
                    break;
                case "the store is locked by another program":
                    // The lock has to be held by another process. Waiting for its "locked" line
                    // ensures that the game does not start before the lock is taken.
                    other = ChildProcess.StoreProbe("sqlite-lock", data);
                    await other.ExpectLineAsync("locked");
                    break;
                case "a value out of range":
                    using (var db = Open(data)) Sql(db, "PRAGMA ignore_check_constraints = ON; INSERT INTO ints VALUES ('score', 99999999999)");
                    break;
                case "a key that is NULL":
                    // SQLite accepts NULL in a TEXT primary key that is not declared NOT NULL, so
                    // this row can really occur in a file.
                    Replace(data, "CREATE TABLE ints (key TEXT PRIMARY KEY, value INTEGER); INSERT INTO ints VALUES (NULL, 5), ('TotalCash', 4500)");
                    break;
                case "a missing column":
                    // The ints table is usable here; only floats lacks its value column, so
                    // checking the first table alone would not find the damage.
                    Replace(data, "CREATE TABLE ints (key TEXT PRIMARY KEY, value INTEGER); INSERT INTO ints VALUES ('TotalCash', 4500); CREATE TABLE floats (key TEXT PRIMARY KEY)");
                    break;
                case "a table without a key to update on":
                    // Without a primary key or unique constraint, SQLite has nothing by which to
                    // recognise a row with the same key.
                    Replace(data, "CREATE TABLE ints (key TEXT, value INTEGER); INSERT INTO ints VALUES ('TotalCash', 4500)");
                    break;
                case "the store is read-only":
                    restrictions.Add(MountedFolder.ReadOnly(store));
                    break;
                case "the data folder is read-only":
                    restrictions.Add(MountedFolder.ReadOnly(data));
                    break;
                case "a new data folder under a read-only one":
                    restrictions.Add(MountedFolder.ReadOnly(data));
                    // The path does not exist yet, so the game has to create it and is refused by
                    // the read-only parent.
                    dataDir = Path.Combine(data, "new");
                    break;
                case "the logs folder is read-only":
                    restrictions.Add(MountedFolder.ReadOnly(Path.Combine(data, "logs")));
                    break;
                case "the disk is full":
                    disk!.Fill();
                    break;
                case "the disk is full but for a few blocks":
                    // Room for the start-up check of the folder, not for the store's journal.
                    var filler = disk!.Fill();
                    // Shortening the filler gives back 8192 bytes, which is two blocks of 4096.
                    using (var f = new FileStream(filler, FileMode.Open)) f.SetLength(f.Length - 8192);
                    break;
                default:
                    // A misspelt case name fails here instead of running the game on a healthy
                    // folder.
                    throw new ArgumentOutOfRangeException(nameof(broken), broken, null);
            }
            // Taken after the break, so the test's own changes are not counted against the game.
            var before = Snapshot(root);

            var (exit, err) = await Game(dataDir, code);

            // TrimEnd drops the final line break, which would otherwise count as a second, empty
            // line.
            var line = Assert.Single(err.TrimEnd().Split('\n'));
            Assert.StartsWith("shooting-range: ", line);
            Assert.Contains(message, line);
            Assert.DoesNotContain("   at ", err);   // never a stack trace
            Assert.Equal(code, exit);
            // What was there is still there, byte for byte; a damaged store is only moved aside.
            var after = Snapshot(root);
            // Only files from before are looked up, so the game may add new ones.
            foreach (var (path, bytes) in before)
            {
                // A session may rewrite the log and SQLite's -wal and -shm companions, so their
                // bytes are not compared.
                if (path.EndsWith("logs/debug.log", StringComparison.Ordinal) || path.EndsWith("prefs.db-wal", StringComparison.Ordinal) || path.EndsWith("prefs.db-shm", StringComparison.Ordinal)) continue;
                // This branch must come before the one for exit code 0, since a damaged store also
                // ends with 0 and would then only be checked for existing. The -wal and -shm names
                // are left out so that Single finds the database file itself.
                if (message == Damaged && path.EndsWith("/prefs.db", StringComparison.Ordinal))
                    Assert.Equal(bytes, after.Single(a => a.Key.Contains("prefs.db.damaged-") && !a.Key.EndsWith("-wal") && !a.Key.EndsWith("-shm")).Value);
                else if (path.EndsWith("/prefs.db", StringComparison.Ordinal) && code == 0)
                    Assert.True(after.ContainsKey(path));   // played on: the store took the session's writes
                else
                    Assert.Equal(bytes, after[path]);
            }
        }
        finally
        {
            other?.Dispose();
            foreach (var r in restrictions) r.Dispose();
        }
    }

    /// <summary>
    /// Plays five frames of the sample scene. Output is read to its end before the wait, because a
    /// child blocked on a full pipe would never exit.
    /// </summary>
    private static async Task<(int Code, string Err)> Game(string dataDir, int expected)
    {
        using var game = ChildProcess.Game("--headless", "--scene", "sample", "--frames", "5", "--fixed-dt", "0.02", "--data-dir", dataDir);
        await game.ReadToEndAsync();
        int code = await game.WaitForExitAsync();
        return (code, game.Stderr);
    }

    /// <summary>
    /// Pooling is off so that Dispose really closes the file; a pooled connection would keep
    /// prefs.db open while the game runs.
    /// </summary>
    private static SqliteConnection Open(string data)
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, "prefs.db"), Pooling = false }.ToString());
        db.Open();
        return db;
    }

    /// <summary>
    /// One call runs all the statements in the text, so a case can create a table and fill it
    /// together.
    /// </summary>
    private static void Sql(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // A store made by some other program: the same file name, tables that are not the game's.
    private static void Replace(string data, string sql)
    {
        // With the old file gone, Open creates an empty database in its place.
        File.Delete(Path.Combine(data, "prefs.db"));
        using var db = Open(data);
        Sql(db, sql);
    }

    /// <summary>
    /// Keys are full paths, so a moved file shows up under a new key. Folders have no entry of
    /// their own.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToDictionary(p => p, File.ReadAllBytes);
}
