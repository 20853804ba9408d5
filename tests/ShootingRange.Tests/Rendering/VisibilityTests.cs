using System.Numerics;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Tests.Rendering;

public class VisibilityTests
{
    // The eye at the origin looking down −Z, as the game's camera does, 65° high at 16:9.
    private static readonly Frustum View = Frustum.Perspective(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 65, 16f / 9, 0.05f, 400);

    [Theory]
    [InlineData(0, 0, -10, 0.5f, true)]     // straight ahead
    [InlineData(0, 0, 10, 0.5f, false)]     // behind
    [InlineData(40, 0, -10, 0.5f, false)]   // far off to the right
    [InlineData(-40, 0, -10, 0.5f, false)]  // and to the left
    [InlineData(0, 30, -10, 0.5f, false)]   // overhead
    [InlineData(0, 0, -500, 5f, false)]     // past the far plane
    [InlineData(0, 0, 0.3f, 0.5f, true)]    // just behind the eye but reaching in front of it
    [InlineData(12, 0, -10, 1.5f, true)]    // its middle just outside the right edge, its side in view
    [InlineData(0, 0, -395, 10f, true)]     // straddling the far plane
    public void A_sphere_is_kept_while_any_of_it_may_be_in_view(float x, float y, float z, float radius, bool kept) =>
        Assert.Equal(kept, View.MayContain(new Vector3(x, y, z), radius));

    [Fact]
    public void The_frustum_turns_with_the_camera()
    {
        var right = Frustum.Perspective(new Vector3(5, 1, 0), Vector3.UnitX, Vector3.UnitY, 65, 16f / 9, 0.05f, 400);
        Assert.True(right.MayContain(new Vector3(20, 1, 0), 0.5f));
        Assert.False(right.MayContain(new Vector3(5, 1, -20), 0.5f));
    }

    [Theory]
    [InlineData(100f, -1, 3, 0)]
    [InlineData(30f, -1, 3, 1)]
    [InlineData(5f, -1, 3, 2)]
    [InlineData(5f, -1, 2, 1)]   // no coarser version than there is
    [InlineData(5f, -1, 1, 0)]
    public void The_first_choice_goes_by_size_alone(float pixels, int current, int versions, int expected) =>
        Assert.Equal(expected, DetailChoice.Pick(pixels, current, versions));

    // It runs for every far prop in every frame.
    [Fact]
    public void A_choice_allocates_nothing() =>
        Assert.Equal(0, ShootingRange.Tests.Support.Allocations.Steady(() => DetailChoice.Pick(20f, 1, 3), frames: 1000));

    [Fact]
    public void A_mesh_wavering_across_an_edge_does_not_flicker()
    {
        float edge = DetailChoice.CoarserBelow[0];
        int version = DetailChoice.Pick(edge * 1.02f, -1, 3);
        Assert.Equal(0, version);
        // Just under and just over the edge, again and again: it keeps what it has.
        for (int k = 0; k < 10; k++)
        {
            version = DetailChoice.Pick(k % 2 == 0 ? edge * 0.97f : edge * 1.03f, version, 3);
            Assert.Equal(0, version);
        }
        version = DetailChoice.Pick(edge * 0.85f, version, 3);
        Assert.Equal(1, version);
        for (int k = 0; k < 10; k++)
        {
            version = DetailChoice.Pick(k % 2 == 0 ? edge * 1.03f : edge * 0.97f, version, 3);
            Assert.Equal(1, version);
        }
        Assert.Equal(0, DetailChoice.Pick(edge * 1.15f, version, 3));
        // A jump straight from near to far still lands on the far version, and back.
        Assert.Equal(2, DetailChoice.Pick(1f, 0, 3));
        Assert.Equal(0, DetailChoice.Pick(500f, 2, 3));
    }

    [Fact]
    public void Size_on_screen_halves_with_twice_the_distance_and_follows_the_field_of_view()
    {
        float near = DetailChoice.PixelsAcross(0.9f, 10, 65, 720);
        Assert.Equal(near / 2, DetailChoice.PixelsAcross(0.9f, 20, 65, 720), 3);
        // A 1.8 m figure 15 m off at 1280×720 is some 68 px tall.
        Assert.InRange(near * 10 / 15, 60, 75);
        Assert.True(DetailChoice.PixelsAcross(0.9f, 10, 20, 720) > 3 * near);
    }
}
