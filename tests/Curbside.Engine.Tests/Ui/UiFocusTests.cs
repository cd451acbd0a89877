/*
 * Drives menus by keyboard, gamepad and pointer, then checks which control has the focus and which
 * buttons were clicked. The constructor makes a host with one canvas; Button and Grid fill it, the
 * Press helpers feed input through whole frames, and Focused and _clicks hold the outcome. New
 * controls, and changes to which are active, take part in focus once a frame has run, so tests
 * call RunFrame after building and before looking. Watcher components show which presses got past
 * the UI to the game.
 */
using System.Numerics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Ui;

/// <summary>Menus without a mouse: the focus, its moves, its start, the back step, and what a modal panel hides.</summary>
public sealed class UiFocusTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the host, canvas and click
    /// list start empty each time.
    /// </summary>
    private readonly GameHost _host = TestHost.WithScene(_ => { });
    private readonly List<string> _clicks = [];
    private readonly SceneObject _canvas;

    public UiFocusTests()
    {
        _canvas = _host.Scene.CreateObject("canvas");
        _canvas.Add<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without a parent the button goes on the canvas itself; tests pass a panel to put it in that
    /// panel. Its click handler logs the object's name, so a test that replaces OnClick no longer
    /// sees that button in _clicks.
    /// </summary>
    private UiButton Button(string name, float x, float y, SceneObject? parent = null)
    {
        var b = _host.Scene.CreateObject(name, parent ?? _canvas).Add<UiButton>();
        b.Place(Vector2.Zero, new Vector2(x, y), new Vector2(160, 60));
        b.OnClick = c => _clicks.Add(c.SceneObject.Name);
        return b;
    }

    /// <summary>A 3×2 grid: a b c / d e f, 200 px apart.</summary>
    private UiButton[] Grid()
    {
        var names = new[] { "a", "b", "c", "d", "e", "f" };
        var buttons = new UiButton[6];
        // The remainder gives the column and the quotient the row: i = 4 gives x = 100 + 1 × 200 =
        // 300 and y = 100 + 1 × 200 = 300, which is e.
        for (var i = 0; i < 6; i++) buttons[i] = Button(names[i], 100 + i % 3 * 200, 100 + i / 3 * 200);
        return buttons;
    }

    /// <summary>
    /// The key is down for one frame and up for the next. The frame with the key up is needed so
    /// that a second Press of the same key counts as new and not as a hold.
    /// </summary>
    private void Press(Key key)
    {
        _host.Input.SetKey(key, true);
        _host.RunFrame();
        _host.Input.SetKey(key, false);
        _host.RunFrame();
    }

    private void Press(PadButton button)
    {
        _host.Input.SetPadButton(button, true);
        _host.RunFrame();
        _host.Input.SetPadButton(button, false);
        _host.RunFrame();
    }

    private string? Focused => _host.Ui.Focused?.SceneObject.Name;

    [Fact]
    public void Focus_StartsOnTheFirstInReadingOrder_UnlessOneIsPreferred()
    {
        Grid();
        _host.RunFrame();
        Assert.Equal("a", Focused);

        // This one is preferred too, but it ends up beneath the stretched panel, so its preference
        // must not count.
        var preferred = Button("later", 700, 500);
        preferred.PreferredFocus = true;
        var panel = _host.Scene.CreateObject("panel", _canvas);
        panel.Add<UiPanel>().Stretch = true;
        var inPanel = Button("x", 300, 300, panel);
        var favourite = Button("y", 500, 300, panel);
        favourite.PreferredFocus = true;
        _host.RunFrame();

        Assert.Equal("y", Focused);   // the panel's own preferred control; what lies under it cannot take the focus
        Assert.NotNull(inPanel);
    }

    // key → from e (centre of the lower row), where the focus lands
    [Theory]
    [InlineData(Key.Up, "b")]
    [InlineData(Key.W, "b")]
    [InlineData(Key.Left, "d")]
    [InlineData(Key.A, "d")]
    [InlineData(Key.Right, "f")]
    [InlineData(Key.D, "f")]
    [InlineData(Key.Down, "e")]   // nothing below: it stays
    public void Arrows_AndWasd_MoveToTheNeighbourThatWay(Key key, string expected)
    {
        var grid = Grid();
        _host.RunFrame();
        Assert.True(_host.Ui.Focus(grid[4]));

        Press(key);

        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void LockedButtons_AreSkipped()
    {
        var grid = Grid();
        // From a, the step to the right must pass over b and land on c instead of stopping.
        grid[1].Interactable = false;   // b is locked
        _host.RunFrame();

        Press(Key.Right);

        Assert.Equal("c", Focused);
    }

    [Fact]
    public void Pad_DpadStickAndA_WorkLikeTheKeys()
    {
        Grid();
        _host.RunFrame();

        Press(PadButton.DpadRight);
        Assert.Equal("b", Focused);
        // Positive y on the stick means down: the focus goes from b to e, straight below it. The
        // stick is centred again for a frame so that the move happens once.
        _host.Input.LeftStick = new Vector2(0, 0.9f);
        _host.RunFrame();
        _host.Input.LeftStick = Vector2.Zero;
        _host.RunFrame();
        Assert.Equal("e", Focused);
        Press(PadButton.A);
        // Start presses the focused button just as A does, hence two clicks on e.
        Press(PadButton.Start);

        Assert.Equal(["e", "e"], _clicks);
    }

    [Fact]
    public void HeldDirection_RepeatsAfterADelay()
    {
        // Six buttons in a row leave room to overshoot, so a repeat that runs too fast or doesn't
        // stop shows as r4 or r5.
        var row = new UiButton[6];
        for (var i = 0; i < 6; i++) row[i] = Button("r" + i, 20 + i * 200, 300);
        _host.RunFrame();

        _host.Input.SetKey(Key.Right, true);
        _host.Frames(20);   // a third of a second: the first step only
        Assert.Equal("r1", Focused);
        _host.Frames(10);   // past the delay (0.4 s) it goes on by itself
        Assert.Equal("r2", Focused);
        _host.Frames(8);    // and again a little later
        // The key has been down for 38 frames, about 0.63 s: one step at once, one after the
        // delay, one more after a shorter wait. The 20 frames that follow must add none.
        _host.Input.SetKey(Key.Right, false);
        _host.Frames(20);

        Assert.Equal("r3", Focused);
        Assert.Equal("r3", row[3].SceneObject.Name);
    }

    /// <summary>
    /// Both keys click a, and the watcher must see neither press, because the UI uses them up
    /// before the component's update. Otherwise one key press would act in the menu and in the
    /// game.
    /// </summary>
    [Fact]
    public void EnterAndSpace_PressTheFocusedButton_AndTheGameDoesNotSeeThePress()
    {
        Grid();
        var seen = new List<bool>();
        _host.Scene.CreateObject("watcher").Add(new PressWatcher(seen));
        _host.RunFrame();

        Press(Key.Enter);
        Press(Key.Space);

        Assert.Equal(["a", "a"], _clicks);
        Assert.DoesNotContain(true, seen);
    }

    [Fact]
    public void Escape_PressesTheCancelButtonOfTheTopPanel_ElseIsLeftToTheGame()
    {
        Grid();
        var seen = new List<bool>();
        _host.Scene.CreateObject("watcher").Add(new PressWatcher(seen, Key.Escape));
        _host.RunFrame();

        // The grid has no cancel button, so the press passes through and the watcher sees it.
        Press(Key.Escape);
        Assert.Empty(_clicks);
        Assert.Contains(true, seen);

        var panel = _host.Scene.CreateObject("panel", _canvas);
        panel.Add<UiPanel>().Stretch = true;
        Button("ok", 300, 300, panel);
        Button("back", 500, 300, panel).IsCancel = true;
        _host.RunFrame();
        // The earlier Escape left a true in the list, which would spoil the check below.
        seen.Clear();
        // Pad B and Escape are two ways to the same step: each clicks "back", though "ok" comes
        // first in reading order, and neither reaches the game.
        Press(PadButton.B);
        Press(Key.Escape);

        Assert.Equal(["back", "back"], _clicks);
        Assert.DoesNotContain(true, seen);
    }

    [Fact]
    public void ClosingAPanel_GivesTheScreenBelowBackItsFocus()
    {
        var grid = Grid();
        _host.RunFrame();
        // The focus is put on f and not left on a, so that getting it back differs from simply
        // starting over at the first button.
        _host.Ui.Focus(grid[5]);
        var panel = _host.Scene.CreateObject("panel", _canvas);
        panel.Add<UiPanel>().Stretch = true;
        Button("ok", 300, 300, panel);
        _host.RunFrame();
        Assert.Equal("ok", Focused);

        panel.IsActive = false;
        _host.RunFrame();

        Assert.Equal("f", Focused);
    }

    [Fact]
    public void ClickThatOpensAPanel_MovesTheFocusIntoItInTheSameFrame()
    {
        var grid = Grid();
        var panel = _host.Scene.CreateObject("panel", _canvas);
        panel.Add<UiPanel>().Stretch = true;
        Button("ok", 300, 300, panel);
        panel.IsActive = false;
        // This replaces the logging handler, so the test judges by the panel and the focus and not
        // by _clicks.
        grid[0].OnClick = _ => panel.IsActive = true;
        _host.RunFrame();
        Assert.Equal("a", Focused);

        _host.Input.SetPointer(grid[0].Rect.Center, true);
        _host.RunFrame();
        // The click completes on the release, so the panel opens and takes the focus within the
        // single frame that follows.
        _host.Input.SetPointer(grid[0].Rect.Center, false);
        _host.RunFrame();

        Assert.True(panel.IsActiveInTree);
        Assert.Equal("ok", Focused);
    }

    [Fact]
    public void FocusedButtonThatHides_PassesTheFocusToTheNearestOne()
    {
        // A switch is a pair of buttons in one place, of which one shows.
        var on = Button("soundOn", 400, 300);
        var off = Button("soundOff", 400, 300);
        off.SceneObject.IsActive = false;
        Button("far", 900, 600);
        _host.RunFrame();
        Assert.True(_host.Ui.Focus(on));

        // Both halves of the switch change before the next frame, so the UI meets a hidden focus
        // and its replacement together. soundOff is at the same spot and must win over the distant
        // button.
        on.SceneObject.IsActive = false;
        off.SceneObject.IsActive = true;
        _host.RunFrame();

        Assert.Equal("soundOff", Focused);
    }

    [Fact]
    public void FocusRing_ShowsForKeysAndPad_NotForTheMouse()
    {
        Grid();
        _host.RunFrame();
        Press(Key.Right);
        Assert.True(_host.Ui.FocusVisible);

        // The point is clear of the grid, so the ring goes out because the mouse moved and not
        // because it touched a control.
        _host.Input.SetPointer(new Vector2(900, 650), false);
        _host.RunFrame();
        Assert.False(_host.Ui.FocusVisible);

        Press(PadButton.DpadLeft);
        Assert.True(_host.Ui.FocusVisible);
    }

    [Fact]
    public void MouseMovingOverAControl_TakesTheFocusWithIt()
    {
        var grid = Grid();
        _host.RunFrame();

        // The pointer moves with its button up, so hovering alone must carry the focus to f.
        _host.Input.SetPointer(grid[5].Rect.Center, false);
        _host.RunFrame();

        Assert.Equal("f", Focused);
    }

    [Fact]
    public void OpenDropdown_ArrowsMoveTheRow_EnterPicks_EscapeCloses()
    {
        var dd = _host.Scene.CreateObject("dropdown", _canvas).Add<UiDropdown>();
        dd.Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(300, 40));
        dd.AddOptions(["a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k"]);
        dd.VisibleRows = 4;
        _host.RunFrame();

        Press(Key.Enter);
        Assert.True(dd.IsOpen);
        // Six steps from row 0 reach row 6, and with four rows showing, the list must scroll to
        // keep it in view.
        for (var i = 0; i < 6; i++) Press(Key.Down);
        Assert.True(dd.ScrollOffset > 0, "the highlighted row was scrolled out of view");
        Press(Key.Enter);
        Assert.False(dd.IsOpen);
        Assert.Equal(6, dd.Value);

        // Moving the highlight and then pressing Escape must drop the move: the value stays at 6.
        Press(Key.Enter);
        Press(Key.Up);
        Press(Key.Escape);
        Assert.False(dd.IsOpen);
        Assert.Equal(6, dd.Value);
    }

    [Fact]
    public void Slider_LeftAndRightChangeItsValue()
    {
        var slider = _host.Scene.CreateObject("volume", _canvas).Add<UiSlider>();
        slider.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 40));
        slider.Value = 0.5f;
        _host.RunFrame();

        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Left);

        // Two steps right and one left leave one step: 0.5 becomes 0.55, so a step is 0.05. Float
        // sums are inexact, hence the comparison to three decimals.
        Assert.Equal(0.55f, slider.Value, 3);
    }

    [Fact]
    public void Capture_TakesThePresses_InsteadOfTheFocus()
    {
        Grid();
        var capture = new Recorder();
        _host.RunFrame();
        // While a capture is set, presses go to it: Right must not move the focus from a, and
        // Enter must not click.
        _host.Ui.Capture = capture;

        Press(Key.Right);
        Press(Key.Enter);

        Assert.Equal("a", Focused);
        Assert.Empty(_clicks);
        Assert.Equal([Key.Right, Key.Enter], capture.Keys);
    }

    private sealed class Recorder : IInputCapture
    {
        public List<Key> Keys { get; } = [];

        public void Capture(InputState input)
        {
            // Key.None stands for a frame without a new key press, such as the one where Press
            // lets go, so those frames add nothing.
            if (input.FirstPressedKey() is var k && k != Key.None) Keys.Add(k);
        }
    }

    private sealed class PressWatcher(List<bool> seen, Key key = Key.Enter) : Component, IFrameUpdate
    {
        /// <summary>
        /// &amp;&amp; binds tighter than ||, so Space counts when watching Enter, and pad B counts
        /// when watching Escape. An entry is added each frame, false ones too, so tests look for a
        /// true in the list and not at its length.
        /// </summary>
        public void OnUpdate() => seen.Add(Host.Input.WasPressed(key) || Host.Input.WasPressed(Key.Space) && key == Key.Enter
            || Host.Input.WasPressed(PadButton.B) && key == Key.Escape);
    }
}
