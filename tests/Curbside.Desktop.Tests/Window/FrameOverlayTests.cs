/*
 * Feeds the frame overlay steady 60 fps figures and checks that its text stays current while
 * rebuilding it allocates no managed memory.
 */
using Curbside.Desktop.Rendering;
using Curbside.Desktop.Window;

namespace Curbside.Desktop.Tests.Window;

public sealed class FrameOverlayTests
{
    [Fact]
    public void ShownOverlay_RebuildsItsFiguresFourTimesASecond_WithoutGarbage()
    {
        var overlay = new FrameOverlay { Visible = true };
        // Sixteen frames last about 0.27 s, just past one quarter-second rebuild.
        var stats = new RenderStats { DrawCalls = 212, MeshesDrawn = 180, MeshesCulled = 40, Particles = 7 };
        // The first rebuild may warm the formatting code; the ones after it must allocate nothing.
        for (var i = 0; i < 16; i++) overlay.Record(1 / 60f, 0.0004, 0.012, 0, stats, 31);

        // The counter covers this thread alone, so tests running in parallel cannot disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Logic time creeps from 0.40 to 0.46 ms, so the rebuilt text really changes.
        for (var i = 0; i < 600; i++) overlay.Record(1 / 60f, 0.0004 + i * 1e-7, 0.012, i % 3 * 100, stats, 31);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("frame 16.67 ms (60 fps)", overlay.Line(0));
        Assert.StartsWith("logic 0.46 ms · drawing 12.00 ms · garbage ", overlay.Line(1));
        Assert.Equal("draw calls 212 · meshes 180 (culled 40) · particles 7 · ui 31", overlay.Line(2));
    }
}
