using Microsoft.Data.Sqlite;
using ShootingRange.Game.Menus;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

/// <summary>Files that are not the game's, and values of the game's keys it could never have written.</summary>
public class PrefStoreForeignTests
{
    private static readonly TimeProvider SameSecond = new FixedClock(new DateTimeOffset(2025, 3, 14, 9, 26, 53, TimeSpan.Zero));
    private const string CopyName = "prefs.db.reset-20250314-092653";

    private const string GameTables = """
        CREATE TABLE ints (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL CHECK (value BETWEEN -2147483648 AND 2147483647)) STRICT, WITHOUT ROWID;
        CREATE TABLE floats (key TEXT NOT NULL PRIMARY KEY, bits INTEGER NOT NULL CHECK (bits BETWEEN -2147483648 AND 2147483647)) STRICT, WITHOUT ROWID;
        INSERT INTO ints VALUES ('TotalCash', 2500), ('CityLevel', 7);
        """;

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
        var before = File.ReadAllBytes(dir.Combine(DataFolder.StoreFileName));
        using var game = ChildProcess.Game("--headless", "--frames", "5", "--data-dir", dir.Path);
        await game.ReadToEndAsync();

        Assert.Equal(1, await game.WaitForExitAsync());
        var line = Assert.Single(game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("shooting-range: ", line);
        Assert.Contains("is not this game's saved-progress file (it holds the table 'contacts'", line);
        Assert.Equal(before, File.ReadAllBytes(dir.Combine(DataFolder.StoreFileName)));
    }

    [Theory]
    [InlineData("ints", "TotalCash", -100L)]
    [InlineData("ints", "CityLevel", -5L)]
    [InlineData("ints", "TownLevel", -1L)]
    [InlineData("ints", "SelectedGun", 99L)]
    [InlineData("ints", "SelectedGun", -1L)]
    [InlineData("ints", "GunPressed", 34L)]
    [InlineData("ints", "GunBought7", 5L)]
    [InlineData("ints", "GunBought33", -1L)]
    [InlineData("ints", "SelectedLevel", 22L)]
    [InlineData("ints", "getbullets", 2L)]
    [InlineData("ints", "cashforgun", -1L)]
    [InlineData("floats", "senstivity", 0x7FC00000L)]   // NaN
    [InlineData("floats", "senstivity", 0x7F800000L)]   // +infinity
    public void A_value_the_game_could_never_have_written_is_reset_alone_with_a_copy_and_a_notice(string table, string key, long stored)
    {
        using var folder = new StoreFolder();
        Make(folder.StorePath, GameTables.Replace("('CityLevel', 7)", "('CityLevel', 7), ('GunBought2', 1)")
            + $"INSERT OR REPLACE INTO {table} VALUES ('{key}', {stored}); INSERT INTO floats VALUES ('other', 1);");
        var found = File.ReadAllBytes(folder.StorePath);

        using (var store = folder.Open(SameSecond))
        {
            Assert.Contains($"\"{key}\"", store.Notice);
            Assert.Contains(CopyName, store.Notice);
            Assert.Equal(0, table == "ints" ? store.ReadInt(key) : store.ReadFloat(key));
            // Everything else is kept.
            Assert.Equal(key == "TotalCash" ? 0 : 2500, store.ReadInt("TotalCash"));
            Assert.Equal(key == "CityLevel" ? 0 : 7, store.ReadInt("CityLevel"));
            Assert.Equal(1, store.ReadInt("GunBought2"));
            Assert.Equal(BitConverter.Int32BitsToSingle(1), store.ReadFloat("other"));
        }
        Assert.Equal(found, File.ReadAllBytes(Path.Combine(folder.Path, CopyName)));
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.reset-*"));

        using (var store = folder.Open(SameSecond))
        {
            Assert.Null(store.Notice);
            Assert.Equal(0, table == "ints" ? store.ReadInt(key) : store.ReadFloat(key));
        }
    }

    [Theory]
    [InlineData("TotalCash", 0)]
    [InlineData("CityLevel", 21)]      // next level from level 20
    [InlineData("DesertLevel", 99)]    // the menu brings it back to 20
    [InlineData("SelectedLevel", 21)]
    [InlineData("SelectedGun", 0)]     // before the menu's first start
    [InlineData("SelectedGun", 33)]
    [InlineData("GunBought1", 1)]
    [InlineData("GunBought34", 5)]     // no gun of the game: not the game's key
    [InlineData("score", -3)]          // counters the game only shows
    [InlineData("shootsFired", -1)]
    [InlineData("Unknown", int.MinValue)]
    public void Values_the_game_can_write_or_puts_right_itself_are_kept(string key, int value)
    {
        using var folder = new StoreFolder();
        Make(folder.StorePath, GameTables + $"INSERT OR REPLACE INTO ints VALUES ('{key}', {value}); INSERT INTO floats VALUES ('senstivity', {BitConverter.SingleToInt32Bits(-0.5f)});");

        using var store = folder.Open(SameSecond);
        Assert.Null(store.Notice);
        Assert.Equal(value, store.ReadInt(key));
        Assert.Equal(-0.5f, store.ReadFloat("senstivity"));
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.db.reset-*"));
    }

    [Fact]
    public void A_level_key_set_below_0_by_another_program_during_play_does_not_lock_the_location_for_good()
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open(SameSecond))
        {
            store.WriteInt("CityLevel", 3);
            store.WriteInt("TotalCash", 750);
            using (var other = new SqliteConnection($"Data Source={folder.StorePath};Pooling=False"))
            {
                other.Open();
                using var cmd = other.CreateCommand();
                cmd.CommandText = "UPDATE ints SET value = -5 WHERE key = 'CityLevel'";
                cmd.ExecuteNonQuery();
            }
            store.WriteInt("TotalCash", 1500);
        }

        // The real content: the unlocker finds the city through the locations table.
        var content = new ShootingRange.Platform.Content.ContentLoader(ShootingRange.Platform.Content.ContentLoader.DefaultRoot, ShootingRange.Game.GameComponents.CreateRegistry());
        using var t = new TestHost(content, prefs: true, dataDir: folder.Path);
        Assert.Contains("\"CityLevel\" -5", t.Prefs!.Notice);
        Assert.Equal(1500, t.Prefs.ReadInt("TotalCash"));
        // The menu's first-level unlocker opens the city again, as on a first run.
        t.Host.CreateObject("Unlock").AddComponent(new leveltounlocktown());
        t.Frames(1);
        Assert.Equal(1, t.Prefs.ReadInt("CityLevel"));
    }

    private static void Make(string path, string sql)
    {
        using var db = new SqliteConnection($"Data Source={path};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static Dictionary<string, string> Files(string dir) =>
        Directory.GetFiles(dir).Where(f => Path.GetFileName(f) != InstanceLock.FileName)
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(File.ReadAllBytes(f)));

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
