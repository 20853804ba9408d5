/*
 * Damages a store file in several ways and checks that opening it moves the damaged files aside
 * unchanged and starts an empty store in their place. Each round runs Damage, takes a Snapshot of
 * the bytes, opens the store, and compares the moved files with that snapshot through AssertFiles.
 * Rounds share one folder and one fixed clock, so the moved files pile up and their names must be
 * kept apart by suffix. A zero-length file is the exception: it is replaced without a notice, a
 * log line or a moved file.
 */
using ShootingRange.Platform.Storage;

namespace ShootingRange.Tests.Storage;

public class PrefStoreDamageTests
{
    // Every damage in a test lands in the same second, so names can only differ by their -2, -3… suffix.
    private static readonly TimeProvider SameSecond = new FixedClock(new DateTimeOffset(2025, 3, 14, 9, 26, 53, TimeSpan.Zero));
    /// <summary>
    /// Spells out the SameSecond time in the form the store puts after the file name.
    /// </summary>
    private const string MovedName = "prefs.db.damaged-20250314-092653";
    /// <summary>
    /// The database file itself, then SQLite's write-ahead log and shared-memory files beside it;
    /// what exists of the three has to move as a set.
    /// </summary>
    private static readonly string[] SideFiles = ["", "-wal", "-shm"];

    [Theory]
    [InlineData("garbage, with a WAL beside it", true)]
    [InlineData("valid store truncated to half", true)]
    [InlineData("valid store with a scrambled page", true)]
    [InlineData("zero-length file", false)]   // what a crash during the very first start can leave: nothing to lose
    public void A_damaged_store_is_moved_aside_intact_and_replaced_with_a_fresh_one(string damage, bool isDamage)
    {
        using var folder = new StoreFolder();
        var moved = new List<(string Name, Dictionary<string, byte[]> Files)>();

        // Real damage is repeated three times: the first round gets the plain name, and the next
        // two find it taken and get -2 and -3. The zero-length case runs once and does not use its
        // name.
        foreach (var name in isDamage ? new[] { MovedName, MovedName + "-2", MovedName + "-3" } : new[] { "" })
        {
            Damage(folder, damage);
            // Taken before the store is opened, because opening is what moves the files.
            var found = Snapshot(folder.StorePath);

            using (var store = folder.Open(SameSecond))
            {
                if (isDamage)
                {
                    Assert.Contains(name, store.Notice);
                    // Log lines pile up over the rounds, yet one matches: the colon after the name
                    // keeps the search for the plain name from also hitting the -2 and -3 lines.
                    var logged = Assert.Single(folder.Lines.Lines, line => line.StartsWith($"store: damaged file moved aside to {name}: ", StringComparison.Ordinal));
                    // The reason that follows the name must not break the log entry over several
                    // lines.
                    Assert.DoesNotContain('\n', logged);
                    AssertFiles(Path.Combine(folder.Path, name), found);
                    moved.Add((name, found));
                }
                else
                {
                    Assert.Null(store.Notice);
                    Assert.Empty(folder.Lines.Lines);
                }
                // WriteSome stores 1 under k1, so in the cases built on it a 0 shows that no old
                // data leaked into the new store.
                Assert.Equal(0, store.ReadInt("k1"));
                store.WriteInt("after", 7);
                store.WriteFloat("after", 7.5f);
            }

            // A second opening shows that the replacement is a sound store on disk. The next round
            // then damages this one.
            using (var store = folder.Open(SameSecond))
            {
                Assert.Null(store.Notice);
                Assert.Equal(7, store.ReadInt("after"));
                Assert.Equal(7.5f, store.ReadFloat("after"));
            }
        }

        // Later damage never replaced an earlier file, and nothing else was moved aside.
        foreach (var (name, files) in moved) AssertFiles(Path.Combine(folder.Path, name), files);
        var damagedOnDisk = Directory.GetFiles(folder.Path, "*damaged*").Select(Path.GetFileName).Order();
        // Each name is the moved name plus a suffix found in its snapshot, such as the -2 name
        // followed by -wal. Comparing whole lists also catches a stray extra file.
        Assert.Equal(moved.SelectMany(m => m.Files.Keys.Select(side => m.Name + side)).Order(), damagedOnDisk);
    }

    private static void Damage(StoreFolder folder, string damage)
    {
        var path = folder.StorePath;
        switch (damage)
        {
            case "garbage, with a WAL beside it":
                // Fixed seeds give the same bytes in each round, and the two different seeds keep
                // the file and its WAL distinguishable.
                File.WriteAllBytes(path, Pattern(5000, seed: 7));
                File.WriteAllBytes(path + "-wal", Pattern(1000, seed: 13));
                break;
            case "valid store truncated to half":
                WriteSome(folder);
                using (var file = new FileStream(path, FileMode.Open)) file.SetLength(file.Length / 2);
                break;
            case "valid store with a scrambled page":
                WriteSome(folder);
                var bytes = File.ReadAllBytes(path);
                // SQLite keeps the page size in its header as two bytes at offset 16, high byte
                // first: 0x10 and 0x00 make 4096. Page 1 starts at offset 0, so page 2 starts at
                // exactly that offset.
                int pageSize = (bytes[16] << 8) | bytes[17];
                bytes[pageSize] = 0x77;   // the first byte of page 2 says what kind of b-tree page it is
                File.WriteAllBytes(path, bytes);
                break;
            case "zero-length file":
                File.WriteAllBytes(path, []);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// Builds a healthy store for Damage to spoil. In later rounds it opens the replacement left by
    /// the round before, so that one must be usable too.
    /// </summary>
    private static void WriteSome(StoreFolder folder)
    {
        using (var store = folder.Open())
        {
            for (int k = 1; k <= 20; k++)
            {
                store.WriteInt($"k{k}", k);
                store.WriteFloat($"f{k}", k);
            }
        }
        // A clean close folds the WAL into the file, so the damage below hits everything.
        Assert.False(File.Exists(folder.StorePath + "-wal"));
    }

    private static byte[] Pattern(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static Dictionary<string, byte[]> Snapshot(string path) =>
        SideFiles.Where(side => File.Exists(path + side)).ToDictionary(side => side, side => File.ReadAllBytes(path + side));

    /// <summary>
    /// Compares all three suffixes, so a side file that was absent before the move must be absent
    /// after it as well.
    /// </summary>
    private static void AssertFiles(string path, Dictionary<string, byte[]> expected)
    {
        foreach (var side in SideFiles)
        {
            if (expected.TryGetValue(side, out var bytes)) Assert.Equal(bytes, File.ReadAllBytes(path + side));
            else Assert.False(File.Exists(path + side), $"{path + side} should not exist");
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        /// <summary>
        /// The zone is pinned along with the time, so a name made from local time comes out the
        /// same on any machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
