/*
 * Judges whether a decoded grid can be played, then turns its markers into world positions. Check
 * walks the cells row by row, hands starts, ramps and landmarks to their own rule methods, and
 * finishes with a flood along the roads from the start. The rule methods throw nothing: each adds
 * its faults to the list that the caller passes in, so one pass can report many. PlaceMarkers must
 * run only after Check has added no fault, because it uses pavement sides without testing them
 * again. It fills the layout that Check only read.
 */
using System.Numerics;

namespace Curbside.Game.Levels;

/// <summary>The rules a well-formed grid must still meet to be playable, and the placing of its markers.</summary>
public static partial class LevelFile
{
    /// <summary>Free road cells the start needs ahead of it: the car is 4.3 m long and needs room to pick up speed.</summary>
    public const int StartRunUp = 3;

    /// <summary>Distance from a road cell's centre to the middle of its pavement strip.</summary>
    private const float PavementOffset = LevelLayout.AsphaltWidth / 2f + LevelLayout.PavementWidth / 2f;

    /// <summary>
    /// Passengers wait at the back of the pavement: a car pulled up to the kerb must not brush their boarding
    /// triggers before its pick-up is done.
    /// </summary>
    private const float WaitingOffset = LevelLayout.AsphaltWidth / 2f + 1.5f;

    /// <summary>
    /// Adds a fault for each rule the grid breaks and leaves the layout unchanged. `gridLine` is
    /// the zero-based index of the first grid row in the file, and the header supplies the line and
    /// column for faults about its own fields.
    /// </summary>
    private static void Check(LevelLayout map, LevelHeader header, int gridLine, List<LevelError> errors, string file)
    {
        // A start column of −1 means that no start has been met yet, which both the switch and the
        // test after the loops rely on.
        int startColumn = -1, startRow = -1, pickPoints = 0, spikeTraps = 0;
        for (int r = 0; r < map.Rows; r++)
        {
            for (int c = 0; c < map.Columns; c++)
            {
                var cell = map[c, r];
                int line = gridLine + r + 1, column = c + 1;
                if (cell.IsRoad && (c == 0 || r == 0 || c == map.Columns - 1 || r == map.Rows - 1))
                    errors.Add(new LevelError(file, line, column, "road at the edge of the map: the city needs a border of blocks, parks or water"));

                // Landmarks are checked apart from the switch, since a cell's feature is a
                // separate value from its marker.
                CheckFeature(map, c, r, cell.Feature, line, column, errors, file);
                switch (cell.Marker)
                {
                    // The guarded case has to come first: it takes the first start in reading
                    // order, and later ones fall to the next case. Only the first start has its
                    // run-up checked and is used for the flood below.
                    case CellMarker.Start when startColumn < 0:
                        startColumn = c;
                        startRow = r;
                        CheckRunUp(map, c, r, cell.Heading, line, column, errors, file);
                        break;
                    case CellMarker.Start:
                        errors.Add(new LevelError(file, line, column,
                            $"a second start; the first is at line {gridLine + startRow + 1}, column {startColumn + 1}"));
                        break;
                    case CellMarker.PickPoint:
                        pickPoints++;
                        // PlaceMarkers puts the passengers on the side found here and does not ask
                        // again whether there is one, so a pick point without a pavement must be
                        // stopped now. The same holds for road civilians and parked cars.
                        if (!map.TryPavementSide(c, r, out _))
                            errors.Add(new LevelError(file, line, column, "pick point with road on all four sides: its passengers need a pavement beside it"));
                        break;
                    case CellMarker.Ramp:
                        CheckRamp(map, c, r, cell.Heading, line, column, errors, file);
                        break;
                    case CellMarker.Civilian when cell.IsRoad:
                        if (!map.TryPavementSide(c, r, out _))
                            errors.Add(new LevelError(file, line, column, "civilian on a road cell without a pavement"));
                        break;
                    case CellMarker.ParkedCar:
                        if (!map.TryPavementSide(c, r, out _))
                            errors.Add(new LevelError(file, line, column, "parked car on a road cell without a kerb to park at"));
                        break;
                    // The counter goes up inside the guard, and only for trap kind 6 (the letter
                    // 'f'). The first such trap makes it 1 and matches no case; the second makes
                    // it 2 and is reported. Other traps need no check here.
                    case CellMarker.Trap when cell.TrapKind == 6 && ++spikeTraps > 1:
                        errors.Add(new LevelError(file, line, column, "a second spike trap: a level has one spike strip, found by its tag"));
                        break;
                }
            }
        }

        // The flood needs a cell to begin from, so without a start it is skipped and the fault
        // points at the first grid row.
        if (startColumn < 0)
            errors.Add(new LevelError(file, gridLine + 1, 1, "no start: mark one road cell with N, E, S or W"));
        else
            CheckReachable(map, startColumn, startRow, gridLine, errors, file);

        // `Lines` holds a key only if its value was accepted, so a bad or absent quota is not
        // compared. With 'pickups: 5' the grid needs at least 7 pick points.
        if (header.Lines.TryGetValue("pickups", out int pickupsLine) && pickPoints < header.Pickups + 2)
        {
            errors.Add(new LevelError(file, pickupsLine, header.ValueColumns["pickups"],
                $"{pickPoints} pick points, but 'pickups: {header.Pickups}' needs at least {header.Pickups + 2} (the quota and two spare)"));
        }
    }

