using System.Globalization;
using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.Kit;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Settings;

/// <summary>The look sensitivity slider: it drives the kit camera look while the screen is open; back saves it.</summary>
public sealed class senstivitycide : Component
{
    public Slider? scroll;
    public SceneObject? camobj;

    protected override void OnStart() => scroll!.Value = Host.Prefs.ReadFloat("senstivity");

    protected override void OnUpdate() => camobj!.GetComponent<CameraLook>()!.sensitivity = scroll!.Value;

    public void senstivityincrease() => scroll!.Value += 0.005f;

    // On a phone the pointer is hidden here; with a mouse the player would lose it in the menu, so it stays.
    public void senstivitydecrease() => scroll!.Value -= 0.005f;

    public void back()
    {
        float s = camobj!.GetComponent<CameraLook>()!.sensitivity;
        Log.Write(s.ToString(CultureInfo.InvariantCulture));
        Host.Prefs.WriteFloat("senstivity", s);
    }
}
