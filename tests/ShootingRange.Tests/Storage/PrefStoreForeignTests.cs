/*
 * Writes store files with plain SQL, opens them through PrefStore or the game, and checks how each
 * is received. A file holding anything beyond the game's two tables is refused and left untouched.
 * In a file of the game's own, values that play cannot go on with are reset after a copy is made,
 * odd values the rules cover are kept and named in the notice, and the rest are kept silently.
 * Make builds the files, usually from GameTables, and a clock that stands still makes the copy's
 * name predictable.
 */
using Microsoft.Data.Sqlite;
using ShootingRange.Game.Menus;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

/// <summary>Files that are not the game's, and values of the game's keys it could never have written.</summary>
public class PrefStoreForeignTests
{
    /// <summary>
    /// The clock never moves, so a copy made at any point of a test gets the name in CopyName,
    /// whose suffix is this instant. The two must be changed together.
    /// </summary>
    private static readonly TimeProvider SameSecond = new FixedClock(new DateTimeOffset(2025, 3, 14, 9, 26, 53, TimeSpan.Zero));
    private const string CopyName = "prefs.db.reset-20250314-092653";

    /// <summary>
    /// The schema the store accepts, with two values that later tests expect to find again. Floats
    /// are kept as their 32-bit pattern in a signed integer, which is how a test can plant a NaN.
    /// Some tests replace the value tuples by their exact text, so rewording them here would
    /// quietly leave those tests without their values.
    /// </summary>
    private const string GameTables = """
        CREATE TABLE ints (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL CHECK (value BETWEEN -2147483648 AND 2147483647)) STRICT, WITHOUT ROWID;
        CREATE TABLE floats (key TEXT NOT NULL PRIMARY KEY, bits INTEGER NOT NULL CHECK (bits BETWEEN -2147483648 AND 2147483647)) STRICT, WITHOUT ROWID;
        INSERT INTO ints VALUES ('TotalCash', 2500), ('CityLevel', 7);
        """;

