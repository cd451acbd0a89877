/*
 * Drives the UI through the host's pointer input and frames to check which presses count as
 * clicks, as holds or as the game's own. xUnit builds a new instance for each test, so no host,
 * canvas or click list is shared between them. Button places a button in the middle of its parent
 * and writes its name to _clicks when clicked. Tests set the pointer and then run a frame, because
 * the UI's state is only checked after a frame has seen the new input.
 */
using System.Numerics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Ui;

/// <summary>A click is a click: presses belong to the screen they began on, and a double click does not go through.</summary>
public sealed class UiPointerTests : IDisposable
{
    private static readonly Vector2 Centre = new(640, 360);
    private readonly GameHost _host = TestHost.WithScene(_ => { });
    private readonly List<string> _clicks = [];
    private readonly SceneObject _canvas;

    public UiPointerTests()
    {
        _canvas = _host.Scene.CreateObject("canvas");
        _canvas.Add<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    private UiButton Button(string name, SceneObject parent, Action? then = null)
    {
        var b = _host.Scene.CreateObject(name, parent).Add<UiButton>();
        b.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        b.OnClick = x =>
        {
            _clicks.Add(x.SceneObject.Name);
            then?.Invoke();
        };
        return b;
    }

    private SceneObject Panel(string name)
    {
        var panel = _host.Scene.CreateObject(name, _canvas);
        panel.Add<UiPanel>().Stretch = true;
        panel.IsActive = false;
        return panel;
    }

    /// <summary>
    /// The press and the release each get a frame of their own, so two taps in a row put their
    /// presses two frames apart.
    /// </summary>
    private void Tap(Vector2 p)
    {
        _host.Input.SetPointer(p, true);
        _host.RunFrame();
        _host.Input.SetPointer(p, false);
        _host.RunFrame();
    }

    [Fact]
    public void DoubleClick_OnAButtonThatOpensAPanel_DoesNotClickThePanelsButtonUnderIt()
    {
        // Declared before the button because its click handler captures the variable; the panel is
        // assigned before the first tap, so the handler never sees null.
        SceneObject? next = null;
        Button("open", _canvas, () => next!.IsActive = true);
        next = Panel("settings");
        Button("save", next);

        Tap(Centre);
        Tap(Centre);   // the second click of a double click, a few frames later

        Assert.Equal(["open"], _clicks);

        _host.Frames(20);   // a deliberate click, after a double click's time
        Tap(Centre);
        // Only "save" is added: the panel stretches over the canvas and was created later, so it
        // also keeps this click from reaching "open" again.
        Assert.Equal(["open", "save"], _clicks);
    }

    [Fact]
    public void SameScreen_TakesQuickClicks()
    {
        // A switch clicked twice quickly: the screen did not change, so both clicks count.
        Button("toggle", _canvas);

        Tap(Centre);
        Tap(Centre);

        Assert.Equal(["toggle", "toggle"], _clicks);
    }

    [Fact]
    public void PressThatBeganBeforeAPanelOpened_IsNoClickOnIt()
    {
        var panel = Panel("pause");
        Button("main", panel);
        _host.Frames(30);

        _host.Input.SetPointer(Centre, true);   // held on the game
        _host.RunFrame();
        panel.IsActive = true;                  // the pause panel opens by a key meanwhile
        // Thirty frames is longer than the 20 that the double click test waits, so elapsed time
        // cannot be what rejects the click; only the place where the press began can.
        _host.Frames(30);
        _host.Input.SetPointer(Centre, false);  // released on its button
        _host.RunFrame();

        Assert.Empty(_clicks);
    }

    [Fact]
    public void HoldControls_AreHeldWhileDownOnThem_AndAFingerSlidesBetweenThem()
    {
        // Place overrides the centred layout from Button. With a zero anchor the three controls
        // span x 100–240, 260–400 and 420–560, so they never overlap and each centre hits one of
        // them.
        var left = Button("left", _canvas);
        left.Place(Vector2.Zero, new Vector2(100, 500), new Vector2(140, 140));
        left.IsHoldControl = true;
        var right = Button("right", _canvas);
        right.Place(Vector2.Zero, new Vector2(260, 500), new Vector2(140, 140));
        right.IsHoldControl = true;
        var plain = Button("plain", _canvas);
        plain.Place(Vector2.Zero, new Vector2(420, 500), new Vector2(140, 140));

        _host.Input.SetPointer(left.Rect.Center, true);
        _host.RunFrame();
        Assert.True(left.IsHeld);
        // The pointer moves while still down, with no release between, so the hold has to pass
        // from left to right within a single press.
        _host.Input.SetPointer(right.Rect.Center, true);
        _host.RunFrame();
        Assert.Equal((false, true), (left.IsHeld, right.IsHeld));
        _host.Input.SetPointer(plain.Rect.Center, true);
        _host.RunFrame();
        Assert.False(plain.IsHeld || right.IsHeld);   // a plain button is not slid onto
        _host.Input.SetPointer(plain.Rect.Center, false);
        _host.RunFrame();
        Assert.Empty(_clicks);                        // and releasing there clicks nothing
    }

    [Fact]
    public void PressOnNothing_BelongsToTheGame_PressOnAControlDoesNot()
    {
        Button("pause", _canvas);
        _host.Input.SetPointer(new Vector2(50, 50), true);
        _host.RunFrame();
        Assert.True(_host.Ui.IsHeldOnGame(MouseButton.Left));
        _host.Input.SetPointer(new Vector2(50, 50), false);
        _host.RunFrame();

        _host.Input.SetPointer(Centre, true);
        // The right button goes down while the pointer is over the same control, so the UI claims
        // both mouse buttons and not just the left one.
        _host.Input.SetMouseButton(MouseButton.Right, true);
        _host.RunFrame();

        Assert.False(_host.Ui.IsHeldOnGame(MouseButton.Left));
        Assert.False(_host.Ui.IsHeldOnGame(MouseButton.Right));
    }
}
