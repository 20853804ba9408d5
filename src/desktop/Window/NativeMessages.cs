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

    // ALSA's handler is variadic. On x86-64 a variadic call passes its arguments as a fixed one would: the first
    // after the format in the last integer register, the rest of the integers on the stack, the floating-point
    // ones in the vector registers. A handler that names all of those places (more than any ALSA message uses:
    // the stack slots past the caller's own are only read, never trusted) receives them, and they are put back
    // together as the va_list the C library would have made, which Raylib-cs's formatter then expands.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FromAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format, nint register,
        nint s0, nint s1, nint s2, nint s3, nint s4, nint s5, nint s6, nint s7,
        double x0, double x1, double x2, double x3, double x4, double x5, double x6, double x7)
    {
        try
        {
            var where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line} ({Marshal.PtrToStringUTF8((nint)function)})";
            var why = error != 0 ? $" [{error}]" : "";
            var stack = stackalloc nint[] { s0, s1, s2, s3, s4, s5, s6, s7 };
            var saved = stackalloc byte[RegisterSaveBytes];
            *(nint*)(saved + 5 * 8) = register;
            var vectors = stackalloc double[] { x0, x1, x2, x3, x4, x5, x6, x7 };
            for (int i = 0; i < 8; i++) *(double*)(saved + GeneralBytes + 16 * i) = vectors[i];
            var list = new VaList { GeneralOffset = 5 * 8, VectorOffset = GeneralBytes, Overflow = (nint)stack, Saved = (nint)saved };
            var message = Logging.GetLogMessage((nint)format, (nint)(&list));
            Waiting.Enqueue($"alsa: {where}: {message}{why}");
        }
        catch (Exception) { }
    }

    // The x86-64 va_list: how far into the saved registers the next integer and the next vector argument are,
    // where the stack arguments start, and the saved registers (six integer ones, then eight vector ones of 16 bytes).
    private const int GeneralBytes = 6 * 8;
    private const int RegisterSaveBytes = GeneralBytes + 8 * 16;

    [StructLayout(LayoutKind.Sequential)]
    private struct VaList
    {
        public uint GeneralOffset;
        public uint VectorOffset;
        public nint Overflow;
        public nint Saved;
    }

    // Only where the library is there and the handler's layout is the one above; elsewhere ALSA keeps its own.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        // The library stays loaded: the sound device loads it again by name and shares this copy and its handler.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, nint, nint, nint, nint, nint, double, double, double, double, double, double, double, double, void>, int>)set)(&FromAlsa);
    }
}
