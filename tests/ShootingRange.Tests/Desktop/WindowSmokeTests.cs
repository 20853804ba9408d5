using System.Text.Json;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

/// <summary>The game in a real window (under Xvfb in CI): it opens the demo, draws, and leaves a picture worth looking at.</summary>
public class WindowSmokeTests
{
    [WindowFact]
    public async Task The_demo_draws_120_frames_and_the_screenshot_shows_the_scene()
    {
        using var dir = new TempDir();
        var shot = dir.Combine("shot.png");
        var report = dir.Combine("report.json");
        using var game = ChildProcess.Game("--scene", "demo", "--frames", "120", "--fps-cap", "0", "--vsync", "off", "--screenshot", shot, "--frame-report", report, "--data-dir", dir.Combine("data"));
        await game.ReadToEndAsync();
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);

        var (w, h, rgba) = Png.Read(shot);
        Assert.Equal((1280, 720), (w, h));
        int sky = 0, grass = 0, bright = 0;
        var colours = new HashSet<int>();
        for (int i = 0; i < w * h; i++)
        {
            int r = rgba[i * 4], g = rgba[i * 4 + 1], b = rgba[i * 4 + 2];
            colours.Add((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4));
            if (b > r + 30 && b > 150) sky++;
            if (g > r + 10 && g > b + 10) grass++;
            if (r > 230 && g > 230 && b > 200) bright++;
        }
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture looks blank");
        Assert.True(sky > w * h / 50, $"sky pixels: {sky}");
        Assert.True(grass > w * h / 50, $"grass pixels: {grass}");
        Assert.True(bright > 200, $"text and crosshair pixels: {bright}");

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        foreach (var field in new[] { "fps", "frameMs", "updateMs", "physicsMs", "renderMs", "drawCallsPerFrame", "bytesAllocatedPerFrame" })
            Assert.True(root.TryGetProperty(field, out _), field);
        Assert.True(root.GetProperty("frameMs").GetProperty("p99").GetDouble() > 0);
        // Figures without the cap say so.
        Assert.Equal((0, false), (root.GetProperty("frameCap").GetInt32(), root.GetProperty("vsync").GetBoolean()));
        Assert.InRange(root.GetProperty("drawCallsPerFrame").GetDouble(), 1, 400);
    }

    [WindowFact]
    public async Task Copies_of_a_mesh_drawn_in_one_instanced_call_look_as_they_do_drawn_one_by_one()
    {
        // Sixty props burst into 360 pieces in flight; the same seeded run is drawn both ways.
        using var dir = new TempDir();
        async Task<(byte[] Rgba, double Draws)> Run(string name, params string[] extra)
        {
            var shot = dir.Combine(name + ".png");
            var report = dir.Combine(name + ".json");
            using var game = ChildProcess.Game([.. extra, "--scene", "shatter stress", "--frames", "70", "--fixed-dt", "0.0166", "--seed", "4",
                "--screenshot", shot, "--frame-report", report, "--data-dir", dir.Combine("data-" + name)]);
            await game.ReadToEndAsync();
            Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            return (Png.Read(shot).Rgba, json.RootElement.GetProperty("drawCallsPerFrame").GetDouble());
        }
        var (instanced, fewDraws) = await Run("instanced");
        var (single, manyDraws) = await Run("single", "--render-off", "instancing");

        Assert.True(fewDraws < 40, $"{fewDraws} draw calls: copies are not drawn together");
        Assert.True(manyDraws > 300, $"{manyDraws} draw calls one by one");
        int differ = 0;
        for (int i = 0; i < instanced.Length; i += 4)
            if (Math.Abs(instanced[i] - single[i]) + Math.Abs(instanced[i + 1] - single[i + 1]) + Math.Abs(instanced[i + 2] - single[i + 2]) > 24) differ++;
        Assert.True(differ < instanced.Length / 4 / 1000, $"{differ} pixels differ");
    }
}
