/*
 * Checks the CSV written from recorded frame times: how noted start times and running totals
 * become figures for each frame, and what happens when more frames arrive than there is room for.
 * Both tests note frames, save to a temporary folder and read the lines back.
 */
using System.Globalization;
using Curbside.Desktop.Window;

namespace Curbside.Desktop.Tests.Window;

public class FrameTimesTests
{
    [Fact]
    public void Save_GivesEachFrameItsTimeToTheNext_AndTheCountersTakenInIt()
    {
        var times = new FrameTimes();
        // Counters as the renderer keeps them: totals since it was made.
        times.Note(10.000, 0.002, 0.006, uploads: 0, vertices: 0, uploadSeconds: 0, scene: 1, loading: false);
        // The totals rise from 0 to 5 uploads and from 0 to 1200 vertices here, so this row gets
        // the difference; the next note repeats them and gets 0.
        times.Note(10.010, 0.004, 0.008, uploads: 5, vertices: 1200, uploadSeconds: 0.003, scene: 1, loading: true);
        times.Note(10.035, 0.001, 0.009, uploads: 5, vertices: 1200, uploadSeconds: 0.003, scene: 2, loading: false);
        using var folder = new Program.DesktopProgram.TempFolder();
        var path = folder.File("times.csv");

        times.Save(path);

        var lines = File.ReadAllLines(path);
        Assert.Equal("frame,start_s,ms,logic_ms,draw_ms,uploads,vertices,upload_ms,gen0,gen1,gen2,scene,loading", lines[0]);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal(3, rows.Count);
        // A frame lasts until the next one starts: 10.010 − 10.000 is 10 ms and 10.035 − 10.010 is
        // 25 ms. The last frame has no successor, so its cell stays empty.
        Assert.Equal(["10.00", "25.00", ""], rows.Select(r => r[2]));
        Assert.Equal(["2.00", "4.00", "1.00"], rows.Select(r => r[3]));
        Assert.Equal(["0", "5", "0"], rows.Select(r => r[5]));
        Assert.Equal(["0", "1200", "0"], rows.Select(r => r[6]));
        Assert.Equal(3.0, double.Parse(rows[1][7], CultureInfo.InvariantCulture), 2);
        Assert.Equal(["1", "1", "2"], rows.Select(r => r[11]));
        Assert.Equal(["0", "1", "0"], rows.Select(r => r[12]));
    }

    [Fact]
    public void Save_AfterTheRoomIsFull_CountsTheFramesNotKept()
    {
        var times = new FrameTimes();
        for (var i = 0; i < FrameTimes.Capacity + 3; i++) times.Note(i / 60.0, 0, 0, 0, 0, 0, 0, false);
        using var folder = new Program.DesktopProgram.TempFolder();
        var path = folder.File("times.csv");

        times.Save(path);

        var lines = File.ReadAllLines(path);
        // The header, one row for each kept frame and the closing remark make Capacity + 2 lines.
        Assert.Equal(FrameTimes.Capacity + 2, lines.Length);
        Assert.Equal("# 3 later frames not kept", lines[^1]);
    }
}
