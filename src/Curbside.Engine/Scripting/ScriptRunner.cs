using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Curbside.Engine.Scripting;

/// <summary>
/// Plays a script through the same input path a player uses: keys and pointer presses go into the
/// host's input before a frame runs. Used headless by tests and in the window for demos.
/// </summary>
public sealed class ScriptRunner(GameHost host, Action runFrame, TextWriter output)
{
    private string _file = "script";

    /// <summary>Adds keys to the dump ("game", "car", "ads", ...). Each writes one property.</summary>
    public List<Action<Utf8JsonWriter>> DumpContributors { get; } = [];

    /// <summary>Drives until the level ends or the time runs out; returns false if no autopilot can drive here.</summary>
    public Func<ScriptRunner, double, bool>? Autopilot { get; set; }

    /// <summary>Saves a picture of the current frame (windowed runs only).</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>Resizes the window (windowed runs); headless, the UI is laid out as in a window of that size.</summary>
    public Action<int, int>? Resize { get; set; }

    /// <summary>
    /// Sets a named value of the game ("set timer 21"): returns null when done, else why not (an unknown
    /// name, a value out of range, nothing to set in this scene), which stops the run as a bad line does.
    /// </summary>
    public Func<string, double, string?>? Set { get; set; }

    public GameHost Host => host;

