using Curbside.Game.Settings;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// What the renderer draws of the optional things: blob shadows (a ray cast each), a share of the
/// particles and of the rain or snow, and how far the camera sees. Fog is thickened to hide the nearer
/// end of the view, so that a short draw distance fades out instead of cutting off.
/// </summary>
/// <param name="Reach">How far the camera sees, in metres (infinity: as far as the camera's own far plane).</param>
internal readonly record struct RenderQuality(bool Shadows, float ParticleShare, float WeatherShare, float Reach)
{
    /// <summary>
    /// How far small things (props, street furniture: meshes marked <see cref="Engine.MeshDrawable.Detail"/>)
    /// are drawn: to where the fog that hides the end of a short draw distance has covered 85 % of them.
    /// </summary>
    public float DetailReach => Reach * 0.7f;

    /// <summary>Whether small things are left out far away, so that wide meshes keep them in pieces of their own (<see cref="MeshCache.SmallPieces"/>).</summary>
    public bool SmallPieces => !float.IsPositiveInfinity(DetailReach);

    public static RenderQuality Full { get; } = new(true, 1f, 1f, float.PositiveInfinity);

    public static RenderQuality From(in GraphicsDetail detail) =>
        new(detail.Shadows, GraphicsDetail.Share(detail.Particles), GraphicsDetail.Share(detail.Weather), GraphicsDetail.Reach(detail.DrawDistance));

    /// <summary>The least fog density that leaves 2 % of a colour at <paramref name="far"/>: fog = 1 - exp(-(d·density)²).</summary>
    public static float FogToHide(float far) => far > 0 ? 1.98f / far : 0f;
}
