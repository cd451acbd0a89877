/*
 * Builds levels with CityBuilder in a real GameHost and inspects the scene: objects and tags,
 * clear roads, clips, draw calls, asphalt detail and the run-up at the start. Each test begins
 * with BuildLevel, which hands back the host along with the city, and the test then owns that host
 * and disposes it. No frames are run: the tests see the scene as built, and they advance clips and
 * query the physics by hand.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.City;
using Curbside.Game.Levels;

namespace Curbside.Game.Tests.Levels;

/// <summary>Every shipped level built into a live scene, checked the way the gameplay code will use it.</summary>
public class CityBuilderTests
{
    /// <summary>
    /// Paths from the figure's root, as FindPath takes them: head and arms hang under the torso and
    /// move with it, while the legs hang on the root.
    /// </summary>
    private static readonly string[] FigureParts = ["Torso", "Torso/Head", "Torso/ArmL", "Torso/ArmR", "LegL", "LegR"];

    /// <summary>The clips each trap's component plays together; clips played together must sit on different layers.</summary>
    private static readonly string[][] TrapClips =
    [
        ["arm", "trunk"], ["stake1a", "stake1b"], ["trunk2"], ["blade_col1", "blade1"], ["blade2"], [],
    ];

    /// <summary>
    /// The host comes back undisposed because the city lives in its scene; the caller must dispose
    /// it once done with both.
    /// </summary>
    internal static (GameHost Host, CityLevel City) BuildLevel(int level)
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        CurbsideGame.InstallServices(host, AppContext.BaseDirectory, withTranslations: false);
        var city = CityBuilder.Build(host.Scene, LevelFile.LoadLevel(level));
        return (host, city);
    }

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= 20; level++)
            data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_BuildsWhatGameplayNeeds(int level)
    {
        var (host, city) = BuildLevel(level);
        // In a using declaration _ is a real variable and not a discard: it holds the host to the
        // end of the test and disposes it even when an assertion throws.
        using var _ = host;
        var layout = city.Layout;
        string tag = "p" + level;

        // RootName and the literal are both checked: the first ties the root to the helper, the
        // second pins the format, such as Level03 for level 3.
        Assert.Equal(CityBuilder.RootName(level), city.Root.Name);
        Assert.Equal($"Level{level:00}", city.Root.Name);
        var start = Assert.Single(city.Root.Children, c => c.Name == "CamPos");
        Assert.Same(city.Start, start);
        Assert.Equal(layout.Start.Position, start.Transform.Position);
        Assert.True(Vector3.Distance(layout.Start.Heading.Forward(), start.Transform.Forward) < 1e-4f);

        var tagged = new List<SceneObject>();
        // Searched by tag through the whole scene, apart from the builder's own list, so that a
        // stray object with the tag, such as a child of a zone, makes the count too high.
        host.Scene.FindAllByTag(tag, tagged);
        Assert.Equal(layout.PickPoints.Count, tagged.Count);
        foreach (var point in city.PickPoints)
        {
            Assert.Equal(tag, point.Zone.Tag);
            Assert.Contains(point.Zone, tagged);
            var trigger = Assert.Single(point.Zone.Components.OfType<BoxCollider>());
            Assert.True(trigger.IsTrigger);
            Assert.NotNull(point.Zone.FindChild("Ring")?.Get<MeshDrawable>()?.Mesh);
            foreach (var passenger in new[] { point.Passenger1, point.Passenger2 })
            {
                // Passengers stand near their zone but not directly beneath it, so moving the zone
                // or switching it off does not carry them along as its children.
                Assert.NotSame(point.Zone, passenger.Parent);
                Assert.InRange(Vector3.Distance(passenger.Transform.Position, point.Zone.Transform.Position), 0f, 10f);
                AssertFigure(passenger, "idle", "walk");
                Assert.True(passenger.Get<CapsuleCollider>()!.IsTrigger);
            }
        }

        Assert.Equal(layout.Civilians.Count, city.Civilians.Count);
        foreach (var civilian in city.Civilians)
        {
            var anim = AssertFigure(civilian, "idle");
            Assert.NotNull(anim.DefaultClip);
            // AssertFigure has already shown that the default clip exists, so this means a
            // civilian holds a second clip besides "idle".
            Assert.NotEqual("idle", anim.DefaultClip);
        }

        Assert.All(city.Ramps, r => Assert.Equal("jumpPlatform", r.Tag));
        // The parts carry the tag too, so code that meets a part can tell a ramp without climbing
        // to its parent.
        Assert.All(city.Ramps, r => Assert.All(r.Children, part => Assert.Equal("jumpPlatform", part.Tag)));
        Assert.Equal(layout.Ramps.Count, city.Ramps.Count);
        Assert.Equal(layout.Explosives.Count, city.Explosives.Count);
        Assert.All(city.Explosives, e => Assert.False(e.Get<BoxCollider>()!.IsTrigger));

        var spikes = new List<SceneObject>();
        host.Scene.FindAllByTag("spikes", spikes);
        // The expected number is 1 or 0 and not the number of traps: a second object with this tag
        // fails, even if the layout lists several traps of kind 6.
        Assert.Equal(layout.Traps.Any(t => t.Kind == 6) ? 1 : 0, spikes.Count);
        foreach (var trap in city.Traps)
            AssertTrap(trap);
    }

    /// <summary>
    /// Tunnels, footbridges, fountains, stalls and the props beside the road never stand on the asphalt a car
    /// drives on, below the headroom it needs (the chase camera included); only the parked cars (at the kerb) and
    /// the traps (meant to be in the way) do.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_LeavesTheAsphaltClear_UnderTheHeadroom(int level)
    {
        var (host, city) = BuildLevel(level);
        using var _ = host;
        var layout = city.Layout;
        // Center and Size are used below as world coordinates, which holds only while the
        // Colliders object sits unscaled and unturned at the origin.
        var boxes = city.Root.FindChild("Colliders")!.Components.OfType<BoxCollider>().ToList();
        // Both limits give way a little, 5 cm at the pavement and 10 cm at the headroom, so that a
        // collider ending exactly on either does not count as standing on the road.
        const float walk = LevelLayout.PavementWidth + 0.05f, top = CityBuilder.Headroom - 0.1f;
        for (int r = 0; r < layout.Rows; r++)
        {
            for (int c = 0; c < layout.Columns; c++)
            {
                if (!layout[c, r].IsRoad || layout[c, r].Marker is CellMarker.ParkedCar or CellMarker.Trap)
                    continue;
                // The asphalt: the cell less a pavement along every side without a road, and less the corners
                // where pavements meet at a crossing; as a cross of two bands.
                float x0 = c * LevelLayout.CellSize, z0 = r * LevelLayout.CellSize, x1 = x0 + LevelLayout.CellSize, z1 = z0 + LevelLayout.CellSize;
                // A side that leads on to another road keeps the cell's edge, and a closed side
                // moves in by walk: with a road to the west only, X runs from x0 to x1 - walk. The
                // bottom lies at 0.2, so ground and anything lower than that is ignored. In border
                // cells IsRoad is asked about places outside the grid and must answer for them.
                var full = (new Vector3(layout.IsRoad(c - 1, r) ? x0 : x0 + walk, 0.2f, layout.IsRoad(c, r - 1) ? z0 : z0 + walk),
                    new Vector3(layout.IsRoad(c + 1, r) ? x1 : x1 - walk, top, layout.IsRoad(c, r + 1) ? z1 : z1 - walk));
                // Each band is narrowed only across its own direction, so that together they leave
                // out the four corner squares, walk by walk in size, where colliders may stand.
                var eastWest = (full.Item1 with { Z = z0 + walk }, full.Item2 with { Z = z1 - walk });
                var northSouth = (full.Item1 with { X = x0 + walk }, full.Item2 with { X = x1 - walk });
                foreach (var box in boxes)
                {
                    var bMin = box.Center - box.Size / 2f;
                    var bMax = box.Center + box.Size / 2f;
                    foreach (var (min, max) in new[] { Clip(full, eastWest), Clip(full, northSouth) })
                    {
                        // The comparisons are strict, so boxes that only touch do not overlap.
                        bool overlaps = bMin.X < max.X && bMax.X > min.X && bMin.Y < max.Y && bMax.Y > min.Y && bMin.Z < max.Z && bMax.Z > min.Z;
                        Assert.False(overlaps, $"level {level}: a collider {bMin} .. {bMax} stands on the road at cell ({c}, {r})");
                    }
                }
            }
        }
    }

    /// <summary>
    /// The space two boxes share: the larger of the minimums and the smaller of the maximums on
    /// each axis, so 0 to 12 and 2 to 10 give 2 to 10.
    /// </summary>
    private static (Vector3, Vector3) Clip((Vector3 Min, Vector3 Max) a, (Vector3 Min, Vector3 Max) b) => (Vector3.Max(a.Min, b.Min), Vector3.Min(a.Max, b.Max));

    private static Animation AssertFigure(SceneObject figure, params string[] clips)
    {
        foreach (string part in FigureParts)
            Assert.NotNull(figure.FindPath(part)?.Get<MeshDrawable>()?.Mesh);
        var anim = figure.Get<Animation>()!;
        foreach (string clip in clips)
            Assert.True(anim.HasClip(clip), $"{figure.Name} has no clip \"{clip}\"");
        // DefaultClip is only a name, so it is looked up to make sure that it leads to a clip the
        // figure has.
        Assert.True(anim.HasClip(anim.DefaultClip!));
        return anim;
    }

    private static void AssertTrap(TrapObjects trap)
    {
        if (trap.Kind == 6)
        {
            Assert.NotNull(trap.Spikes);
            Assert.Equal("spikes", trap.Spikes!.Tag);
            Assert.True(trap.Spikes.Get<Animation>()!.HasClip("spikes"));
            Assert.Contains(trap.Root.Components.OfType<BoxCollider>(), c => c.IsTrigger);
            return;
        }
        var anim = trap.Root.Get<Animation>()!;
        // Kinds count from 1 and the array from 0, so kind 4 reads entry 3, "blade_col1" and
        // "blade1". The empty last entry belongs to kind 6, which has returned above.
        foreach (string clip in TrapClips[trap.Kind - 1])
        {
            Assert.True(anim.HasClip(clip), $"trap {trap.Kind} has no clip \"{clip}\"");
            anim.Play(clip);
        }
        // Played one after the other, as the trap's component does: none may stop another.
        foreach (string clip in TrapClips[trap.Kind - 1])
            Assert.True(anim.IsPlaying(clip), $"trap {trap.Kind}: \"{clip}\" was stopped by a clip on its layer");
    }

    /// <summary>Which part each clip is for: playing the clip must move that part.</summary>
    public static TheoryData<string, string> ClipParts => new()
    {
        { "idle", "Torso/Head" }, { "walk", "LegL" }, { "wave", "Torso/ArmR" },
        { "arm", "Arm" }, { "trunk", "Arm/Trunk" }, { "stake1a", "StakesA" }, { "stake1b", "StakesB" }, { "trunk2", "Trunk" },
        { "blade_col1", "BladeCollider" }, { "blade1", "Blade" }, { "blade2", "Rotor" }, { "spikes", "" },
    };

    [Theory]
    [MemberData(nameof(ClipParts))]
    public void Clip_MovesItsPart(string clip, string part)
    {
        // Level 20 holds every trap kind, passengers and civilians.
        var (host, city) = BuildLevel(20);
        using var _ = host;
        var animations = new List<Animation>();
        city.Root.FindAllInChildren(animations);
        // The first object found with the clip stands for the others that share it.
        var anim = animations.First(a => a.HasClip(clip));
        var target = anim.SceneObject.FindPath(part)!;
        Assert.NotNull(target);
        // Taken before Play, so that a clip which moves the part as soon as it starts is noticed
        // too.
        var pose = (target.Transform.LocalPosition, target.Transform.LocalRotation);

        anim.Play(clip);
        bool moved = false;
        // Up to 16 steps of 0.25 make 4 seconds. The part is looked at after each step because a
        // looping clip may be back in its first pose at any single moment.
        for (int i = 0; i < 16 && !moved; i++)
        {
            anim.Advance(0.25f);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product below 0.9999 means a turn of more than about 1.6 degrees.
            moved = Vector3.Distance(target.Transform.LocalPosition, pose.LocalPosition) > 0.01f
                || MathF.Abs(Quaternion.Dot(target.Transform.LocalRotation, pose.LocalRotation)) < 0.9999f;
        }
        Assert.True(moved, $"\"{clip}\" left {anim.SceneObject.Name}/{part} where it was");
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_PropsAreMergedAndDrawCallsStayFew(int level)
    {
        var (host, city) = BuildLevel(level);
        using var _ = host;

        Assert.NotEmpty(city.Combiners);
        int draws = 0;
        foreach (var combiner in city.Combiners)
        {
            // A combiner that was moved, turned or scaled would do the same to the merged mesh it
            // draws.
            Assert.Equal(Matrix4x4.Identity, combiner.Transform.LocalToWorld);
            Assert.NotNull(combiner.Get<MeshDrawable>());
            var inside = new List<Collider>();
            combiner.FindAllInChildren(inside, includeInactive: true);
            Assert.Empty(inside); // the merge switches its parts off, which would switch their colliders off too
            int vertices = 0;
            var holders = new List<MeshDrawable>();
            combiner.FindAllInChildren(holders);
            foreach (var holder in holders)
                vertices += holder.Mesh?.VertexCount ?? 0;
            // One draw call, plus one for each full 65535 vertices: 100000 vertices count as 2.
            draws += 1 + vertices / 65535;
        }

        // Everything drawn on its own: merged street meshes, zone rings, people, moving trap parts.
        var renderers = new List<MeshDrawable>();
        city.Root.FindAllInChildren(renderers);
        foreach (var renderer in renderers)
        {
            // Whatever belongs to a combiner was counted with its merge above and must not count
            // twice.
            if (IsUnder(renderer.SceneObject, city.Combiners))
                continue;
            int vertices = renderer.SceneObject.Get<MeshDrawable>()?.Mesh?.VertexCount ?? 0;
            // Adding 65534 makes the whole-number division round up: 65535 vertices give 1 and
            // 65536 give 2. Math.Max counts a missing or empty mesh as one draw call.
            draws += Math.Max(1, (vertices + 65534) / 65535);
        }
        Assert.InRange(draws, 1, 300);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_AsphaltIsCutFinelyOnlyWhereLampsShine(int level)
    {
        var (host, city) = BuildLevel(level);
        using var _ = host;
        var layout = LevelFile.LoadLevel(level);
        var look = CityLook.Of(layout);

        // The longest side of the road surface's triangles: the lamps' pools are read per vertex and need a vertex every
        // 3 m; by day a whole cell is one piece.
        var longest = 0f;
        var renderers = new List<MeshDrawable>();
        city.Root.FindAllInChildren(renderers);
        foreach (var r in renderers)
        {
            if (!r.SceneObject.Name.StartsWith("Streets ", StringComparison.Ordinal) || r.Mesh is not { } mesh) continue;
            for (var i = 0; i < mesh.Indices.Count; i += 3)
            {
                int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
                // A triangle counts as asphalt when its first corner has the asphalt colour and
                // all three corners lie at height 0; the height leaves out raised surfaces of the
                // same colour.
                if (mesh.Colors[a] != look.Asphalt || mesh.Positions[a].Y != 0f || mesh.Positions[b].Y != 0f || mesh.Positions[c].Y != 0f) continue;
                var edges = MathF.Max(Vector3.Distance(mesh.Positions[a], mesh.Positions[b]), Vector3.Distance(mesh.Positions[b], mesh.Positions[c]));
                longest = MathF.Max(longest, MathF.Max(edges, Vector3.Distance(mesh.Positions[c], mesh.Positions[a])));
            }
        }

        // Checked first, so that a search which matched no triangle is reported as that and not as
        // a wrong size.
        Assert.True(longest > 0f, "no asphalt found");
        // A piece's diagonal is its longest side: 3 m pieces have 4.24 m, whole cells (12 m less the pavements) far more.
        if (look.NightLight > 0f) Assert.InRange(longest, 0.1f, 3f * MathF.Sqrt(2f) + 0.01f);
        else Assert.True(longest > 8f, $"day asphalt cut into pieces of {longest} m");
    }

    /// <summary>
    /// The walk begins with obj itself, so a combiner counts as under itself and its merged mesh is
    /// skipped along with its parts. It ends at the root, whose Parent is null.
    /// </summary>
    private static bool IsUnder(SceneObject obj, IReadOnlyList<SceneObject> ancestors)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            foreach (var a in ancestors)
                if (o == a)
                    return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_StartIsOnTheRoadWithRoomToDriveOff(int level)
    {
        var (host, city) = BuildLevel(level);
        using var _ = host;
        var physics = host.Scene.Physics;
        var start = city.Start.Transform.Position;
        var forward = city.Start.Transform.Forward;

        // Cast from 3 m above the start to 7 m below it; the first surface met must be the road,
        // within 1 cm of height 0.
        Assert.True(physics.CastRay(start + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 10f, out var ground));
        Assert.InRange(ground.Point.Y, -0.01f, 0.01f);

        // A car's width of sphere at body height, swept along the run-up: nothing solid stands in the way.
        var body = start + new Vector3(0f, 0.7f, 0f);
        bool blocked = physics.CastSphere(body, 0.95f, forward, LevelFile.StartRunUp * LevelLayout.CellSize, out var hit);
        // The message is put together before Assert.False runs, even on success, so it reads hit
        // only when the sweep struck something.
        Assert.False(blocked, blocked ? $"level {level}: {hit.Collider.SceneObject.Name} at {hit.Point}" : "");
    }
}
