/*
 * Fills the level with the objects that play acts on, hanging each kind under its own parent below
 * the scene root. The work runs as an iterator: nothing happens until the caller steps it, and
 * each step finishes one piece and reports the share done. The level's lists grow along the way,
 * so they are complete only once the enumeration has run to its end. Figures draw on the shared
 * random source as they are made, so reordering the loops can change how a seeded level looks.
 */
using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>The objects play revolves around: pick point zones and their passengers, civilians, barrels and ramps.</summary>
public sealed partial class CityBuilder
{
    private static readonly Color ZoneColor = new(255, 214, 40, 190);

    /// <summary>Yields the share done after each pick point, figure, barrel, ramp and trap: a figure is several meshes and clips.</summary>
    private IEnumerable<float> BuildMarkers(CityLevel level)
    {
        // The extra one keeps the share below 1 after the last piece: two pick points and one ramp
        // alone give 4, so the final yield is 0.75. Being a float, it also spares the divisions
        // below from integer rounding.
        float pieces = _map.PickPoints.Count + _map.Civilians.Count + _map.Explosives.Count + _map.Ramps.Count + _map.Traps.Count + 1, done = 0;
        var zones = _scene.CreateObject("PickPoints", _root);
        var passengers = _scene.CreateObject("Passengers", _root);
        // One mesh and one material serve every zone, so a change to either at run time shows on
        // all the rings.
        var ring = ZoneRing();
        var ringMaterial = new Material { Emission = 1f, Unlit = true, Transparent = true };
        foreach (var spot in _map.PickPoints)
        {
            var zone = _scene.CreateObject(Name("PickPoint", spot.Index), zones);
            zone.Tag = spot.Tag;
            zone.Transform.LocalPosition = spot.ZoneCenter;
            var trigger = zone.Add<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = spot.ZoneSize;
            var marker = MeshObject("Ring", ring, ringMaterial, zone);
            // Lowers the ring from the zone's centre by half its height, to the bottom of the
            // trigger: a zone 3 m high puts it 1.5 m down.
            marker.Transform.LocalPosition = new Vector3(0f, -spot.ZoneSize.Y / 2f, 0f);

            var a = Figures.Passenger(_scene, passengers, Name("Passenger", spot.Index) + "a", spot.Passenger1, spot.PassengerFacing, _random);
            var b = Figures.Passenger(_scene, passengers, Name("Passenger", spot.Index) + "b", spot.Passenger2, spot.PassengerFacing, _random);
            level._pickPoints.Add(new PickPointObjects(spot, zone, a, b));
            yield return ++done / pieces;
        }

        var civilians = _scene.CreateObject("Civilians", _root);
        for (int i = 0; i < _map.Civilians.Count; i++)
        {
            var spot = _map.Civilians[i];
            // Lawns are built at kerb height, so a figure in a park is raised by as much to stand
            // on the grass.
            var position = spot.InPark ? spot.Position + new Vector3(0f, KerbTop, 0f) : spot.Position;
            level._civilians.Add(Figures.Civilian(_scene, civilians, Name("Civilian", i), position, spot.Facing, _random));
            yield return ++done / pieces;
        }

        var explosives = _scene.CreateObject("Explosives", _root);
        for (int i = 0; i < _map.Explosives.Count; i++)
        {
            var spot = _map.Explosives[i];
            // The collider's object and the merged prop both take this one rotation; separate
            // draws would turn the barrels away from their box.
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(0f, MathF.Tau));
            var barrel = _scene.CreateObject(Name("Explosive", i), explosives);
            barrel.Transform.LocalPosition = spot.Position;
            var box = barrel.Add<BoxCollider>();
            box.Size = new Vector3(1.4f, 0.95f, 1.4f);
            // Half the box's height of 0.95, so that it stands on the spot instead of sinking
            // halfway into the road.
            box.Center = new Vector3(0f, 0.475f, 0.25f);
            barrel.Transform.LocalRotation = rotation;
            // The barrels stay when they blow, so their look can join the merged props.
            AddProp("Barrels", _models.Barrels, spot.Position, rotation);
            level._explosives.Add(barrel);
            yield return ++done / pieces;
        }

        var ramps = _scene.CreateObject("Ramps", _root);
        for (int i = 0; i < _map.Ramps.Count; i++)
        {
            level._ramps.Add(Ramp(ramps, i, _map.Ramps[i]));
            yield return ++done / pieces;
        }

        var traps = _scene.CreateObject("Traps", _root);
        for (int i = 0; i < _map.Traps.Count; i++)
        {
            level._traps.Add(Trap(traps, i, _map.Traps[i]));
            yield return ++done / pieces;
        }
    }

    /// <summary>The pick point's marker: a glowing ring on the road with a low band of light standing on it.</summary>
    private static MeshData ZoneRing()
    {
        var b = new MeshBuilder("zone ring");
        // At 0.03 the ring clears the lane paint, which lies at 0.012.
        b.Ring(new Vector3(0f, 0.03f, 0f), 3.4f, 3.9f, 24, ZoneColor);
        b.Band(new Vector3(0f, 0.03f, 0f), 3.9f, 0.7f, 24, ZoneColor with { A = 90 });
        b.Mesh.MarkChanged();
        return b.Mesh;
    }
}
