/*
 * Covers the script format from text to effect. ScriptParser turns text into commands that carry
 * an operation, a line number and arguments, and ScriptRunner carries them out on a host while
 * writing dumps to a TextWriter. The parser tests need no host; the run tests use MenuHost and the
 * Run helper, then read the JSON dump or the values that watcher components collected. Failures of
 * both stages arrive as ScriptException with the line and a reason.
 */
using System.Numerics;
using System.Text.Json;
using Curbside.Engine.Scripting;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Scripting;

/// <summary>The scripted-run format: what it accepts, how it fails, and what a run prints.</summary>
public sealed class ScriptTests
{
    [Fact]
    public void Parser_ReadsEveryCommand_SkippingCommentsAndBlankLines()
    {
        var text = """
            # a demo
            frames 10
            seconds 2.5      # two and a half seconds

            click play
            click 7
            select dropdown 5
            press Escape
            hold up 2.5
            keydown left
            keyup left
            tap 640 360
            autopilot
            dump
            """;

        var commands = ScriptParser.Parse(text, "demo.txt");

        Assert.Equal(
            [ScriptOp.Frames, ScriptOp.Seconds, ScriptOp.Click, ScriptOp.Click, ScriptOp.Select, ScriptOp.Press, ScriptOp.Hold,
                ScriptOp.KeyDown, ScriptOp.KeyUp, ScriptOp.Tap, ScriptOp.Autopilot, ScriptOp.Dump],
            commands.ConvertAll(c => c.Op));
        Assert.Equal(2, commands[0].Line);
        Assert.Equal(10, commands[0].Number);
        Assert.Equal(2.5, commands[1].Number);
        // A numeric click target stays text, because click takes a command or a name and "7" may
        // be either.
        Assert.Equal("7", commands[3].Text);
        Assert.Equal(("dropdown", 5.0), (commands[4].Text, commands[4].Number));
        Assert.Equal(Key.Escape, commands[5].Key);
        Assert.Equal((Key.Up, 2.5), (commands[6].Key, commands[6].Number));
        // Tap is the tenth command, at index 9, and keeps x in Number and y in Number2.
        Assert.Equal((640.0, 360.0), (commands[9].Number, commands[9].Number2));
    }

