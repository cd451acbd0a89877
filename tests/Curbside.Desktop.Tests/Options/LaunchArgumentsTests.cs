/*
 * Checks the command line from text to decision: LaunchArguments.Parse turns the arguments into
 * options or refuses them with a message, and DesktopRun.ChooseSeed then derives the run's random
 * seed from the result. A successful Parse returns an object and a null error; a refusal returns
 * null and an error text. The tables cover accepted spellings, combinations that exclude one
 * another, and the limits on values.
 */
namespace Curbside.Desktop.Tests.Options;

public class LaunchArgumentsTests
{
    [Fact]
    public void Parse_EveryOption_IsRead()
    {
        var a = LaunchArguments.Parse(["--level", "7", "--fullscreen", "--data-dir", "/tmp/x", "--frames", "12"], out var error);

        Assert.Null(error);
        Assert.NotNull(a);
        Assert.Equal(7, a.Level);
        Assert.True(a.Fullscreen);
        Assert.Equal("/tmp/x", a.DataDirectory);
        Assert.Equal(12, a.Frames);
        // An option that was not given must stay off even when many others are set.
        Assert.False(a.Headless);
    }

    [Fact]
    public void Parse_ScreenshotWithoutFrames_TakesTheDefaultCount()
    {
        var a = LaunchArguments.Parse(["--screenshot", "shot.png", "--demo-scene"], out _);

        Assert.NotNull(a);
        // Compared with the constant, so the default can change without touching this test.
        Assert.Equal(LaunchArguments.DefaultScreenshotFrames, a.Frames);
        Assert.True(a.DemoScene);
    }

    /// <summary>
    /// The rows fix the order of precedence: --seed wins over the seed in a replay's header, which
    /// wins over the constant ScriptSeed used for scripts and for replays without a seed. A seed of
    /// 0 is a real choice and must not be taken for "none given".
    /// </summary>
    [Theory]
    // --seed, the replay's header, a script → the run's seed; null: from the clock
    [InlineData(new[] { "--seed", "42" }, null, 42)]
    [InlineData(new[] { "--seed", "0", "--script", "s.txt" }, null, 0)]
    [InlineData(new[] { "--script", "s.txt" }, null, DesktopRun.ScriptSeed)]
    [InlineData(new[] { "--replay", "r.txt" }, "977", 977)]
    [InlineData(new[] { "--replay", "r.txt" }, null, DesktopRun.ScriptSeed)]     // a recording from before seeds were kept
    [InlineData(new[] { "--replay", "r.txt", "--seed", "5" }, "977", 5)]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--demo" }, null, null)]
    public void Seed_IsFixedByTheCommandLineAScriptOrAReplay_ElseTakenFromTheClock(string[] args, string? recorded, int? expected)
    {
        var a = LaunchArguments.Parse(args, out var error)!;
        Assert.Null(error);
        Engine.Scripting.Replay? replay = a.ReplayFile is null ? null : new Engine.Scripting.Replay();
        // The header holds text, so ChooseSeed has to turn "977" into a number. Rows with a
        // recorded seed must also pass --replay, or there is no replay to write it to.
        if (recorded is not null) replay!.Info["seed"] = recorded;

        // The same arguments are tried at two clock readings 10,000 ticks, or one millisecond,
        // apart. A fixed seed must ignore the difference, and a seed from the clock must show it.
        var first = DesktopRun.ChooseSeed(a, replay, clockTicks: 638_700_000_000_000_000);
        var later = DesktopRun.ChooseSeed(a, replay, clockTicks: 638_700_000_000_000_000 + 10_000);

        if (expected is int seed)
        {
            Assert.Equal(seed, first);
            Assert.Equal(seed, later);
        }
        else
        {
            // Two launches a millisecond apart play out differently.
            Assert.NotEqual(first, later);
            // Clock seeds stay within the range --seed accepts, which starts at 0.
            Assert.True(first >= 0 && later >= 0);
        }
    }

