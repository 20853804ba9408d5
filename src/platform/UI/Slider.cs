using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.UI;

/// <summary>A horizontal slider: a value kept inside its range, dragged with the pointer.</summary>
public sealed class Slider : Component
{
    private float _value;

    public float MinValue;

    public float MaxValue = 1;

    public bool WholeNumbers;

    public Color Track = new(0.15f, 0.17f, 0.2f, 0.9f);
    public Color FillColor = new(0.95f, 0.65f, 0.15f);
    public Color Handle = Color.White;

    /// <summary>Run after the player changes the value.</summary>
    public List<OperationBinding> OnValueChanged = new();

    public bool IsDragging { get; internal set; }

    public float Value
    {
        get => Math.Clamp(_value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        set
        {
            float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
            float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
            _value = WholeNumbers ? MathF.Round(v) : v;
        }
    }

    /// <summary>Where the value sits in the range, 0 to 1.</summary>
    public float Normalized => MaxValue == MinValue ? 0 : (Value - MinValue) / (MaxValue - MinValue);

    internal void DragTo(float fraction)
    {
        float before = Value;
        Value = MinValue + Math.Clamp(fraction, 0f, 1f) * (MaxValue - MinValue);
        if (Value != before)
            for (int i = 0; i < OnValueChanged.Count; i++) Host.RunGuarded(OnValueChanged[i]);
    }
}