    /// <summary>
    /// Counts the free road cells straight ahead of the start and stops at the first that is off
    /// the map, not road, or holds a trap or explosive. A start facing east in column 4 tests
    /// columns 5, 6 and 7; a trap in column 7 leaves 2 of the 3.
    /// </summary>
    private static void CheckRunUp(LevelLayout map, int c, int r, Heading heading, int line, int column, List<LevelError> errors, string file)
    {
        int free = 0;
        while (free < StartRunUp)
        {
            int k = free + 1;
            int cc = c + heading.ColumnStep() * k, rr = r + heading.RowStep() * k;
            // The bounds test comes first so that the grid is not indexed outside its edges.
            if (!map.InBounds(cc, rr) || !map[cc, rr].IsFreeRoad)
                break;
            free++;
        }
        if (free < StartRunUp)
        {
            errors.Add(new LevelError(file, line, column,
                $"the start faces {heading.ToString().ToLowerInvariant()} with only {free} of the {StartRunUp} free road cells it needs ahead"));
        }
    }

    /// <summary>
    /// The road landmarks need the shape they are built round: a tunnel a straight road through a block, an
    /// overpass a straight road with no side street under it, a roundabout four roads meeting.
    /// </summary>
    private static void CheckFeature(LevelLayout map, int c, int r, CellFeature feature, int line, int column, List<LevelError> errors, string file)
    {
        // Fountains, markets and containers have no rule about their neighbours, so they leave
        // here along with plain cells.
        if (feature is not (CellFeature.Tunnel or CellFeature.Overpass or CellFeature.Roundabout))
            return;
        bool n = map.IsRoad(c, r - 1), s = map.IsRoad(c, r + 1), w = map.IsRoad(c - 1, r), e = map.IsRoad(c + 1, r);
        // Straight means exactly two road neighbours, opposite each other. A bend, a junction or a
        // dead end fails.
        bool straight = (n && s && !w && !e) || (w && e && !n && !s);
        switch (feature)
        {
            // The guarded case catches a road that is not straight, so the plain case after it may
            // take `n` alone as proof that the road runs north to south. The overpass cases work
            // the same way.
            case CellFeature.Tunnel when !straight:
                errors.Add(new LevelError(file, line, column, "a tunnel needs a straight road: road ahead and behind, none to the sides"));
                break;
            case CellFeature.Tunnel:
                {
                    // The block over the road rests on the cells either side of it (inside the map: KindAt counts outside as building).
                    var (dc, dr) = n ? (1, 0) : (0, 1);
                    // On a north to south road the step is (1, 0), so the cells to the west and
                    // east are examined; otherwise those to the north and south.
                    bool blocks = map.InBounds(c - dc, r - dr) && map.InBounds(c + dc, r + dr)
                        && map[c - dc, r - dr].Kind == CellKind.Building && map[c + dc, r + dr].Kind == CellKind.Building;
                    if (!blocks)
                        errors.Add(new LevelError(file, line, column, "a tunnel runs through a block: it needs buildings on both sides"));
                    break;
                }
            case CellFeature.Overpass when !straight:
                errors.Add(new LevelError(file, line, column, "an overpass crosses a straight road: road ahead and behind, no side street"));
                break;
            case CellFeature.Overpass:
                {
                    // Its stairs come down on the cells either side.
                    var (dc, dr) = n ? (1, 0) : (0, 1);
                    // No bounds test is needed here: `KindAt` gives building for a cell outside
                    // the map, which is neither park nor plaza.
                    bool open = map.KindAt(c - dc, r - dr) is CellKind.Park or CellKind.Plaza && map.KindAt(c + dc, r + dr) is CellKind.Park or CellKind.Plaza;
                    if (!open)
                        errors.Add(new LevelError(file, line, column, "an overpass needs open ground (park or plaza) on both sides for its stairs"));
                    break;
                }
            case CellFeature.Roundabout when !(n && s && w && e):
                errors.Add(new LevelError(file, line, column, "a roundabout needs four roads meeting"));
                break;
        }
    }

