/*
 * Measures how far the view yaws in each play scene for the same mouse and stick input, and
 * compares the results with the first scene's. Every measurement runs in a fresh host whose
 * preferences are written before the scene loads, so no scene inherits another's yaw or settings.
 */
using System.Numerics;
using ShootingRange.Game;
using ShootingRange.Platform.Content;
using ShootingRange.Platform.Kit;
using ShootingRange.Tests.Support;

namespace ShootingRange.Tests.Game;

/// <summary>One look speed setting turns the view alike in every play scene: the mouse's and the pad's.</summary>
[Collection(nameof(GameCollection))]
public class LookSpeedTests
{
    /// <summary>
    /// The first entry is the baseline the others are compared with, so the training range must
    /// stay first.
    /// </summary>
    private static readonly string[] PlayScenes = ["ShootingRange2", "ShootingRange3City", "ShootingRange3Desert", "ShootingRange3Town"];

    // Degrees the view turns for 40 px of mouse and for half a second of the right stick at full lean.
    private static (float Mouse, float Pad) Turns(string scene, float? stored)
    {
        using var t = new TestHost(new ContentLoader(ContentLoader.DefaultRoot, GameComponents.CreateRegistry()), prefs: true);
        PlayerChoice.Write(t.Prefs!);
        t.Prefs!.WriteInt("DesertLevel", 1);
        t.Prefs.WriteInt("TownLevel", 1);
        // With null nothing is stored, so the run covers a player who has never set a look speed.
        if (stored is float s) t.Prefs.WriteFloat("senstivity", s);
        t.Host.LoadSceneNow(scene);
        t.Frames(3);
        var look = FpsPlayer.Instance!.Owner.GetComponentInChildren<CameraLook>()!;
        var input = t.Host.Input;
        float before = look.Yaw;
        // As the desktop feeds an input script's `look 40 0`.
        input.BeginFrame();
        input.AddLook(new Vector2(40, 0));
        t.Frames(1);
        float mouse = Turned(before, look.Yaw);
        // Restarting from the current yaw keeps the mouse's turn out of the stick's figure.
        before = look.Yaw;
        for (int i = 0; i < 25; i++)
        {
            input.BeginFrame();
            input.ScriptStick(left: false, new Vector2(1, 0));
            t.Frames(1);
        }
        return (mouse, Turned(before, look.Yaw));
    }

    /// <summary>
    /// Shortest angle between two yaws, 0 to 180 without direction, so crossing the wrap does no
    /// harm: 350 to 10 gives -340, then 200, then 20.
    /// </summary>
    private static float Turned(float from, float to) => MathF.Abs(((to - from) % 360 + 540) % 360 - 180);

    [Theory]
    [InlineData(null)]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    public void The_same_setting_turns_the_view_alike_in_the_training_and_every_location(float? stored)
    {
        var turns = PlayScenes.Select(s => (Scene: s, Turn: Turns(s, stored))).ToList();
        var (mouse, pad) = turns[0].Turn;
        // Without this, a view that never moved would give equal zeros and pass.
        Assert.True(mouse > 0 && pad > 0, "the view turned");
        foreach (var (scene, turn) in turns)
        {
            Assert.True(MathF.Abs(turn.Mouse - mouse) < 1e-3f, $"{scene}: 40 px turned {turn.Mouse}°, the training {mouse}°");
            Assert.True(MathF.Abs(turn.Pad - pad) < 1e-3f, $"{scene}: the stick turned {turn.Pad}°, the training {pad}°");
        }
    }
}