    [Theory]
    [InlineData("jump 3", 1, "unknown command \"jump\"")]
    [InlineData("frames 1\n\n# note\nfly", 4, "unknown command \"fly\"")]
    [InlineData("frames", 1, "\"frames\" expects a number of frames")]
    [InlineData("frames 1 2", 1, "\"frames\" expects")]
    [InlineData("frames ten", 1, "\"ten\" is not a valid frame count")]
    [InlineData("frames -3", 1, "\"-3\" is not a valid frame count")]
    [InlineData("frames 2.5", 1, "\"2.5\" is not a whole frame count")]
    [InlineData("select dropdown 1.5", 1, "\"1.5\" is not a whole option index")]
    [InlineData("seconds NaN", 1, "\"NaN\" is not a valid number of seconds")]
    [InlineData("dump\npress qq", 2, "unknown key \"qq\"")]
    [InlineData("hold up", 1, "\"hold\" expects a key and a number of seconds")]
    [InlineData("tap 200000 10", 1, "\"200000\" is not a valid x")]
    [InlineData("tap 10 -1", 1, "\"-1\" is not a valid y")]
    [InlineData("select dropdown", 1, "\"select\" expects a dropdown name and an option index")]
    [InlineData("dump now", 1, "\"dump\" expects no arguments")]
    [InlineData("click", 1, "\"click\" expects a button command or name")]
    [InlineData("scroll", 1, "\"scroll\" expects a number of wheel notches")]
    [InlineData("scroll 1.5", 1, "\"1.5\" is not a whole number of notches")]
    [InlineData("set timer", 1, "\"set\" expects a name and a number")]
    [InlineData("set timer soon", 1, "\"soon\" is not a valid number")]
    public void Parser_StopsAtTheFirstBadLine_WithItsNumberAndWhatIsWrong(string text, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "bad.txt"));

        Assert.Equal(line, e.Line);
        Assert.Equal("bad.txt", e.File);
        Assert.Contains(message, e.Reason, StringComparison.Ordinal);
        Assert.StartsWith($"bad.txt:{line}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parser_QuotesAHugeBadTokenShort()
    {
        // Ten million characters on one line check that the error's length doesn't grow with the
        // input.
        var token = new string('z', 10_000_000);

        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("frames 1\n" + token, "bad.txt"));

        // The message goes on after the quoted token with a part that opens with " (", so the
        // comparison cuts it there.
        Assert.Equal($"bad.txt:2: unknown command \"{new string('z', InputText.MaxQuoted)}…\"", e.Message[..e.Message.IndexOf(" (", StringComparison.Ordinal)]);
        Assert.True(e.Message.Length < 300);
    }

    /// <summary>A menu scene: a title text, a play button that writes to the store, and a locked button.</summary>
    private static GameHost MenuHost()
    {
        // The scene holds one case of each kind the tests need: a button that works, one that
        // shows but is locked, and a panel that is inactive and so must be missing from the dump.
        var host = TestHost.Create();
        host.RegisterScene(0, "menu", s => TestHost.Built(s, scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.Add<Canvas>();
            var panel = scene.CreateObject("mainpanel", canvas).Add<UiPanel>();
            panel.Stretch = true;
            var title = scene.CreateObject("title", panel.SceneObject).Add<UiText>();
            title.Text = "Curbside";
            var play = scene.CreateObject("btnPlay", panel.SceneObject).Add<UiButton>();
            play.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(240, 80));
            play.Command = "play";
            // The click leaves its trace in the store, starting from 0 when the key is absent, so
            // the dump can prove that the button's handler ran exactly once.
            play.OnClick = b => b.Host.Store.SetInt("plays", b.Host.Store.GetInt("plays", 0) + 1);
            var locked = scene.CreateObject("btnLocked", panel.SceneObject).Add<UiButton>();
            locked.Place(new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(240, 80));
            locked.Interactable = false;
            var hidden = scene.CreateObject("pausePanel", canvas).Add<UiPanel>();
            hidden.SceneObject.IsActive = false;
        }));
        host.LoadSceneNow(0);
        return host;
    }

    /// <summary>
    /// Each call makes a new runner and a new output, but the host and its frame count carry on
    /// between calls.
    /// </summary>
    private static string Run(GameHost host, string script)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(host, () => host.RunFrame(), output);
        runner.Run(ScriptParser.Parse(script, "run.txt"), "run.txt");
        return output.ToString();
    }

    [Fact]
    public void Run_AdvancesFramesAndClicks_ThenDumpsOneLineOfJsonWithTheContractKeys()
    {
        using var host = MenuHost();
        host.Log.Write("menu ready");

        var output = Run(host, "frames 3\nclick play\nseconds 0.5\ndump\n");

        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        foreach (var key in new[] { "frame", "scene", "timeScale", "visible", "texts", "store", "log" })
            Assert.True(root.TryGetProperty(key, out _), $"dump lacks \"{key}\"");
        // Three frames from the first command, two for the click, and 30 for half a second at 60
        // frames a second, which makes 35. A change in how many frames a click takes shows up
        // here.
        Assert.Equal(3 + 2 + 30, root.GetProperty("frame").GetInt64());
        Assert.Equal(0, root.GetProperty("scene").GetInt32());
        Assert.Equal(1.0, root.GetProperty("timeScale").GetDouble());
        // The names come in alphabetical order, not in order of creation. btnLocked is listed
        // although it can't be clicked, the title appears under "texts" instead, and the inactive
        // pausePanel is left out.
        Assert.Equal(["btnLocked", "btnPlay", "mainpanel"],
            root.GetProperty("visible").EnumerateArray().Select(e => e.GetString()!).ToList());
        Assert.Equal("Curbside", root.GetProperty("texts").GetProperty("title").GetString());
        Assert.Equal(1, root.GetProperty("store").GetProperty("plays").GetInt32());
        Assert.Equal(["menu ready"], root.GetProperty("log").EnumerateArray().Select(e => e.GetString()!).ToList());
    }

    /// <summary>
    /// The line "one" belongs to the first dump, which uses it up. Nothing is logged between the
    /// dumps, so the second has an empty log array.
    /// </summary>
    [Fact]
    public void SecondDump_ListsOnlyTheLogLinesWrittenSinceTheFirst()
    {
        using var host = MenuHost();
        host.Log.Write("one");

        var output = Run(host, "dump\nframes 1\ndump");

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(0, second.RootElement.GetProperty("log").GetArrayLength());
    }

    [Theory]
    [InlineData("frames 2\nclick btnLocked", 2, "no visible, interactable button \"btnLocked\"")]
    [InlineData("click nothing", 1, "no visible, interactable button \"nothing\"")]
    [InlineData("select dropdown 1", 1, "no visible, interactable dropdown \"dropdown\"")]
    [InlineData("dump\nautopilot", 2, "no autopilot can drive here")]
    [InlineData("dump\nset timer 20", 2, "set \"timer\": nothing can be set in this run")]
    public void Run_FailsLoudly_OnACommandThatCannotBeCarriedOut(string script, int line, string message)
    {
        using var host = MenuHost();

        var e = Assert.Throws<ScriptException>(() => Run(host, script));

        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void ScrollAndSet_ReachTheWheelAndTheGame()
    {
        var commands = ScriptParser.Parse("scroll -3\nset Timer 20.5", "s.txt");
        // The name is stored in lower case: "Timer" becomes "timer". Scroll keeps its sign, so -3
        // means three notches the other way.
        Assert.Equal((ScriptOp.Scroll, -3.0), (commands[0].Op, commands[0].Number));
        Assert.Equal((ScriptOp.Set, "timer", 20.5), (commands[1].Op, commands[1].Text, commands[1].Number));

        using var host = MenuHost();
        var wheel = new List<float>();
        host.Scene.CreateObject("wheel").Add(new WheelWatcher(wheel));
        var set = new List<(string, double)>();
        // The Set hook returns null when it accepted the value, or else the reason for refusing,
        // which the runner puts into its error. The name and value are recorded to show they
        // arrive unchanged.
        var runner = new ScriptRunner(host, () => host.RunFrame(), TextWriter.Null) { Set = (n, v) => { set.Add((n, v)); return null; } };
        // Scroll -2 takes two frames of -1, the plain frame reads 0, and scroll 1 takes one frame.
        // The list has four entries, so set used no frame of its own.
        runner.Run(ScriptParser.Parse("scroll -2\nframes 1\nscroll 1\nset health 25", "s.txt"));
        // One notch a frame, then the wheel rests.
        Assert.Equal([-1f, -1f, 0f, 1f], wheel);
        Assert.Equal([("health", 25.0)], set);
        // A refusal from the hook must surface word for word after the name it concerns.
        runner.Set = (_, _) => "not now";
        var e = Assert.Throws<ScriptException>(() => runner.Run(ScriptParser.Parse("set timer 3", "s.txt"), "s.txt"));
        Assert.Equal("set \"timer\": not now", e.Reason);
    }

    private sealed class WheelWatcher(List<float> seen) : Component, IFrameUpdate
    {
        /// <summary>
        /// One entry is added per frame, zeros included, so the list shows the timing of the wheel
        /// as well as its total.
        /// </summary>
        public void OnUpdate() => seen.Add(Host.Input.Scroll);
    }

    /// <summary>
    /// A press is one key-down event however long it lasts. Holding for 0.5 s gives 30 frames, and
    /// keydown lasts until keyup, here 2 frames; the last frame would raise LeftFrames to 3 if the
    /// release were lost.
    /// </summary>
    [Fact]
    public void PressAndHold_GoThroughTheInputAsAPlayersKeysWould()
    {
        using var host = MenuHost();
        var seen = new KeyWatcher();
        host.Scene.CreateObject("watcher").Add(seen);

        Run(host, "press escape\nhold up 0.5\nkeydown left\nframes 2\nkeyup left\nframes 1");

        Assert.Equal(1, seen.EscapePresses);
        Assert.Equal(30, seen.UpFrames);
        Assert.Equal(2, seen.LeftFrames);
    }

    private sealed class KeyWatcher : Component, IFrameUpdate
    {
        public int EscapePresses, UpFrames, LeftFrames;

        public void OnUpdate()
        {
            var input = Host.Input;
            // Escape is counted by its press and the arrows by the frames they are down, so a
            // press that repeated and a hold of the wrong length would both be caught.
            if (input.WasPressed(Key.Escape)) EscapePresses++;
            if (input.IsDown(Key.Up)) UpFrames++;
            if (input.IsDown(Key.Left)) LeftFrames++;
        }
    }
}