    private static void CheckRamp(LevelLayout map, int c, int r, Heading heading, int line, int column, List<LevelError> errors, string file)
    {
        int dc = heading.ColumnStep(), dr = heading.RowStep();
        var side = heading.TurnRight();
        // A ramp facing east at column 5, row 3 needs road at columns 4, 6 and 7 of that row, and
        // no road at rows 2 and 4 of column 5. Side streets are looked for only beside the ramp's
        // own cell, not beside the landing cells.
        bool straight = map.IsRoad(c - dc, r - dr) && map.IsRoad(c + dc, r + dr) && map.IsRoad(c + 2 * dc, r + 2 * dr)
            && !map.IsRoad(c + side.ColumnStep(), r + side.RowStep()) && !map.IsRoad(c - side.ColumnStep(), r - side.RowStep());
        if (!straight)
        {
            errors.Add(new LevelError(file, line, column,
                "a ramp needs a straight road: road behind it, two road cells to land on ahead and no side street"));
        }
    }

    /// <summary>Every pick point must be reachable by road from the start, or the level cannot be finished.</summary>
    private static void CheckReachable(LevelLayout map, int startColumn, int startRow, int gridLine, List<LevelError> errors, string file)
    {
        // Breadth-first flood over road cells. A cell is stored as row × columns + column: with 10
        // columns, column 3 of row 2 is 23, and 23 % 10 and 23 / 10 give the 3 and the 2 back.
        var reached = new bool[map.Columns * map.Rows];
        var queue = new Queue<int>();
        reached[startRow * map.Columns + startColumn] = true;
        queue.Enqueue(startRow * map.Columns + startColumn);
        while (queue.Count > 0)
        {
            int index = queue.Dequeue();
            int c = index % map.Columns, r = index / map.Columns;
            // The numbers 0 to 3 are the four headings, so the flood spreads to side neighbours
            // and not diagonally.
            for (int h = 0; h < 4; h++)
            {
                int cc = c + ((Heading)h).ColumnStep(), rr = r + ((Heading)h).RowStep();
                // `IsRoad` is asked before `reached` is indexed, because the array has no slot for
                // a cell off the map. Marking a cell as it is queued, not as it is taken out,
                // keeps it from being queued twice.
                if (map.IsRoad(cc, rr) && !reached[rr * map.Columns + cc])
                {
                    reached[rr * map.Columns + cc] = true;
                    queue.Enqueue(rr * map.Columns + cc);
                }
            }
        }
        // A second pass in reading order reports the pick points that the flood left unmarked.
        for (int r = 0; r < map.Rows; r++)
        {
            for (int c = 0; c < map.Columns; c++)
            {
                if (map[c, r].Marker == CellMarker.PickPoint && !reached[r * map.Columns + c])
                    errors.Add(new LevelError(file, gridLine + r + 1, c + 1, "pick point that no road from the start reaches"));
            }
        }
    }

