using System.Numerics;
using Curbside.Desktop.Rendering;
using Curbside.Engine;

namespace Curbside.Desktop.Tests.Rendering;

public class MeshSplitterTests
{
    /// <summary>A strip of <paramref name="quads"/> separate quads (4 vertices, 2 triangles each), every vertex its own position.</summary>
    private static MeshData Quads(int quads)
    {
        var mesh = new MeshData { Name = "strip" };
        for (var q = 0; q < quads; q++)
        {
            var a = mesh.AddVertex(new Vector3(q, 0, 0), Vector3.UnitY, new Color((byte)q, 0, 0));
            var b = mesh.AddVertex(new Vector3(q, 0, 1), Vector3.UnitY, Color.White);
            var c = mesh.AddVertex(new Vector3(q + 1, 0, 1), Vector3.UnitY, Color.White);
            var d = mesh.AddVertex(new Vector3(q + 1, 0, 0), Vector3.UnitY, Color.White);
            mesh.AddTriangle(a, b, c);
            mesh.AddTriangle(a, c, d);
        }
        mesh.MarkChanged();
        return mesh;
    }

    private static List<(Vector3, Vector3, Vector3)> Triangles(MeshData mesh)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (var i = 0; i < mesh.Indices.Count; i += 3)
            list.Add((mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]));
        return list;
    }

    private static List<(Vector3, Vector3, Vector3)> Triangles(IEnumerable<MeshSplitter.Part> parts)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var p in parts)
            for (var i = 0; i < p.Indices.Count; i += 3)
                list.Add((p.Positions[p.Indices[i]], p.Positions[p.Indices[i + 1]], p.Positions[p.Indices[i + 2]]));
        return list;
    }

    [Fact]
    public void Split_AMeshThatFits_IsOnePartWithItsTriangles()
    {
        var mesh = Quads(10);

        var parts = MeshSplitter.Split(mesh);

        Assert.Single(parts);
        Assert.Equal(40, parts[0].Positions.Count);
        Assert.Equal(Triangles(mesh), Triangles(parts));
    }

    [Fact]
    public void Split_ABigMesh_KeepsEveryTriangleWholeAndInOrder()
    {
        var mesh = Quads(20_000); // 80,000 vertices: more than 16-bit indices reach

        var parts = MeshSplitter.Split(mesh);

        Assert.Equal(2, parts.Count);
        Assert.All(parts, p => Assert.InRange(p.Positions.Count, 1, MeshSplitter.MaxVertices));
        Assert.Equal(Triangles(mesh), Triangles(parts));
    }

    [Theory]
    [InlineData(4, 3)]   // one quad per part
    [InlineData(6, 3)]   // a quad and a half do not fit: the next triangle starts a new part
    [InlineData(7, 2)]   // exactly a quad and a triangle: the quad's other triangle moves on whole
    [InlineData(8, 2)]
    public void Split_SmallLimits_StartANewPartOnlyWhenTheNextTriangleWouldNotFit(int limit, int expectedParts)
    {
        var mesh = Quads(3);

        var parts = MeshSplitter.Split(mesh, limit);

        Assert.Equal(expectedParts, parts.Count);
        Assert.All(parts, p => Assert.True(p.Positions.Count <= limit));
        Assert.Equal(Triangles(mesh), Triangles(parts));
    }

    [Fact]
    public void Split_KeepsColoursAndNormalsWithTheirVertices()
    {
        var mesh = Quads(3);

        var parts = MeshSplitter.Split(mesh, 4);

        Assert.Equal(new Color(2, 0, 0), parts[2].Colors[0]);
        Assert.Equal(new Vector3(2, 0, 0), parts[2].Positions[0]);
        Assert.All(parts, p => Assert.All(p.Normals, n => Assert.Equal(Vector3.UnitY, n)));
    }

    [Fact]
    public void Split_AnIndexBeyondTheVertices_NamesTheMesh()
    {
        var mesh = Quads(1);
        mesh.AddTriangle(0, 1, 9);

        var e = Assert.Throws<InvalidDataException>(() => MeshSplitter.Split(mesh));

        Assert.Contains("\"strip\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Split_AnEmptyMesh_HasNoParts()
    {
        Assert.Empty(MeshSplitter.Split(new MeshData()));
    }
}

public class MeshWindingTests
{
    private static MeshData Box(bool flip)
    {
        var mesh = Demo.DemoScene.BoxMesh("box", Vector3.One, Color.White);
        if (!flip) return mesh;
        for (var i = 0; i < mesh.Indices.Count; i += 3) (mesh.Indices[i + 1], mesh.Indices[i + 2]) = (mesh.Indices[i + 2], mesh.Indices[i + 1]);
        return mesh;
    }

    [Fact]
    public void Winding_TellsWhichFacesAreHidden()
    {
        Assert.Equal(1, MeshCache.Winding(Box(flip: false)));
        Assert.Equal(-1, MeshCache.Winding(Box(flip: true)));
    }

    [Fact]
    public void Winding_MixedOrMissingNormals_DrawsBothSides()
    {
        var mixed = Box(flip: false);
        // Turn two of the six faces inside out: a mesh meant to be seen from both sides.
        for (var i = 0; i < 12; i += 3) (mixed.Indices[i + 1], mixed.Indices[i + 2]) = (mixed.Indices[i + 2], mixed.Indices[i + 1]);
        var noNormals = Box(flip: false);
        noNormals.Normals.Clear();

        Assert.Equal(0, MeshCache.Winding(mixed));
        Assert.Equal(0, MeshCache.Winding(noNormals));
    }
}

public class MeshTileTests
{
    /// <summary>A row of 1 m ground quads along x from 0 to <paramref name="length"/> metres, each vertex its own.</summary>
    private static MeshData Row(int length)
    {
        var mesh = new MeshData { Name = "row" };
        for (var q = 0; q < length; q++)
        {
            var a = mesh.AddVertex(new Vector3(q, 0, 0), Vector3.UnitY, Color.White);
            var b = mesh.AddVertex(new Vector3(q, 0, 1), Vector3.UnitY, Color.White);
            var c = mesh.AddVertex(new Vector3(q + 1, q % 3, 1), Vector3.UnitY, Color.White);
            var d = mesh.AddVertex(new Vector3(q + 1, 0, 0), Vector3.UnitY, Color.White);
            mesh.AddTriangle(a, b, c);
            mesh.AddTriangle(a, c, d);
        }
        mesh.MarkChanged();
        return mesh;
    }

    private static List<(Vector3, Vector3, Vector3)> Triangles(MeshSplitter.Part p)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (var i = 0; i < p.Indices.Count; i += 3)
            list.Add((p.Positions[p.Indices[i]], p.Positions[p.Indices[i + 1]], p.Positions[p.Indices[i + 2]]));
        return list;
    }

    [Fact]
    public void SplitTiles_AWideMesh_PutsEachTriangleWholeInTheSquareOfItsCentre()
    {
        var mesh = Row(100);

        var parts = MeshSplitter.SplitTiles(mesh, 36f);

        Assert.Equal(3, parts.Count); // 0..36, 36..72, 72..100
        var all = parts.SelectMany(Triangles).ToList();
        Assert.Equal(mesh.TriangleCount, all.Count);
        Assert.Equal(mesh.TriangleCount, all.Distinct().Count());
        for (var i = 0; i < parts.Count; i++)
        {
            foreach (var (a, b, c) in Triangles(parts[i]))
                Assert.Equal(i, (int)MathF.Floor((a.X + b.X + c.X) / 3f / 36f));
            // The bounds are those of the part's own vertices, height included.
            Assert.Equal(parts[i].Positions.Aggregate(Vector3.Min), parts[i].Min);
            Assert.Equal(parts[i].Positions.Aggregate(Vector3.Max), parts[i].Max);
            Assert.Equal(2f, parts[i].Max.Y);
        }
        Assert.Equal(new Vector3(36, 0, 0), parts[1].Min);
    }

    [Fact]
    public void SplitTiles_ASparseWideMesh_IsCutIntoWiderSquares()
    {
        // A small triangle every 40 m along 1,000 m: 25 squares of 36 m with three vertices each.
        var mesh = new MeshData { Name = "silhouettes" };
        for (var x = 0; x < 1000; x += 40)
        {
            var a = mesh.AddVertex(new Vector3(x, 0, 0), Vector3.UnitY, Color.White);
            var b = mesh.AddVertex(new Vector3(x + 2, 0, 2), Vector3.UnitY, Color.White);
            var c = mesh.AddVertex(new Vector3(x + 2, 0, 0), Vector3.UnitY, Color.White);
            mesh.AddTriangle(a, b, c);
        }
        mesh.MarkChanged();

        var parts = MeshSplitter.SplitTiles(mesh, 36f);

        // 36 m squares would hold 3 vertices each, 144 m ones 9–12, 576 m ones 39 and 36: two pieces.
        Assert.Equal(2, parts.Count);
        Assert.Equal(mesh.TriangleCount, parts.Sum(p => p.Indices.Count / 3));
        Assert.All(parts[0].Positions, p => Assert.True(p.X < 576));
        Assert.All(parts[1].Positions, p => Assert.True(p.X >= 576));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(54)] // one and a half squares: still one piece
    public void SplitTiles_ANarrowMesh_StaysOneWholePart(int length)
    {
        var mesh = Row(length);

        var parts = MeshSplitter.SplitTiles(mesh, 36f);

        Assert.Single(parts);
        Assert.Equal(Triangles(MeshSplitter.Split(mesh)[0]), Triangles(parts[0]));
        Assert.Equal(new Vector3(length, 2, 1), parts[0].Max);
    }

    [Fact]
    public void SplitTiles_ASquareWithMoreVerticesThanIndicesReach_IsSplitAgain()
    {
        var mesh = Row(80);

        var parts = MeshSplitter.SplitTiles(mesh, 40f, maxVertices: 60);

        Assert.All(parts, p => Assert.InRange(p.Positions.Count, 1, 60));
        Assert.Equal(mesh.TriangleCount, parts.Sum(p => p.Indices.Count / 3));
        Assert.Equal(6, parts.Count); // each 40 m square holds 160 vertices: three parts of at most 60
    }

    /// <summary>
    /// A street of 100 m: a long wall (one big quad), a 1 m box made as six separate quads that meet at their
    /// corners, a 1 m quad alone, and a fence of 1 m quads from x 30 to 42 (across two squares) that share
    /// their edges' positions but no vertex.
    /// </summary>
    private static MeshData Street()
    {
        var b = new MeshBuilder("street");
        b.Quad(new(0, 0, 5), new(100, 0, 5), new(100, 10, 5), new(0, 10, 5), -Vector3.UnitZ, Color.White);
        b.Box(new Vector3(10, 0, 0), new Vector3(11, 1, 1), new Color(200, 40, 40));
        b.Quad(new(80, 0, 0), new(81, 0, 0), new(81, 1, 0), new(80, 1, 0), -Vector3.UnitZ, new Color(40, 40, 200));
        for (var x = 30; x < 42; x++)
            b.Quad(new(x, 0, 2), new(x + 1, 0, 2), new(x + 1, 1, 2), new(x, 1, 2), -Vector3.UnitZ, new Color(40, 200, 40));
        return b.Mesh;
    }

    [Fact]
    public void SplitTiles_WithASmallSize_PutsSmallThingsWholeInPiecesOfTheirOwn()
    {
        var mesh = Street();

        var parts = MeshSplitter.SplitTiles(mesh, 36f, smallSize: 4f);

        // Nothing lost or doubled.
        var all = parts.SelectMany(Triangles).ToList();
        Assert.Equal(mesh.TriangleCount, all.Count);
        Assert.Equal(mesh.TriangleCount, all.Distinct().Count());
        // The box (all six faces) and the lone quad are small; the wall and the fence, each bigger as a whole, are not,
        // though the fence is made of small quads and lies across two squares.
        Assert.All(parts.Where(p => p.Small), p => Assert.All(p.Positions, v => Assert.True(v.X is >= 10 and <= 11 or >= 80 and <= 81, $"{v}")));
        Assert.Equal(12 + 2, parts.Where(p => p.Small).Sum(p => p.Indices.Count / 3));
        Assert.Equal(2, parts.Count(p => p.Small));
        // In each square the small piece comes after the others.
        var squares = parts.GroupBy(p => Triangles(p).Select(t => (int)MathF.Floor((t.Item1.X + t.Item2.X + t.Item3.X) / 3f / 36f)).First()).ToList();
        Assert.Equal(3, squares.Count);
        Assert.All(squares, g => Assert.DoesNotContain(g.SkipWhile(p => !p.Small), p => !p.Small));

        // Without a small size, no piece is marked.
        Assert.DoesNotContain(MeshSplitter.SplitTiles(mesh, 36f), p => p.Small);
    }

    [Fact]
    public void PieceShows_LeavesOutWhatIsOutOfViewAndDetailBeyondItsReach()
    {
        var view = new CameraView(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, 0.1f, 500f, 16f / 9f);
        var frustum = view.Frustum;
        Vector3 Ahead(float d) => new(0, 0, -d);

        Assert.True(SceneRenderer.PieceShows(frustum, view.Position, float.PositiveInfinity, Ahead(300) - Vector3.One, Ahead(300) + Vector3.One));
        Assert.False(SceneRenderer.PieceShows(frustum, view.Position, float.PositiveInfinity, new Vector3(-1, -1, 50), new Vector3(1, 1, 52)));
        Assert.False(SceneRenderer.PieceShows(frustum, view.Position, 196f, Ahead(300) - Vector3.One, Ahead(300) + Vector3.One));
        // The nearest point of the piece counts, not its centre: a long piece reaching back within range shows.
        Assert.True(SceneRenderer.PieceShows(frustum, view.Position, 196f, Ahead(300), Ahead(150)));
    }
}
