/*
 * Checks the two halves of getting meshes ready before they are drawn: choosing them and cutting
 * them. The first two tests build a small scene in a GameHost and read, through Listed, what
 * SceneRenderer.MeshesToPreload chose and which light field it found. The last two hand a mesh
 * straight to MeshCache.Prepare and compare the cut with what MeshSplitter and LampMap give for
 * the same input. A mesh is built first and then marked changed, and a cut belongs to the state it
 * was made from.
 */
using System.Numerics;
using Curbside.Desktop.Rendering;
using Curbside.Engine;

namespace Curbside.Desktop.Tests.Rendering;

public class PreloadTests
{
    /// <summary>
    /// Fills the four lists in step, so each vertex has its normal and colour, and index i points
    /// at vertex i. No vertex is shared: the default single triangle gives three positions and the
    /// indices 0, 1, 2.
    /// </summary>
    private static MeshData Mesh(string name, int triangles = 1)
    {
        var mesh = new MeshData { Name = name };
        for (var i = 0; i < triangles * 3; i++)
        {
            mesh.Positions.Add(new Vector3(i, 0, i % 3));
            mesh.Normals.Add(Vector3.UnitY);
            mesh.Colors.Add(new Color(200, 200, 200, 255));
            mesh.Indices.Add(i);
        }
        return mesh;
    }

    private static List<string> Listed(Scene scene) => Listed(scene, out _);

    // Each mesh's name, with " (lit)" for one that carries the lamps' light.
    private static List<string> Listed(Scene scene, out LightField? lamps)
    {
        // The list, the set and the stack are new for each call, so nothing seen in one walk hides
        // a mesh from the next. The set compares by reference: two meshes with equal contents
        // still count as two.
        var into = new List<SceneRenderer.MeshToUpload>();
        lamps = SceneRenderer.MeshesToPreload(scene, into, new HashSet<MeshData>(ReferenceEqualityComparer.Instance), new Stack<SceneObject>());
        return into.Select(m => m.Mesh.Name + (m.Lit ? " (lit)" : "")).ToList();
    }

    [Fact]
    public void TheMeshesToUpload_AreEveryObjectsFirstMesh_OnceEach_SwitchedOffObjectsIncluded()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        var scene = host.Scene;
        var shared = Mesh("shared");
        // A level is built switched off and switched on when it goes live: its meshes count.
        var level = scene.CreateObject("level");
        level.IsActive = false;
        level.Add(new MeshDrawable { Mesh = Mesh("ground") });
        var street = scene.CreateObject("street", level);
        street.Add(new MeshDrawable { Mesh = shared });
        street.Add(new MeshDrawable { Mesh = Mesh("second drawable") });
        scene.CreateObject("lamp", level).Add(new MeshDrawable { Mesh = shared });
        scene.CreateObject("empty", level).Add(new MeshDrawable { Mesh = new MeshData { Name = "no vertices" } });
        scene.CreateObject("off", level).Add(new MeshDrawable { Mesh = Mesh("disabled"), Enabled = false });
        scene.CreateObject("hud").Add(new MeshDrawable { Mesh = Mesh("arrow") });

