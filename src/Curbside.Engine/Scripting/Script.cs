using System.Globalization;

namespace Curbside.Engine.Scripting;

/// <summary>A bad script line: stops the run with the line number (exit code 2).</summary>
public sealed class ScriptException(string file, int line, string message) : Exception($"{file}:{line}: {message}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string Reason { get; } = message;
}

public enum ScriptOp { Frames, Seconds, Click, Select, Press, Hold, KeyDown, KeyUp, Tap, Autopilot, Dump, WaitScene, Screenshot, Window, Move, Set, Scroll }

/// <summary>One parsed script command. <see cref="Button"/> is the key, pad button or mouse button of press, hold, keydown and keyup.</summary>
public sealed record ScriptCommand(int Line, ScriptOp Op, string Text = "", double Number = 0, double Number2 = 0, InputButton Button = default)
{
    /// <summary>The keyboard key of the command, or <see cref="Engine.Key.None"/> when it names another device's button.</summary>
    public Key Key => Button.Key;
}

/// <summary>Reads the scripted-run format: one command a line, '#' starts a comment.</summary>
public static class ScriptParser
{
    public static List<ScriptCommand> Parse(string text, string file = "script")
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            commands.Add(ParseLine(parts, file, lineNo));
        }
        return commands;
    }

    private static ScriptCommand ParseLine(string[] p, string file, int line)
    {
        var verb = p[0].ToLowerInvariant();
        void Args(int n, string usage)
        {
            if (p.Length != n + 1) throw new ScriptException(file, line, $"{InputText.Quote(verb)} expects {usage}");
        }
        double Num(int i, string what, double min, double max)
        {
            if (!double.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < min || v > max)
                throw new ScriptException(file, line, $"{InputText.Quote(p[i])} is not a valid {what} ({min}..{max})");
            return v;
        }
        // Counts and indices: "frames 2.5" is a mistake to report, not 2 frames.
        double Whole(int i, string what, double min, double max)
        {
            var v = Num(i, what, min, max);
            if (v != Math.Floor(v)) throw new ScriptException(file, line, $"{InputText.Quote(p[i])} is not a whole {what}");
            return v;
        }
        InputButton KeyArg(int i)
        {
            if (!InputButton.TryParse(p[i], out var b))
                throw new ScriptException(file, line, $"unknown key {InputText.Quote(p[i])} (keys: {ButtonNames.AllKeyNames}; pad buttons: pad_a pad_b pad_x pad_y pad_lb pad_rb pad_lt pad_rt pad_back pad_start pad_ls pad_rs pad_dpad_up pad_dpad_down pad_dpad_left pad_dpad_right; mouse buttons: mouse_left mouse_right mouse_middle)");
            return b;
        }
        switch (verb)
        {
            case "frames":
                Args(1, "a number of frames");
                return new(line, ScriptOp.Frames, Number: Whole(1, "frame count", 0, 10_000_000));
            case "seconds":
                Args(1, "a number of seconds");
                return new(line, ScriptOp.Seconds, Number: Num(1, "number of seconds", 0, 100_000));
            case "click":
                Args(1, "a button command or name");
                return new(line, ScriptOp.Click, Text: p[1]);
            case "select":
                Args(2, "a dropdown name and an option index");
                return new(line, ScriptOp.Select, Text: p[1], Number: Whole(2, "option index", 0, 100_000));
            case "press":
                Args(1, "a key");
                return new(line, ScriptOp.Press, Button: KeyArg(1));
            case "hold":
                Args(2, "a key and a number of seconds");
                return new(line, ScriptOp.Hold, Button: KeyArg(1), Number: Num(2, "number of seconds", 0, 100_000));
            case "keydown":
                Args(1, "a key");
                return new(line, ScriptOp.KeyDown, Button: KeyArg(1));
            case "keyup":
                Args(1, "a key");
                return new(line, ScriptOp.KeyUp, Button: KeyArg(1));
            case "tap":
                Args(2, "x and y in layout units (the 1280×720 canvas in a 16:9 window)");
                return new(line, ScriptOp.Tap, Number: Num(1, "x", 0, 100_000), Number2: Num(2, "y", 0, 100_000));
            case "move":
                Args(2, "x and y in layout units (the 1280×720 canvas in a 16:9 window)");
                return new(line, ScriptOp.Move, Number: Num(1, "x", 0, 100_000), Number2: Num(2, "y", 0, 100_000));
            case "autopilot":
                // Optional: at most this many seconds of game time; without it, until the level ends (10 minutes at most).
                if (p.Length > 2) throw new ScriptException(file, line, "\"autopilot\" expects nothing or a number of seconds");
                return new(line, ScriptOp.Autopilot, Number: p.Length == 2 ? Num(1, "number of seconds", 0, 600) : 600);
            case "dump":
                Args(0, "no arguments");
                return new(line, ScriptOp.Dump);
            case "waitscene":
                Args(1, "a scene build index");
                return new(line, ScriptOp.WaitScene, Number: Whole(1, "scene index", 0, 100));
            case "screenshot":
                Args(1, "a file name");
                return new(line, ScriptOp.Screenshot, Text: p[1]);
            case "window":
                Args(2, "a width and a height in pixels");
                return new(line, ScriptOp.Window, Number: Whole(1, "width", 320, 7680), Number2: Whole(2, "height", 240, 4320));
            case "scroll":
                // Mouse-wheel notches, one a frame: positive turns the wheel away (up a list), negative towards the player.
                Args(1, "a number of wheel notches (negative scrolls down)");
                return new(line, ScriptOp.Scroll, Number: Whole(1, "number of notches", -1000, 1000));
            case "set":
                // A test's shortcut to a state that takes minutes of play ("set timer 21", "set health 25"); the game names what can be set.
                Args(2, "a name and a number");
                return new(line, ScriptOp.Set, Text: p[1].ToLowerInvariant(), Number: Num(2, "number", -1_000_000, 1_000_000));
            default:
                throw new ScriptException(file, line, $"unknown command {InputText.Quote(p[0])} (commands: frames seconds click select press hold keydown keyup tap move autopilot dump waitscene screenshot window scroll set)");
        }
    }
}
