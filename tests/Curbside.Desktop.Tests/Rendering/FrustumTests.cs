using System.Numerics;
using Curbside.Desktop.Rendering;

namespace Curbside.Desktop.Tests.Rendering;

public class FrustumTests
{
    // At the origin looking along +Z (the engine's forward), 60° vertical, 16:9, 0.5..100 m.
    private static readonly CameraView Ahead = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, 0.5f, 100, 16f / 9f);

    [Theory]
    [InlineData(0, 0, 10, true)]        // straight ahead
    [InlineData(0, 0, -10, false)]      // behind
    [InlineData(0, 0, 0.2f, false)]     // nearer than the near plane
    [InlineData(0, 0, 120, false)]      // beyond the far plane
    [InlineData(0, 0, 99, true)]
    [InlineData(15, 0, 10, false)]      // far off to one side (the half-width at 10 m is about 10.3 m)
    [InlineData(-15, 0, 10, false)]
    [InlineData(9, 0, 10, true)]
    [InlineData(0, 6.5f, 10, false)]    // above (the half-height at 10 m is about 5.8 m)
    [InlineData(0, -5, 10, true)]
    public void Contains_Points(float x, float y, float z, bool inside)
    {
        Assert.Equal(inside, Ahead.Frustum.Contains(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(-1, -1, 4, 1, 1, 6, true)]
    [InlineData(-100, -1, 50, 100, 1, 52, true)]      // much wider than the view, centre in it
    [InlineData(10, -1, 4, 40, 1, 6, false)]          // wholly to one side
    [InlineData(5, -1, 4, 40, 1, 6, true)]            // straddles the side plane
    [InlineData(-1, -1, -20, 1, 1, -2, false)]        // wholly behind
    [InlineData(-1, -1, -20, 1, 1, 2, true)]          // reaches from behind into view
    [InlineData(-1, -1, 110, 1, 1, 130, false)]
    public void Intersects_Boxes(float x0, float y0, float z0, float x1, float y1, float z1, bool visible)
    {
        Assert.Equal(visible, Ahead.Frustum.Intersects(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
    }

    [Fact]
    public void Frustum_FollowsTheCameraRound()
    {
        // Turned to look along +X, the box ahead of the unturned camera is out and one along +X is in.
        var right = Ahead with { Forward = Vector3.UnitX };

        Assert.False(right.Frustum.Intersects(new Vector3(-1, -1, 9), new Vector3(1, 1, 11)));
        Assert.True(right.Frustum.Intersects(new Vector3(9, -1, -1), new Vector3(11, 1, 1)));
    }

    [Fact]
    public void TransformBounds_EnclosesTheMovedBox()
    {
        var world = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 5);

        Frustum.TransformBounds(new Vector3(-1), new Vector3(1), world, out var min, out var max);

        var corners = new List<Vector3>();
        for (var i = 0; i < 8; i++)
            corners.Add(Vector3.Transform(new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1), world));
        Assert.Equal(corners.Min(c => c.X), min.X, 4);
        Assert.Equal(corners.Max(c => c.X), max.X, 4);
        Assert.Equal(corners.Min(c => c.Z), min.Z, 4);
        Assert.Equal(corners.Max(c => c.Z), max.Z, 4);
        Assert.Equal(-1, min.Y, 4);
        Assert.Equal(1, max.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0.5f)]           // level: the horizon across the middle
    [InlineData(-0.3f, 0.2397f)]     // looking down by atan 0.3: it rises by tan(16.7°) / tan(30°) of half the screen
    [InlineData(0.3f, 0.7603f)]      // looking up: it sinks as far
    public void HorizonScreenY_MovesWithThePitch(float pitch, float expected)
    {
        var view = Ahead with { Forward = Vector3.Normalize(new Vector3(0, pitch, 1)) };

        Assert.Equal(expected, view.HorizonScreenY, 2);
    }

    [Fact]
    public void Projection_MatchesOpenGLDepthRange()
    {
        var vp = Ahead.View * Ahead.Projection;
        var near = Vector4.Transform(new Vector4(0, 0, Ahead.Near, 1), vp);
        var far = Vector4.Transform(new Vector4(0, 0, Ahead.Far, 1), vp);

        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Theory]
    [InlineData(1920, 1080, 60)]      // the reference shape keeps its field
    [InlineData(3440, 1440, 60)]      // wider: the same field, more at the sides
    [InlineData(1024, 768, 75.2)]     // 4:3 keeps the 16:9 view's width of the street
    [InlineData(720, 1280, 90)]       // tall: opened as far as it may go
    public void NarrowWindows_OpenTheVerticalField_ToKeepTheStreetsWidth(int width, int height, float expected)
    {
        var field = CameraView.FieldFor(60, width / (float)height);

        Assert.Equal(expected, field, 0.1f);
        if (width / (float)height < 16f / 9f && expected < CameraView.WidestNarrowField)
        {
            // The horizontal field of the narrow window equals the reference window's.
            static float Horizontal(float vertical, float aspect) => 2 * MathF.Atan(MathF.Tan(vertical * MathF.PI / 360) * aspect);
            Assert.Equal(Horizontal(60, 16f / 9f), Horizontal(field, width / (float)height), 0.001f);
        }
    }
}
