using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using ShootingRange.Platform.Logging;

namespace ShootingRange.Desktop.Window;

/// <summary>
/// What raylib and the ALSA sound library would print on the terminal goes to the debug log instead: a
/// machine without a sound card otherwise shows dozens of ALSA lines and a raylib warning, which look like a
/// crash to a player. Both libraries may call from their own threads, so the lines wait in a queue until
/// the main loop writes them.
/// </summary>
internal static unsafe class NativeMessages
{
    private static readonly ConcurrentQueue<string> Waiting = new();
    private static bool _installed;

    /// <summary>Takes over both libraries' messages; before the window and the sound device open.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogCallback(&FromRaylib);
        QuietAlsa();
    }

    /// <summary>Writes the lines that came in since the last call.</summary>
    public static void WriteTo(DebugLog log)
    {
        while (Waiting.TryDequeue(out var line)) log.Write(line);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FromRaylib(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            Waiting.Enqueue($"raylib: {LevelName(level)}{message}");
        }
        // An exception may not cross back into native code.
        catch (Exception) { }
    }

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Debug => "debug: ",
        TraceLogLevel.Warning => "warning: ",
        TraceLogLevel.Error => "error: ",
        TraceLogLevel.Fatal => "fatal: ",
        _ => "",
    };

    // ALSA's handler is variadic; on x86-64 the fixed arguments arrive as for any other function, so a handler
    // taking only those reads them right. The format's own arguments are out of reach: it is logged unexpanded.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FromAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            var where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} ({Marshal.PtrToStringUTF8((nint)function)})";
            var why = error != 0 ? $" [{error}]" : "";
            Waiting.Enqueue($"alsa: {where}: {Marshal.PtrToStringUTF8((nint)format)}{why}");
        }
        catch (Exception) { }
    }

    // Only where the library is there and the handler's layout is the one above; elsewhere ALSA keeps its own.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        // The library stays loaded: the sound device loads it again by name and shares this copy and its handler.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&FromAlsa);
    }
}
