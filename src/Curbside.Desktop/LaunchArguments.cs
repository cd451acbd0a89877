using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Curbside.Engine;
using Curbside.Game.Settings;

namespace Curbside.Desktop;

/// <summary>
/// The command line, checked where it enters: every option known, every value in range, and the
/// combinations that cannot work (a picture without a window) refused before anything opens. Parsed
/// with System.CommandLine, so "--level 3" and "--level=3" both work and --help is generated from the
/// same options that are parsed.
/// </summary>
public sealed class LaunchArguments
{
    /// <summary>The game has twenty levels; a level outside them is a typo, not a wish.</summary>
    public const int LevelCount = 20;

    public int? Level { get; private set; }
    public bool Fullscreen { get; private set; }
    public string? DataDirectory { get; private set; }
    public string? ScreenshotFile { get; private set; }
    /// <summary>Frames to run before exiting (with a picture saved after the last one when <see cref="ScreenshotFile"/> is set).</summary>
    public int? Frames { get; private set; }
    public string? ScriptFile { get; private set; }
    public bool Headless { get; private set; }
    public bool DemoScene { get; private set; }
    /// <summary>Measures the renderer against a bare raylib loop and prints both figures (or, with a level, that level's frame cost).</summary>
    public bool BenchDraw { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>Attract mode: the autopilot plays the levels one after another in the window.</summary>
    public bool Demo { get; private set; }
    /// <summary>Records every frame's input to this file (frames then run at the fixed 1/60 s).</summary>
    public string? RecordFile { get; private set; }
    /// <summary>Plays a recorded run back, then prints the final state as one JSON line.</summary>
    public string? ReplayFile { get; private set; }
    /// <summary>Saves an overview and a start picture of every level into this folder, then exits.</summary>
    public string? GalleryDirectory { get; private set; }
    /// <summary>The quality that <c>--bench-draw --level N</c> measures (the stored one is left as it is).</summary>
    public GraphicsQuality? Quality { get; private set; }
    /// <summary>Writes the program's icons (PNGs of every packaged size and a Windows .ico) into this folder, then exits.</summary>
    public string? WriteIconsDirectory { get; private set; }
    /// <summary>The seed of the run's random numbers (ad fills among them); by default a script or replay has a fixed one, a player's run one from the clock.</summary>
    public int? Seed { get; private set; }
    /// <summary>Writes every frame's times (logic, drawing, meshes uploaded, collections) of a player's run to this file when it ends.</summary>
    public string? FrameTimesFile { get; private set; }

    /// <summary>Frames run before a picture when only <c>--screenshot</c> is given: enough for the scene to settle.</summary>
    public const int DefaultScreenshotFrames = 60;

    private static readonly Lazy<Options> s_options = new(() => new Options());

    /// <summary>The options as System.CommandLine knows them: one set for parsing and for the help text.</summary>
    private sealed class Options
    {
        public readonly Option<int?> Level = Whole("--level", "N", "start level N (1..20) directly", 1, LevelCount);
        public readonly Option<bool> Fullscreen = Flag("--fullscreen", "start in borderless fullscreen");
        public readonly Option<string?> DataDirectory = Text("--data-dir", "DIR", "keep progress, settings and logs in DIR", "a folder");
        public readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "render the frames, save one picture to FILE (.png), exit", "a file name ending in .png");
        public readonly Option<int?> Frames = Whole("--frames", "N", "run N frames of 1/60 s, then exit", 1, 10_000_000);
        public readonly Option<string?> Script = Text("--script", "FILE", "play a script of inputs", "a script file");
        public readonly Option<bool> Headless = Flag("--headless", "no window, no sound (fixed 1/60 s frames)");
        public readonly Option<bool> DemoScene = Flag("--demo-scene", "the renderer's demo scene instead of the game");
        public readonly Option<bool> BenchDraw = Flag("--bench-draw", "measure the renderer against a bare raylib loop (with --level: that level's frame cost)");
        public readonly Option<bool> Demo = Flag("--demo", "the autopilot plays the levels one after another");
        public readonly Option<string?> Record = Text("--record", "FILE", "record every frame's input to FILE", "a file name");
        public readonly Option<string?> Replay = Text("--replay", "FILE", "play a recorded run back and print its final state", "a recorded run");
        public readonly Option<string?> Gallery = Text("--gallery", "DIR", "save an overview and a start picture of every level", "a folder");
        public readonly Option<GraphicsQuality?> Quality = QualityOption();
        public readonly Option<string?> WriteIcons = Text("--write-icons", "DIR", "write the program's icons (PNG 16..512 and an .ico) into DIR, then exit", "a folder");
        public readonly Option<int?> Seed = Whole("--seed", "N", "seed the run's random numbers (which ads fill) with N", 0, int.MaxValue);
        public readonly Option<string?> FrameTimes = Text("--frame-times", "FILE", "write every frame's times of your run to FILE (CSV) when it ends", "a file name");
        public readonly RootCommand Root;
        public readonly HelpOption HelpOption;
        public readonly VersionOption VersionOption;

        public Options()
        {
            Root = new RootCommand("Curbside: a city driving game. Pick up the passengers before the time runs out.");
            Option[] all = [Level, Fullscreen, DataDirectory, Screenshot, Frames, Script, Headless, DemoScene, BenchDraw, Demo, Record, Replay, Gallery, Quality, WriteIcons, Seed, FrameTimes];
            foreach (var o in all) Root.Options.Add(o);
            HelpOption = Root.Options.OfType<HelpOption>().Single();
            VersionOption = Root.Options.OfType<VersionOption>().Single();
            HelpOption.Description = "this text";
            VersionOption.Description = "print the version and exit";
        }
    }

