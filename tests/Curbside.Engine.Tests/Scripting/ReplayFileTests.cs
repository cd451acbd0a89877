/*
 * Checks how Replay.Load refuses bad recordings and that a saved one comes back unchanged. The
 * tests write or create a file at the same path inside a temporary folder, load it, and compare
 * the FormatException text or the loaded frames. The folder belongs to the test instance and is
 * disposed with it, so no test sees another's file.
 */
using Curbside.Engine.Scripting;
using Curbside.Engine.Tests.Core;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Scripting;

/// <summary>A recorded run is checked before it is trusted: the file itself, and every value on every line.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string Path => _folder.File("run.txt");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("named pipe", "run.txt: the file is a named pipe, not a regular file")]
    [InlineData("folder", "run.txt: the file is a folder, not a file")]
    [InlineData("huge", "run.txt: the file is 100 MB; at most 64 MB is accepted")]
    [InlineData("missing", "run.txt: no such file")]
    public void FileThatIsNotARecording_IsRefusedBeforeReading(string what, string expected)
    {
        // "missing" matches no case, so nothing is created and the load meets an absent path.
        switch (what)
        {
            case "named pipe": StoreFaultTests.MakeFifo(Path); break;
            case "folder": Directory.CreateDirectory(Path); break;
            case "huge":
                // SetLength gives the file its 100 MB size (100 × 2^20 bytes) without the test
                // writing any content.
                using (var f = new FileStream(Path, FileMode.CreateNew)) f.SetLength(100L << 20);
                break;
        }

        var e = Assert.Throws<FormatException>(() => Replay.Load(Path));

        Assert.EndsWith(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Several cases sit just past a limit: 2417851639229258349412352 is 2^81, one more than the
    /// largest accepted key value, and 65536 is one more than 65535.
    /// </summary>
    [Theory]
    [InlineData("0 NaN 1 0 0 0 0 0 0 0 0 0", "the pointer x (number 2) must be a finite number from -100000 to 100000, not \"NaN\"")]
    [InlineData("0 1 1 0 0 0 0 0 0 0 0 -Infinity", "the tilt (number 12) must be a finite number")]
    [InlineData("2417851639229258349412352 1 1 0 0 0 0 0 0 0 0 0", "the keys (number 1) must be a whole number from 0 to 2417851639229258349412351, not \"2417851639229258349412352\"")]
    [InlineData("-1 1 1 0 0 0 0 0 0 0 0 0", "the keys (number 1) must be a whole number")]
    [InlineData("0 1 1 2 0 0 0 0 0 0 0 0", "the pointer button (number 4) must be a whole number from 0 to 1")]
    [InlineData("0 1 1 0 0 1.5 0 0 0 0 0 0", "the stick x (number 6) must be a finite number")]
    [InlineData("0 1 1 0 0 0 0 0 0 0 65536 0", "the gamepad buttons (number 11) must be a whole number from 0 to 65535")]
    [InlineData("0 1 1 0 0 0 0 0 0 0 0 0 1", "the mouse buttons (number 13) hold the right (2) and middle (4) buttons only")]
    [InlineData("0 1 1 0 0 0 0 0 0 0 0 0 8", "the mouse buttons (number 13) must be a whole number from 0 to 6")]
    [InlineData("0 1 1 0 0 0 0 0 0 0 0", "expected 13 numbers, found 11")]
    public void ValueOutOfItsRange_IsAClearErrorWithTheLine(string line, string expected)
    {
        // The tested line is the fourth, after the header, an info line and a good frame, hence
        // ":4:" in the message. That good frame has 12 numbers, so the thirteenth may be left out.
        File.WriteAllText(Path, "curbside-replay 1\n# level: 2\n0 1 1 0 0 0 0 0 0 0 0 0\n" + line + "\n");

        var e = Assert.Throws<FormatException>(() => Replay.Load(Path));

        // Just the start of the message is compared, since some expected texts stop early. The 4
        // counts the characters of ":4: ", and Math.Min keeps a shorter message from throwing in
        // the slice, so it fails as a readable mismatch.
        Assert.Equal($"{Path}:4: {expected}", e.Message[..Math.Min(e.Message.Length, Path.Length + 4 + expected.Length)]);
    }

    [Fact]
    public void HugeBadToken_IsQuotedShort()
    {
        // A million digits would flood the error if quoted whole; the message must cut the token
        // at InputText.MaxQuoted and mark the cut with an ellipsis.
        File.WriteAllText(Path, "curbside-replay 1\n0 " + new string('9', 1_000_000) + " 1 0 0 0 0 0 0 0 0 0\n");

        var e = Assert.Throws<FormatException>(() => Replay.Load(Path));

        Assert.True(e.Message.Length < Path.Length + 200, e.Message);
        Assert.Contains("\"" + new string('9', InputText.MaxQuoted) + "…\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SavedRecording_LoadsBackTheSame_AndLeavesNoTemporaryFile()
    {
        var replay = new Replay();
        replay.Info["level"] = "3";
        var input = new InputState { Tilt = -0.25f, LeftStick = new System.Numerics.Vector2(1, -1), RightTrigger = 1, GamepadButtons = 31 };
        input.SetKey(Key.Up, true);
        replay.Record(input);
        replay.Save(Path);

        var loaded = Replay.Load(Path);

        Assert.Equal(replay.Frames, loaded.Frames);
        Assert.Equal(2, loaded.InfoLines["level"]);
        // One file left in the folder shows that saving cleaned up whatever else it wrote there.
        Assert.Single(Directory.GetFiles(_folder.Path));
    }
}
