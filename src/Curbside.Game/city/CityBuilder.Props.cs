using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Levels;

namespace Curbside.Game.City;

/// <summary>
/// Decoration: street lamps, traffic lights at junctions, trees, benches, hedges round the parks, railings
/// along the water and the parked cars of the level file. Every prop is its own object under a combiner;
/// the solid ones also get a box on the collider holder. The furniture that gives way when hit (lamps,
/// traffic lights, signs, bins, hydrants, benches) is built apart, in the furniture part.
/// </summary>
public sealed partial class CityBuilder
{
    private int _propCount;
    private readonly List<FixedLight> _lampLights = [];

    /// <summary>Yields the share of the grid's rows done.</summary>
    private IEnumerable<float> BuildStreetProps()
    {
        for (int r = 0; r < _map.Rows; r++)
        {
            for (int c = 0; c < _map.Columns; c++)
            {
                switch (_map[c, r].Kind)
                {
                    case CellKind.Road:
                        StreetFurniture(c, r);
                        break;
                    case CellKind.Park:
                        ParkCell(c, r);
                        break;
                    case CellKind.Plaza:
                        PlazaFurniture(c, r);
                        break;
                    case CellKind.Water:
                        Railings(c, r);
                        break;
                }
            }
            yield return (r + 1f) / (_map.Rows + 1);
        }
        MeshObjects("Landmarks", _landmarks, new Material());
        foreach (var car in _map.Props)
        {
            var paint = _random.Next(7);
            var rotation = car.Heading.Rotation();
            AddProp("Parked car", _models.Car(paint), car.Position, rotation);
            SolidRotated(car.Position + new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 1.5f, 4.3f), car.Heading);
        }
    }

    /// <summary>The pool of light a street lamp throws on the ground under its head.</summary>
    private void LampPool(Vector3 underHead) =>
        _lampLights.Add(new FixedLight(underHead with { Y = 0f }, _look.LampColor, 9f, 1.15f));

    private void AddProp(string what, MeshData mesh, Vector3 position, Quaternion rotation) =>
        Prop(PropsAt(position), Name(what, _propCount++), mesh, position, rotation);

    /// <summary>A prop's glowing part, merged with the lamps (which shine by night).</summary>
    private void AddLight(string what, MeshData mesh, Vector3 position, Quaternion rotation) =>
        Prop(LightsAt(position), Name(what, _propCount++), mesh, position, rotation);

    /// <summary>A collider box of a prop that faces one of the four headings (sizes given as if facing +Z).</summary>
    private void SolidRotated(Vector3 center, Vector3 size, Heading facing)
    {
        var s = facing is Heading.East or Heading.West ? new Vector3(size.Z, size.Y, size.X) : size;
        Solid(center - s / 2f, center + s / 2f);
    }

    private void StreetFurniture(int c, int r)
    {
        var center = LevelLayout.CellCenter(c, r);
        var marker = _map[c, r].Marker;
        var feature = _map[c, r].Feature;
        if (feature == CellFeature.Overpass)
            Footbridge(c, r);

        // Lamps on every other cell, at the pavement's edge near the cell's corner, arm over the road.
        if (((c + r) & 1) == 0 && _map.TryPavementSide(c, r, out var side) && marker != CellMarker.Ramp && feature != CellFeature.Tunnel)
        {
            var along = side.TurnRight().Forward();
            var at = center + side.Forward() * 4.5f + along * -4f + new Vector3(0f, KerbTop, 0f);
            Lamp(at, side.Opposite().Rotation());
            KerbsideFurniture(c, r);
            LampPool(_models.HeritageLamps ? at : at + side.Opposite().Forward() * 1.1f);
        }
        else if (((c * 7 + r * 3) % 5 == 0) && _map.TryPavementSide(c, r, out side) && StreetTrees()
            && marker is CellMarker.None or CellMarker.ParkedCar && feature == CellFeature.None)
        {
            var along = side.TurnRight().Forward();
            var at = center + side.Forward() * 5.2f + along * 3.5f + new Vector3(0f, KerbTop, 0f);
            Tree(at, 0.8f);
        }

        if (marker == CellMarker.PickPoint && _map.TryPavementSide(c, r, out side))
        {
            // The taxi-stand sign beside the waiting passengers.
            var at = center + side.Forward() * 5.6f + side.TurnRight().Forward() * 4.2f + new Vector3(0f, KerbTop, 0f);
            StandSign(at, side.Opposite().Rotation());
        }

        if (IsJunction(c, r))
            TrafficLights(c, r);
    }

    private bool StreetTrees() => _look.Palette is LevelPalette.Pastel or LevelPalette.Brick or LevelPalette.Sandstone or LevelPalette.Alpine;

    /// <summary>A traffic light on each corner pavement of a junction, facing the traffic that comes towards it.</summary>
    private void TrafficLights(int c, int r)
    {
        var center = LevelLayout.CellCenter(c, r);
        for (int dz = -1; dz <= 1; dz += 2)
        {
            for (int dx = -1; dx <= 1; dx += 2)
            {
                if (_map.IsRoad(c + dx, r + dz) || !_map.IsRoad(c + dx, r) || !_map.IsRoad(c, r + dz))
                    continue;
                // Only two corners per junction: enough to read as a crossing, half the clutter.
                if (dx != dz)
                    continue;
                var at = center + new Vector3(dx * 5f, KerbTop, dz * 5f);
                var facing = dz < 0 ? Heading.South : Heading.North;
                TrafficLight(at, facing.Rotation(), (int)(CellHash(c, r) % SignalPhases));
            }
        }
    }

    private void Tree(Vector3 at, float scaleHint)
    {
        bool fir = _look.Palette == LevelPalette.Alpine || (_look.Weather == Weather.Snow && _random.Next(2) == 0);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(0f, MathF.Tau));
        var obj = Prop(PropsAt(at), Name(fir ? "Fir" : "Tree", _propCount++), fir ? _models.Fir : _models.Tree, at, rotation);
        float s = scaleHint * Range(0.85f, 1.2f);
        obj.Transform.LocalScale = new Vector3(s);
        Solid(at + new Vector3(-0.25f, 0f, -0.25f), at + new Vector3(0.25f, 3f * s, 0.25f));
    }

    private void ParkCell(int c, int r)
    {
        var center = LevelLayout.CellCenter(c, r) + new Vector3(0f, KerbTop, 0f);
        bool civilian = _map[c, r].Marker == CellMarker.Civilian;
        // Trees round the edge of the lawn; the middle stays open for a civilian or a bench. The parks of the
        // city's outer ring, woods running on past the edge, keep to one or two.
        bool outerRing = c == 0 || r == 0 || c == _map.Columns - 1 || r == _map.Rows - 1;
        int trees = outerRing ? 1 + _random.Next(2) : 2 + _random.Next(3);
        for (int i = 0; i < trees; i++)
        {
            float a = (i + Range(0f, 0.6f)) * MathF.Tau / trees;
            float d = Range(3.2f, 4.4f);
            Tree(center + new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d), 1f);
        }
        if (!civilian && _random.Next(3) == 0)
        {
            var facing = (Heading)_random.Next(4);
            Bench(center + facing.Forward() * -0.8f, facing.Rotation());
        }

        // A hedge along every side that faces a road, with a gap in the middle for the path.
        for (int h = 0; h < 4; h++)
        {
            var side = (Heading)h;
            if (!_map.IsRoad(c + side.ColumnStep(), r + side.RowStep()))
                continue;
            var along = side.TurnRight().Forward();
            var edge = center + side.Forward() * (Cell / 2f - 0.45f);
            foreach (float k in (ReadOnlySpan<float>)[-3.5f, 3.5f])
            {
                var at = edge + along * k;
                AddProp("Hedge", _models.Hedge, at, side.Rotation());
                SolidRotated(at + new Vector3(0f, 0.5f, 0f), new Vector3(5f, 1f, 0.7f), side);
            }
        }
    }

    private void PlazaFurniture(int c, int r)
    {
        var center = LevelLayout.CellCenter(c, r) + new Vector3(0f, KerbTop, 0f);
        switch (_map[c, r].Feature)
        {
            case CellFeature.Fountain:
                Fountain(c, r);
                return;
            case CellFeature.Market:
                MarketStalls(c, r);
                return;
            case CellFeature.Containers:
                ContainerStacks(c, r);
                return;
        }
        switch (CellHash(c, r) % 4)
        {
            case 0:
                {
                    var facing = (Heading)(CellHash(c, r) >> 4 & 3);
                    var at = center + facing.Forward() * -2.5f;
                    Bench(at, facing.Rotation());
                    break;
                }
            case 1:
                AddProp("Planter", _models.Planter, center, Quaternion.Identity);
                Solid(center + new Vector3(-0.7f, 0f, -0.7f), center + new Vector3(0.7f, 0.6f, 0.7f));
                break;
            case 2:
                {
                    var at = center + new Vector3(3.5f, 0f, 3.5f);
                    Lamp(at, Quaternion.Identity);
                    LampPool(_models.HeritageLamps ? at : at + new Vector3(0f, 0f, 1.1f));
                    break;
                }
        }
    }

    /// <summary>Railings along every quay edge that something could drive off; now and then a boat moored at a quay.</summary>
    private void Railings(int c, int r)
    {
        var center = LevelLayout.CellCenter(c, r);
        uint hash = CellHash(c, r);
        if (hash % 3 == 0 && _look.Weather != Weather.Snow && _map.TryPavementSideOfWater(c, r, out var quay))
        {
            // Lying along the quay, a little off it.
            var along = quay.TurnRight();
            var at = center + quay.Forward() * 3.2f + new Vector3(0f, WaterLevel, 0f) + along.Forward() * ((hash >> 4) % 5 - 2f);
            AddProp("Boat", _models.Boat, at, ((hash & 8) == 0 ? along : along.Opposite()).Rotation());
        }
        for (int h = 0; h < 4; h++)
        {
            var side = (Heading)h;
            int cc = c + side.ColumnStep(), rr = r + side.RowStep();
            if (!_map.InBounds(cc, rr) || _map[cc, rr].Kind is CellKind.Water or CellKind.Building)
                continue;
            var at = center + side.Forward() * (Cell / 2f + 0.1f) + new Vector3(0f, KerbTop, 0f);
            // A bridge gets a stone parapet; a quay its railing.
            AddProp(IsBridge(cc, rr) ? "Parapet" : "Railing", IsBridge(cc, rr) ? _models.Parapet : _models.Railing, at, side.Rotation());
            SolidRotated(at + new Vector3(0f, 0.55f, 0f), new Vector3(12f, 1.1f, 0.2f), side);
        }
    }
}
