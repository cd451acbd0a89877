/*
 * Measures whether the street markers leave the view clear. For the arrow it takes boxes around
 * the drawn meshes in a played level: WorldBox gives the sign's box, TurningBox widens the arrow's
 * to cover every heading, and ScreenSpan projects both to screen heights. For the glow it moves a
 * camera around two zones that start with one shared material, and reads the tint each ring is
 * drawn with. Both tests run a frame after each change before they measure.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Pickups;
using Curbside.Game.Tests.Playthrough;

namespace Curbside.Game.Tests.Pickups;

/// <summary>The markers over the street stay readable: the arrow never sits on the roof sign, a zone's glow never fills the view.</summary>
public class MarkerReadabilityTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    public void Arrow_StaysClearOfTheRoofSign_InTheWorldAndOnScreen_WhateverWayItPoints(int level)
    {
        using var host = PlaythroughRun.Open(level);
        host.RunFrame();
        host.Scene.FindByType<GameplayController>()!.OnMyClick("taptostart");
        // The car exists only after the tap, so frames are run before it is looked up by its tag.
        for (var i = 0; i < 60; i++) host.RunFrame();
        var car = host.Scene.FindByTag("Player")!;
        var sign = car.FindPath("Body/RoofSign")!.Get<MeshDrawable>()!;
        // The mesh hangs on the first child of Arrow, not on Arrow itself.
        var arrow = host.Scene.FindByName("Arrow")!.Children[0].Get<MeshDrawable>()!;
        Assert.True(arrow.IsLive, "the arrow is not shown once the car is there");

        // Over a full bob of the arrow, the car standing and then driving off.
        for (var frame = 0; frame < 240; frame++)
        {
            // The first 120 frames are measured standing still; from here the key stays down and
            // the other 120 are measured driving.
            if (frame == 120) host.Input.SetKey(Key.Up, true);
            host.RunFrame();
            var (signMin, signMax) = WorldBox(sign);
            var (arrowMin, arrowMax) = TurningBox(arrow);
            // Height only: the underside must clear the sign's top by 0.35 m wherever the two
            // stand.
            Assert.True(arrowMin.Y - signMax.Y >= 0.35f, $"frame {frame}: the arrow's underside is {arrowMin.Y - signMax.Y:0.00} m above the sign");

            var camera = host.Scene.FindByType<Camera>()!;
            var (_, signTop) = ScreenSpan(camera, signMin, signMax);
            var (arrowBottom, _) = ScreenSpan(camera, arrowMin, arrowMax);
            // A gap in the world is not enough, because a camera looking down can still make the
            // arrow overlap the sign. The arrow's lowest corner must lie above the sign's highest.
            Assert.True(arrowBottom > signTop, $"frame {frame}: on screen the arrow reaches down to {arrowBottom:0.000}, the sign up to {signTop:0.000}");
        }
    }

    [Fact]
    public void ZoneGlow_FadesWhileTheCameraIsOverIt_AndOnlyThatZones()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.RegisterScene(2, "g", _ => []);
        host.LoadSceneNow(2);
        var scene = host.Scene;
        // Both zones start with this one material, so fading one by changing it in place would dim
        // the other too.
        var shared = new Material { Tint = new Color(255, 255, 255, 200), Transparent = true, Unlit = true };
        var near = Zone(scene, new Vector3(0, 1.5f, 0), shared);
        var far = Zone(scene, new Vector3(60, 1.5f, 0), shared);
        // Halfway between the zones, 30 m from each, where neither may fade.
        var camera = scene.CreateObject("camera", new Vector3(30, 3.7f, 0));
        camera.Add<Camera>();

        host.RunFrame();
        Assert.Equal(1f, near.Glow);
        Assert.Equal(200, Tint(near).A);

        camera.Transform.Position = new Vector3(1f, 3.7f, -0.5f);
        host.RunFrame();
        Assert.Equal(PickZoneVisual.FadeFloor, near.Glow, 3);
        // The starting alpha of 200 times the floor: 25 to 35 matches a floor between 0.125 and
        // 0.175.
        Assert.InRange(Tint(near).A, 25, 35);
        Assert.Equal(200, Tint(far).A);

        // Halfway out it is partly back; from the ring's reach on it is whole again.
        camera.Transform.Position = new Vector3((PickZoneVisual.FadeInner + PickZoneVisual.FadeOuter) / 2f, 3.7f, 0);
        host.RunFrame();
        // An even fade from a floor of about 0.15 up to 1 would give about 0.575 halfway, the
        // middle of this range.
        Assert.InRange(near.Glow, 0.5f, 0.65f);
        // Leaves along Z where the step before went along X, so the fade must depend on distance
        // and not on one axis.
        camera.Transform.Position = new Vector3(0, 3.7f, PickZoneVisual.FadeOuter + 0.1f);
        host.RunFrame();
        Assert.Equal(200, Tint(near).A);
    }

    private static PickZoneVisual Zone(Scene scene, Vector3 at, Material material)
    {
        var zone = scene.CreateObject("zone", at);
        var ring = scene.CreateObject("Ring", zone);
        ring.Add(new MeshDrawable { Mesh = new MeshData(), Material = material });
        var visual = zone.Add<PickZoneVisual>();
        // The visual has to be told which ring is its own before the first frame runs.
        visual.Ring = ring.Transform;
        return visual;
    }

    /// <summary>
    /// Goes through the ring's drawable and not the shared material, so it sees whichever material
    /// the zone is using now.
    /// </summary>
    private static Color Tint(PickZoneVisual zone) => zone.Ring!.Owner.Get<MeshDrawable>()!.Material.Tint;

    private static (Vector3 Min, Vector3 Max) WorldBox(MeshDrawable drawable)
    {
        var mesh = drawable.Mesh!;
        mesh.MarkChanged();
        var m = drawable.Transform.LocalToWorld;
        // Starting from the opposite extremes lets the first vertex set both ends. A mesh without
        // vertices would return a box with min above max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            var w = Vector3.Transform(p, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }

    /// <summary>The space the arrow takes pointing any way at all: its box widened to its longest reach round its middle.</summary>
    private static (Vector3 Min, Vector3 Max) TurningBox(MeshDrawable arrow)
    {
        var (min, max) = WorldBox(arrow);
        var reach = 0f;
        // The farthest vertex from the mesh's own upright axis: one at X 3, Z 4 gives a reach of
        // 5. It is measured in mesh units, so it fits an arrow drawn unscaled.
        foreach (var p in arrow.Mesh!.Positions) reach = MathF.Max(reach, new Vector2(p.X, p.Z).Length());
        var centre = arrow.Transform.Position;
        // Only X and Z are widened. The height comes from the current frame, so the bob is still
        // measured as it is.
        return (new Vector3(centre.X - reach, min.Y, centre.Z - reach), new Vector3(centre.X + reach, max.Y, centre.Z + reach));
    }

    /// <summary>The lowest and highest screen height (-1 bottom .. 1 top) of a box's corners seen from the camera.</summary>
    private static (float Bottom, float Top) ScreenSpan(Camera camera, Vector3 min, Vector3 max)
    {
        var t = camera.Transform;
        var view = Matrix4x4.CreateLookAt(t.Position, t.Position + t.Forward, t.Up);
        // The camera's angle is in degrees and the matrix needs radians. The screen is taken as 16
        // by 9.
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, 16f / 9f, camera.Near, camera.Far);
        float bottom = float.MaxValue, top = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i choose min or max for X, Y and Z, so 0 to 7 visits each corner
            // once; i = 5 gives max X, min Y, max Z.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), view * projection);
            // Dividing by W turns the projected point into a screen height. This holds for corners
            // in front of the camera; behind it W is negative and the sign would flip.
            var y = clip.Y / clip.W;
            bottom = MathF.Min(bottom, y);
            top = MathF.Max(top, y);
        }
        return (bottom, top);
    }
}
