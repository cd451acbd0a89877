/*
 * Checks InputBindings, the file that stores them, and the InputState they read from. Tests feed
 * key, pad and pointer events into an InputState by hand and then ask the bindings, or the state
 * itself, what is down, pressed or travelled. Every action is addressed with a slot number, 0 or
 * 1, for keys and for pad buttons separately. Pad input is read after BeginFrame, while a key
 * answers as soon as it is set. File tests save to or load from a temporary folder.
 */
using System.Numerics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Core;

/// <summary>The player's bindings: what they read from the devices, conflicts, and the controls file.</summary>
public sealed class InputBindingsTests
{
    [Theory]
    // action, a key that is bound by default, a pad button that is bound by default
    [InlineData(InputAction.Accelerate, Key.W, PadButton.RightTrigger)]
    [InlineData(InputAction.Brake, Key.Down, PadButton.LeftTrigger)]
    [InlineData(InputAction.SteerLeft, Key.A, PadButton.DpadLeft)]
    [InlineData(InputAction.SteerRight, Key.Right, PadButton.DpadRight)]
    [InlineData(InputAction.Handbrake, Key.Space, PadButton.A)]
    [InlineData(InputAction.Pause, Key.Escape, PadButton.Start)]
    public void Defaults_AreTheUsualKeysAndButtons(InputAction action, Key key, PadButton pad)
    {
        var b = new InputBindings();
        var input = new InputState();

        input.SetKey(key, true);
        Assert.True(b.IsDown(action, input));
        Assert.True(b.WasPressed(action, input));
        // Clears the key so that the pad button alone must answer the next check.
        input.Reset();
        input.SetPadButton(pad, true);
        input.BeginFrame();
        Assert.True(b.IsDown(action, input));
        Assert.True(b.IsDefault);
    }

    [Fact]
    public void Trigger_GivesItsTravel_AndAKeyIsAFullPress()
    {
        var b = new InputBindings();
        var input = new InputState { GamepadConnected = true, RightTrigger = 0.7f };
        input.BeginFrame();
        Assert.Equal(0.7f, b.Value(InputAction.Accelerate, input), 4);

        input.SetKey(Key.Up, true);
        // The trigger is still at 0.7, so the result is the stronger of the two and not their sum
        // or the latest.
        Assert.Equal(1f, b.Value(InputAction.Accelerate, input));

        input.Suppressed = true;
        // Key and trigger are both still held; suppression alone brings the value to 0.
        Assert.Equal(0f, b.Value(InputAction.Accelerate, input));
    }

    [Fact]
    public void Rebinding_MovesTheKey_ClearsItsTwinSlot_AndShowsConflicts()
    {
        var b = new InputBindings();
        var version = b.Version;

        b.SetKey(InputAction.Accelerate, 1, Key.Up);   // already in slot 0: it moves rather than doubles
        Assert.Equal((Key.None, Key.Up), (b.KeyOf(InputAction.Accelerate, 0), b.KeyOf(InputAction.Accelerate, 1)));
        Assert.True(b.Version > version);

        // W is free here: the move above put Up in its slot, so Handbrake can take it without a
        // conflict.
        b.SetKey(InputAction.Handbrake, 1, Key.W);
        Assert.False(b.KeyConflicts(InputAction.Handbrake, 1));
        b.SetKey(InputAction.Accelerate, 0, Key.W);
        // Both actions now hold W, and each side reports the conflict, whichever was bound last.
        // Brake shares nothing and stays clear.
        Assert.True(b.KeyConflicts(InputAction.Handbrake, 1));
        Assert.True(b.KeyConflicts(InputAction.Accelerate, 0));
        Assert.False(b.KeyConflicts(InputAction.Brake, 0));

        b.SetPad(InputAction.Pause, 1, PadButton.A);
        // A is a default button of Handbrake, so binding it to Pause must show on the Handbrake
        // side, which was not touched.
        Assert.True(b.PadConflicts(InputAction.Handbrake, 0));

        b.ResetToDefaults();
        Assert.True(b.IsDefault);
    }