    /// <summary>
    /// The first case has none of the game's tables. The others have both of them and one object
    /// more, so a single extra table, view, trigger or index is enough for a refusal.
    /// </summary>
    [Theory]
    [InlineData("table 'contacts'", "CREATE TABLE contacts (name TEXT, phone TEXT); INSERT INTO contacts VALUES ('Ann', '555');")]
    [InlineData("table 'notes'", GameTables + "CREATE TABLE notes (body TEXT);")]
    [InlineData("view 'rich'", GameTables + "CREATE VIEW rich AS SELECT * FROM ints WHERE value > 1000;")]
    [InlineData("trigger 'forget'", GameTables + "CREATE TRIGGER forget AFTER INSERT ON ints BEGIN DELETE FROM ints; END;")]
    [InlineData("index 'by_value'", GameTables + "CREATE INDEX by_value ON ints (value);")]
    public void Another_programs_database_is_refused_with_one_line_and_left_as_it_was(string what, string sql)
    {
        using var folder = new StoreFolder();
        Make(folder.StorePath, sql);
        // Names and contents of the whole folder, so a side file or copy left behind by the
        // refusal would show as well as a changed store.
        var before = Files(folder.Path);

        var e = Assert.Throws<IOException>(() => folder.Open(SameSecond));

        Assert.Contains("is not this game's saved-progress file", e.Message);
        Assert.Contains($"the {what}", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(before, Files(folder.Path));
    }

    [Fact]
    public async Task The_game_refuses_another_programs_database_with_one_line_and_exit_code_1()
    {
        using var dir = new TempDir();
        Make(dir.Combine(DataFolder.StoreFileName), "CREATE TABLE contacts (name TEXT);");
        // Read before the game starts; the same bytes at the end show that the refusal wrote
        // nothing to the file.
        var before = File.ReadAllBytes(dir.Combine(DataFolder.StoreFileName));
        using var game = ChildProcess.Game("--headless", "--frames", "5", "--data-dir", dir.Path);
        await game.ReadToEndAsync();

        Assert.Equal(1, await game.WaitForExitAsync());
        // The refusal must be all there is on stderr: a stack trace or second message would make
        // more than one line.
        var line = Assert.Single(game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("shooting-range: ", line);
        Assert.Contains("is not this game's saved-progress file (it holds the table 'contacts'", line);
        Assert.Equal(before, File.ReadAllBytes(dir.Combine(DataFolder.StoreFileName)));
    }

    // Only what play cannot go on with is reset: a chosen gun the store has no model for, numbers that are no number,
    // bests that could never be beaten.
    [Theory]
    [InlineData("ints", "SelectedGun", 99L)]
    [InlineData("ints", "SelectedGun", -1L)]
    [InlineData("ints", "BestStars.city.3", 7L)]
    [InlineData("floats", "senstivity", 0x7FC00000L)]   // NaN
    [InlineData("floats", "senstivity", 0x7F800000L)]   // +infinity
    [InlineData("floats", "BestTime.city.3", 0x7FC00000L)]
    public void A_value_the_game_cannot_play_with_is_reset_alone_with_a_copy_and_a_notice(string table, string key, long stored)
    {
        using var folder = new StoreFolder();
        // The tested key may or may not be in the file already, hence INSERT OR REPLACE. The float
        // 'other' has bit pattern 1, the smallest positive float, which must survive although it
        // is nearly 0.
        Make(folder.StorePath, GameTables.Replace("('CityLevel', 7)", "('CityLevel', 7), ('GunBought2', 1)")
            + $"INSERT OR REPLACE INTO {table} VALUES ('{key}', {stored}); INSERT INTO floats VALUES ('other', 1);");
        // Taken before the store opens the file, so the copy is compared with what was found and
        // not with the file after the reset.
        var found = File.ReadAllBytes(folder.StorePath);

        using (var store = folder.Open(SameSecond))
        {
            Assert.Contains($"\"{key}\"", store.Notice);
            Assert.Contains("reset", store.Notice);
            Assert.Contains(CopyName, store.Notice);
            // A reset key reads as 0, the same as one never written.
            Assert.Equal(0, table == "ints" ? store.ReadInt(key) : store.ReadFloat(key));
            // Everything else is kept.
            Assert.Equal((2500, 7, 1), (store.ReadInt("TotalCash"), store.ReadInt("CityLevel"), store.ReadInt("GunBought2")));
            // Compared with the float made from the same bits, so rounding it to 0 would be
            // noticed.
            Assert.Equal(BitConverter.Int32BitsToSingle(1), store.ReadFloat("other"));
        }
        Assert.Equal(found, File.ReadAllBytes(Path.Combine(folder.Path, CopyName)));
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.reset-*"));

        using (var store = folder.Open(SameSecond))
        {
            // No notice the second time shows that the reset reached the file: the bad value would
            // otherwise be found and reported again.
            Assert.Null(store.Notice);
            Assert.Equal(0, table == "ints" ? store.ReadInt(key) : store.ReadFloat(key));
        }
    }

    // Values play never writes but the rules say what becomes of: kept as they are, nothing copied, and the notice
    // names each with what the game does with it.
    [Theory]
    [InlineData("TotalCash", -50, "cash below 0", "no gun can be bought")]
    [InlineData("TotalCash", int.MinValue, "cash below 0", "no gun can be bought")]
    [InlineData("CityLevel", -2, "location progress below 0", "opens no level")]
    [InlineData("TownLevel", -1, "location progress below 0", "opens no level")]
    [InlineData("DesertLevel", 99, "location progress past 21", "the menu brings it back to 20")]
    [InlineData("getbullets", 2, "reward flag other than 0 or 1", "never paid and never cleared")]
    [InlineData("cashforgun", 5, "reward flag other than 0 or 1", "never paid and never cleared")]
    [InlineData("cashforgun", -1, "reward flag other than 0 or 1", "never paid and never cleared")]
    [InlineData("GunPressed", 34, "previewed gun that is not in the store", "the buy button does nothing")]
    [InlineData("GunBought7", 5, "gun ownership other than 0 or 1", "counts as not owned")]
    [InlineData("GunBought33", -1, "gun ownership other than 0 or 1", "counts as not owned")]
    [InlineData("SelectedLevel", 22, "chosen level past 21", "go back to the menu")]
    [InlineData("SelectedLevel", -3, "chosen level below 0", "goes back to the menu")]
    public void A_value_play_never_writes_but_the_rules_handle_is_kept_and_named(string key, int value, string kind, string effect)
    {
        using var folder = new StoreFolder();
        // Replaces the value from GameTables where the key is TotalCash or CityLevel, and adds a
        // row for the others.
        Make(folder.StorePath, GameTables + $"INSERT OR REPLACE INTO ints VALUES ('{key}', {value});");

        using var store = folder.Open(SameSecond);
        Assert.Equal(value, store.ReadInt(key));
        // For the first case this is: cash below 0, 1 value ("TotalCash" -50): kept; and the
        // effect on play follows it.
        Assert.Contains($"{kind}, 1 value (\"{key}\" {value}): kept; ", store.Notice);
        Assert.Contains(effect, store.Notice);
        Assert.DoesNotContain("reset", store.Notice);
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.db.reset-*"));
        // The neighbouring value is untouched too: 2500 from GameTables, unless TotalCash is
        // itself the key under test.
        Assert.Equal(key == "TotalCash" ? value : 2500, store.ReadInt("TotalCash"));
    }

    /// <summary>
    /// These sit just inside the limits tested above. A chosen level of 21 passes where 22 is
    /// named, and gun 33 can be selected. GunBought34 may hold 5 because guns end at 33, so that
    /// key is not checked as gun ownership.
    /// </summary>
    [Theory]
    [InlineData("TotalCash", 0)]
    [InlineData("CityLevel", 21)]      // next level from level 20
    [InlineData("SelectedLevel", 21)]
    [InlineData("SelectedGun", 0)]     // before the menu's first start
    [InlineData("SelectedGun", 33)]
    [InlineData("GunBought1", 1)]
    [InlineData("GunBought34", 5)]     // no gun of the game: not the game's key
    [InlineData("score", -3)]          // counters the game only shows
    [InlineData("shootsFired", -1)]
    [InlineData("Unknown", int.MinValue)]
    public void Values_the_game_can_write_are_kept_without_a_word(string key, int value)
    {
        using var folder = new StoreFolder();
        // A negative sensitivity is still a finite number and is kept. Its bits make the signed
        // integer -1090519040, which the column's range check allows.
        Make(folder.StorePath, GameTables + $"INSERT OR REPLACE INTO ints VALUES ('{key}', {value}); INSERT INTO floats VALUES ('senstivity', {BitConverter.SingleToInt32Bits(-0.5f)});");

        using var store = folder.Open(SameSecond);
        Assert.Null(store.Notice);
        Assert.Equal(value, store.ReadInt(key));
        Assert.Equal(-0.5f, store.ReadFloat("senstivity"));
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.db.reset-*"));
    }

    [Fact]
    public void The_rules_edge_cases_come_through_the_menu_as_the_rules_say_and_an_odd_flag_is_never_paid()
    {
        using var folder = new StoreFolder();
        // Works by replacing text in GameTables: the CityLevel tuple becomes five odd values and
        // the cash becomes -50, so one file covers four kinds at once.
        Make(folder.StorePath, GameTables.Replace("('CityLevel', 7)", "('CityLevel', -2), ('TownLevel', -1), ('DesertLevel', 25), ('getbullets', 2), ('cashforgun', 5)")
            .Replace("('TotalCash', 2500)", "('TotalCash', -50)"));

        var content = new ShootingRange.Platform.Content.ContentLoader(ShootingRange.Platform.Content.ContentLoader.DefaultRoot, ShootingRange.Game.GameComponents.CreateRegistry());
        using var t = new TestHost(content, prefs: true, dataDir: folder.Path);
        var notice = t.Prefs!.Notice!;
        Assert.Contains("cash below 0, 1 value (\"TotalCash\" -50)", notice);
        // Values of one kind share an entry and are listed in key order, which is why "cashforgun"
        // comes before "getbullets" below although it was inserted after it.
        Assert.Contains("location progress below 0, 2 values (\"CityLevel\" -2, \"TownLevel\" -1)", notice);
        Assert.Contains("reward flag other than 0 or 1, 2 values (\"cashforgun\" 5, \"getbullets\" 2)", notice);
        Assert.Contains("location progress past 21, 1 value (\"DesertLevel\" 25)", notice);
        t.Host.LoadSceneNow("main menu");
        // A few frames let the menu run its start-up code, whose writes are checked next.
        t.Frames(3);
        // The menu's own writes: gun 1 on a first run, progress above 20 back to 20; a level below 0 opens nothing
        // and is not opened as a first run's would be.
        Assert.Equal((1, 1, 20), (t.Prefs.ReadInt("SelectedGun"), t.Prefs.ReadInt("GunBought1"), t.Prefs.ReadInt("DesertLevel")));
        Assert.Equal((-2, -1, -50, 2, 5), (t.Prefs.ReadInt("CityLevel"), t.Prefs.ReadInt("TownLevel"), t.Prefs.ReadInt("TotalCash"), t.Prefs.ReadInt("getbullets"), t.Prefs.ReadInt("cashforgun")));
        // A finished rewarded video is the moment a reward would be paid. With the flags at 2 and
        // 5 neither pays, so the cash stays at -50 and both flags keep their values.
        ShootingRange.Game.Ads.AdsManager.Instance!.OnVideoFinish("Rewarded_Android", ShootingRange.Platform.Ads.ShowResult.Finished);
        Assert.Equal((-50, 2, 5), (t.Prefs.ReadInt("TotalCash"), t.Prefs.ReadInt("getbullets"), t.Prefs.ReadInt("cashforgun")));
    }

    [Fact]
    public void A_hundred_thousand_odd_values_make_one_short_line_a_kind_with_a_count()
    {
        using var folder = new StoreFolder();
        // The recursive query counts from 1 to 100,000 and gives each number a rating of 9,
        // outside the 1 to 3 stars allowed. Two odd flags and a negative cash add two more kinds.
        Make(folder.StorePath, GameTables + """
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 100000)
            INSERT INTO ints SELECT 'BestStars.city.' || i, 9 FROM n;
            INSERT INTO ints VALUES ('getbullets', 3), ('cashforgun', 4), ('TotalCash2', 1);
            UPDATE ints SET value = -1 WHERE key = 'TotalCash';
            """);

        using var store = folder.Open(SameSecond);
        var notice = store.Notice!;
        Assert.True(notice.Length < 700, notice);
        // Three examples are named and the rest counted: 100,000 less 3 is 99,997. The examples
        // are in text order, so 1 is followed by 10 and 100, not by 2.
        Assert.Contains("best rating outside 1 to 3 stars, 100000 values (\"BestStars.city.1\" 9, \"BestStars.city.10\" 9, \"BestStars.city.100\" 9 and 99997 more): reset", notice);
        Assert.Contains("reward flag other than 0 or 1, 2 values", notice);
        Assert.Contains("cash below 0, 1 value", notice);
        // One log line for each kind: ratings, reward flags and cash.
        Assert.Equal(3, folder.Lines.Lines.Count(l => l.StartsWith("store: ", StringComparison.Ordinal) && l.Contains(" (\"", StringComparison.Ordinal)));
        Assert.All(folder.Lines.Lines, l => Assert.True(l.Length < 400, l));
        Assert.Equal(0, store.ReadInt("BestStars.city.5000"));
        // A reset of one kind leaves the others alone: the cash and the flag are kept as found.
        Assert.Equal((-1, 3), (store.ReadInt("TotalCash"), store.ReadInt("getbullets")));
    }

    /// <summary>
    /// Writes through SQLite itself, so the file can hold what the store would not write. With
    /// pooling off, disposing the connection really closes the file, and tests can read its bytes
    /// straight afterwards.
    /// </summary>
    private static void Make(string path, string sql)
    {
        using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Maps each file name to its bytes in hex, so two snapshots compare by content. The lock file
    /// is left out, since it belongs to opening the folder and not to the progress.
    /// </summary>
    private static Dictionary<string, string> Files(string dir) =>
        Directory.GetFiles(dir).Where(f => Path.GetFileName(f) != InstanceLock.FileName)
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(File.ReadAllBytes(f)));

    /// <summary>
    /// Also used by the reset and WAL tests. The local zone is fixed to UTC, so names built from
    /// local time do not depend on the machine that runs the tests.
    /// </summary>
    internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
