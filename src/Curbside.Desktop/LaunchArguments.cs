using System.Globalization;

namespace Curbside.Desktop;

/// <summary>
/// The command line, checked where it enters: every option known, every value in range, and the
/// combinations that cannot work (a picture without a window) refused before anything opens.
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
    /// <summary>Measures the renderer against a bare raylib loop and prints both figures.</summary>
    public bool BenchDraw { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Attract mode: the autopilot plays the levels one after another in the window.</summary>
    public bool Demo { get; private set; }
    /// <summary>Records every frame's input to this file (frames then run at the fixed 1/60 s).</summary>
    public string? RecordFile { get; private set; }
    /// <summary>Plays a recorded run back, then prints the final state as one JSON line.</summary>
    public string? ReplayFile { get; private set; }
    /// <summary>Saves an overview and a start picture of every level into this folder, then exits.</summary>
    public string? GalleryDirectory { get; private set; }

    /// <summary>Frames run before a picture when only <c>--screenshot</c> is given: enough for the scene to settle.</summary>
    public const int DefaultScreenshotFrames = 60;

    public const string Usage =
        "usage: Curbside.Desktop [options]\n" +
        "  --level N                    start level N (1..20) directly\n" +
        "  --fullscreen                 start in borderless fullscreen\n" +
        "  --data-dir DIR               keep progress, settings and logs in DIR\n" +
        "  --screenshot FILE --frames N render N frames, save one picture to FILE, exit\n" +
        "  --frames N                   run N frames, then exit\n" +
        "  --script FILE                play a script of inputs\n" +
        "  --headless                   no window, no sound (fixed 1/60 s frames)\n" +
        "  --demo-scene                 the renderer's demo scene instead of the game\n" +
        "  --bench-draw [--level N]     measure the renderer against a bare raylib loop (on level N: without MSAA)\n" +
        "  --demo                       the autopilot plays the levels one after another\n" +
        "  --record FILE                record every frame's input to FILE\n" +
        "  --replay FILE                play a recorded run back and print its final state\n" +
        "  --gallery DIR                save an overview and a start picture of every level\n" +
        "  --help                       this text";

    /// <summary>Parses <paramref name="args"/>; on a bad command line returns null and a message that says what was expected.</summary>
    public static LaunchArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        var a = new LaunchArguments();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var option = args[i];
            if (option.StartsWith("--", StringComparison.Ordinal) && option.Contains('=', StringComparison.Ordinal))
            {
                error = $"option \"{option}\": write the value after a space, e.g. \"{option[..option.IndexOf('=', StringComparison.Ordinal)]} VALUE\"";
                return null;
            }
            if (!seen.Add(option))
            {
                error = $"option {option} is given twice";
                return null;
            }
            switch (option)
            {
                case "--level":
                    if (!TakeInt(args, ref i, option, 1, LevelCount, out var level, out error)) return null;
                    a.Level = level;
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, option, 1, 10_000_000, out var frames, out error)) return null;
                    a.Frames = frames;
                    break;
                case "--data-dir":
                    if (!TakeText(args, ref i, option, "a folder", out var dir, out error)) return null;
                    a.DataDirectory = dir;
                    break;
                case "--screenshot":
                    if (!TakeText(args, ref i, option, "a file name ending in .png", out var shot, out error)) return null;
                    if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"option --screenshot expects a file name ending in .png, got \"{shot}\"";
                        return null;
                    }
                    a.ScreenshotFile = shot;
                    break;
                case "--script":
                    if (!TakeText(args, ref i, option, "a script file", out var script, out error)) return null;
                    a.ScriptFile = script;
                    break;
                case "--record":
                    if (!TakeText(args, ref i, option, "a file name", out var record, out error)) return null;
                    a.RecordFile = record;
                    break;
                case "--replay":
                    if (!TakeText(args, ref i, option, "a recorded run", out var replay, out error)) return null;
                    a.ReplayFile = replay;
                    break;
                case "--gallery":
                    if (!TakeText(args, ref i, option, "a folder", out var gallery, out error)) return null;
                    a.GalleryDirectory = gallery;
                    break;
                case "--demo": a.Demo = true; break;
                case "--fullscreen": a.Fullscreen = true; break;
                case "--headless": a.Headless = true; break;
                case "--demo-scene": a.DemoScene = true; break;
                case "--bench-draw": a.BenchDraw = true; break;
                case "--help" or "-h": a.Help = true; break;
                default:
                    error = option.StartsWith('-')
                        ? $"unknown option {option} (--help lists the options)"
                        : $"unexpected argument \"{option}\" (options start with --; --help lists them)";
                    return null;
            }
        }

        error = a.CheckCombination();
        if (error is not null) return null;
        if (a.ScreenshotFile is not null) a.Frames ??= DefaultScreenshotFrames;
        return a;
    }

    private string? CheckCombination()
    {
        if (Headless && ScreenshotFile is not null) return "--screenshot needs a window: it cannot be combined with --headless";
        if (Headless && Fullscreen) return "--fullscreen needs a window: it cannot be combined with --headless";
        if (Headless && BenchDraw) return "--bench-draw measures drawing: it cannot be combined with --headless";
        if (ScriptFile is not null && Frames is not null) return "--frames cannot be combined with --script: the script says how many frames run";
        if (ScriptFile is not null && ScreenshotFile is not null) return "--screenshot cannot be combined with --script: use the script's screenshot command";
        if (BenchDraw && (ScriptFile is not null || ScreenshotFile is not null || DemoScene))
            return "--bench-draw runs its own scene (or, with --level, that level): it takes no --script, --screenshot or --demo-scene";
        if (DemoScene && Level is not null) return "--level picks a level of the game: it cannot be combined with --demo-scene";
        var modes = (ScriptFile is not null ? 1 : 0) + (ReplayFile is not null ? 1 : 0) + (Demo ? 1 : 0) + (GalleryDirectory is not null ? 1 : 0) + (BenchDraw ? 1 : 0);
        if (modes > 1) return "--script, --replay, --demo, --gallery and --bench-draw each run the game their own way: give one of them";
        if (RecordFile is not null && (ReplayFile is not null || ScriptFile is not null || Demo || GalleryDirectory is not null))
            return "--record records a player's run: it cannot be combined with --script, --replay, --demo or --gallery";
        if (Headless && (Demo || GalleryDirectory is not null)) return "--demo and --gallery need a window: they cannot be combined with --headless";
        if (DemoScene && (Demo || GalleryDirectory is not null || ReplayFile is not null || RecordFile is not null))
            return "--demo-scene shows the renderer's own scene: it takes no --demo, --gallery, --record or --replay";
        return null;
    }

    private static bool TakeText(IReadOnlyList<string> args, ref int i, string option, string expected, out string value, out string? error)
    {
        value = "";
        error = null;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"option {option} expects {expected}";
            return false;
        }
        value = args[++i];
        return true;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string option, int min, int max, out int value, out string? error)
    {
        value = 0;
        if (!TakeText(args, ref i, option, $"a whole number from {min} to {max}", out var text, out error)) return false;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = $"option {option} expects a whole number from {min} to {max}, got \"{text}\"";
            return false;
        }
        return true;
    }
}
