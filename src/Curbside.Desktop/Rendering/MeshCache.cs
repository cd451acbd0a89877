using System.Numerics;
using Curbside.Engine;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes: uploaded the first time a mesh is drawn and again only when
/// it changes, cut into squares of <see cref="TileSize"/> where it is wider (a merged city mesh), and
/// split where it has more vertices than 16-bit indices reach. Meshes nobody drew for a while (those of
/// a scene that was left) are let go.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>
    /// The side of the squares a wide mesh is cut into, in metres (three city cells): the software
    /// renderer puts every vertex of a drawn mesh through its single-threaded vertex stage, so the squares
    /// out of view or beyond the draw distance are better left out; smaller squares would cost more in
    /// draw calls than they save.
    /// </summary>
    public const float TileSize = 36f;

    /// <summary>
    /// Things of a wide mesh smaller than this on every side (windows, awnings, roof huts, fences, road
    /// markings) go to pieces of their own in each square, which the renderer leaves out past the detail distance.
    /// </summary>
    public const float SmallSize = 4f;

    /// <summary>
    /// One drawable piece of a mesh with the box around its vertices (in the mesh's own space); a small piece
    /// holds only small things of its square (see <see cref="SmallSize"/>).
    /// </summary>
    public readonly record struct Piece(Mesh Mesh, Vector3 Min, Vector3 Max, bool Small = false);

    /// <summary>A mesh on the GPU: its pieces and its bounds as uploaded.</summary>
    public sealed class GpuMesh
    {
        public Piece[] Parts = [];
        public string Name = "";
        public int Version;
        public int VertexCount;
        public int IndexCount;
        public Vector3 Min;
        public Vector3 Max;
        public long LastUsed;
        /// <summary>
        /// How the triangles wind seen from where their normals point: 1 counter-clockwise (back faces
        /// can be skipped), -1 clockwise (front faces can be skipped), 0 mixed (drawn from both sides).
        /// </summary>
        public int Facing;
        /// <summary>The lamp map the vertices carry the light of (its stamp), 0 for none.</summary>
        public int LampStamp;
        /// <summary>Whether the squares keep their small things in pieces of their own (<see cref="MeshCache.SmallPieces"/> at upload).</summary>
        public bool SmallPieces;
    }

    /// <summary>
    /// Whether wide meshes keep their small things in pieces of their own: only worth it for a renderer that
    /// leaves them out far away; otherwise they would be extra draws. A change uploads each mesh again when next drawn.
    /// </summary>
    public bool SmallPieces { get; set; } = true;

    /// <summary>Frames a mesh may go undrawn before it is unloaded.</summary>
    public const int KeepFrames = 600;

    /// <summary>Meshes uploaded since the cache was made (each upload again counted), for the frame log.</summary>
    public long Uploads { get; private set; }

    /// <summary>Vertices uploaded since the cache was made.</summary>
    public long UploadedVertices { get; private set; }

    /// <summary>Seconds spent uploading since the cache was made (cutting the meshes up included).</summary>
    public double UploadSeconds { get; private set; }

    private readonly Dictionary<MeshData, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _stale = [];
    private readonly Dictionary<MeshData, PreparedMesh> _prepared = new(ReferenceEqualityComparer.Instance);
    private long _frame;
    private LampMap? _lamps;

    /// <summary>
    /// The uploaded form of <paramref name="mesh"/>, uploading it first if it is new or changed; null for an
    /// empty mesh. With <paramref name="lamps"/>, a mesh that stands where it was built (drawn with no
    /// transform) gets the lamps' light baked into its vertices, again whenever the map changes.
    /// </summary>
    public GpuMesh? Get(MeshData mesh, LampMap? lamps = null)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version && gpu.VertexCount == mesh.VertexCount && gpu.IndexCount == mesh.Indices.Count
                && (lamps is null || gpu.LampStamp == lamps.Stamp) && gpu.SmallPieces == SmallPieces)
            {
                gpu.LastUsed = _frame;
                return gpu.Parts.Length == 0 ? null : gpu;
            }
            Unload(gpu);
        }
        else
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }
        _lamps = lamps;
        var started = Raylib.GetTime();
        Upload(mesh, gpu);
        UploadSeconds += Raylib.GetTime() - started;
        gpu.LampStamp = lamps?.Stamp ?? 0;
        gpu.LastUsed = _frame;
        return gpu.Parts.Length == 0 ? null : gpu;
    }

    /// <summary>Called once a frame: lets go of meshes not drawn for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _prepared.Clear();
        _stale.Clear();
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsed > KeepFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Unload(_meshes[mesh]);
            _meshes.Remove(mesh);
        }
    }

    /// <summary>
    /// A mesh cut up for the driver ahead of its upload: its bounds, winding and pieces, as <see cref="Get"/> would
    /// make them. Made by <see cref="Prepare"/> on any thread, while nothing changes the mesh; handed over with
    /// <see cref="Adopt"/>.
    /// </summary>
    public sealed class PreparedMesh
    {
        internal int Version, VertexCount, IndexCount;
        internal bool SmallPieces;
        internal Vector3 Min, Max;
        internal int Facing;
        internal List<MeshSplitter.Part> Parts = [];
        /// <summary>The lamps' light on each part's vertices (four floats a vertex), baked against the map of <see cref="LampStamp"/>; null for none.</summary>
        internal float[][]? Light;
        internal int LampStamp;

        internal bool Fits(MeshData mesh, bool smallPieces) =>
            Version == mesh.Version && VertexCount == mesh.VertexCount && IndexCount == mesh.Indices.Count && SmallPieces == smallPieces;
    }

    /// <summary>
    /// Cuts <paramref name="mesh"/> up as its upload would, touching no GPU state: safe on a worker thread while
    /// nothing changes the mesh (nor <paramref name="lamps"/>). <paramref name="smallPieces"/> is <see cref="SmallPieces"/>
    /// as it will be at the upload; with <paramref name="lamps"/> the pieces' vertices get the lamps' light as well.
    /// </summary>
    public static PreparedMesh Prepare(MeshData mesh, bool smallPieces, LampMap? lamps = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // Bounds from the positions themselves: a mesh filled without MarkChanged has none of its own.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new PreparedMesh
        {
            Version = mesh.Version,
            VertexCount = mesh.VertexCount,
            IndexCount = mesh.Indices.Count,
            SmallPieces = smallPieces,
            Min = mesh.VertexCount > 0 ? min : Vector3.Zero,
            Max = mesh.VertexCount > 0 ? max : Vector3.Zero,
            Facing = Winding(mesh),
            Parts = MeshSplitter.SplitTiles(mesh, TileSize, smallSize: smallPieces ? SmallSize : 0f),
        } is var prepared && lamps is not null ? WithLight(prepared, lamps) : prepared;
    }

    private static PreparedMesh WithLight(PreparedMesh prepared, LampMap lamps)
    {
        prepared.LampStamp = lamps.Stamp;
        prepared.Light = new float[prepared.Parts.Count][];
        for (var p = 0; p < prepared.Parts.Count; p++)
        {
            var part = prepared.Parts[p];
            BakeLight(lamps, part, prepared.Light[p] = new float[part.Positions.Count * 4]);
        }
        return prepared;
    }

    /// <summary>The lamps' light on each vertex of <paramref name="part"/>, four floats a vertex (the fourth 0): it rides in the tangent slot, which nothing else uses.</summary>
    private static void BakeLight(LampMap lamps, MeshSplitter.Part part, Span<float> into)
    {
        for (var i = 0; i < part.Positions.Count; i++)
        {
            var l = lamps.Light(part.Positions[i], part.Normals[i]);
            into[i * 4] = l.X;
            into[i * 4 + 1] = l.Y;
            into[i * 4 + 2] = l.Z;
            into[i * 4 + 3] = 0f;
        }
    }

    /// <summary>
    /// Takes the pieces of <paramref name="mesh"/> cut ahead (<see cref="Prepare"/>) for its next upload; they are
    /// used if the mesh is still as it was then, else it is cut again. Pieces not used are let go within seconds.
    /// </summary>
    public void Adopt(MeshData mesh, PreparedMesh prepared) => _prepared[mesh] = prepared;

    private void Upload(MeshData mesh, GpuMesh gpu)
    {
        Uploads++;
        UploadedVertices += mesh.VertexCount;
        var prepared = _prepared.Remove(mesh, out var ahead) && ahead.Fits(mesh, SmallPieces) ? ahead : Prepare(mesh, SmallPieces);
        gpu.Name = mesh.Name;
        gpu.Version = prepared.Version;
        gpu.VertexCount = prepared.VertexCount;
        gpu.IndexCount = prepared.IndexCount;
        gpu.Min = prepared.Min;
        gpu.Max = prepared.Max;
        gpu.Facing = prepared.Facing;
        gpu.SmallPieces = prepared.SmallPieces;
        var parts = prepared.Parts;
        // The light baked ahead serves only the map it was baked against.
        var light = _lamps is { } lamps && prepared.Light is { } baked && prepared.LampStamp == lamps.Stamp ? baked : null;
        gpu.Parts = new Piece[parts.Count];
        for (var i = 0; i < parts.Count; i++) gpu.Parts[i] = new Piece(UploadPart(parts[i], light?[i]), parts[i].Min, parts[i].Max, parts[i].Small);
    }

    /// <summary>
    /// Whether a mesh's triangles consistently wind one way around their normals. The game's meshes come
    /// from several builders; finding out here lets closed meshes skip their hidden faces (half the
    /// triangles) without trusting every builder to wind the same way.
    /// </summary>
    public static int Winding(MeshData mesh)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        if (n.Count < p.Count) return 0;
        int outward = 0, inward = 0;
        for (var t = 0; t + 2 < idx.Count; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if ((uint)a >= (uint)p.Count || (uint)b >= (uint)p.Count || (uint)c >= (uint)p.Count) return 0;
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            var d = Vector3.Dot(face, n[a] + n[b] + n[c]);
            if (d > 1e-12f) outward++;
            else if (d < -1e-12f) inward++;
        }
        var total = outward + inward;
        if (total == 0) return 0;
        // A few slivers may disagree by rounding; anything more is a mesh meant to be seen from both sides.
        if (inward <= total / 50) return 1;
        if (outward <= total / 50) return -1;
        return 0;
    }

    private Mesh UploadPart(MeshSplitter.Part part, float[]? bakedLight)
    {
        var n = part.Positions.Count;
        var m = new Mesh { VertexCount = n, TriangleCount = part.Indices.Count / 3 };
        var vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        var normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        var colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        var indices = (ushort*)Raylib.MemAlloc((uint)(part.Indices.Count * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            var p = part.Positions[i];
            var q = part.Normals[i];
            var c = part.Colors[i];
            vertices[i * 3] = p.X;
            vertices[i * 3 + 1] = p.Y;
            vertices[i * 3 + 2] = p.Z;
            normals[i * 3] = q.X;
            normals[i * 3 + 1] = q.Y;
            normals[i * 3 + 2] = q.Z;
            colors[i * 4] = c.R;
            colors[i * 4 + 1] = c.G;
            colors[i * 4 + 2] = c.B;
            colors[i * 4 + 3] = c.A;
        }
        for (var i = 0; i < part.Indices.Count; i++) indices[i] = part.Indices[i];
        m.Vertices = vertices;
        m.Normals = normals;
        m.Colors = colors;
        m.Indices = indices;
        if (bakedLight is not null || _lamps is not null)
        {
            var light = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
            var into = new Span<float>(light, n * 4);
            if (bakedLight is not null) bakedLight.AsSpan().CopyTo(into);
            else BakeLight(_lamps!, part, into);
            m.Tangents = light;
        }
        Raylib.UploadMesh(ref m, false);
        // The GPU holds the data now; the CPU copies would only double the memory. The indices stay:
        // raylib draws indexed only while the mesh still points at them.
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.Colors);
        if (m.Tangents != null) Raylib.MemFree(m.Tangents);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
        m.Tangents = null;
        return m;
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (var part in gpu.Parts) Raylib.UnloadMesh(part.Mesh);
        gpu.Parts = [];
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) Unload(gpu);
        _meshes.Clear();
    }
}
