namespace ShootingRange.Platform.Rendering;

/// <summary>
/// Which of a mesh's versions (0 the finest) to draw for how tall it stands on screen: a coarser one once
/// its bounds are under <see cref="CoarserBelow"/> pixels across. A mesh on the edge between two keeps the
/// one it has until it is a tenth past the edge, so one wavering across it does not flicker.
/// </summary>
public static class DetailChoice
{
    /// <summary>Below these many pixels across, version 1, then 2, and so on, takes over.</summary>
    public static ReadOnlySpan<float> CoarserBelow => Edges;

    // Made once: a span property written as a list of numbers built a new array at every call, a few
    // hundred bytes a frame in a street of figures.
    private static readonly float[] Edges = [40f, 14f];

    private const float Margin = 0.1f;

    /// <summary>The version to draw, given the one drawn last (-1 for none yet) and how many there are.</summary>
    public static int Pick(float pixels, int current, int versions)
    {
        var edges = CoarserBelow;
        int wanted = 0;
        while (wanted < versions - 1 && wanted < edges.Length && pixels < edges[wanted]) wanted++;
        if (current < 0 || current >= versions || wanted == current) return wanted;
        // Moving finer must clear the edge above the current version by the margin, coarser the one below.
        if (wanted < current) return pixels >= edges[current - 1] * (1 + Margin) ? wanted : current;
        return pixels < edges[current] * (1 - Margin) ? wanted : current;
    }

    /// <summary>How many pixels across a sphere of <paramref name="radius"/> at <paramref name="distance"/> looks.</summary>
    public static float PixelsAcross(float radius, float distance, float fieldOfViewDegrees, int screenHeight)
    {
        float perMetre = screenHeight / (2 * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f));
        return 2 * radius * perMetre / MathF.Max(distance, 1e-3f);
    }
}
