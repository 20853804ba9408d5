using System.Globalization;
using Microsoft.Data.Sqlite;
using ShootingRange.Platform.Logging;

namespace ShootingRange.Platform.Storage;

/// <summary>The player's saved state: string-keyed ints and floats kept in SQLite, with an in-memory copy that serves every read.</summary>
public sealed class PrefStore : IDisposable
{
    // Primary SQLite result codes that mean the file's content is bad, as opposed to the folder or disk being unusable.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int DbConfigNoCheckpointOnClose = 1006;

    // STRICT and the range checks keep every row something ReadInt/ReadFloat can return as it was written.
    // Floats are kept as their 32-bit pattern: SQLite turns a NaN into NULL and may store a whole-number
    // REAL as an integer, which loses -0, so a REAL column would not give back exactly what was written.
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS ints (
            key TEXT NOT NULL PRIMARY KEY,
            value INTEGER NOT NULL CHECK (value BETWEEN -2147483648 AND 2147483647)
        ) STRICT, WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS floats (
            key TEXT NOT NULL PRIMARY KEY,
            bits INTEGER NOT NULL CHECK (bits BETWEEN -2147483648 AND 2147483647)
        ) STRICT, WITHOUT ROWID;
        """;

    private static readonly string[] SideFiles = ["-wal", "-shm"];

    private readonly SqliteConnection _db;
    private readonly SqliteCommand _writeInt;
    private readonly SqliteCommand _writeFloat;
    private readonly SqliteParameter _intKey;
    private readonly SqliteParameter _intValue;
    private readonly SqliteParameter _floatKey;
    private readonly SqliteParameter _floatBits;
    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, float> _floats;
    private bool _disposed;

    private PrefStore(string filePath, SqliteConnection db, Dictionary<string, int> ints, Dictionary<string, float> floats, string? notice)
    {
        FilePath = filePath;
        Notice = notice;
        _db = db;
        _ints = ints;
        _floats = floats;

        // Prepared once and reused with the same parameter objects, so a write costs SQLite's work and little else.
        _writeInt = db.CreateCommand();
        _writeInt.CommandText = "INSERT INTO ints (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _intKey = _writeInt.Parameters.Add("$key", SqliteType.Text);
        _intValue = _writeInt.Parameters.Add("$value", SqliteType.Integer);
        _writeInt.Prepare();

        _writeFloat = db.CreateCommand();
        _writeFloat.CommandText = "INSERT INTO floats (key, bits) VALUES ($key, $bits) ON CONFLICT (key) DO UPDATE SET bits = excluded.bits";
        _floatKey = _writeFloat.Parameters.Add("$key", SqliteType.Text);
        _floatBits = _writeFloat.Parameters.Add("$bits", SqliteType.Integer);
        _writeFloat.Prepare();
    }

    /// <summary>The store file, as a full path.</summary>
    public string FilePath { get; }

    /// <summary>A one-line message for the player when the store had to be repaired on open; null when all was well.</summary>
    public string? Notice { get; }

    /// <summary>
    /// Opens the store in the data folder, creating it if missing. The caller must hold the folder's
    /// <see cref="InstanceLock"/>. A damaged file is moved aside, never overwritten, and a fresh store is used.
    /// </summary>
    public static PrefStore Open(string dataDir, DebugLog log) => Open(dataDir, log, TimeProvider.System);

    internal static PrefStore Open(string dataDir, DebugLog log, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(log);
        var dir = Path.GetFullPath(dataDir);
        // Another copy of the game on the same file would keep its own stale copy in memory, and moving
        // a damaged file aside under a live writer would lose its work; the lock rules out both.
        if (!InstanceLock.IsHeldHere(dir))
            throw new InvalidOperationException($"The data folder {dir} must be locked with InstanceLock before its store is opened.");

        var path = Path.Combine(dir, DataFolder.StoreFileName);
        // Side files already there belong to the player's store; ones that appear during the check are SQLite's own.
        var foundSideFiles = Array.FindAll(SideFiles, side => File.Exists(path + side));
        var store = TryOpen(path, log, notice: null, out var damage);
        if (store is not null) return store;

        var movedTo = Path.GetFileName(MoveAside(path, foundSideFiles, clock));
        // quick_check can report over several lines; a log line stays one line.
        damage = damage.ReplaceLineEndings(" ");
        log.Write($"store: damaged file moved aside to {movedTo}: {damage}");
        var notice = $"Your saved progress file was damaged and has been moved aside as {movedTo}; starting with fresh progress.";
        return TryOpen(path, log, notice, out damage)
            ?? throw new IOException($"The saved-state store {path} is damaged again right after being replaced with a fresh one: {damage}");
    }

    /// <summary>The int stored under the key, or 0 if none was ever written.</summary>
    public int ReadInt(string key) => _ints.TryGetValue(key, out var value) ? value : 0;

    /// <summary>The float stored under the key, or 0 if none was ever written.</summary>
    public float ReadFloat(string key) => _floats.TryGetValue(key, out var value) ? value : 0f;

    /// <summary>Stores the int under the key; it is committed to disk before this returns.</summary>
    public void WriteInt(string key, int value)
    {
        CheckWritable(key);
        _intKey.Value = key;
        _intValue.Value = value;
        Execute(_writeInt, key);
        // Only after the commit, so memory never holds a value the file lacks.
        _ints[key] = value;
    }

    /// <summary>Stores the float under the key, bit for bit; it is committed to disk before this returns.</summary>
    public void WriteFloat(string key, float value)
    {
        CheckWritable(key);
        _floatKey.Value = key;
        _floatBits.Value = BitConverter.SingleToInt32Bits(value);
        Execute(_writeFloat, key);
        _floats[key] = value;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _writeInt.Dispose();
        _writeFloat.Dispose();
        // Pooling is off, so this really closes the file, and SQLite folds the WAL back into it.
        _db.Dispose();
    }

    private void Execute(SqliteCommand command, string key)
    {
        try
        {
            // Outside a transaction each statement commits on its own: one write, one transaction.
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            throw new IOException($"Could not save '{key}' to {FilePath}: {e.Message}", e);
        }
    }

    private void CheckWritable(string key)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(key);
        // SQLite keeps keys as UTF-8, where a lone surrogate becomes U+FFFD and two different keys would
        // share one row, leaving memory and disk in disagreement. Refuse such a key instead.
        for (int i = 0; i < key.Length; i++)
        {
            if (!char.IsSurrogate(key[i])) continue;
            if (char.IsHighSurrogate(key[i]) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) { i++; continue; }
            throw new ArgumentException($"The key \"{key}\" is not valid Unicode text (it has a lone surrogate).", nameof(key));
        }
    }

    // Opens and checks the file and loads it into memory. Returns null with the reason when the file
    // is damaged; throws when the folder or disk cannot be used at all, since moving the file aside
    // would not help then.
    private static PrefStore? TryOpen(string path, DebugLog log, string? notice, out string damage)
    {
        damage = "";
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a damaged file must be
            // fully closed before it can be moved aside.
            Pooling = false,
        }.ToString());
        try
        {
            db.Open();
            // Until the file is known to be good, closing must not checkpoint a WAL into it: a damaged
            // file is moved aside exactly as it was found.
            SetCheckpointOnClose(db, enabled: false);

            // quick_check reads nothing but writes nothing either, so it goes before anything that could write.
            var check = Scalar(db, "PRAGMA quick_check(1)");
            if (check != "ok")
            {
                damage = $"quick_check: {check}";
                db.Dispose();
                return null;
            }

            // WAL with synchronous=NORMAL: a commit is a write to the WAL with no fsync, which survives the
            // game crashing or being killed (the OS still has the bytes) though not a power cut, and costs
            // about 28 µs an upsert against 123 µs with FULL. Progress writes come in bursts during play,
            // so the cheaper one wins.
            var journal = Scalar(db, "PRAGMA journal_mode = WAL");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                log.Write($"store: WAL journal unavailable for {path}, using {journal}");
            Execute(db, "PRAGMA synchronous = NORMAL");
            Execute(db, Schema);

            var ints = new Dictionary<string, int>();
            var floats = new Dictionary<string, float>();
            using (var cmd = db.CreateCommand())
            {
                cmd.CommandText = "SELECT key, value FROM ints";
                using var rows = cmd.ExecuteReader();
                while (rows.Read()) ints[rows.GetString(0)] = rows.GetInt32(1);
            }
            using (var cmd = db.CreateCommand())
            {
                cmd.CommandText = "SELECT key, bits FROM floats";
                using var rows = cmd.ExecuteReader();
                while (rows.Read()) floats[rows.GetString(0)] = BitConverter.Int32BitsToSingle(rows.GetInt32(1));
            }

            SetCheckpointOnClose(db, enabled: true);
            return new PrefStore(path, db, ints, floats, notice);
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
        {
            damage = e.Message;
            db.Dispose();
            return null;
        }
        catch (SqliteException e)
        {
            db.Dispose();
            throw new IOException($"Cannot open the saved-state store {path}: {e.Message}", e);
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    // Moves the file and the WAL and shared-memory files found beside it to prefs.db.damaged-YYYYMMDD-HHMMSS,
    // adding -2, -3… rather than ever replacing an earlier one. Side files the check itself created hold
    // nothing of the player's and are removed instead.
    private static string MoveAside(string path, string[] foundSideFiles, TimeProvider clock)
    {
        var stem = string.Create(CultureInfo.InvariantCulture, $"{path}.damaged-{clock.GetLocalNow():yyyyMMdd-HHmmss}");
        for (int n = 1; ; n++)
        {
            var target = n == 1 ? stem : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}");
            if (Path.Exists(target) || Path.Exists(target + SideFiles[0]) || Path.Exists(target + SideFiles[1]))
                continue;
            try
            {
                // Side files go too: a stale WAL left beside a fresh store would be replayed into it.
                if (File.Exists(path)) File.Move(path, target, overwrite: false);
                foreach (var side in SideFiles)
                {
                    if (!File.Exists(path + side)) continue;
                    if (Array.IndexOf(foundSideFiles, side) >= 0) File.Move(path + side, target + side, overwrite: false);
                    else File.Delete(path + side);
                }
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"The saved-state store {path} is damaged and could not be moved aside to {target}: {e.Message}", e);
            }
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection db, bool enabled) =>
        SQLitePCL.raw.sqlite3_db_config(db.Handle, DbConfigNoCheckpointOnClose, enabled ? 0 : 1, out _);

    private static string? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
