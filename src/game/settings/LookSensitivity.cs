using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;

namespace ShootingRange.Game.Settings;

/// <summary>
/// Gives a play scene's camera look the player's saved look speed when the scene starts, so one setting
/// turns the view alike in the training range and every location. The locations apply it through their
/// ad buttons' component; a scene without those carries this one.
/// </summary>
public sealed class LookSensitivity : Component
{
    /// <summary>The object that carries the kit camera look.</summary>
    public SceneObject? camobj;

    protected override void OnStart() => Apply(Host, camobj!);

    /// <summary>
    /// The one rule for the look speed in play: the saved "senstivity", where a missing or zero value is
    /// replaced (and saved) as 0.001, the slider's lowest.
    /// </summary>
    public static void Apply(Host host, SceneObject camobj)
    {
        var prefs = host.Prefs;
        if (prefs.ReadFloat("senstivity") == 0f) prefs.WriteFloat("senstivity", 0.001f);
        var look = camobj.GetComponent<CameraLook>() ?? throw new InvalidOperationException($"'{camobj.Path}' has no camera look");
        look.sensitivity = prefs.ReadFloat("senstivity");
    }
}
