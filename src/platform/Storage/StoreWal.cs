using System.Buffers.Binary;

namespace ShootingRange.Platform.Storage;

/// <summary>
/// Tells whether the write-ahead log beside the store file is the file's own. SQLite replays any valid WAL it
/// finds beside a database, even one copied from another store, so the store marks each file with a number of
/// its own (the header's user_version) and starts every WAL it writes with a copy of the header holding it.
/// </summary>
internal static class StoreWal
{
    private const int WalHeaderBytes = 32, FrameHeaderBytes = 24, DbHeaderBytes = 100;
    private const int MarkOffset = 60, PageSizeOffset = 16;

    /// <summary>
    /// Null when the WAL beside the file may be replayed into it (there is none, it holds nothing SQLite would
    /// replay, or the file is older than the mark and cannot tell); else why it is not the file's, in plain words.
    /// </summary>
    public static string? WhyNotOurs(string dbPath)
    {
        var walPath = dbPath + "-wal";
        // Anything but two regular files is left to the checks that name it (reading a FIFO would block).
        if (RegularFile.WhyNotRegular(walPath) is not null) return null;
        var wal = ReadStart(walPath, WalHeaderBytes + FrameHeaderBytes + MarkOffset + 4, out long walLength);
        if (wal.Length < WalHeaderBytes) return null;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(wal);
        if (magic is not (0x377f0682 or 0x377f0683)) return null;
        int walPage = (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8));
        // Without a whole first frame of this WAL's own salts there is nothing to replay.
        if (walPage < 512 || walLength < WalHeaderBytes + FrameHeaderBytes + walPage || wal.Length < WalHeaderBytes + FrameHeaderBytes + MarkOffset + 4) return null;
        var frame = wal.AsSpan(WalHeaderBytes);
        if (!frame.Slice(8, 8).SequenceEqual(wal.AsSpan(16, 8))) return null;

        if (!Path.Exists(dbPath)) return "there is no saved-progress file for it to belong to";
        if (RegularFile.WhyNotRegular(dbPath) is not null) return null;
        var db = ReadStart(dbPath, DbHeaderBytes, out _);
        if (db.Length < DbHeaderBytes) return db.Length == 0 ? "the saved-progress file beside it is empty" : null;
        // Not a database at all is the damage check's to report.
        if (!db.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) return null;
        int dbPage = BinaryPrimitives.ReadUInt16BigEndian(db.AsSpan(PageSizeOffset));
        if (dbPage == 1) dbPage = 65536;
        if (dbPage != walPage) return $"its pages are {walPage} bytes, the file's {dbPage}";
        int mark = BinaryPrimitives.ReadInt32BigEndian(db.AsSpan(MarkOffset));
        // A file from before the mark: its WAL cannot be told from another, and is replayed as it always was.
        if (mark == 0) return null;
        uint firstPage = BinaryPrimitives.ReadUInt32BigEndian(frame);
        if (firstPage != 1) return "it does not start with the file's mark";
        int walMark = BinaryPrimitives.ReadInt32BigEndian(frame.Slice(FrameHeaderBytes + MarkOffset));
        return walMark == mark ? null : "it carries another file's mark";
    }

    private static byte[] ReadStart(string path, int count, out long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        length = stream.Length;
        var bytes = new byte[(int)Math.Min(count, length)];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
