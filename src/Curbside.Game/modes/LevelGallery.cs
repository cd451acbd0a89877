using System.Globalization;
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Vehicles;

namespace Curbside.Game.Modes;

/// <summary>
/// Pictures of every level for a quick look over all of them: an overview from high above with the
/// interface hidden, and the player's view a moment after tapping to start.
/// </summary>
public static class LevelGallery
{
    /// <summary>The name of a level's overview picture ("level07-overview.png").</summary>
    public static string OverviewName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}-overview.png");

    /// <summary>The name of a level's start picture ("level07-start.png").</summary>
    public static string StartName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}-start.png");

    /// <summary>Saves both pictures of every level into <paramref name="folder"/>; returns why it stopped early, or null when all were saved.</summary>
    /// <exception cref="IOException">A picture could not be written.</exception>
    public static string? Run(GameHost host, IModeScreen screen, string folder)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(screen);
        for (var level = LevelTable.FirstLevel; level <= LevelTable.LastLevel && !screen.StopRequested; level++)
        {
            host.Store.SetInt(StoredKeys.CurrentLevel, level);
            host.LoadSceneNow(CurbsideGame.GameplayScene);
            var layout = GameContext.Of(host).CurrentLayout;
            if (layout is null) return string.Create(CultureInfo.InvariantCulture, $"level {level} did not build");
            var scene = host.Scene;
            var gm = scene.FindByType<GameplayController>()!;
            for (var i = 0; i < 10; i++) host.RunFrame(Clock.FixedStep);

            // Overview: a camera high over the city's centre, the interface hidden.
            var rig = scene.FindByType<ChaseCamera>()!.SceneObject;
            rig.IsActive = false;
            var canvases = new List<Canvas>();
            scene.FindAllByType(canvases);
            foreach (var c in canvases) c.Enabled = false;
            var centre = new Vector3(layout.Width / 2, 0, layout.Depth / 2);
            var reach = MathF.Max(layout.Width, layout.Depth);
            var eye = centre + new Vector3(-0.35f * reach, 0.62f * reach, 0.72f * reach);
            var camObj = scene.CreateObject("galleryCamera", eye);
            camObj.Add<Camera>().Far = 4 * reach;
            camObj.Transform.LookAt(centre, Vector3.UnitY);
            // The overview sees the whole map from afar: thin the level's fog for it, or foggy levels show nothing.
            var fog = scene.Atmosphere.FogDensity;
            scene.Atmosphere.FogDensity = MathF.Min(fog, 0.0012f);
            host.RunFrame(Clock.FixedStep);
            Save(host, screen, Path.Combine(folder, OverviewName(level)));
            scene.Atmosphere.FogDensity = fog;

            // Start: the player's view a moment after tapping to start.
            scene.Remove(camObj);
            rig.IsActive = true;
            foreach (var c in canvases) c.Enabled = true;
            gm.OnMyClick("taptostart");
            for (var i = 0; i < 90; i++) host.RunFrame(Clock.FixedStep);
            Save(host, screen, Path.Combine(folder, StartName(level)));
        }
        return null;
    }

    private static void Save(GameHost host, IModeScreen screen, string path)
    {
        if (!screen.SavePicture(host, path)) throw new IOException($"the picture {path} could not be written");
        host.Log.Write($"gallery picture {path}");
    }
}