    /// <summary>Runs the commands in order; a frame in which the game asks to quit ends the run there (no error).</summary>
    public void Run(IReadOnlyList<ScriptCommand> commands, string file = "script")
    {
        _file = file;
        try
        {
            foreach (var c in commands) Execute(c);
        }
        catch (QuitSignal)
        {
            // The game quit (its Quit button): the rest of the script has nothing left to act on.
        }
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    private sealed class QuitSignal : Exception;

    private void Frame()
    {
        runFrame();
        if (host.QuitRequested) throw new QuitSignal();
    }

    private void Execute(ScriptCommand c)
    {
        var input = host.Input;
        switch (c.Op)
        {
            case ScriptOp.Frames: RunFrames((int)c.Number); break;
            case ScriptOp.Seconds: RunFrames(FramesFor(c.Number)); break;
            case ScriptOp.Click: Click(c); break;
            case ScriptOp.Select: Select(c); break;
            case ScriptOp.Press:
                input.Set(c.Button, true);
                Frame();
                input.Set(c.Button, false);
                Frame();
                break;
            case ScriptOp.Hold:
                input.Set(c.Button, true);
                RunFrames(Math.Max(1, FramesFor(c.Number)));
                input.Set(c.Button, false);
                Frame();
                break;
            case ScriptOp.KeyDown: input.Set(c.Button, true); break;
            case ScriptOp.KeyUp: input.Set(c.Button, false); break;
            case ScriptOp.Tap:
                WaitUntilPressesCount();
                Tap(new Vector2((float)c.Number, (float)c.Number2));
                break;
            case ScriptOp.Move:
                input.PointerIsTouch = false;
                input.SetPointer(new Vector2((float)c.Number, (float)c.Number2), input.RawPointerDown);
                break;
            case ScriptOp.Autopilot:
                if (Autopilot is null || !Autopilot(this, c.Number))
                    throw new ScriptException(_file, c.Line, "no autopilot can drive here (it needs the gameplay scene)");
                break;
            case ScriptOp.Dump: output.WriteLine(Dump()); output.Flush(); break;
            case ScriptOp.WaitScene:
                for (var i = 0; host.CurrentSceneIndex != (int)c.Number; i++)
                {
                    if (i > 60 * 30) throw new ScriptException(_file, c.Line, $"scene {c.Number} did not open within 30 s");
                    Frame();
                }
                break;
            case ScriptOp.Window:
                if (Resize is not null) Resize((int)c.Number, (int)c.Number2);
                else host.Ui.Screen = UiScreen.For((int)c.Number, (int)c.Number2);
                runFrame();
                break;
            case ScriptOp.Scroll:
                for (var i = 0; i < Math.Abs((int)c.Number); i++)
                {
                    input.Scroll = Math.Sign(c.Number);
                    Frame();
                }
                break;
            case ScriptOp.Set:
                if ((Set is null ? "nothing can be set in this run" : Set(c.Text, c.Number)) is { } why)
                    throw new ScriptException(_file, c.Line, $"set {InputText.Quote(c.Text)}: {why}");
                break;
            case ScriptOp.Screenshot:
                if (Screenshot is null) throw new ScriptException(_file, c.Line, "screenshots need a window (run without --headless)");
                Screenshot(c.Text);
                break;
        }
    }

    private static int FramesFor(double seconds) => (int)Math.Round(seconds / Clock.FixedStep);

    private void Click(ScriptCommand c)
    {
        WaitUntilPressesCount();
        var button = host.Ui.FindButton(host.Scene, c.Text)
            ?? throw new ScriptException(_file, c.Line, $"no visible, interactable button {InputText.Quote(c.Text)}");
        var centre = button.Rect.Center;
        var top = host.Ui.HitTest(host.Scene, centre);
        if (host.Ui.CoveringOverlay is not null && !host.Ui.IsOnCoveringOverlay(button))
            throw new ScriptException(_file, c.Line, $"button {InputText.Quote(c.Text)} is covered by a full-screen ad");
        if (top != button)
            throw new ScriptException(_file, c.Line, $"button {InputText.Quote(c.Text)} is covered by \"{top?.SceneObject.Name}\"");
        Tap(centre);
    }

    /// <summary>
    /// A screen that a click has just opened ignores presses for a double click's time: a script's click, tap
    /// or pick from a list waits that out, as a player's deliberate click would, instead of being lost. (A
    /// raw "press mouse_left" does not wait: that is how a script makes a double click.)
    /// </summary>
    private void WaitUntilPressesCount()
    {
        for (var i = 0; host.Ui.IgnoresPressNextFrame() && i < 60; i++) Frame();
    }

    private void Tap(Vector2 p)
    {
        // Press and release in separate frames, as a real click.
        host.Input.PointerIsTouch = false;
        host.Input.SetPointer(p, true);
        Frame();
        host.Input.SetPointer(p, false);
        Frame();
    }

    private void Select(ScriptCommand c)
    {
        UiDropdown? dd = null;
        foreach (var e in host.Ui.VisibleElements(host.Scene))
            if (e is UiDropdown d && d.SceneObject.Name == c.Text) { dd = d; break; }
        if (dd is null || !dd.AcceptsPointer) throw new ScriptException(_file, c.Line, $"no visible, interactable dropdown {InputText.Quote(c.Text)}");
        var index = (int)c.Number;
        if (index >= dd.Options.Count) throw new ScriptException(_file, c.Line, $"dropdown {InputText.Quote(c.Text)} has {dd.Options.Count} options; {index} is out of range");
        // Open the list, scroll the row into view and click it, as a player would.
        WaitUntilPressesCount();
        Tap(dd.Rect.Center);
        if (!dd.IsOpen) throw new ScriptException(_file, c.Line, $"dropdown {InputText.Quote(c.Text)} did not open");
        dd.ScrollOffset = Math.Clamp(index - dd.VisibleRows / 2, 0, Math.Max(0, dd.Options.Count - dd.VisibleRows));
        var lr = dd.ListRect;
        Tap(new Vector2(lr.Center.X, lr.Y + (index - dd.ScrollOffset + 0.5f) * dd.ShownRowHeight));
    }

    /// <summary>The state as one JSON line.</summary>
    public string Dump()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", host.Frame);
            w.WriteNumber("scene", host.CurrentSceneIndex);
            w.WriteNumber("timeScale", host.Clock.TimeScale);
            if (host.Ui.FocusRingTarget is { } focused) w.WriteString("focused", focused.SceneObject.Name);
            else w.WriteNull("focused");
            var elements = host.Ui.VisibleElements(host.Scene);
            var visible = new SortedSet<string>(StringComparer.Ordinal);
            var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);
            var rects = new SortedDictionary<string, UiRect>(StringComparer.Ordinal);
            var overflow = new SortedSet<string>(StringComparer.Ordinal);
            var screen = host.Ui.Screen;
            foreach (var e in elements)
            {
                var rectKey = e.SceneObject.Name;
                for (var n = 2; rects.ContainsKey(rectKey); n++) rectKey = $"{e.SceneObject.Name}#{n}";
                rects[rectKey] = screen.ToPixels(e.Rect);
                if (e is UiText { Text.Length: > 0 } fitted && host.Ui.Fit(fitted).Overflows) overflow.Add(rectKey);
                if (e is UiPanel or UiButton or UiDropdown or UiSlider) visible.Add(e.SceneObject.Name);
                if (e is UiText t)
                {
                    var key = t.SceneObject.Name;
                    for (var n = 2; texts.ContainsKey(key); n++) key = $"{t.SceneObject.Name}#{n}";
                    texts[key] = t.Text;
                }
            }
            w.WriteStartArray("visible");
            foreach (var v in visible) w.WriteStringValue(v);
            w.WriteEndArray();
            w.WriteStartObject("texts");
            foreach (var (k, v) in texts) w.WriteString(k, v);
            w.WriteEndObject();
            // Window pixels, [x, y, width, height], of every visible element.
            w.WriteStartObject("rects");
            foreach (var (k, r) in rects)
            {
                w.WriteStartArray(k);
                w.WriteNumberValue(MathF.Round(r.X, 1));
                w.WriteNumberValue(MathF.Round(r.Y, 1));
                w.WriteNumberValue(MathF.Round(r.Width, 1));
                w.WriteNumberValue(MathF.Round(r.Height, 1));
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartArray("overflow");
            foreach (var name in overflow) w.WriteStringValue(name);
            w.WriteEndArray();
            w.WriteStartObject("store");
            foreach (var (k, v) in host.Store.Ints) w.WriteNumber(k, v);
            foreach (var (k, v) in host.Store.Strings) w.WriteString(k, v);
            w.WriteEndObject();
            foreach (var contribute in DumpContributors) contribute(w);
            w.WriteStartArray("log");
            foreach (var line in host.Log.TakeUnread()) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
