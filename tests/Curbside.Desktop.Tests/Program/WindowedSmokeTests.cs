using System.Text.Json;
using Curbside.Desktop.Demo;

namespace Curbside.Desktop.Tests.Program;

/// <summary>
/// The program in a real window on a virtual X screen (Mesa's software OpenGL): the demo scene drawn,
/// a picture saved and read back. CI installs xvfb-run; without it these tests fail and say so.
/// </summary>
public class WindowedSmokeTests
{
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"];

    private static void RequireXvfb()
    {
        var found = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => File.Exists(Path.Combine(dir, "xvfb-run")));
        Assert.True(found, "xvfb-run is not installed: the windowed smoke test needs it (Debian: apt-get install xvfb xauth; .ci/run installs it)");
    }

    [Fact]
    public void Screenshot_OfTheDemoScene_ShowsTheSceneAndItsText()
    {
        RequireXvfb();
        using var temp = new DesktopProgram.TempFolder();
        var picture = temp.File("demo.png");

        var r = DesktopProgram.Run(["--demo-scene", "--screenshot", picture, "--frames", "30", "--data-dir", temp.Path], wrapper: Xvfb);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains("screenshot saved to " + picture, r.Error, StringComparison.Ordinal);
        var png = Png.Read(picture);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < png.Height; y += 4)
            for (var x = 0; x < png.Width; x += 4) colours.Add(png[x, y]);
        Assert.True(colours.Count > 500, $"the picture is nearly uniform: {colours.Count} colours");

        // The title: yellow letters on the dark panel, so both must be there in its box.
        var title = DemoScene.TitleRect;
        int ink = 0, ground = 0, total = 0;
        for (var y = (int)title.Y; y < (int)title.Bottom; y++)
            for (var x = (int)title.X; x < (int)title.Right; x++)
            {
                var (red, green, blue) = png[x, y];
                total++;
                if (red > 180 && green > 140 && blue < 140) ink++;
                if (red + green + blue < 200) ground++;
            }
        Assert.True(ink > total / 50, $"the title box has no ink: {ink} of {total} pixels");
        Assert.True(ground > total / 4, $"the title box shows no panel behind the text: {ground} of {total} pixels");

        // Inside the panel, below its texts and icons, there is panel and nothing else.
        var (pr, pg, pb) = png[(int)(DemoScene.PanelRect.X + 20), (int)(DemoScene.PanelRect.Bottom - 8)];
        Assert.True(pr + pg + pb < 200, $"the panel is not drawn: ({pr}, {pg}, {pb})");
    }

    [Fact]
    public void ScriptInAWindow_PlaysSoundOnTheDeviceAndSavesPictures()
    {
        RequireXvfb();
        using var temp = new DesktopProgram.TempFolder();
        // A home whose ALSA configuration is a null device: a sound device that plays into nothing.
        var home = Directory.CreateDirectory(temp.File("home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var picture = temp.File("open.png");
        File.WriteAllText(temp.File("run.txt"), $"frames 5\nclick weather\nframes 20\ntap 1080 150\nscreenshot {picture}\ndump\n");

        var r = DesktopProgram.Run(["--demo-scene", "--data-dir", temp.Path, "--script", temp.File("run.txt")],
            new Dictionary<string, string?> { ["HOME"] = home }, Xvfb);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        using var dump = JsonDocument.Parse(r.Output.Trim().Split('\n')[^1]);
        var demo = dump.RootElement.GetProperty("demo");
        Assert.True(demo.GetProperty("soundDevice").GetBoolean(), r.Error);
        Assert.True(demo.GetProperty("enginePlaying").GetBoolean(), "the looping engine sound is not playing");
        Assert.Equal(1, demo.GetProperty("clicks").GetInt32());
        Assert.DoesNotContain("no sound device", r.Error, StringComparison.Ordinal);

        // The dropdown's list was open when the picture was taken: its dark rows cover the city below the box.
        var png = Png.Read(picture);
        int dark = 0, samples = 0;
        for (var y = 230; y < 470; y += 2, samples++)
        {
            var (red, green, blue) = png[1150, y];
            if (red + green + blue < 150) dark++;
        }
        Assert.True(dark > samples * 8 / 10, $"the open list is not drawn: {dark} of {samples} samples dark");
    }
}