    [Fact]
    public void File_RoundTrips_AndIsWrittenWhole()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, InputBindingsFile.FileName);
        var b = new InputBindings();
        b.SetKey(InputAction.Accelerate, 0, Key.I);
        b.SetKey(InputAction.Screenshot, 1, Key.D5);
        b.SetPad(InputAction.Brake, 1, PadButton.X);
        b.StickDeadZone = 0.25f;

        InputBindingsFile.Save(path, b);
        // Loading into a second instance means the values can pass from b only through the file.
        var read = new InputBindings();
        var log = new List<string>();
        Assert.True(InputBindingsFile.Load(path, read, log.Add));

        Assert.Empty(log);
        Assert.Equal(Key.I, read.KeyOf(InputAction.Accelerate, 0));
        Assert.Equal(Key.D5, read.KeyOf(InputAction.Screenshot, 1));
        Assert.Equal(PadButton.X, read.PadOf(InputAction.Brake, 1));
        Assert.Equal(0.25f, read.StickDeadZone, 3);
        // The bindings file must be the only one in the folder, so a save may leave no temporary
        // file behind.
        Assert.Equal([InputBindingsFile.FileName], Directory.GetFiles(temp.Path).Select(Path.GetFileName));
    }

    [Theory]
    // file content → a word of what the log says; everything not named keeps its default
    [InlineData("{ \"keyboard\": { \"accelerate\": [\"up\", \"nosuchkey\"] } }", "nosuchkey")]
    [InlineData("{ \"keyboard\": { \"fly\": [\"up\", \"w\"] } }", "unknown action")]
    [InlineData("{ \"gamepad\": { \"brake\": \"lt\" } }", "must be a list")]
    [InlineData("{ \"stickDeadZone\": 3 }", "stickDeadZone")]
    [InlineData("{ \"colour\": 1 }", "unknown entry")]
    [InlineData("[1, 2]", "expected a JSON object")]
    [InlineData("{ broken", "cannot be read")]
    [InlineData("", "empty")]
    [InlineData("{ \"keyboard\": { \"left\": [\"\\u0001\", \"a\"] } }", "\"?\" is not a key name")]
    public void BadFile_IsReportedWithTheFile_AndTheDefaultsStay(string content, string expected)
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, InputBindingsFile.FileName);
        File.WriteAllText(path, content);
        var b = new InputBindings();
        var log = new List<string>();

        InputBindingsFile.Load(path, b, log.Add);

        // Each bad file gives exactly one log line, holding both the path and the reason. In the
        // last row the key name decodes to a control character, which must appear in the log as a
        // question mark.
        var line = Assert.Single(log);
        Assert.Contains(path, line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // Holds for partly good files too: in the first row the unknown key must leave
        // Accelerate's second slot at its default instead of emptying it.
        Assert.True(b.IsDefault);
    }

    [Fact]
    public void InputState_PadPressesAreEdges_AndTheUiCanConsumeThem()
    {
        var input = new InputState();
        input.SetPadButton(PadButton.B, true);
        input.BeginFrame();
        Assert.True(input.WasPressed(PadButton.B));
        // Consuming takes away the press but not the hold, so IsDown stays true.
        input.ConsumePress(PadButton.B);
        Assert.False(input.WasPressed(PadButton.B));
        Assert.True(input.IsDown(PadButton.B));
        input.EndFrame();
        input.BeginFrame();
        // The button is still held from the frame before, and only a change from up to down counts
        // as a press.
        Assert.False(input.WasPressed(PadButton.B));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        // Moving the pointer with its flag false is enough to make the mouse the last device used.
        input.SetPointer(new Vector2(300, 300), false);
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
        input.SetKey(Key.Enter, true);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
    }

    [Fact]
    public void Snapshot_KeepsTheNewKeysAndMouseButtons()
    {
        var input = new InputState();
        input.SetKey(Key.Grave, true);
        input.SetKey(Key.F5, true);
        input.SetMouseButton(MouseButton.Right, true);
        var snapshot = input.Capture();

        // This state has seen no events, so what it reports as down can come only from the
        // snapshot.
        var replayed = new InputState();
        replayed.Apply(snapshot);

        Assert.True(replayed.IsDown(Key.Grave) && replayed.IsDown(Key.F5));
        Assert.True(replayed.IsDown(MouseButton.Right));
    }
}
