/*
 * Covers the everyday contract of PrefStore: exact values after a reopen, reads without
 * allocation, refusal of bad keys, and clear errors when the folder cannot be used. Tests that
 * need a working store get it from StoreFolder, which already holds the lock. The last two start
 * from a bare TempDir, because the lock or the folder itself is what they get wrong.
 */
using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Storage;

public class PrefStoreTests
{
    [Fact]
    public void Values_come_back_exactly_after_reopen()
    {
        // The keys cover names differing only in case, an empty key, SQL text with both kinds of
        // quote, and characters outside ASCII.
        var ints = new (string Key, int Value)[]
        {
            ("score", 1234), ("Score", -1), ("lowest", int.MinValue), ("highest", int.MaxValue),
            ("", 5), ("it's \"quoted\"; DROP TABLE ints", 42), ("über 🎯", 7),
        };
        // "score", "highest" and "lowest" are int keys too, so a store mixing up the two kinds
        // would return the wrong value.
        var floats = new (string Key, float Value)[]
        {
            ("score", 0.25f), ("highest", float.MaxValue), ("lowest", float.MinValue), ("tiny", float.Epsilon),
            ("negative zero", -0f), ("nan", float.NaN), ("nan with payload", BitConverter.Int32BitsToSingle(0x7FC0_0123)),
            ("up", float.PositiveInfinity), ("down", float.NegativeInfinity),
        };

        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            Assert.Equal(0, store.ReadInt("score"));
            Assert.Equal(0f, store.ReadFloat("score"));
            store.WriteInt("score", 1);            // replaced below: the last write wins
            foreach (var (key, value) in ints) store.WriteInt(key, value);
            foreach (var (key, value) in floats) store.WriteFloat(key, value);
        }

        using (var store = folder.Open())
        {
            Assert.Null(store.Notice);
            Assert.Equal(folder.StorePath, store.FilePath);
            foreach (var (key, value) in ints) Assert.Equal(value, store.ReadInt(key));
            // Compared as bit patterns so -0 and NaN payloads count.
            foreach (var (key, value) in floats) Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.ReadFloat(key)));

            Assert.Equal(0, store.ReadInt("SCORE"));     // keys are case-sensitive
            Assert.Equal(0, store.ReadInt("tiny"));      // written only as a float
            Assert.Equal(0f, store.ReadFloat("Score"));  // written only as an int
        }
    }

    [Fact]
    public void Reads_allocate_nothing()
    {
        using var folder = new StoreFolder();
        using var store = folder.Open();
        store.WriteInt("ammo", 30);
        store.WriteFloat("sensitivity", 1.5f);

        long total = 0;
        // Warm-up passes, so that first-call costs fall before the measurement. Their sums still
        // count in the total.
        for (int i = 0; i < 100; i++) total += ReadAll(store);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) total += ReadAll(store);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One pass gives 30 + 0 + (1.5 - 0.5) + 0 = 31, and there are 100 + 1000 passes. The sum
        // proves that the measured reads returned real values.
        Assert.Equal(1100 * 31, total);
    }

    // A hit and a miss of each kind, as a frame would read them.
    private static long ReadAll(PrefStore store) =>
        store.ReadInt("ammo") + store.ReadInt("never written") + (long)(store.ReadFloat("sensitivity") - 0.5f) + (long)store.ReadFloat("never written");

    [Fact]
    public void Bad_keys_are_refused_and_change_nothing()
    {
        using var folder = new StoreFolder();
        using (var store = folder.Open())
        {
            // Occupies the key that a badly encoded one would turn into, so an overwrite would
            // show up as something other than 9.
            store.WriteInt("\uFFFD", 9);
            Assert.Throws<ArgumentNullException>(() => store.WriteInt(null!, 1));
            // A lone surrogate would be saved as U+FFFD and land on the key above.
            Assert.Throws<ArgumentException>(() => store.WriteInt("\uD83C", 1));
            // Here the lone surrogate sits inside the key, and the float path has to check it too.
            Assert.Throws<ArgumentException>(() => store.WriteFloat("a\uDF8Ez", 1f));
            // Reading with a bad key is not an error; it counts as a miss.
            Assert.Equal(0, store.ReadInt("\uD83C"));
        }
        using (var store = folder.Open())
        {
            Assert.Equal(9, store.ReadInt("\uFFFD"));
            // The using block disposes the store again at its end, so Dispose has to accept a
            // second call.
            store.Dispose();
            Assert.Throws<ObjectDisposedException>(() => store.WriteInt("late", 1));
        }
    }

    [Fact]
    public void Opening_without_the_lock_is_refused_before_the_file_is_touched()
    {
        using var dir = new TempDir();
        // No InstanceLock was taken for this folder, and the message must name the folder.
        var error = Assert.Throws<InvalidOperationException>(() => PrefStore.Open(dir.Path, new DebugLog()));
        Assert.Contains(dir.Path, error.Message);
        Assert.False(File.Exists(dir.Combine(DataFolder.StoreFileName)));
    }

    [Theory]
    [InlineData("data folder is a file")]
    [InlineData("store file is a folder")]
    public void An_unusable_data_folder_is_a_clear_error_that_loses_nothing(string setup)
    {
        using var temp = new TempDir();
        string dataDir, blocker, keepsake;
        if (setup == "data folder is a file")
        {
            // One path plays all three parts: the file in the way is also the content that must
            // survive.
            dataDir = blocker = keepsake = temp.Combine("data");
        }
        else
        {
            dataDir = temp.Path;
            // Here the folder is fine and can be locked, but a directory sits where the database
            // file belongs.
            blocker = temp.Combine(DataFolder.StoreFileName);
            Directory.CreateDirectory(blocker);
            keepsake = Path.Combine(blocker, "inside");
        }
        File.WriteAllText(keepsake, "the player's");

        // Declared outside the lambda so that a lock taken before Open throws can still be
        // released. Either call may be the one that throws.
        InstanceLock? held = null;
        var error = Assert.Throws<IOException>(() =>
        {
            held = InstanceLock.TryAcquire(dataDir);
            PrefStore.Open(dataDir, new DebugLog()).Dispose();
        });
        held?.Dispose();

        Assert.Contains(blocker, error.Message);
        Assert.Equal("the player's", File.ReadAllText(keepsake));
        // A path that cannot be opened is not treated as damage, so nothing may be renamed.
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path, "*damaged*"));
    }
}
