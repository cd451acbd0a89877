using System.Numerics;
using Curbside.Engine;

namespace Curbside.Game.Frontend;

/// <summary>
/// The city behind the menus: a grid of blocks with towers, streets with lane marks, sidewalks and
/// trees, merged into a handful of meshes (one per surface look), and a camera circling slowly above.
/// Decoration varies by a hash of the block, so the menu looks the same in every run.
/// </summary>
public static class MenuBackdrop
{
    private const int Blocks = 6;
    private const float BlockSize = 26f;
    private const float Street = 12f;
    private const float Pitch = BlockSize + Street;

    private static readonly Color[] s_towerColors =
    [
        new(206, 196, 178), new(164, 176, 190), new(196, 150, 120), new(120, 140, 160),
        new(220, 210, 196), new(150, 120, 104), new(182, 190, 170), new(108, 118, 136),
    ];

    /// <summary>
    /// The backdrop's meshes, made once a run: the menu and the level select show the same city, so the second
    /// scene's first frame finds them uploaded instead of sending 19,000 vertices to the driver again. Nothing
    /// changes them after they are made.
    /// </summary>
    private static readonly Lazy<MeshData[]> s_meshes = new(MakeMeshes);

    private static MeshData[] MakeMeshes()
    {
        var ground = new MeshBuilder("backdropGround");
        var roads = new MeshBuilder("backdropRoads");
        var walks = new MeshBuilder("backdropSidewalks");
        var towers = new MeshBuilder("backdropTowers");
        var roofs = new MeshBuilder("backdropRoofs");
        var marks = new MeshBuilder("backdropMarks");

        var half = Blocks * Pitch / 2f;
        ground.Box(new Vector3(-half - 300, -0.2f, -half - 300), new Vector3(half + 300, 0f, half + 300), new Color(108, 150, 84), BoxFaces.Visible);
        roads.Box(new Vector3(-half - Street, 0f, -half - Street), new Vector3(half, 0.02f, half), new Color(70, 74, 82), BoxFaces.Visible);
        for (var i = 0; i <= Blocks; i++)
        {
            // Dashed centre lines along both directions of each street.
            var c = -half - Street / 2 + i * Pitch;
            for (var d = -half - Street; d < half; d += 6f)
            {
                marks.Box(new Vector3(c - 0.15f, 0.02f, d), new Vector3(c + 0.15f, 0.04f, d + 3f), new Color(236, 220, 150), BoxFaces.Visible);
                marks.Box(new Vector3(d, 0.02f, c - 0.15f), new Vector3(d + 3f, 0.04f, c + 0.15f), new Color(236, 220, 150), BoxFaces.Visible);
            }
        }

        for (var bx = 0; bx < Blocks; bx++)
        {
            for (var bz = 0; bz < Blocks; bz++)
            {
                var x0 = -half + bx * Pitch;
                var z0 = -half + bz * Pitch;
                walks.Box(new Vector3(x0, 0f, z0), new Vector3(x0 + BlockSize, 0.18f, z0 + BlockSize), new Color(188, 186, 180), BoxFaces.Visible);
                var h = Hash(bx, bz);
                if (h % 7 == 3) Park(roofs, x0, z0);
                else Towers(towers, roofs, x0, z0, h);
            }
        }

        MeshBuilder[] builders = [ground, roads, walks, towers, roofs, marks];
        var meshes = new MeshData[builders.Length];
        for (var i = 0; i < builders.Length; i++)
        {
            meshes[i] = builders[i].Mesh;
            meshes[i].MarkChanged();
        }
        return meshes;
    }

