using System.Numerics;
using ShootingRange.Platform;
using ShootingRange.Platform.Meshes;
using ShootingRange.Platform.Rendering;

namespace ShootingRange.Tests.Rendering;

public class TriangleCensusTests
{
    // A one-metre square facing +Z: two triangles, counter-clockwise seen from the front.
    private static readonly Mesh Square = new("square",
        [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY],
        [Color.White, Color.White, Color.White, Color.White],
        [0, 1, 2, 0, 2, 3]);

    // The eye on the Z axis looking along ±Z at 65° down a 1280×720 picture; the square moved and scaled.
    [Theory]
    [InlineData(2f, -1f, 0f, 1f, 2, 0)]        // filling most of the view: in view, not sub-pixel
    [InlineData(3000f, -1f, 0f, 1f, 2, 2)]     // the same square 3 km off: a fraction of a pixel
    [InlineData(3000f, -1f, 0f, 1000f, 2, 0)]  // as far, but a kilometre across: the model matrix counts
    [InlineData(-2f, 1f, 0f, 1f, 0, 0)]        // seen from behind: culled faces are not counted
    [InlineData(2f, -1f, 50f, 1f, 0, 0)]       // well to the side of the view
    [InlineData(2f, 1f, 0f, 1f, 0, 0)]         // behind the eye, though turned towards it
    public void Counts_the_triangles_facing_the_camera_in_view_and_those_under_a_pixel(
        float eyeZ, float lookZ, float offsetX, float scale, int facingInView, int underOnePixel)
    {
        var eye = new Vector3(0, 0, eyeZ);
        var census = new TriangleCensus(
            Frustum.ViewProjection(eye, new Vector3(0, 0, lookZ), Vector3.UnitY, 65, 1280f / 720, 0.1f, 5000),
            eye, 1280, 720);
        int under = census.Add(Square, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offsetX, 0, 0));
        Assert.Equal(2, census.Sent);
        Assert.Equal(facingInView, census.FacingInView);
        Assert.Equal(underOnePixel, census.UnderOnePixel);
        Assert.Equal(underOnePixel, under);
        Assert.Equal(facingInView == 0 ? 0 : (double)underOnePixel / facingInView, census.UnderOnePixelShare);
    }

    [Fact]
    public void Draws_add_up_and_a_square_just_over_a_pixel_is_not_under_one()
    {
        var eye = Vector3.Zero;
        var vp = Frustum.ViewProjection(eye, -Vector3.UnitZ, Vector3.UnitY, 90, 1, 0.1f, 100);
        // With 90° across 100 pixels a metre at 50 m covers one pixel; each half of a square covers half its area.
        var census = new TriangleCensus(vp, eye, 100, 100);
        census.Add(Square, Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateTranslation(0, 0, -50));  // halves of 1.125 px²
        census.Add(Square, Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateTranslation(0, 0, -50));  // halves of 0.845 px²
        Assert.Equal(4, census.Sent);
        Assert.Equal(4, census.FacingInView);
        Assert.Equal(2, census.UnderOnePixel);
        Assert.Equal(0.5, census.UnderOnePixelShare);
    }
}
