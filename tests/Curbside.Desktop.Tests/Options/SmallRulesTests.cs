/*
 * Tables for three small, unrelated rules: splitting a version string for display, recognising
 * software renderers by name, and deciding whether a saved window position is still usable. Each
 * test passes plain values to a static method and compares the answer.
 */
using Curbside.Desktop.Settings;
using Curbside.Game.Settings;

namespace Curbside.Desktop.Tests.Options;

public class SmallRulesTests
{
    /// <summary>
    /// The commit is the first seven characters of a long hexadecimal part after the plus sign;
    /// "build", "7" and "local" don't qualify, so the last row has none.
    /// </summary>
    [Theory]
    [InlineData("0.2.0", "0.2.0", null)]
    [InlineData("0.2.0-alpha.0.77+d5c17f5a1b2c3d4e", "0.2.0-alpha.0.77", "d5c17f5")]
    [InlineData("1.0.0+build.7.d5c17f5a1b2c", "1.0.0", "d5c17f5")]
    [InlineData("1.0.0+local", "1.0.0", null)]
    public void AppVersion_Split_ShowsTheVersionAndAShortCommit(string informational, string version, string? commit) =>
        Assert.Equal((version, commit), AppVersion.Split(informational));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Apple M2", false)]
    [InlineData(null, false)]
    public void Renderers_IsSoftware_KnowsTheProcessorRenderers(string? renderer, bool software) =>
        Assert.Equal(software, Renderers.IsSoftware(renderer));

    /// <summary>
    /// The monitor spans 0 to 1920 and the window is 1280 wide: at x 1900 twenty pixels remain,
    /// while at -1300 it ends at -20.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]      // well inside
    [InlineData(1900, 100, true)]     // mostly off the right edge, its title bar still reachable
    [InlineData(2000, 100, false)]    // on a monitor that is gone
    [InlineData(100, -100, false)]    // the title bar above the top edge
    [InlineData(-1300, 100, false)]   // left of the monitor
    public void DisplaySettings_Overlaps_NeedsTheTitleBarOnTheMonitor(int x, int y, bool on) =>
        Assert.Equal(on, DisplaySettings.Overlaps(new WindowPlacement(1280, 720, x, y), 0, 0, 1920, 1080));
}
