using Curbside.Engine;
using Curbside.Game.City;
using Curbside.Game.Levels;

namespace Curbside.Desktop.Tests.Program;

/// <summary>
/// The gallery of every level, drawn in a real window on a virtual X screen: the city must go on to
/// the horizon. Where the world ended, the overview from above showed the sky's own colour below the
/// city (a hole), so no patch of the overviews' lower third may be exactly a sky colour of its level.
/// </summary>
public class GalleryTests
{
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"];

    /// <summary>Side in pixels of the smallest square of sky colour that counts as a hole.</summary>
    private const int SkyPatch = 4;

    /// <summary>Side in pixels of the smallest square of the haze colour that counts as a hole.</summary>
    private const int HazePatch = 12;

    [Fact]
    public void Gallery_Overviews_ShowNoSkyColouredHoleBelowTheCity()
    {
        Assert.True((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, "xvfb-run"))),
            "xvfb-run is not installed: the gallery test needs it (Debian: apt-get install xvfb xauth)");
        using var temp = new DesktopProgram.TempFolder();
        var folder = temp.File("gallery");

        var r = DesktopProgram.Run(["--gallery", folder, "--data-dir", temp.Path], wrapper: Xvfb, timeoutSeconds: 300);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        var holes = new List<string>();
        for (var level = 1; level <= 20; level++)
        {
            var (sky, haze) = SkyColours(level);
            var start = Png.Read(Path.Combine(folder, $"level{level:00}-start.png"));
            Assert.Equal((1280, 720), (start.Width, start.Height));
            var png = Png.Read(Path.Combine(folder, $"level{level:00}-overview.png"));
            Assert.Equal((1280, 720), (png.Width, png.Height));
            var top = png.Height * 2 / 3;
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = top; y < png.Height; y++)
                for (var x = 0; x < png.Width; x++) colours.Add(png[x, y]);
            // A hole is a patch: a lit face may match the sky by chance in a pixel or two, a gap in the world
            // shows whole blocks of it. The haze below the horizon is dark by night, near the colour of a dark
            // wall far off, so it takes a larger patch of it.
            if (Patch(png, top, c => sky.Contains(c), SkyPatch) is { } hole)
                holes.Add($"level {level}: the sky's colour shows through at {hole}");
            else if (Patch(png, top, c => c == haze, HazePatch) is { } gap)
                holes.Add($"level {level}: the haze behind the world shows through at {gap}");
            // A picture of one flat colour would pass for the wrong reason.
            Assert.True(holes.Count > 0 || colours.Count > 200, $"level {level}: the overview's lower third is nearly uniform ({colours.Count} colours)");
        }
        Assert.True(holes.Count == 0, string.Join("\n", holes));
    }

    /// <summary>
    /// The colours the level's sky is drawn in (the horizon, the zenith, the clear colour) and the haze below
    /// the horizon, where the world's far end fades into the fog (what a gap in the world shows now).
    /// </summary>
    private static (HashSet<(byte, byte, byte)> Sky, (byte, byte, byte) Haze) SkyColours(int level)
    {
        var atmosphere = new Atmosphere();
        CityLook.Of(LevelFile.LoadLevel(level)).ApplyTo(atmosphere);
        return ([Rgb(atmosphere.SkyHorizon), Rgb(atmosphere.SkyTop), Rgb(atmosphere.ClearColor)], Rgb(atmosphere.FogColor));
    }

    /// <summary>The first square of <paramref name="side"/> pixels below <paramref name="top"/> whose pixels all match, or null.</summary>
    private static (int X, int Y)? Patch(Png png, int top, Func<(byte, byte, byte), bool> match, int side)
    {
        int width = png.Width, rows = png.Height - top;
        // Matching pixels, summed over the area up and left of each one.
        var sum = new int[(rows + 1) * (width + 1)];
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var hit = match(png[x, top + y]) ? 1 : 0;
                sum[(y + 1) * (width + 1) + x + 1] = hit + sum[y * (width + 1) + x + 1] + sum[(y + 1) * (width + 1) + x] - sum[y * (width + 1) + x];
            }
        }
        for (var y = 0; y + side <= rows; y++)
        {
            for (var x = 0; x + side <= width; x++)
            {
                var inside = sum[(y + side) * (width + 1) + x + side] - sum[y * (width + 1) + x + side] - sum[(y + side) * (width + 1) + x] + sum[y * (width + 1) + x];
                if (inside == side * side) return (x, top + y);
            }
        }
        return null;
    }

    private static (byte, byte, byte) Rgb(Color c) => (c.R, c.G, c.B);
}
