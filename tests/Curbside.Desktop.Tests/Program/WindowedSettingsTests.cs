using System.Text.Json;

namespace Curbside.Desktop.Tests.Program;

/// <summary>The settings page in a real window: the window follows it at once, and the next start opens as it was left.</summary>
public class WindowedSettingsTests
{
    private static readonly string[] Xvfb = ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"];

    [Fact]
    public void DisplaySettings_ApplyInTheWindow_AndTheNextStartKeepsThem()
    {
        Assert.True((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "xvfb-run"))),
            "xvfb-run is not installed (Debian: apt-get install xvfb xauth)");
        using var temp = new DesktopProgram.TempFolder();
        var picture = temp.File("page.png");
        File.WriteAllText(temp.File("run.txt"),
            $"frames 3\nclick setting\nclick displaysound\nclick fullscreen\nclick framecap\nclick renderScaleDown\nclick renderScaleDown\nframes 3\nscreenshot {picture}\ndump\n");

        var r = DesktopProgram.Run(["--data-dir", temp.Path, "--script", temp.File("run.txt")], wrapper: Xvfb);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains("fullscreen on", r.Error, StringComparison.Ordinal);
        Assert.Contains("first run: graphics quality medium for a software renderer", r.Error, StringComparison.Ordinal);
        // The 3D scene drawn at 80 % and stretched: the picture is still the window's size.
        var png = Png.Read(picture);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        using (var saved = JsonDocument.Parse(File.ReadAllText(temp.File("settings.json"))))
        {
            var s = saved.RootElement;
            Assert.True(s.GetProperty("fullscreen").GetBoolean());
            Assert.Equal((120, 80, "medium"), (s.GetProperty("frameCap").GetInt32(), s.GetProperty("renderScale").GetInt32(), s.GetProperty("quality").GetString()));
            // The windowed placement was taken before going fullscreen, to come back to.
            Assert.Equal(1280, s.GetProperty("windowWidth").GetInt32());
        }

        File.WriteAllText(temp.File("again.txt"), "frames 3\nclick setting\nclick displaysound\nclick fullscreen\nframes 3\ndump\n");
        r = DesktopProgram.Run(["--data-dir", temp.Path, "--script", temp.File("again.txt")], wrapper: Xvfb);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        Assert.Contains("fullscreen off", r.Error, StringComparison.Ordinal); // it started fullscreen, so the click left it
        Assert.DoesNotContain("first run", r.Error, StringComparison.Ordinal);
        var log = File.ReadAllLines(temp.File("curbside.log"));
        Assert.Contains("GL llvmpipe", log[0], StringComparison.Ordinal);
        Assert.Contains("window 1280x720", log[0], StringComparison.Ordinal);
    }
}