    [Fact]
    public void Parse_NoArguments_PlaysTheGame()
    {
        var a = LaunchArguments.Parse([], out var error);

        Assert.Null(error);
        Assert.NotNull(a);
        // Null means "not given", which keeps a missing level or frame count apart from any number
        // the player could type.
        Assert.Null(a.Level);
        Assert.Null(a.Frames);
        Assert.False(a.DemoScene || a.Headless || a.BenchDraw);
    }

    /// <summary>
    /// The colon form is accepted too. The first row passes two arguments and the others one, which
    /// params gathers into an array.
    /// </summary>
    [Theory]
    [InlineData("--level", "3")]
    [InlineData("--level=3")]
    [InlineData("--level:3")]
    public void Parse_ValueAfterASpaceOrAnEqualsSign_IsTheSame(params string[] args)
    {
        var a = LaunchArguments.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal(3, a!.Level);
    }

    [Fact]
    public void Parse_TextValuesWithEqualsSigns_KeepTheirOwn()
    {
        // The value starts after the first equals sign, so a later one stays part of the folder's
        // name.
        var a = LaunchArguments.Parse(["--data-dir=/tmp/a=b", "--screenshot=x.png", "--frames=5"], out var error);

        Assert.Null(error);
        Assert.Equal("/tmp/a=b", a!.DataDirectory);
        Assert.Equal("x.png", a.ScreenshotFile);
        Assert.Equal(5, a.Frames);
    }

    [Theory]
    [InlineData("--help", true, false)]
    [InlineData("-h", true, false)]
    [InlineData("--version", false, true)]
    public void Parse_HelpAndVersion_StandAlone(string option, bool help, bool version)
    {
        var a = LaunchArguments.Parse([option], out var error);

        Assert.Null(error);
        // Both flags are compared together, so asking for one must not switch on the other.
        Assert.Equal((help, version), (a!.Help, a.Version));
    }