        // The order is that of creation here. "shared" hangs on both street and lamp but is listed
        // once; street's second drawable, the mesh without vertices and the disabled drawable are
        // left out. Only the switched-off level does not exclude what is below it.
        Assert.Equal(["ground", "shared", "arrow"], Listed(scene));
    }

    [Fact]
    public void AtNight_TheMeshesStandingWhereTheyWereBuilt_CarryTheLampsOfTheFirstLightField()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        var scene = host.Scene;
        var level = scene.CreateObject("level");
        level.IsActive = false;
        scene.CreateObject("city", level).Add(new MeshDrawable { Mesh = Mesh("city") });
        var car = scene.CreateObject("car", level);
        // Moved from where its mesh was built, so the car must stay unlit even at night.
        car.Transform.LocalPosition = new Vector3(4, 0, 9);
        car.Add(new MeshDrawable { Mesh = Mesh("car") });
        var off = scene.CreateObject("old lamps", level).Add<LightField>();
        off.Enabled = false;
        var lamps = scene.CreateObject("lamps", level).Add<LightField>();
        scene.CreateObject("more lamps", level).Add<LightField>();

        Assert.Equal(["city", "car"], Listed(scene));
        // The same scene is listed before and after this line, so the night light alone accounts
        // for the change. The field found is the first enabled one: "old lamps" comes earlier but
        // is disabled, and "more lamps" comes later.
        scene.Atmosphere.NightLight = 1f;
        Assert.Equal(["city (lit)", "car"], Listed(scene, out var found));
        Assert.Same(lamps, found);
    }

    [Fact]
    public void AMeshCutAhead_IsCutAsItsUploadWouldCutIt_AndServesOnlyWhileTheMeshIsUnchanged()
    {
        // Wide enough for several squares, with small things in them.
        var mesh = new MeshData { Name = "street" };
        var builder = new MeshBuilder(mesh);
        for (var x = 0; x < 4; x++)
        {
            builder.Box(new Vector3(x * 40 - 15, -0.1f, -15), new Vector3(x * 40 + 15, 0.1f, 15), new Color(90, 90, 90, 255));
            for (var post = 0; post < 6; post++)
                builder.Box(new Vector3(x * 40 + post * 4, 0, 5), new Vector3(x * 40 + post * 4 + 0.5f, 2, 5.5f), new Color(40, 40, 40, 255));
        }
        mesh.MarkChanged();

        var cut = MeshCache.Prepare(mesh, smallPieces: true);

        var expected = MeshSplitter.SplitTiles(mesh, MeshCache.TileSize, smallSize: MeshCache.SmallSize);
        // Compares counts, the small flag and bounds part by part, in order, rather than every
        // vertex.
        Assert.Equal(expected.Select(p => (p.Positions.Count, p.Indices.Count, p.Small, p.Min, p.Max)), cut.Parts.Select(p => (p.Positions.Count, p.Indices.Count, p.Small, p.Min, p.Max)));
        Assert.Contains(cut.Parts, p => p.Small);
        Assert.Equal(MeshCache.Winding(mesh), cut.Facing);
        // The far x is that of the last post, not the ground: 3 * 40 + 5 * 4 + 0.5 = 140.5, while
        // the last slab ends at 135.
        Assert.Equal((new Vector3(-15, -0.1f, -15), new Vector3(140.5f, 2, 15)), (cut.Min, cut.Max));
        Assert.True(cut.Fits(mesh, smallPieces: true));
        Assert.False(cut.Fits(mesh, smallPieces: false));
        // No vertex moves here. Marking the mesh changed is enough to make the cut unfit.
        mesh.MarkChanged();
        Assert.False(cut.Fits(mesh, smallPieces: true));
    }

    [Fact]
    public void AMeshCutAheadAtNight_CarriesTheLightOfTheLampMapItWasBakedAgainst()
    {
        var mesh = new MeshData { Name = "street" };
        new MeshBuilder(mesh).FlatGrid(-60, -20, 60, 20, 0, new Color(90, 90, 90, 255), 4);
        mesh.MarkChanged();
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        var field = host.Scene.CreateObject("lamps").Add<LightField>();
        field.Lights.Add(new FixedLight(new Vector3(10, 5, 0), new Color(255, 220, 160, 255), 12f));
        field.MarkChanged();
        var lamps = new LampMap();
        // The map has to be updated from the field before the cut, because Prepare bakes from the
        // map it is given.
        lamps.Update(field);

        var cut = MeshCache.Prepare(mesh, smallPieces: true, lamps);

        Assert.Equal(lamps.Stamp, cut.LampStamp);
        Assert.Equal(cut.Parts.Count, cut.Light!.Length);
        var lit = 0;
        for (var p = 0; p < cut.Parts.Count; p++)
            for (var i = 0; i < cut.Parts[p].Positions.Count; i++)
            {
                var expected = lamps.Light(cut.Parts[p].Positions[i], cut.Parts[p].Normals[i]);
                // Light holds four floats for each vertex, so vertex 2 has its colour at 8, 9 and
                // 10. The fourth float is not checked.
                Assert.Equal(expected, new Vector3(cut.Light[p][i * 4], cut.Light[p][i * 4 + 1], cut.Light[p][i * 4 + 2]));
                if (expected.X > 0) lit++;
            }
        // Without this, a lamp that reached no vertex would let the comparison pass on zeros
        // alone.
        Assert.True(lit > 0, "no vertex is lit: the lamp is not under the mesh");
        Assert.Null(MeshCache.Prepare(mesh, smallPieces: true).Light);
    }
}
