using System.Text.Json;
using ShootingRange.Desktop;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>The frame report's figures for hitches: the worst frame once a scene has settled.</summary>
public class FrameReportTests
{
    private static JsonElement Worst(FrameReport report)
    {
        using var dir = new TempDir();
        var path = dir.Combine("r.json");
        report.Write(path, "start", 1280, 720, headless: false, quality: 3, frameCap: 0, vsync: false);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("worstAfterWarmup").Clone();
    }

    private static void Frames(FrameReport report, int count, double ms, double fromSecond, double step = 0.01)
    {
        for (int i = 0; i < count; i++) report.Add(ms, 0, 0, ms, 1, 0, 0, 0, fromSecond + i * step);
    }

    [Fact]
    public void The_worst_frame_leaves_out_each_scenes_first_second_but_not_a_hitch_after_it()
    {
        var report = new FrameReport(1000);
        report.SceneStarted("menu");
        Frames(report, 50, 5, 0);        // loading and the first frames: 0 to 0.49 s
        Frames(report, 1, 90, 0.5);      // a load spike inside the first second
        Frames(report, 100, 5, 1.0);
        Frames(report, 1, 31, 1.6);      // a first shatter after the level has settled
        report.SceneStarted("level");
        Frames(report, 1, 70, 0.02);     // the next scene's own loading frame
        Frames(report, 120, 6, 0.1);

        var worst = Worst(report);
        Assert.Equal(31, worst.GetProperty("ms").GetDouble());
        Assert.Equal(1.6, worst.GetProperty("secondsIntoScene").GetDouble(), 3);
        Assert.Equal("menu", worst.GetProperty("scene").GetString());
        // 101 frames of the menu from 1 s on, and the level's frames from its own 1 s on (1.0 to 1.29 s).
        Assert.Equal(101 + 30, worst.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void A_run_shorter_than_a_second_has_no_settled_frames()
    {
        var report = new FrameReport(100);
        report.SceneStarted("menu");
        Frames(report, 40, 50, 0);
        var worst = Worst(report);
        Assert.Equal(0, worst.GetProperty("frames").GetInt32());
        Assert.Equal(0, worst.GetProperty("ms").GetDouble());
    }
}

/// <summary>The background warm-up that compiles the code of play ahead of its first use.</summary>
public class CodeWarmupTests
{
    [Fact]
    public void Every_assembly_of_play_is_found_and_compiled_without_a_fault()
    {
        // A renamed assembly would drop out of the warm-up silently, and its first use would hitch again.
        var counts = CodeWarmup.Run();
        foreach (var name in new[] { "Jitter2", "ShootingRange.Platform", "ShootingRange.Game", "ShootingRange.Desktop" })
            Assert.True(counts.GetValueOrDefault(name) > 50, $"{name}: {counts.GetValueOrDefault(name)} methods prepared");
    }
}