    /// <summary>The help text, generated from the options.</summary>
    public static string Usage
    {
        get
        {
            var writer = new StringWriter(CultureInfo.InvariantCulture);
            s_options.Value.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = writer });
            return writer.ToString().TrimEnd();
        }
    }

    /// <summary>Parses <paramref name="args"/>; on a bad command line returns null and a message that says what was expected.</summary>
    public static LaunchArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // A player's start has no command line: the defaults, without building the parser (15–30 ms of the start).
        if (args.Count == 0)
        {
            error = null;
            return new LaunchArguments();
        }
        var o = s_options.Value;
        // "@file" is an ordinary argument here, never a file of more arguments.
        var result = o.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        error = FirstError(result, o);
        if (error is not null) return null;

        var a = new LaunchArguments
        {
            Help = result.GetResult(o.HelpOption) is not null,
            Version = result.GetResult(o.VersionOption) is not null,
            Level = result.GetValue(o.Level),
            Fullscreen = result.GetValue(o.Fullscreen),
            DataDirectory = result.GetValue(o.DataDirectory),
            ScreenshotFile = result.GetValue(o.Screenshot),
            Frames = result.GetValue(o.Frames),
            ScriptFile = result.GetValue(o.Script),
            Headless = result.GetValue(o.Headless),
            DemoScene = result.GetValue(o.DemoScene),
            BenchDraw = result.GetValue(o.BenchDraw),
            Demo = result.GetValue(o.Demo),
            RecordFile = result.GetValue(o.Record),
            ReplayFile = result.GetValue(o.Replay),
            GalleryDirectory = result.GetValue(o.Gallery),
            Quality = result.GetValue(o.Quality),
            WriteIconsDirectory = result.GetValue(o.WriteIcons),
            Seed = result.GetValue(o.Seed),
            FrameTimesFile = result.GetValue(o.FrameTimes),
        };
        if (a.Help || a.Version) return a;
        if (a.ScreenshotFile is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"option --screenshot expects a file name ending in .png, got {InputText.Quote(shot)}";
            return null;
        }

        error = a.CheckCombination();
        if (error is not null) return null;
        if (a.ScreenshotFile is not null) a.Frames ??= DefaultScreenshotFrames;
        return a;
    }

    /// <summary>An option name as typed, cut to a line's worth: a message never echoes a whole pasted file.</summary>
    private static string Cut(string text) => text.Length <= InputText.MaxQuoted ? text : text[..InputText.MaxQuoted] + "…";

    /// <summary>Our own wording for the parser's findings, in the order a reader meets them on the line.</summary>
    private static string? FirstError(ParseResult result, Options o)
    {
        foreach (var token in result.UnmatchedTokens)
            return token.StartsWith('-')
                ? $"unknown option {Cut(token.ToString())} (--help lists the options)"
                : $"unexpected argument {InputText.Quote(token.ToString())} (options start with --; --help lists them)";
        foreach (var option in result.RootCommandResult.Children.OfType<OptionResult>())
            if (option.IdentifierTokenCount > 1) return $"option {option.Option.Name} is given twice";
        foreach (var e in result.Errors)
        {
            // Help and version stand alone; anything else they are combined with is a mistake worth naming.
            if (e.SymbolResult is OptionResult { Option: VersionOption }) return "--version cannot be combined with other options";
            return e.Message;
        }
        return null;
    }

    private string? CheckCombination()
    {
        if (WriteIconsDirectory is not null && (Level is not null || Headless || Fullscreen || DataDirectory is not null || ScreenshotFile is not null || Frames is not null
            || ScriptFile is not null || DemoScene || BenchDraw || Demo || RecordFile is not null || ReplayFile is not null || GalleryDirectory is not null || FrameTimesFile is not null))
            return "--write-icons only writes the icons: give it alone";
        if (Headless && ScreenshotFile is not null) return "--screenshot needs a window: it cannot be combined with --headless";
        if (Headless && Fullscreen) return "--fullscreen needs a window: it cannot be combined with --headless";
        if (Headless && BenchDraw) return "--bench-draw measures drawing: it cannot be combined with --headless";
        if (ScriptFile is not null && Frames is not null) return "--frames cannot be combined with --script: the script says how many frames run";
        if (ScriptFile is not null && ScreenshotFile is not null) return "--screenshot cannot be combined with --script: use the script's screenshot command";
        if (BenchDraw && (ScriptFile is not null || ScreenshotFile is not null || DemoScene))
            return "--bench-draw runs its own scene: it takes no --script, --screenshot or --demo-scene";
        if (Quality is not null && !BenchDraw) return "--quality sets the quality of a --bench-draw measurement: give it with --bench-draw --level N";
        if (DemoScene && Level is not null) return "--level picks a level of the game: it cannot be combined with --demo-scene";
        var modes = (ScriptFile is not null ? 1 : 0) + (ReplayFile is not null ? 1 : 0) + (Demo ? 1 : 0) + (GalleryDirectory is not null ? 1 : 0) + (BenchDraw ? 1 : 0);
        if (modes > 1) return "--script, --replay, --demo, --gallery and --bench-draw each run the game their own way: give one of them";
        if (RecordFile is not null && (ReplayFile is not null || ScriptFile is not null || Demo || GalleryDirectory is not null))
            return "--record records a player's run: it cannot be combined with --script, --replay, --demo or --gallery";
        if (FrameTimesFile is not null && (Headless || Frames is not null || modes > 0 || DemoScene || RecordFile is not null))
            return "--frame-times times a player's run in the window: it takes no --headless, --frames, --script, --replay, --demo, --gallery, --bench-draw, --demo-scene or --record";
        if (Headless && (Demo || GalleryDirectory is not null)) return "--demo and --gallery need a window: they cannot be combined with --headless";
        if (DemoScene && (Demo || GalleryDirectory is not null || ReplayFile is not null || RecordFile is not null))
            return "--demo-scene shows the renderer's own scene: it takes no --demo, --gallery, --record or --replay";
        return null;
    }

    private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>A text value: present, not empty, and not the next option (a forgotten value).</summary>
    private static Option<string?> Text(string name, string helpName, string description, string expected) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            if (r.Tokens.Count == 0 || r.Tokens[0].Value.Length == 0 || r.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
            {
                r.AddError($"option {name} expects {expected}");
                return null;
            }
            return r.Tokens[0].Value;
        },
    };

    /// <summary>A whole number in a range, written in plain digits ("+3" and "3.0" are refused).</summary>
    private static Option<int?> Whole(string name, string helpName, string description, int min, int max) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            var expected = $"option {name} expects a whole number from {min} to {max}";
            if (r.Tokens.Count == 0) { r.AddError(expected); return null; }
            var text = r.Tokens[0].Value;
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
            {
                r.AddError($"{expected}, got {InputText.Quote(text)}");
                return null;
            }
            return value;
        },
    };

    private static Option<GraphicsQuality?> QualityOption() => new("--quality")
    {
        Description = "the quality --bench-draw --level N measures: low, medium or high",
        HelpName = "low|medium|high",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = r =>
        {
            var text = r.Tokens.Count == 0 ? "" : r.Tokens[0].Value;
            var quality = text.ToLowerInvariant() switch
            {
                "low" => GraphicsQuality.Low,
                "medium" => GraphicsQuality.Medium,
                "high" => GraphicsQuality.High,
                _ => (GraphicsQuality?)null,
            };
            if (quality is null) r.AddError($"option --quality expects low, medium or high, got {InputText.Quote(text)}");
            return quality;
        },
    };
}
