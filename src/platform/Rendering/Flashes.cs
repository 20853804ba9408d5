using System.Numerics;
using ShootingRange.Platform.Hosting;

namespace ShootingRange.Platform.Rendering;

/// <summary>
/// Short-lived point lights on the scene (a muzzle flash, a blast): each lights what is near it for a
/// moment and fades out. A fixed handful live at once; a new one takes the place of the one nearest its end.
/// </summary>
public sealed class Flashes
{
    /// <summary>Lights that may shine at once; the renderer draws this many at most.</summary>
    public const int Capacity = 4;

    private readonly Clock _clock;
    private readonly Light[] _lights = new Light[Capacity];

    private struct Light
    {
        public Vector3 Position;
        public Color Color;
        public float Intensity, Radius, Seconds;
        public double Start;
    }

    /// <summary>One light as it shines now: its colour already times its faded intensity.</summary>
    public readonly record struct Shining(Vector3 Position, Vector3 Light, float Radius);

    internal Flashes(Clock clock) => _clock = clock;

    /// <summary>
    /// Lights the scene around <paramref name="position"/> for <paramref name="seconds"/> of real time: full
    /// <paramref name="intensity"/> at once, fading out quickly, reaching <paramref name="radius"/> metres.
    /// </summary>
    public void Add(Vector3 position, Color color, float intensity, float radius, float seconds)
    {
        if (!(seconds > 0) || !(radius > 0) || !(intensity > 0) || !float.IsFinite(position.X + position.Y + position.Z)) return;
        double now = _clock.RealTime;
        int slot = 0;
        double soonest = double.MaxValue;
        for (int i = 0; i < Capacity; i++)
        {
            double end = _lights[i].Start + _lights[i].Seconds;
            if (end <= now) { slot = i; break; }
            if (end < soonest) { soonest = end; slot = i; }
        }
        _lights[slot] = new Light { Position = position, Color = color, Intensity = intensity, Radius = radius, Seconds = seconds, Start = now };
    }

    /// <summary>Puts the lights shining now into <paramref name="into"/> (room for <see cref="Capacity"/>) and returns how many.</summary>
    public int Gather(Span<Shining> into)
    {
        double now = _clock.RealTime;
        int n = 0;
        for (int i = 0; i < Capacity && n < into.Length; i++)
        {
            ref var l = ref _lights[i];
            if (l.Seconds <= 0) continue;
            float t = (float)((now - l.Start) / l.Seconds);
            if (t < 0 || t >= 1) continue;
            // Bright at once, most of it gone by half-way: a flash, not a lamp dimming.
            float k = (1 - t) * (1 - t) * l.Intensity;
            into[n++] = new Shining(l.Position, new Vector3(l.Color.R * k, l.Color.G * k, l.Color.B * k), l.Radius);
        }
        return n;
    }

    /// <summary>True while any light shines.</summary>
    public bool Any
    {
        get
        {
            double now = _clock.RealTime;
            for (int i = 0; i < Capacity; i++)
                if (_lights[i].Seconds > 0 && now - _lights[i].Start < _lights[i].Seconds && now >= _lights[i].Start) return true;
            return false;
        }
    }

    /// <summary>Puts every light out (a new scene).</summary>
    public void Clear() => Array.Clear(_lights);
}
