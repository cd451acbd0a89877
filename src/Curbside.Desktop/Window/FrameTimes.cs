using System.Globalization;

namespace Curbside.Desktop.Window;

/// <summary>
/// Every frame of a player's run, timed part by part (<c>--frame-times FILE</c>): when it started, its logic,
/// its drawing (the swap included), the meshes it uploaded (and the time that took) and the collections that landed in it; written as
/// CSV when the run ends. Room for half an hour of frames is taken at the start, so the record itself makes
/// no garbage; frames past that are counted, not kept.
/// </summary>
internal sealed class FrameTimes
{
    private struct Row
    {
        public double Start;
        public float LogicMs;
        public float DrawMs;
        public int Uploads;
        public int Vertices;
        public float UploadMs;
        public short Gen0, Gen1, Gen2;
        public short Scene;
        public bool Loading;
    }

    public const int Capacity = 60 * 60 * 30;

    private readonly Row[] _rows = new Row[Capacity];
    private int _count;
    private long _dropped;
    private int _gen0 = GC.CollectionCount(0), _gen1 = GC.CollectionCount(1), _gen2 = GC.CollectionCount(2);
    private long _uploads, _vertices;
    private double _uploadSeconds;

    /// <summary>Notes one frame: its start on raylib's clock, its parts in seconds, the renderer's upload counters so far.</summary>
    public void Note(double start, double logicSeconds, double drawSeconds, long uploads, long vertices, double uploadSeconds, int scene, bool loading)
    {
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        if (_count == Capacity)
        {
            _dropped++;
        }
        else
        {
            _rows[_count++] = new Row
            {
                Start = start,
                LogicMs = (float)(logicSeconds * 1000),
                DrawMs = (float)(drawSeconds * 1000),
                Uploads = (int)(uploads - _uploads),
                Vertices = (int)(vertices - _vertices),
                UploadMs = (float)((uploadSeconds - _uploadSeconds) * 1000),
                Gen0 = (short)(g0 - _gen0),
                Gen1 = (short)(g1 - _gen1),
                Gen2 = (short)(g2 - _gen2),
                Scene = (short)scene,
                Loading = loading,
            };
        }
        (_gen0, _gen1, _gen2, _uploads, _vertices, _uploadSeconds) = (g0, g1, g2, uploads, vertices, uploadSeconds);
    }

    /// <summary>
    /// The table: one line a frame, <c>frame</c> its number, <c>ms</c> from its start to the next frame's (what the
    /// player sees; empty for the last), then its parts.
    /// </summary>
    public void Save(string path)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("frame,start_s,ms,logic_ms,draw_ms,uploads,vertices,upload_ms,gen0,gen1,gen2,scene,loading");
        var c = CultureInfo.InvariantCulture;
        for (var i = 0; i < _count; i++)
        {
            var r = _rows[i];
            var ms = i + 1 < _count ? ((_rows[i + 1].Start - r.Start) * 1000).ToString("0.00", c) : "";
            w.WriteLine(string.Create(c, $"{i + 1},{r.Start:0.0000},{ms},{r.LogicMs:0.00},{r.DrawMs:0.00},{r.Uploads},{r.Vertices},{r.UploadMs:0.00},{r.Gen0},{r.Gen1},{r.Gen2},{r.Scene},{(r.Loading ? 1 : 0)}"));
        }
        if (_dropped > 0) w.WriteLine(string.Create(c, $"# {_dropped} later frames not kept"));
    }
}
