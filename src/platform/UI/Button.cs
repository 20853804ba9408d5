using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>
/// A pressable element: a release over it runs its bound operations in order. It tints the image on its
/// object (or draws its own face) for the normal, hover and pressed looks.
/// </summary>
public sealed class Button : Component
{
    public List<OperationBinding> OnClick = new();

    public bool Interactable = true;

    /// <summary>
    /// Drawn as disabled while it still takes presses: a buy button the cash cannot cover looks out of
    /// reach, and a press on it says why.
    /// </summary>
    public bool Greyed;

    /// <summary>Escape presses it: the back or close button of its panel (the front-most one wins).</summary>
    public bool Cancel;

    public Color Normal = Color.White;
    public Color Hover = new(0.85f, 0.92f, 1f);
    public Color Pressed = new(0.65f, 0.72f, 0.82f);
    public Color Disabled = new(0.5f, 0.5f, 0.5f, 0.8f);

    /// <summary>Played when pressed; none by default.</summary>
    public AudioClip? ClickSound;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The tint for the button's current state.</summary>
    public Color CurrentTint => !Interactable || Greyed ? Disabled : IsPressed ? Pressed : IsHovered ? Hover : Normal;

    /// <summary>True when it is drawn disabled: not interactable, or greyed.</summary>
    public bool LooksDisabled => !Interactable || Greyed;

    /// <summary>Presses the button as a click would (for keyboard shortcuts and tests).</summary>
    public void Click()
    {
        if (!Interactable) return;
        if (ClickSound is not null) Host.Audio.PlayInterface(ClickSound);
        for (int i = 0; i < OnClick.Count; i++) Host.RunGuarded(OnClick[i]);
    }
}
