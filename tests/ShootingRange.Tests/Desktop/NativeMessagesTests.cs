using System.Runtime.InteropServices;
using ShootingRange.Desktop.Window;
using ShootingRange.Platform.Logging;

namespace ShootingRange.Tests.Desktop;

/// <summary>ALSA's complaints reach the debug log with their values in place, not as bare formats.</summary>
public class NativeMessagesTests
{
    [DllImport("libasound.so.2", EntryPoint = "snd_pcm_open")]
    private static extern int OpenPcm(out nint pcm, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int stream, int mode);

    [Fact]
    public void Alsa_messages_are_written_with_their_arguments_expanded()
    {
        // Only where the handler is taken over; elsewhere ALSA prints its own, and there is nothing to see here.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64
            || !NativeLibrary.TryLoad("libasound.so.2", out _)) return;
        NativeMessages.Install();
        var log = new DebugLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        NativeMessages.WriteTo(log);
        lines.Clear();

        // Names no device has: each open fails in ALSA's configuration code, which says why.
        foreach (var name in new[] { "no-such-pcm-here", "dmix:77" }) Assert.NotEqual(0, OpenPcm(out _, name, 0, 0));
        NativeMessages.WriteTo(log);

        var said = lines.Lines.Where(l => l.StartsWith("alsa: ", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(said);
        Assert.DoesNotContain(said, l => l.Contains('%'));
        // One value, in the register after the format.
        Assert.Contains(said, l => l.EndsWith(": Unknown PCM no-such-pcm-here", StringComparison.Ordinal));
        Assert.Contains(said, l => l.EndsWith(": cannot find card '77'", StringComparison.Ordinal));
        // Two: the second comes on the stack.
        Assert.Contains(said, l => System.Text.RegularExpressions.Regex.IsMatch(l, @": function snd_func_\w+ returned error: \w"));
    }
}
