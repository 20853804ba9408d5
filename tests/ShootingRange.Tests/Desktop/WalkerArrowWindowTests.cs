/*
 * Plays a scripted training round in a real window and looks for the off-screen walker's arrow in
 * the final screenshot. The script starts the round and turns the player away, then the test
 * counts yellow pixels in a strip at either side: many on the left, hardly any on the right.
 */
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Desktop;

[Collection(nameof(WindowCollection))]
public class WalkerArrowWindowTests
{
    [WindowFact]
    public async Task A_training_walker_behind_the_player_shows_an_arrow_at_the_edge_of_the_window()
    {
        using var dir = new TempDir();
        var script = dir.Combine("script.txt");
        // Onto the middle pad, start, then turn well to the right: the first walker is then behind, to the left.
        File.WriteAllText(script, """
            at 5 click 640 300
            at 10 hold W 75
            at 100 press "HUD/Prompt/Start"
            at 105 click 640 300
            at 110 look 600 0
            at 111 look 600 0
            at 112 look 600 0
            at 113 look 600 0
            """);
        var shot = dir.Combine("shot.png");
        using var game = ChildProcess.Game("--scene", "ShootingRange2", "--frames", "140", "--fixed-dt", "0.0166", "--input-script", script,
            "--screenshot", shot, "--data-dir", dir.Combine("data"));
        await game.ReadToEndAsync();
        Assert.True(await game.WaitForExitAsync() == 0, game.Stderr);
        var (w, h, rgba) = Png.Read(shot);
        int left = 0, right = 0;
        // Only the middle third of the rows and the outer sixteenth of the columns count; at 1280
        // x 720 that is rows 240 to 479 and 80 columns a side. The right strip is read inwards
        // from its edge.
        for (int y = h / 3; y < h * 2 / 3; y++)
            for (int x = 0; x < w / 16; x++)
            {
                if (Yellow(rgba, (y * w + x) * 4)) left++;
                if (Yellow(rgba, (y * w + w - 1 - x) * 4)) right++;
            }
        Assert.True(left > 120, $"arrow pixels at the left edge: {left}");
        Assert.True(right < 20, $"arrow pixels at the right edge: {right}");
    }

    /// <summary>
    /// The index is that of the pixel's red byte, four bytes to a pixel. The limit on blue keeps
    /// white out.
    /// </summary>
    private static bool Yellow(byte[] rgba, int i) => rgba[i] > 220 && rgba[i + 1] > 160 && rgba[i + 2] < 130;
}
