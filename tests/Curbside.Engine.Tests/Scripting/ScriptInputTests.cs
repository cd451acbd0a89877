/*
 * Runs small scripts against a headless host to show that scripted input arrives through the same
 * InputState and UI as a player's. The parser tests look at single commands; the others call Run,
 * which parses a script, steps the host frame by frame and returns what the dumps printed. Small
 * components placed in the scene record what the game saw, end the run, or cover the screen.
 * Expected frame counts rest on the test host's 60 frames a second.
 */
using System.Numerics;
using System.Text.Json;
using Curbside.Engine.Scripting;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Scripting;

/// <summary>Scripts reach the player's whole input path: pad and mouse buttons, the pointer, an ad's own buttons, quitting.</summary>
public sealed class ScriptInputTests
{
    /// <summary>
    /// The runner gets host.RunFrame as its step, so it decides when frames pass. A bad line or a
    /// command that can't be carried out leaves here as a ScriptException.
    /// </summary>
    private static string Run(GameHost host, string script)
    {
        var output = new StringWriter();
        new ScriptRunner(host, () => host.RunFrame(), output).Run(ScriptParser.Parse(script, "run.txt"), "run.txt");
        return output.ToString();
    }

    /// <summary>
    /// "PAD_RT" resolves like its lower-case form, so names are matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("press pad_a", InputDevice.Gamepad, (int)PadButton.A)]
    [InlineData("hold pad_start 1", InputDevice.Gamepad, (int)PadButton.Start)]
    [InlineData("keydown pad_dpad_down", InputDevice.Gamepad, (int)PadButton.DpadDown)]
    [InlineData("keyup PAD_RT", InputDevice.Gamepad, (int)PadButton.RightTrigger)]
    [InlineData("press mouse_left", InputDevice.Mouse, (int)MouseButton.Left)]
    [InlineData("press mouse_right", InputDevice.Mouse, (int)MouseButton.Right)]
    [InlineData("press f5", InputDevice.Keyboard, (int)Key.F5)]
    [InlineData("press 7", InputDevice.Keyboard, (int)Key.D7)]
    public void Parser_TakesPadAndMouseButtons_AndEveryKey(string line, InputDevice device, int code)
    {
        var c = Assert.Single(ScriptParser.Parse(line));

        Assert.Equal(new InputButton(device, code), c.Button);
    }

    [Theory]
    [InlineData("press pad_z", "unknown key \"pad_z\"")]
    [InlineData("press mouse_side", "unknown key \"mouse_side\"")]
    [InlineData("move 10", "\"move\" expects x and y")]
    [InlineData("move 10 -5", "\"-5\" is not a valid y")]
    public void Parser_RejectsUnknownButtons(string line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(line));

        Assert.Contains(message, e.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Half a second of holding is 30 frames at 60 a second. The move comes before the mouse press,
    /// so the press must be seen at (900, 200). The frame after keyup must not count, which leaves
    /// the right button at 3.
    /// </summary>
    [Fact]
    public void PadAndMouseButtons_AndMove_ReachTheGameAsAPlayersWould()
    {
        using var host = TestHost.WithScene(_ => { });
        var seen = new Watcher();
        host.Scene.CreateObject("watcher").Add(seen);

        Run(host, "press pad_a\nhold pad_b 0.5\nmove 900 200\npress mouse_left\nkeydown mouse_right\nframes 3\nkeyup mouse_right\nframes 1");

        Assert.Equal(1, seen.APresses);
        Assert.Equal(30, seen.BFrames);
        Assert.Equal(new Vector2(900, 200), seen.PressedAt);
        Assert.Equal(3, seen.RightFrames);
    }

    private sealed class Watcher : Component, IFrameUpdate
    {
        public int APresses, BFrames, RightFrames;
        public Vector2 PressedAt;

        /// <summary>
        /// WasPressed counts the moment of pressing, while IsDown counts each frame the button is
        /// held; that is why A is expected once and B 30 times.
        /// </summary>
        public void OnUpdate()
        {
            var input = Host.Input;
            if (input.WasPressed(PadButton.A)) APresses++;
            if (input.IsDown(PadButton.B)) BFrames++;
            if (input.PointerPressed) PressedAt = input.PointerPosition;
            if (input.IsDown(MouseButton.Right)) RightFrames++;
        }
    }

    /// <summary>
    /// The first frame puts the focus on the upper button, and the down key moves it to the lower
    /// one, so the two dumps name different controls.
    /// </summary>
    [Fact]
    public void Dump_NamesTheFocusedControl()
    {
        using var host = TestHost.WithScene(scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.Add<Canvas>();
            scene.CreateObject("first", canvas).Add<UiButton>().Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(200, 60));
            scene.CreateObject("second", canvas).Add<UiButton>().Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(200, 60));
        });

        var lines = Run(host, "frames 1\ndump\npress down\ndump").Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(["first", "second"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("focused").GetString()));
    }

    /// <summary>
    /// The quit arrives during the third of ten requested frames. The runner stops there, so the
    /// dump is not reached and the output stays empty.
    /// </summary>
    [Fact]
    public void Quit_EndsTheScriptThere_WithoutAnError()
    {
        using var host = TestHost.WithScene(scene => scene.CreateObject("quitter").Add<QuitOnThirdFrame>());

        var output = Run(host, "frames 10\ndump\n");

        Assert.Equal("", output);
        Assert.Equal(3, host.Frame);
        Assert.True(host.QuitRequested);
    }

    private sealed class QuitOnThirdFrame : Component, IFrameUpdate
    {
        public void OnUpdate()
        {
            if (Clock.FrameCount == 3) Host.RequestQuit();
        }
    }

    /// <summary>A full-screen overlay of its own with one button, standing in for an ad.</summary>
    private sealed class Cover : Component, IUiOverlay
    {
        public UiButton Close { get; private set; } = null!;
        public bool Dismissed { get; private set; }
        public bool IsCovering => !Dismissed;

        /// <summary>
        /// Sort order 100 puts this canvas above the scene's own, and joining Host.Ui.Overlays is
        /// what makes the host treat it as a cover. Close is null until this has run.
        /// </summary>
        protected internal override void OnCreate()
        {
            SceneObject.Add<Canvas>().SortOrder = 100;
            var backdrop = Scene.CreateObject("coverBackdrop", SceneObject).Add<UiPanel>();
            backdrop.Stretch = true;
            Close = Scene.CreateObject("adClose", SceneObject).Add<UiButton>();
            Close.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(150, 52));
            Host.Ui.Overlays.Add(this);
        }

        /// <summary>
        /// The overlay reads the raw release and tests its own button's rectangle, so Close needs
        /// no OnClick. Once Dismissed is set, IsCovering turns false.
        /// </summary>
        public void HandleInput(InputState input, float unscaledDelta)
        {
            if (input.RawPointerReleased && Close.Rect.Contains(input.PointerPosition)) Dismissed = true;
        }
    }

    [Fact]
    public void Click_ReachesTheCoveringAdsOwnButton_ButNotWhatItCovers()
    {
        Cover cover = null!;
        using var host = TestHost.WithScene(scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.Add<Canvas>();
            scene.CreateObject("play", canvas).Add<UiButton>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60));
            cover = scene.CreateObject("AdNetwork").Add<Cover>();
        });

        // The refused click leaves the cover in place, so the next script still finds it and can
        // close it.
        var e = Assert.Throws<ScriptException>(() => Run(host, "click play"));
        Assert.Contains("covered by a full-screen ad", e.Reason, StringComparison.Ordinal);

        Run(host, "click adClose");
        Assert.True(cover.Dismissed);
    }
}
