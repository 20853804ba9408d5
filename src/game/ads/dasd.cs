using System.Globalization;
using ShootingRange.Platform.Hosting;
using ShootingRange.Game.Settings;

namespace ShootingRange.Game.Ads;

/// <summary>
/// In a level: applies the stored look sensitivity when the level starts, logs it every frame, and carries
/// the banner buttons of the pause and settings screens.
/// </summary>
public sealed class dasd : Component
{
    public SceneObject? camobj;

    private const string Tail = "                  " + "jjjjjjjjjjjjjjjjjjjjjjjjjjjjjjjjjj";

    // The line is remade only when the stored value changes.
    private float _logged = float.NaN;
    private string _line = "";

    protected override void OnStart() => LookSensitivity.Apply(Host, camobj!);

    protected override void OnUpdate()
    {
        float value = Host.Prefs.ReadFloat("senstivity");
        if (!value.Equals(_logged))
        {
            _logged = value;
            _line = value.ToString(CultureInfo.InvariantCulture) + Tail;
        }
        Log.Write(_line);
    }

    public void showaddinpause() => AdsManager.Instance!.showbanner2();

    public void showaddinsettings() => AdsManager.Instance!.showbanner();

    public void hideee() => AdsManager.Instance!.hidebannder2();

    public void hid() => AdsManager.Instance!.hidebannder();
}
