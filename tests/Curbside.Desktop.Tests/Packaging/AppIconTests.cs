/*
 * Checks the app icon's painter against its shape and colours, and the packaged icon files and
 * desktop entry against the program they belong to. AppIconTests paints each size in memory, then
 * compares freshly encoded bytes with the files under packaging/icons. DesktopEntryTests reads
 * curbside.desktop as text and follows its Icon value to a file. Both find the packaging folder
 * through RepoPaths.Root.
 */
using Curbside.Desktop.Packaging;
using Curbside.Desktop.Tests.Program;
using Curbside.Desktop.Tests.Text;

namespace Curbside.Desktop.Tests.Packaging;

public class AppIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void Paint_IsTheCabOnARoundedSquare(int size)
    {
        // A round trip through PngWriter and Png checks size and colour. Png's indexer gives no
        // alpha, so that is read from the painter's own bytes.
        var png = Png.FromBytes(PngWriter.Encode(size, size, AppIcon.Paint(size)));
        var pixels = AppIcon.Paint(size);
        byte Alpha(int x, int y) => pixels[(y * size + x) * 4 + 3];

        Assert.Equal((size, size), (png.Width, png.Height));
        Assert.Equal(0, Alpha(0, 0));                   // rounded corners are see-through
        Assert.Equal(255, Alpha(size / 2, size / 10));  // the square itself is solid
        // Integer arithmetic picks the row: 16 * 62 / 100 is 9, and 256 gives 158.
        var (r, g, b) = png[size / 2, size * 62 / 100]; // the cab's yellow body in the middle
        Assert.True(r > 200 && g > 130 && b < 90, $"({r}, {g}, {b}) is not the cab's yellow");
    }

    [Fact]
    public void PackagedIcons_AreTheOnesThePainterMakes()
    {
        foreach (var size in AppIcon.PackageSizes)
        {
            var file = Path.Combine(RepoPaths.Root, "packaging", "icons", $"curbside-{size}.png");
            Assert.True(File.Exists(file), $"{file} is missing: run the program with --write-icons packaging/icons");
            // Byte equality means a change to the painter or the encoder needs the files written
            // again.
            Assert.Equal(PngWriter.Encode(size, size, AppIcon.Paint(size)), File.ReadAllBytes(file));
        }
    }
}

public class DesktopEntryTests
{
    [Fact]
    public void DesktopFile_NamesTheProgramAndTheShippedIcon()
    {
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.Root, "packaging", "curbside.desktop"));
        // Each line splits at its first '=', so a value may hold more of them; a repeated key
        // would throw here.
        var entries = lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);

        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Equal("Application", entries["Type"]);
        Assert.Equal("Curbside", entries["Name"]);
        Assert.Equal("Curbside.Desktop", entries["Exec"]);
        Assert.Equal("false", entries["Terminal"]);
        Assert.Contains("Game;", entries["Categories"], StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(RepoPaths.Root, "packaging", "icons", entries["Icon"] + "-256.png")));
    }
}
