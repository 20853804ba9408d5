using ShootingRange.Platform.Hosting;
using ShootingRange.Platform.UI;

namespace ShootingRange.Game.Settings;

/// <summary>
/// The settings screen's interface scale: each press steps to the next choice (Auto, 75 % … 200 %, round
/// again), and the button's text says the one in effect. The window keeps it in its settings.
/// </summary>
public sealed class InterfaceScaleChoice : Component
{
    /// <summary>The label that names the choice.</summary>
    public Label? value;

    public const string AutoText = "Auto";

    // The texts of the choices, made once so showing one allocates nothing.
    private static readonly string[] Texts = MakeTexts();
    private float _shown = -1;

    public void nextscale()
    {
        var scales = UiSystem.InterfaceScales;
        int at = Array.IndexOf(scales, Host.Ui.InterfaceScale);
        Host.Ui.InterfaceScale = scales[(at + 1) % scales.Length];
    }

    /// <summary>What the button says for a choice: "Auto", or the percentage ("125 %").</summary>
    public static string TextOf(float scale)
    {
        int at = Array.IndexOf(UiSystem.InterfaceScales, scale);
        return at >= 0 ? Texts[at] : $"{MathF.Round(scale * 100)} %";
    }

    protected override void OnUpdate()
    {
        if (value is null || Host.Ui.InterfaceScale == _shown) return;
        _shown = Host.Ui.InterfaceScale;
        value.Text = TextOf(_shown);
    }

    private static string[] MakeTexts()
    {
        var scales = UiSystem.InterfaceScales;
        var texts = new string[scales.Length];
        for (int i = 0; i < scales.Length; i++) texts[i] = scales[i] > 0 ? $"{MathF.Round(scales[i] * 100)} %" : AutoText;
        return texts;
    }
}
