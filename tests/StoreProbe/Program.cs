using ShootingRange.Platform.Logging;
using ShootingRange.Platform.Storage;

// A child process for the storage tests: it takes the data-folder lock, optionally writes to the store,
// and then waits to be killed, so the tests can see what a crash or a second copy of the game leaves behind.
switch (args)
{
    case ["try", var dir]:
        using (var probe = InstanceLock.TryAcquire(dir))
        {
            Console.WriteLine(probe is null ? "busy" : "free");
            return probe is null ? 3 : 0;
        }

    case ["hold", var dir]:
        if (InstanceLock.TryAcquire(dir) is null) return Busy();
        Say("held");
        Thread.Sleep(Timeout.Infinite);
        return 0;

    case ["write", var dir, var countText] when int.TryParse(countText, out var count):
        if (InstanceLock.TryAcquire(dir) is null) return Busy();
        var store = PrefStore.Open(dir, new DebugLog());
        for (int k = 1; k <= count; k++)
        {
            store.WriteInt($"k{k}", k);
            store.WriteFloat($"f{k}", k + 0.5f);
            Say($"wrote {k}");
        }
        Thread.Sleep(Timeout.Infinite);
        return 0;

    case ["sqlite-lock", var dir]:
        // Another program with the store open in a write transaction, as a database browser would.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, DataFolder.StoreFileName)};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "BEGIN EXCLUSIVE; INSERT INTO ints VALUES ('probe', 1) ON CONFLICT (key) DO NOTHING";
            cmd.ExecuteNonQuery();
            Say("locked");
            Thread.Sleep(Timeout.Infinite);
        }
        return 0;

    default:
        Console.Error.WriteLine("usage: StoreProbe write DIR N | hold DIR | try DIR | sqlite-lock DIR");
        return 2;
}

static void Say(string line)
{
    Console.WriteLine(line);
    Console.Out.Flush();
}

static int Busy()
{
    Say("busy");
    return 3;
}