    [Fact]
    public void Usage_IsGeneratedFromTheOptions_AndListsEveryOne()
    {
        var usage = LaunchArguments.Usage;

        // The placeholder after a name is part of the check, so rewording <N> or <DIR> in the
        // usage text fails here just as dropping the option does.
        foreach (var option in new[] { "--level <N>", "--fullscreen", "--data-dir <DIR>", "--screenshot <FILE>", "--frames <N>", "--script <FILE>",
                     "--headless", "--demo-scene", "--bench-draw", "--demo", "--record <FILE>", "--replay <FILE>", "--gallery <DIR>", "--quality", "--frame-times <FILE>", "--help", "--version" })
            Assert.Contains(option, usage, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_FrameTimes_GoWithAPlayersRun()
    {
        // A level and a data folder may go with --frame-times; the table of bad command lines
        // holds the options that may not, such as --headless, --script and --frames.
        var a = LaunchArguments.Parse(["--frame-times", "/tmp/t.csv", "--level", "3", "--data-dir", "/tmp/x"], out var error);

        Assert.Null(error);
        Assert.Equal(("/tmp/t.csv", 3), (a!.FrameTimesFile, a.Level));
    }

    [Fact]
    public void Parse_BenchDrawOfALevel_TakesAQuality()
    {
        // --quality is accepted here because --bench-draw is present; alone it is refused. The
        // name is matched without regard to case: "Low" works here, and the error text lists it as
        // "low".
        var a = LaunchArguments.Parse(["--bench-draw", "--level", "20", "--quality=Low"], out var error);

        Assert.Null(error);
        Assert.Equal((true, 20, Game.Settings.GraphicsQuality.Low), (a!.BenchDraw, a.Level, a.Quality));
    }

    /// <summary>
    /// Each row pairs a command line with a piece of the message it must produce, so wording
    /// outside that piece is free to change. An option is never swallowed as the value of the one
    /// before it: "--level --fullscreen" reports a missing level. Numbers are plain digits, so "+3"
    /// is refused, and 2147483648, one above the largest int, is reported as a bad value instead of
    /// overflowing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "0" }, "--level expects a whole number from 1 to 20")]
    [InlineData(new[] { "--level", "21" }, "from 1 to 20, got \"21\"")]
    [InlineData(new[] { "--level", "three" }, "got \"three\"")]
    [InlineData(new[] { "--level", "+3" }, "got \"+3\"")]
    [InlineData(new[] { "--level" }, "--level expects")]
    [InlineData(new[] { "--level", "--fullscreen" }, "--level expects")]
    [InlineData(new[] { "--frames", "0" }, "--frames expects")]
    [InlineData(new[] { "--frobnicate" }, "unknown option --frobnicate")]
    [InlineData(new[] { "level" }, "unexpected argument \"level\"")]
    [InlineData(new[] { "--level=30" }, "from 1 to 20, got \"30\"")]
    [InlineData(new[] { "--level=" }, "--level expects")]
    [InlineData(new[] { "--level", "3", "--level", "4" }, "--level is given twice")]
    [InlineData(new[] { "--level=3", "--level", "3" }, "--level is given twice")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir expects a folder")]
    [InlineData(new[] { "--quality", "ultra", "--bench-draw" }, "--quality expects low, medium or high, got \"ultra\"")]
    [InlineData(new[] { "--quality", "low" }, "give it with --bench-draw")]
    [InlineData(new[] { "--version", "--level", "3" }, "--version cannot be combined")]
    [InlineData(new[] { "@args.txt" }, "unexpected argument \"@args.txt\"")] // never read as a file of arguments
    [InlineData(new[] { "--headless", "--headless" }, "given twice")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "ending in .png")]
    [InlineData(new[] { "--screenshot", "a.png", "--headless" }, "--screenshot needs a window")]
    [InlineData(new[] { "--fullscreen", "--headless" }, "--fullscreen needs a window")]
    [InlineData(new[] { "--script", "s.txt", "--frames", "3" }, "the script says how many frames")]
    [InlineData(new[] { "--script", "s.txt", "--screenshot", "a.png" }, "use the script's screenshot command")]
    [InlineData(new[] { "--demo-scene", "--level", "2" }, "cannot be combined with --demo-scene")]
    [InlineData(new[] { "--bench-draw", "--demo-scene" }, "--bench-draw runs its own scene")]
    [InlineData(new[] { "--data-dir" }, "--data-dir expects a folder")]
    [InlineData(new[] { "--seed", "-1" }, "--seed expects a whole number from 0 to 2147483647")]
    [InlineData(new[] { "--seed", "2147483648" }, "got \"2147483648\"")]
    [InlineData(new[] { "--seed", "x" }, "--seed expects")]
    [InlineData(new[] { "--frame-times", "t.csv", "--headless" }, "--frame-times times a player's run in the window")]
    [InlineData(new[] { "--frame-times", "t.csv", "--script", "s.txt" }, "--frame-times times a player's run")]
    [InlineData(new[] { "--frame-times", "t.csv", "--frames", "10" }, "--frame-times times a player's run")]
    [InlineData(new[] { "--frame-times", "t.csv", "--record", "r.txt" }, "--frame-times times a player's run")]
    [InlineData(new[] { "--frame-times" }, "--frame-times expects a file name")]
    public void Parse_BadCommandLine_IsRefusedWithAMessage(string[] args, string expected)
    {
        var a = LaunchArguments.Parse(args, out var error);

        // A refusal returns no half-filled options, so a caller can't start the game with part of
        // a bad command line.
        Assert.Null(a);
        Assert.NotNull(error);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--level")]
    [InlineData("--screenshot")]
    [InlineData("--quality")]
    public void Parse_AHugeBadValueOrOption_IsQuotedAtALinesWorth(string option)
    {
        // The long text is tried first as a value, then as an unknown option name, since both are
        // quoted back in messages.
        var huge = new string('x', 100_000);

        Assert.Null(LaunchArguments.Parse([option, huge], out var badValue));
        Assert.Null(LaunchArguments.Parse(["--" + huge], out var badOption));

        // The message has to be cut to 200 characters at most, yet must not end up empty.
        Assert.InRange(badValue!.Length, 1, 200);
        Assert.InRange(badOption!.Length, 1, 200);
    }
}
