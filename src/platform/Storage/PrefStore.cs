using System.Globalization;
using Microsoft.Data.Sqlite;
using ShootingRange.Platform.Logging;
using SQLitePCL;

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

    // Result codes that mean the folder, the disk or another program is in the way, not the file's content.
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoError = 10, SqliteFull = 13, SqliteCantOpen = 14, SqlitePerm = 3;

    // How long a write waits for another program's lock during play before it is kept for the next write.
    private const int PlayBusyMilliseconds = 100;

    // How long opening waits for another program's lock before saying so (Microsoft.Data.Sqlite retries busy statements this long).
    internal const int OpenBusySeconds = 2;

    private const string WriteIntSql = "INSERT INTO ints (key, value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
    private const string WriteFloatSql = "INSERT INTO floats (key, bits) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET bits = excluded.bits";

    // The WAL is folded into the file every this many commits (a commit is a page or two), and cut back to this
    // size when it is reused, so the store takes little room beside the file: left to SQLite's defaults a long
    // play grows it to megabytes, and on a nearly full disk the room it holds is the room the next save lacks.
    private const int FoldEveryCommits = 8;
    private const int WalSizeLimitBytes = 80 * 1024;

    // How often the frame loop's Tick retries unsaved changes and looks for the file.
    private const int TickMilliseconds = 2000;

    private readonly DebugLog _log;
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, int> _ints;
    private readonly Dictionary<string, float> _floats;
    // Null once the file was found removed and no new one could be made yet.
    private SqliteConnection? _db;
    // Raw statements: a busy file fails after PlayBusyMilliseconds instead of the library's retry loop of seconds.
    private sqlite3_stmt? _writeInt;
    private sqlite3_stmt? _writeFloat;
    // Writes the file's mark (its header's user_version) as the first frame of each new WAL.
    private sqlite3_stmt? _writeMark;
    private bool _markPending;
    private int _commitsSinceFold;
    private long _nextTick;
    private bool _renewed;
    // Writes that could not be committed (a full disk, a lock held elsewhere): memory has them, the file does not yet.
    private readonly Dictionary<string, int> _unsavedInts = new();
    private readonly Dictionary<string, float> _unsavedFloats = new();
    private bool _failing;
    private bool _disposed;

    // Each location's progress key and level count, for the check of saved values when the file is opened again.
    private readonly IReadOnlyDictionary<string, int> _levels;

    private PrefStore(string filePath, DebugLog log, TimeProvider clock, Opened opened, IReadOnlyDictionary<string, int> levels)
    {
        FilePath = filePath;
        _levels = levels;
        Notice = opened.Notice;
        _log = log;
        _clock = clock;
        _ints = opened.Ints;
        _floats = opened.Floats;
        Attach(opened.Db, opened.Identity);
    }

    // What opening found: the connection, the values in the file and a notice for the player.
    private sealed record Opened(SqliteConnection Db, Dictionary<string, int> Ints, Dictionary<string, float> Floats, string? Notice, int Identity);

    /// <summary>
    /// Raised with a one-line message for the player when a write could not be committed (the value is kept
    /// and written again with the next write), and again when writing works again.
    /// </summary>
    public event Action<string>? Trouble;

    /// <summary>Changes made in this session that are not yet in the file.</summary>
    public int UnsavedCount => _unsavedInts.Count + _unsavedFloats.Count;

    /// <summary>The store file, as a full path.</summary>
    public string FilePath { get; }

    /// <summary>A one-line message for the player when the store had to be repaired on open; null when all was well.</summary>
    public string? Notice { get; }

    /// <summary>
    /// Opens the store in the data folder, creating it if missing. The caller must hold the folder's
    /// <see cref="InstanceLock"/>. A damaged file is moved aside, never overwritten, and a fresh store is used.
    /// </summary>
    /// <paramref name="levels"/> gives each location's progress key and its level count, for the check of saved
    /// values; without it, the shipped locations'.
    public static PrefStore Open(string dataDir, DebugLog log, IReadOnlyDictionary<string, int>? levels = null) => Open(dataDir, log, TimeProvider.System, levels);

    internal static PrefStore Open(string dataDir, DebugLog log, TimeProvider clock, IReadOnlyDictionary<string, int>? levels = null)
    {
        levels ??= SavedKeys.ShippedLevels;
        ArgumentNullException.ThrowIfNull(log);
        var dir = Path.GetFullPath(dataDir);
        // Another copy of the game on the same file would keep its own stale copy in memory, and moving
        // a damaged file aside under a live writer would lose its work; the lock rules out both.
        if (!InstanceLock.IsHeldHere(dir))
            throw new InvalidOperationException($"The data folder {dir} must be locked with InstanceLock before its store is opened.");

        var path = Path.Combine(dir, DataFolder.StoreFileName);
        return new PrefStore(path, log, clock, OpenOrRepair(path, log, clock, levels), levels);
    }

    private static Opened OpenOrRepair(string path, DebugLog log, TimeProvider clock, IReadOnlyDictionary<string, int> levels)
    {
        // A WAL that is not this file's would be replayed into it without a word: it is set aside first.
        string? walNotice = StoreWal.WhyNotOurs(path) is { } why ? SetWalAside(path, why, clock, log) : null;
        // Side files already there belong to the player's store; ones that appear during the check are SQLite's own.
        var foundSideFiles = Array.FindAll(SideFiles, side => File.Exists(path + side));
        var opened = TryOpen(path, log, clock, walNotice, levels, out var damage);
        if (opened is not null) return opened;

        var movedTo = Path.GetFileName(MoveAside(path, foundSideFiles, clock));
        // quick_check can report over several lines; a log line stays one line.
        damage = damage.ReplaceLineEndings(" ");
        log.Write($"store: damaged file moved aside to {movedTo}: {damage}");
        var notice = Joined(walNotice, $"Your saved progress file was damaged and has been moved aside as {movedTo}; starting with fresh progress.");
        return TryOpen(path, log, clock, notice, levels, out damage)
            ?? throw new IOException($"The saved-state store {path} is damaged again right after being replaced with a fresh one: {damage}");
    }

    /// <summary>The int stored under the key, or 0 if none was ever written.</summary>
    public int ReadInt(string key) => _ints.TryGetValue(key, out var value) ? value : 0;

    /// <summary>The float stored under the key, or 0 if none was ever written.</summary>
    public float ReadFloat(string key) => _floats.TryGetValue(key, out var value) ? value : 0f;

    /// <summary>
    /// Stores the int under the key and commits it before returning. When the commit fails (a full disk,
    /// another program holding the file), the value is kept, reads return it, <see cref="Trouble"/> says so,
    /// and the next write tries it again.
    /// </summary>
    public void WriteInt(string key, int value)
    {
        CheckWritable(key);
        _ints[key] = value;
        _unsavedInts[key] = value;
        SaveUnsaved();
    }

    /// <summary>Stores the float under the key, bit for bit, as <see cref="WriteInt"/> does.</summary>
    public void WriteFloat(string key, float value)
    {
        CheckWritable(key);
        _floats[key] = value;
        _unsavedFloats[key] = value;
        SaveUnsaved();
    }

    /// <summary>
    /// Tries once more to commit what is unsaved, and makes sure the file is still there (writing the progress
    /// to a new one when it was removed); true when nothing is left unsaved.
    /// </summary>
    public bool TrySaveUnsaved()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (UnsavedCount > 0 || IsGone) SaveUnsaved();
        return UnsavedCount == 0;
    }

    /// <summary>
    /// Called once a frame; every two seconds it does what <see cref="TrySaveUnsaved"/> does, so changes kept
    /// through a full disk are saved once there is room, and a removed file is noticed, without waiting for
    /// the player's next change.
    /// </summary>
    public void Tick()
    {
        long now = Environment.TickCount64;
        if (_disposed || now < _nextTick) return;
        _nextTick = now + TickMilliseconds;
        TrySaveUnsaved();
    }

    /// <summary>
    /// The player's own reset: copies the progress, as it is now, to <c>prefs-YYYY-MM-DD-HHMM.db</c> beside the
    /// store (a -2, -3… added rather than ever writing over an earlier copy), checks the copy, then empties the
    /// store, as a first start finds it. Returns the copy's file name. When the copy cannot be made or checked,
    /// or the store cannot be emptied, it throws an <see cref="IOException"/> saying so and the progress is
    /// as it was.
    /// </summary>
    public string StartAfresh()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // The copy is what the file holds: what a full disk kept back is saved first, or nothing is reset.
        if (UnsavedCount > 0 || IsGone) SaveUnsaved();
        if (UnsavedCount > 0 || _db is null)
            throw new IOException("your progress could not be saved just now, so it could not be copied first; nothing was reset");
        var target = ResetCopyName(FilePath);
        var name = Path.GetFileName(target);
        try
        {
            // VACUUM INTO writes a whole database of the file and its WAL as they are, and refuses a file already there.
            using (var copy = _db.CreateCommand())
            {
                copy.CommandText = "VACUUM INTO $target";
                copy.Parameters.AddWithValue("$target", target);
                copy.ExecuteNonQuery();
            }
            CheckCopy(target, _ints.Count + _floats.Count);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The name was free a moment ago: what is there now is this attempt's own partial copy.
            try { File.Delete(target); }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            _log.Write($"store: reset refused: no copy of the progress could be made as {name}: {e.Message}");
            throw new IOException($"a copy of your progress could not be made in {Path.GetDirectoryName(FilePath)} ({e.Message}); nothing was reset", e);
        }
        string? error = Exec("BEGIN IMMEDIATE", out _) ?? Exec("DELETE FROM ints", out _) ?? Exec("DELETE FROM floats", out _) ?? Exec("COMMIT", out _);
        if (error is not null)
        {
            if (raw.sqlite3_get_autocommit(_db.Handle) == 0) Exec("ROLLBACK", out _);
            _log.Write($"store: reset refused: the store could not be emptied ({error}); the copy {name} is kept");
            throw new IOException($"your progress could not be reset ({error}); it is as it was, and a copy is in {name}");
        }
        _ints.Clear();
        _floats.Clear();
        _log.Write($"store: progress reset by the player; the old progress is kept as {name}");
        return name;
    }

    // prefs-YYYY-MM-DD-HHMM.db beside the store, then -2, -3… before the extension: never a name already taken.
    private string ResetCopyName(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileNameWithoutExtension(path)}-{_clock.GetLocalNow():yyyy-MM-dd-HHmm}");
        for (int n = 1; ; n++)
        {
            var target = Path.Combine(dir, n == 1 ? stem + ".db" : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.db"));
            // A link that leads nowhere is taken too: writing through it would land somewhere else.
            if (!Path.Exists(target) && new FileInfo(target).LinkTarget is null && !Path.Exists(target + SideFiles[0])) return target;
        }
    }

    // The copy opens as a sound database of the game's two tables holding as many rows as the store.
    private static void CheckCopy(string path, int rows)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        if (Scalar(db, "PRAGMA quick_check(1)") is var check && check != "ok") throw new IOException($"the copy does not read back whole ({check})");
        var count = Scalar(db, "SELECT (SELECT count(*) FROM ints) + (SELECT count(*) FROM floats)");
        if (count != rows.ToString(CultureInfo.InvariantCulture)) throw new IOException($"the copy holds {count} values, not {rows}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (UnsavedCount > 0 || IsGone)
        {
            SaveUnsaved();
            if (UnsavedCount > 0) _log.Write($"store: {UnsavedCount} changes could not be saved to {FilePath} before closing");
        }
        _disposed = true;
        Detach();
    }

    // The file in use was deleted or its folder removed (SQLite would go on writing to the unlinked file, and
    // the progress would vanish at close), or an earlier attempt to make a new one failed.
    private bool IsGone => _db is null || !File.Exists(FilePath);

    private void Attach(SqliteConnection db, int identity)
    {
        _db = db;
        // Prepared once and reused, so a write costs SQLite's work and little else.
        _writeInt = Prepare(db, WriteIntSql);
        _writeFloat = Prepare(db, WriteFloatSql);
        _writeMark = Prepare(db, string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {identity}"));
        _markPending = false;
        _commitsSinceFold = 0;
        raw.sqlite3_busy_timeout(db.Handle, PlayBusyMilliseconds);
    }

    private void Detach()
    {
        if (_db is null) return;
        raw.sqlite3_finalize(_writeInt);
        raw.sqlite3_finalize(_writeFloat);
        raw.sqlite3_finalize(_writeMark);
        // Pooling is off, so this really closes the file, and SQLite folds the WAL back into it.
        _db.Dispose();
        (_db, _writeInt, _writeFloat, _writeMark) = (null, null, null, null);
    }

    // Makes a new store in place of one removed during play and marks everything in memory (what the file held
    // at the start and every change since) to be written into it. Returns why it could not, or null.
    private string? Renew()
    {
        if (_db is not null)
        {
            _log.Write($"store: {FilePath} was removed while the game ran; the progress is written to a new one");
            Detach();
            // What is left beside the removed file belongs to it; a new file must not take it for its own.
            foreach (var side in SideFiles)
            {
                try { File.Delete(FilePath + side); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        try
        {
            var dir = DataFolder.EnsureExists(Path.GetDirectoryName(FilePath)!);
            InstanceLock.Renew(dir);
            var opened = OpenOrRepair(FilePath, _log, _clock, _levels);
            Attach(opened.Db, opened.Identity);
            if (opened.Notice is not null) Trouble?.Invoke(opened.Notice);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        foreach (var (key, value) in _ints) _unsavedInts[key] = value;
        foreach (var (key, value) in _floats) _unsavedFloats[key] = value;
        _renewed = true;
        return null;
    }

    // Commits what is unsaved. A full disk first gets what room the store and the log can give back: the log
    // stops and drops its old files, and the WAL is folded in and cut to nothing; then the commit runs again.
    private void SaveUnsaved()
    {
        string? error = IsGone ? Renew() : null;
        if (error is null)
        {
            error = Commit(out int code);
            if (error is not null && IsDiskFull(code))
            {
                _log.GiveWay();
                Fold(cut: true);
                error = Commit(out _);
            }
        }

        if (error is not null)
        {
            if (_failing) return;
            _failing = true;
            _log.Write($"store: could not save to {FilePath}: {error}; the change is kept and saved with the next one");
            Trouble?.Invoke($"Your progress could not be saved ({error}). It is kept, and saved again with your next change.");
            return;
        }
        _unsavedInts.Clear();
        _unsavedFloats.Clear();
        if (++_commitsSinceFold >= FoldEveryCommits) Fold();
        if (_renewed)
        {
            _renewed = false;
            _failing = false;
            _log.Write($"store: the progress is saved in a new {FilePath}");
            Trouble?.Invoke("Your saved progress file was removed while you played; your progress is saved again, in a new file.");
        }
        else if (_failing)
        {
            _failing = false;
            _log.Write($"store: saving to {FilePath} works again");
            Trouble?.Invoke("Your progress is being saved again.");
        }
    }

    // Folds the WAL into the file and starts it again with the file's mark, so a
    // WAL found beside the file at the next start can be told for its own.
    // Left whole, the WAL file is written over from its start, in room it already holds (a full disk still takes
    // saves); cut, it gives that room back for a save on a full disk.
    private void Fold(bool cut = false)
    {
        _commitsSinceFold = 0;
        int mode = cut ? raw.SQLITE_CHECKPOINT_TRUNCATE : raw.SQLITE_CHECKPOINT_RESTART;
        if (raw.sqlite3_wal_checkpoint_v2(_db!.Handle, null, mode, out _, out _) != raw.SQLITE_OK) return;
        _markPending = Step(_writeMark!, out _) is not null;
    }

    private bool IsDiskFull(int code) =>
        (code & 0xFF) == SqliteFull || ((code & 0xFF) == SqliteIoError && DataFolder.IsFull(Path.GetDirectoryName(FilePath)!, 64 * 1024));

    // Commits every unsaved value: one statement (one transaction) in the usual case of one, all in one
    // transaction after failures, so a backlog costs one commit and either all of it lands or none.
    // Returns the error and its result code, or null.
    private string? Commit(out int code)
    {
        code = raw.SQLITE_OK;
        // The WAL was started again without the mark (its write failed): the mark goes first.
        if (_markPending)
        {
            if (Step(_writeMark!, out code) is { } markError) return markError;
            _markPending = false;
        }
        bool batch = UnsavedCount > 1;
        string? error = batch ? Exec("BEGIN IMMEDIATE", out code) : null;
        if (error is null)
        {
            foreach (var (key, value) in _unsavedInts)
            {
                raw.sqlite3_bind_text(_writeInt, 1, key);
                raw.sqlite3_bind_int(_writeInt, 2, value);
                if ((error = Step(_writeInt!, out code)) is not null) break;
            }
        }
        if (error is null)
        {
            foreach (var (key, value) in _unsavedFloats)
            {
                raw.sqlite3_bind_text(_writeFloat, 1, key);
                raw.sqlite3_bind_int(_writeFloat, 2, BitConverter.SingleToInt32Bits(value));
                if ((error = Step(_writeFloat!, out code)) is not null) break;
            }
        }
        if (batch && error is null) error = Exec("COMMIT", out code);
        if (batch && error is not null && raw.sqlite3_get_autocommit(_db!.Handle) == 0) Exec("ROLLBACK", out _);
        return error;
    }

    private string? Exec(string sql, out int code)
    {
        code = raw.sqlite3_exec(_db!.Handle, sql);
        return code == raw.SQLITE_OK ? null : raw.sqlite3_errmsg(_db.Handle).utf8_to_string();
    }

    private string? Step(sqlite3_stmt statement, out int code)
    {
        code = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return code == raw.SQLITE_DONE ? null : raw.sqlite3_errmsg(_db!.Handle).utf8_to_string() ?? raw.sqlite3_errstr(code).utf8_to_string();
    }

    private static sqlite3_stmt Prepare(SqliteConnection db, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db.Handle, sql, out var statement);
        if (rc != raw.SQLITE_OK)
            throw new SqliteException(raw.sqlite3_errmsg(db.Handle).utf8_to_string(), rc);
        return statement;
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
    // is damaged (including rows the game could never have written); throws when the folder, the disk or
    // another program is in the way, since moving the file aside would not help then.
    private static Opened? TryOpen(string path, DebugLog log, TimeProvider clock, string? notice, IReadOnlyDictionary<string, int> levels, out string damage)
    {
        damage = "";
        if (Directory.Exists(path))
            throw new IOException($"{path} is a folder, not the saved-progress file; move it out of the data folder and start again");
        // SQLite would report a pipe or a device only as a "disk I/O error".
        if (RegularFile.WhyNotRegular(path) is { } notRegular && Path.Exists(path))
            throw new IOException($"{path} is not the saved-progress file: {notRegular}; move it out of the data folder and start again");
        var db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a damaged file must be
            // fully closed before it can be moved aside.
            Pooling = false,
            DefaultTimeout = OpenBusySeconds,
        }.ToString());
        try
        {
            db.Open();
            // SQLite quietly opens a file it may not write read-only; a store that cannot save is an error.
            if (raw.sqlite3_db_readonly(db.Handle, "main") == 1)
                throw new IOException($"{path} is read-only; make it writable ({(OperatingSystem.IsWindows() ? "untick Read-only in its Properties" : "chmod u+w")}) and start again");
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
            RefuseOthers(db, path);

            // The rows and tables are checked before anything writes (the journal switch below rewrites the
            // header): a file with rows the game could not have written, or tables that are not the game's,
            // is moved aside exactly as it was found.
            var ints = new Dictionary<string, int>();
            var floats = new Dictionary<string, float>();
            var bad = Check(db, "ints", "value", WriteIntSql, (key, v) => ints[key] = v)
                ?? Check(db, "floats", "bits", WriteFloatSql, (key, v) => floats[key] = BitConverter.Int32BitsToSingle(v));
            if (bad is not null)
            {
                damage = bad;
                db.Dispose();
                return null;
            }
            var odd = Odd(ints, floats, levels);
            // Copied before the first write below, so the copy is the file as it was found.
            string? copiedTo = odd.ResetCount == 0 ? null : Path.GetFileName(CopyAside(path, clock));

            // WAL with synchronous=NORMAL: a commit is a write to the WAL with no fsync, which survives the
            // game crashing or being killed (the OS still has the bytes) though not a power cut, and costs
            // about 28 µs an upsert against 123 µs with FULL. Progress writes come in bursts during play,
            // so the cheaper one wins.
            var journal = Scalar(db, "PRAGMA journal_mode = WAL");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
                log.Write($"store: WAL journal unavailable for {path}, using {journal}");
            Execute(db, "PRAGMA synchronous = NORMAL");
            // The store folds the WAL in itself (Fold), so that each new WAL starts with the file's mark.
            Execute(db, "PRAGMA wal_autocheckpoint = 0");
            Execute(db, $"PRAGMA journal_size_limit = {WalSizeLimitBytes}");
            Execute(db, Schema);

            // A real write now, so a full disk, a read-only folder or a lock held elsewhere is found at start
            // rather than at the player's first win. Writing the header field back unchanged keeps the content.
            // The header field is also the file's own mark (see StoreWal): a file without one gets one now.
            int identity = (int)long.Parse(Scalar(db, "PRAGMA user_version") ?? "0", CultureInfo.InvariantCulture);
            if (identity == 0) identity = System.Security.Cryptography.RandomNumberGenerator.GetInt32(1, int.MaxValue);
            Execute(db, $"PRAGMA user_version = {identity}");

            if (odd.Kinds.Count > 0)
            {
                if (copiedTo is not null) Reset(db, odd.Kinds, ints, floats);
                notice = Joined(notice, Tell(odd, copiedTo, log));
            }

            SetCheckpointOnClose(db, enabled: true);
            // Folded in now, so the file holds its mark and the WAL starts again with it.
            if (raw.sqlite3_wal_checkpoint_v2(db.Handle, null, raw.SQLITE_CHECKPOINT_RESTART, out _, out _) == raw.SQLITE_OK)
                Execute(db, $"PRAGMA user_version = {identity}");
            return new Opened(db, ints, floats, notice, identity);
        }
        catch (SqliteException e) when (!IsInTheWay(e.SqliteErrorCode & 0xFF))
        {
            // Corrupt pages, a file that is no database, or tables that are not the game's (a missing column,
            // no key to update on): the content is the problem.
            damage = e.Message;
            db.Dispose();
            return null;
        }
        catch (SqliteException e)
        {
            db.Dispose();
            throw new IOException(InTheWay(path, e), e);
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    // Reads every row of one table, refusing any the game could not have written, and makes sure the game's
    // upsert works on it; returns what was wrong, or null. A table not there yet is fine: it is created.
    private static string? Check(SqliteConnection db, string table, string column, string upsert, Action<string, int> add)
    {
        using (var exists = db.CreateCommand())
        {
            exists.CommandText = $"SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = '{table}'";
            if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return null;
        }
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = $"SELECT key, {column}, typeof(key), typeof({column}) FROM {table}";
            using var rows = cmd.ExecuteReader();
            while (rows.Read())
            {
                if (rows.GetString(2) != "text")
                    return $"a row of {table} has a key that is not text ({rows.GetString(2)})";
                var key = rows.GetString(0);
                if (rows.GetString(3) != "integer")
                    return $"the {table} row \"{key}\" holds {rows.GetString(3)}, not a whole number";
                long value = rows.GetInt64(1);
                if (value is < int.MinValue or > int.MaxValue)
                    return $"the {table} row \"{key}\" holds {value}, outside the 32-bit range";
                add(key, (int)value);
            }
        }
        // Preparing writes nothing; it fails when the table has no key an upsert can update on.
        raw.sqlite3_finalize(Prepare(db, upsert));
        return null;
    }

    // A file with tables, views, indexes or triggers the game never makes belongs to another program (or was
    // changed by one: a trigger could quietly undo every save). It is refused, not used and not moved.
    private static void RefuseOthers(SqliteConnection db, string path)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT type, name FROM sqlite_schema WHERE name NOT IN ('ints', 'floats') OR type <> 'table' ORDER BY rowid";
        using var rows = cmd.ExecuteReader();
        while (rows.Read())
        {
            var (type, name) = (rows.GetString(0), rows.GetString(1));
            // SQLite's own bookkeeping (statistics, automatic indexes) comes with any table.
            if (name.StartsWith("sqlite_", StringComparison.OrdinalIgnoreCase)) continue;
            throw new IOException($"{path} is not this game's saved-progress file (it holds the {type} '{Shown(name)}', which the game never makes); " +
                "move it out of the data folder, or choose another folder with --data-dir, and start again");
        }
    }

    // A name from the file, shown on one line.
    private static string Shown(string text)
    {
        var clean = new System.Text.StringBuilder(text.Length);
        foreach (var c in text) clean.Append(char.IsControl(c) ? '?' : c);
        return clean.ToString();
    }

    // One kind of odd value: what it is, what the game does with it, and the rows holding it.
    private sealed class OddKind(Verdict verdict)
    {
        public Verdict Verdict { get; } = verdict;
        public List<(string Table, string Key, string Shown)> Rows { get; } = new();
    }

    private sealed record OddValues(List<OddKind> Kinds, int ResetCount);

    // The game's own keys holding values play could not have written, grouped by kind, kinds in a fixed order.
    private static OddValues Odd(Dictionary<string, int> ints, Dictionary<string, float> floats, IReadOnlyDictionary<string, int> levels)
    {
        var kinds = new Dictionary<string, OddKind>();
        void Add(Verdict verdict, string table, string key, string shown)
        {
            if (verdict.Fate == Fate.Fine) return;
            if (!kinds.TryGetValue(verdict.Kind, out var kind)) kinds[verdict.Kind] = kind = new OddKind(verdict);
            kind.Rows.Add((table, key, shown));
        }
        foreach (var (key, value) in ints) Add(SavedKeys.Judge(key, value, levels), "ints", key, $"\"{Shown(key)}\" {value.ToString(CultureInfo.InvariantCulture)}");
        foreach (var (key, value) in floats) Add(SavedKeys.Judge(key, value), "floats", key, $"\"{Shown(key)}\" {SavedKeys.Shown(value)}");
        var list = new List<OddKind>(kinds.Values);
        int resets = 0;
        foreach (var kind in list)
        {
            kind.Rows.Sort((x, y) => string.CompareOrdinal(x.Key, y.Key));
            if (kind.Verdict.Fate == Fate.Reset) resets += kind.Rows.Count;
        }
        list.Sort((x, y) => string.CompareOrdinal(x.Verdict.Kind, y.Verdict.Kind));
        return new OddValues(list, resets);
    }

    // How many rows of a kind a notice names before it only counts the rest: a store with a hundred thousand of
    // them still gets one short line a kind.
    private const int NamedPerKind = 3;

    // One log line a kind, and one notice naming each kind with its count and what the game does with it.
    private static string Tell(OddValues odd, string? copiedTo, DebugLog log)
    {
        var notice = new System.Text.StringBuilder("Some saved values could not have come from the game:");
        for (int i = 0; i < odd.Kinds.Count; i++)
        {
            var kind = odd.Kinds[i];
            var named = new System.Text.StringBuilder();
            for (int r = 0; r < kind.Rows.Count && r < NamedPerKind; r++) named.Append(r == 0 ? "" : ", ").Append(kind.Rows[r].Shown);
            if (kind.Rows.Count > NamedPerKind) named.Append(CultureInfo.InvariantCulture, $" and {kind.Rows.Count - NamedPerKind} more");
            var count = kind.Rows.Count == 1 ? "1 value" : string.Create(CultureInfo.InvariantCulture, $"{kind.Rows.Count} values");
            var line = $"{kind.Verdict.Kind}, {count} ({named}): {kind.Verdict.Effect}";
            log.Write($"store: {line}");
            notice.Append(i == 0 ? " " : "; ").Append(line);
        }
        notice.Append('.');
        if (copiedTo is not null)
        {
            log.Write($"store: the file as it was before the reset is copied to {copiedTo}");
            notice.Append(CultureInfo.InvariantCulture, $" The rest of your progress is kept, and the file as it was is copied to {copiedTo}.");
        }
        return notice.ToString();
    }

    // Removes the rows the game cannot play with, in one transaction, so they read as a fresh store's would; the rest stays.
    private static void Reset(SqliteConnection db, List<OddKind> kinds, Dictionary<string, int> ints, Dictionary<string, float> floats)
    {
        using var transaction = db.BeginTransaction();
        using var deleteInt = db.CreateCommand();
        using var deleteFloat = db.CreateCommand();
        deleteInt.Transaction = deleteFloat.Transaction = transaction;
        deleteInt.CommandText = "DELETE FROM ints WHERE key = $key";
        deleteFloat.CommandText = "DELETE FROM floats WHERE key = $key";
        var intKey = deleteInt.Parameters.Add("$key", SqliteType.Text);
        var floatKey = deleteFloat.Parameters.Add("$key", SqliteType.Text);
        foreach (var kind in kinds)
        {
            if (kind.Verdict.Fate != Fate.Reset) continue;
            foreach (var row in kind.Rows)
            {
                bool isInt = row.Table == "ints";
                (isInt ? intKey : floatKey).Value = row.Key;
                (isInt ? deleteInt : deleteFloat).ExecuteNonQuery();
                if (isInt) ints.Remove(row.Key);
                else floats.Remove(row.Key);
            }
        }
        transaction.Commit();
    }

    private static bool IsInTheWay(int code) =>
        code is SqliteBusy or SqliteLocked or SqliteReadOnly or SqliteIoError or SqliteFull or SqliteCantOpen or SqlitePerm;

    private static string Full(string path) => $"the disk holding {path} is full; free some space and start again";

    // One line for the player: what is in the way of the store, and what to do about it.
    private static string InTheWay(string path, SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        SqliteBusy or SqliteLocked => $"{path} is locked by another program; close that program and start again",
        // The shared-memory index is mapped, not written, so a full disk can surface as a plain I/O error.
        SqliteFull => Full(path),
        SqliteIoError when DataFolder.IsFull(Path.GetDirectoryName(path)!, 64 * 1024) => Full(path),
        SqliteReadOnly => $"{path} cannot be written (read-only file or folder); make the data folder writable and start again",
        SqliteCantOpen or SqlitePerm => $"cannot open {path} for writing ({e.Message}); check that the data folder is writable and start again",
        _ => $"cannot use {path} ({e.Message}); check the disk and the data folder and start again",
    };

    // Moves the file and the WAL and shared-memory files found beside it to prefs.db.damaged-YYYYMMDD-HHMMSS,
    // adding -2, -3… rather than ever replacing an earlier one. Side files the check itself created hold
    // nothing of the player's and are removed instead.
    private static string MoveAside(string path, string[] foundSideFiles, TimeProvider clock)
    {
        var target = AsideName(path, "damaged", clock);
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

    // Copies the file, and the WAL that holds its latest commits, to prefs.db.reset-YYYYMMDD-HHMMSS before
    // values in it are reset. A copy that cannot be made stops the start with nothing changed.
    private static string CopyAside(string path, TimeProvider clock)
    {
        var target = AsideName(path, "reset", clock);
        try
        {
            File.Copy(path, target, overwrite: false);
            if (File.Exists(path + SideFiles[0])) File.Copy(path + SideFiles[0], target + SideFiles[0], overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path} holds values the game could not have written, and a copy could not be made before resetting them ({e.Message}); " +
                "free some space or make the data folder writable and start again", e);
        }
    }

    // prefs.db.LABEL-YYYYMMDD-HHMMSS, adding -2, -3… rather than ever replacing an earlier one.
    private static string AsideName(string path, string label, TimeProvider clock)
    {
        var stem = string.Create(CultureInfo.InvariantCulture, $"{path}.{label}-{clock.GetLocalNow():yyyyMMdd-HHmmss}");
        for (int n = 1; ; n++)
        {
            var target = n == 1 ? stem : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}");
            if (!Path.Exists(target) && !Path.Exists(target + SideFiles[0]) && !Path.Exists(target + SideFiles[1])) return target;
        }
    }

    private static string? Joined(string? first, string? second) =>
        first is null ? second : second is null ? first : first + " " + second;

    // Copies the file and the WAL that is not its own to prefs.db.foreign-wal-YYYYMMDD-HHMMSS (and -wal), then
    // takes the WAL and its index away from beside the file, which is left exactly as it was.
    private static string SetWalAside(string path, string why, TimeProvider clock, DebugLog log)
    {
        var target = AsideName(path, "foreign-wal", clock);
        try
        {
            if (File.Exists(path)) File.Copy(path, target, overwrite: false);
            File.Move(path + SideFiles[0], target + SideFiles[0], overwrite: false);
            if (File.Exists(path + SideFiles[1])) File.Delete(path + SideFiles[1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path + SideFiles[0]} does not belong to {path} ({why}) and could not be set aside as {target + SideFiles[0]} ({e.Message}); " +
                "free some space or make the data folder writable and start again", e);
        }
        var name = Path.GetFileName(target);
        log.Write($"store: {Path.GetFileName(path)}{SideFiles[0]} does not belong to {Path.GetFileName(path)} ({why}); not used, set aside with a copy of the file as {name}{SideFiles[0]} and {name}");
        return $"A {Path.GetFileName(path)}{SideFiles[0]} beside your saved progress came from another file ({why}), so it was not used; it is kept as {name}{SideFiles[0]}, with a copy of your progress as {name}. Your progress is as it was saved.";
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