    /// <summary>Builds the city and the circling camera; returns the camera's object.</summary>
    public static SceneObject Build(Scene scene, float startAngle = 0.6f, float orbitSpeed = 0.05f)
    {
        var r = scene.Atmosphere;
        r.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.8f, -0.35f));
        r.SunColor = new Color(255, 236, 208);
        r.AmbientColor = new Color(116, 126, 150);
        r.SkyTop = new Color(70, 128, 206);
        r.SkyHorizon = new Color(236, 206, 170);
        r.FogColor = new Color(214, 206, 196);
        r.ClearColor = r.FogColor;
        r.FogDensity = 0.005f;

        var root = scene.CreateObject("backdrop");
        var meshes = s_meshes.Value;
        Add(scene, root, meshes[0], "grass");
        Add(scene, root, meshes[1], "asphalt");
        Add(scene, root, meshes[2], "sidewalk");
        Add(scene, root, meshes[3], "windows");
        Add(scene, root, meshes[4], "concrete");
        var markObj = Add(scene, root, meshes[5], null);
        markObj.Get<MeshDrawable>()!.Material = new Material { Unlit = true };

        var cam = scene.CreateObject("Camera");
        cam.Add<Camera>().FieldOfView = 55f;
        var orbit = cam.Add<CameraOrbit>();
        orbit.Target = new Vector3(0, 4, 0);
        orbit.Radius = 150f;
        orbit.Height = 64f;
        orbit.Speed = orbitSpeed;
        orbit.Angle = startAngle;
        return cam;
    }

    private static void Towers(MeshBuilder towers, MeshBuilder roofs, float x0, float z0, uint h)
    {
        // Two to four towers per block, on a 2×2 plan with a margin from the kerb.
        const float margin = 2.5f;
        var cell = (BlockSize - 2 * margin) / 2f;
        for (var k = 0; k < 4; k++)
        {
            var hk = Hash((int)h, k);
            if (k > 1 && hk % 3 == 0) continue;
            var cx = x0 + margin + (k % 2) * cell;
            var cz = z0 + margin + (k / 2) * cell;
            var inset = 0.8f + hk % 3 * 0.6f;
            var height = 8f + hk % 9 * 3.6f + (h % 5 == 0 ? 20f : 0f);
            var colour = s_towerColors[hk % (uint)s_towerColors.Length];
            var min = new Vector3(cx + inset, 0.18f, cz + inset);
            var max = new Vector3(cx + cell - inset, 0.18f + height, cz + cell - inset);
            towers.Box(min, max, colour, BoxFaces.Sides);
            roofs.Box(new Vector3(min.X - 0.2f, max.Y, min.Z - 0.2f), new Vector3(max.X + 0.2f, max.Y + 0.6f, max.Z + 0.2f), colour.Scale(0.8f), BoxFaces.Visible);
            if (hk % 4 == 1)
            {
                // A plant room on the roof.
                var mid = (min + max) / 2;
                roofs.Box(new Vector3(mid.X - 1.6f, max.Y + 0.6f, mid.Z - 1.6f), new Vector3(mid.X + 1.6f, max.Y + 2.6f, mid.Z + 1.6f), new Color(150, 150, 150), BoxFaces.Visible);
            }
        }
    }

    private static void Park(MeshBuilder mesh, float x0, float z0)
    {
        mesh.Box(new Vector3(x0 + 1, 0.18f, z0 + 1), new Vector3(x0 + BlockSize - 1, 0.3f, z0 + BlockSize - 1), new Color(96, 150, 76), BoxFaces.Visible);
        for (var t = 0; t < 9; t++)
        {
            var p = new Vector3(x0 + 5 + t % 3 * 8f, 0.3f, z0 + 5 + t / 3 * 8f);
            mesh.Box(p + new Vector3(-0.25f, 0, -0.25f), p + new Vector3(0.25f, 2.2f, 0.25f), new Color(110, 80, 56), BoxFaces.Visible);
            mesh.Box(p + new Vector3(-1.8f, 2.2f, -1.8f), p + new Vector3(1.8f, 5.6f, 1.8f), new Color(64, 120, 60), BoxFaces.Visible);
        }
    }

    private static SceneObject Add(Scene scene, SceneObject root, MeshData mesh, string? texture)
    {
        var o = scene.CreateObject(mesh.Name, root);
        o.Add(new MeshDrawable
        {
            Mesh = mesh,
            Material = new Material { Texture = texture },
        });
        return o;
    }

    private static uint Hash(int a, int b)
    {
        var h = (uint)(a * 73856093) ^ (uint)(b * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return h;
    }
}