    /// <summary>Turns the markers of a valid grid into world positions.</summary>
    private static void PlaceMarkers(LevelLayout map)
    {
        // The lists fill in reading order, row by row, and a pick point's number is the count of
        // those before it. Moving one in the file can therefore renumber others.
        var pickPoints = new List<PickPointSpot>();
        var ramps = new List<RampSpot>();
        var explosives = new List<ExplosiveSpot>();
        var traps = new List<TrapSpot>();
        var civilians = new List<CivilianSpot>();
        var props = new List<PropSpot>();
        string tag = map.PickPointTag;
        var kerb = new Vector3(0f, LevelLayout.KerbHeight, 0f);

        for (int r = 0; r < map.Rows; r++)
        {
            for (int c = 0; c < map.Columns; c++)
            {
                var cell = map[c, r];
                var center = LevelLayout.CellCenter(c, r);
                // `side` means something only when `hasSide` is true. Explosives and traps test
                // it; pick points, road civilians and parked cars rely on Check having refused
                // cells without a side.
                bool hasSide = map.TryPavementSide(c, r, out var side);
                var outward = side.Forward();
                switch (cell.Marker)
                {
                    case CellMarker.Start:
                        map.Start = new LevelPose(c, r, center + new Vector3(0f, LevelLayout.StartHeight, 0f), cell.Heading);
                        break;
                    case CellMarker.PickPoint:
                        {
                            var pavement = center + outward * WaitingOffset + kerb;
                            // The two waiting places lie 2 m either way along the pavement, so 4 m
                            // apart, and both face back to the road.
                            var along = side.TurnRight().Forward() * 2f;
                            // The zone's centre is raised by half its height so that its bottom
                            // lies at the height of the cell's centre.
                            pickPoints.Add(new PickPointSpot(pickPoints.Count, c, r,
                                center + new Vector3(0f, LevelLayout.ZoneSize.Y / 2f, 0f), LevelLayout.ZoneSize,
                                pavement + along, pavement - along, side.Opposite(), tag));
                            break;
                        }
                    case CellMarker.Ramp:
                        ramps.Add(new RampSpot(c, r, center, cell.Heading));
                        break;
                    case CellMarker.Explosive:
                        // Stands 3.2 m from the centre towards the pavement, or in the middle of
                        // the cell when there is none.
                        explosives.Add(new ExplosiveSpot(c, r, hasSide ? center + outward * 3.2f : center));
                        break;
                    case CellMarker.Trap:
                        {
                            // With a pavement the trap is lined up with it; where roads leave on
                            // all four sides, `RoadAxis` supplies the direction instead. Either
                            // way the two headings passed on are at right angles.
                            var along = hasSide ? side.TurnRight() : map.RoadAxis(c, r);
                            traps.Add(new TrapSpot(cell.TrapKind, c, r, center, along, hasSide ? side : along.TurnRight()));
                            break;
                        }
                    case CellMarker.Civilian when cell.IsRoad:
                        civilians.Add(new CivilianSpot(c, r, center + outward * PavementOffset + kerb, side.Opposite(), InPark: false));
                        break;
                    case CellMarker.Civilian:
                        civilians.Add(new CivilianSpot(c, r, center, FacingRoad(map, c, r), InPark: true));
                        break;
                    case CellMarker.ParkedCar:
                        // The car stands 2.9 m out from the centre and is turned a quarter from
                        // the pavement side, so it is parallel to the kerb.
                        props.Add(new PropSpot(PropKind.ParkedCar, c, r, center + outward * 2.9f, side.TurnRight()));
                        break;
                }
            }
        }

        map.PickPoints = pickPoints;
        map.Ramps = ramps;
        map.Explosives = explosives;
        map.Traps = traps;
        map.Civilians = civilians;
        map.Props = props;
    }

    /// <summary>A park civilian looks at the street if one passes the park, else south.</summary>
    private static Heading FacingRoad(LevelLayout map, int c, int r)
    {
        // Tried in the order north, east, south, west, and the first road wins: with streets to
        // the north and west the civilian looks north.
        for (int h = 0; h < 4; h++)
        {
            var heading = (Heading)h;
            if (map.IsRoad(c + heading.ColumnStep(), r + heading.RowStep()))
                return heading;
        }
        return Heading.South;
    }
}
