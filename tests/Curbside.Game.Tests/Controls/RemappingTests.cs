/*
 * Tests the controls page through scripted clicks and presses, and reads the result from three
 * places: the slot labels, the host's bindings and the bindings file. Slots are named by action
 * and a number from 1, while the bindings count from 0, so "controls_handbrake_2" is Handbrake at
 * index 1. Each test opens its host on a private folder, so that saved bindings can't leak between
 * tests. OpenControls must run before a slot can be clicked.
 */
using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Controls;

/// <summary>The controls page: binding a key or a pad button, conflicts, reset, the help line, and bindings kept across runs.</summary>
public sealed class RemappingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own folder.
    /// The random part keeps parallel runs apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "curbside-controls-" + Guid.NewGuid().ToString("N"));

    public RemappingTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Runs after the test's hosts have been disposed. A file that is still locked raises
        // IOException, which is ignored so that cleanup can't fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Slots and SlotLabels are parallel: the index of the button with this name picks its label.
    /// An unknown name gives index -1, and the lookup throws.
    /// </summary>
    private static string Label(GameHost host, string slot) =>
        host.Scene.FindByType<ControlsPage>()!.SlotLabels[Array.FindIndex(host.Scene.FindByType<ControlsPage>()!.Slots, b => b.SceneObject.Name == slot)].Text;

    private static void OpenControls(GameHost host) =>
        GameRun.Script(host, "frames 2\nclick setting\nframes 20\nclick btnControls\nframes 20");

    [Fact]
    public void BindingAKey_OnThePage_SurvivesARestart_AndDrivesTheCar()
    {
        // The first host is closed before the second opens on the same folder, so the second can
        // know the new key only from what was saved there.
        using (var host = GameRun.Fresh(_folder))
        {
            OpenControls(host);
            GameRun.Script(host, "click controls_accelerate_1\nframes 1");
            Assert.Equal(Texts.Get(host, "press_key"), Label(host, "controls_accelerate_1"));
            GameRun.Script(host, "press i\nframes 1");
            Assert.Equal("I", Label(host, "controls_accelerate_1"));
        }
        Assert.True(File.Exists(Path.Combine(_folder, InputBindingsFile.FileName)));

        using var again = GameRun.Fresh(_folder);
        Assert.Equal(Key.I, again.Bindings.KeyOf(InputAction.Accelerate, 0));
        OpenControls(again);
        Assert.Equal("I", Label(again, "controls_accelerate_1"));

        // And it drives: the new key is the accelerator in the next level.
        again.Store.SetInt(StoredKeys.CurrentLevel, 1);
        again.LoadSceneNow(CurbsideGame.GameplayScene);
        // Enter starts the level. The key then goes down without a keyup, because the gas is read
        // while it is still held.
        GameRun.Script(again, "press enter\nseconds 1.5\nkeydown i\nframes 2");
        var car = again.Scene.FindByTag("Player")!.Get<VehicleController>()!;
        Assert.Equal(1f, car.DriverInput.Gas);
        GameRun.Script(again, "keyup i\nkeydown up\nframes 2");
        Assert.Equal(0f, car.DriverInput.Gas);   // Up was moved away from the accelerator
    }

    [Fact]
    public void KeyUsedTwice_IsShownAsAConflict_AndResetClearsIt()
    {
        using var host = GameRun.Fresh(_folder);
        OpenControls(host);

        // W is already the second accelerator key, so giving it to the handbrake makes a conflict.
        // Both slots must take the conflict colour, not just the one that was changed.
        GameRun.Script(host, "click controls_handbrake_2\nframes 1\npress w\nframes 1");

        var page = host.Scene.FindByType<ControlsPage>()!;
        Assert.Contains("W", page.ConflictText!.Text, StringComparison.Ordinal);
        Assert.Equal(page.ConflictColor, host.Ui.FindButton(host.Scene, "controls_handbrake_2")!.NormalColor);
        Assert.Equal(page.ConflictColor, host.Ui.FindButton(host.Scene, "controls_accelerate_2")!.NormalColor);

        GameRun.Script(host, "click controlsReset\nframes 1");
        Assert.Equal("", page.ConflictText.Text);
        Assert.True(host.Bindings.IsDefault);
        Assert.True(InputBindingsFile.Load(Path.Combine(_folder, InputBindingsFile.FileName), new InputBindings(), _ => { }));
    }

    [Fact]
    public void PadTab_BindsPadButtons_AndFollowsThePadWhenItIsUsed()
    {
        using var host = GameRun.Fresh(_folder);
        OpenControls(host);
        var page = host.Scene.FindByType<ControlsPage>()!;
        Assert.Equal(InputDevice.Keyboard, page.Device);

        // Using the pad is enough to turn the page to its pad side. The slot names stay the same
        // there, so "controls_accelerate_1" now reads "RT".
        GameRun.Script(host, "press pad_dpad_down\nframes 1");
        Assert.Equal(InputDevice.Gamepad, page.Device);
        Assert.Equal("RT", Label(host, "controls_accelerate_1"));

        GameRun.Script(host, "click controls_handbrake_2\nframes 1\npress pad_y\nframes 1");
        Assert.Equal(PadButton.Y, host.Bindings.PadOf(InputAction.Handbrake, 1));
        Assert.Equal("Y", Label(host, "controls_handbrake_2"));
    }

    [Fact]
    public void WaitingSlot_EscapeCancels_AndTheBackStepClosesThePage()
    {
        using var host = GameRun.Fresh(_folder);
        OpenControls(host);

        // The first escape only ends the waiting: the slot keeps its key and the page stays open.
        // The second, with no slot waiting, closes the page and leaves the settings panel showing.
        GameRun.Script(host, "click controls_pause_1\nframes 1\npress escape\nframes 1");
        Assert.Equal(Key.Escape, host.Bindings.KeyOf(InputAction.Pause, 0));
        Assert.Equal("Esc", Label(host, "controls_pause_1"));
        Assert.True(host.Scene.FindByName("controlsPanel") is { IsActiveInTree: true });

        GameRun.Script(host, "press escape\nframes 1");
        // The pattern "is not" passes both when the panel is inactive and when FindByName returns
        // null.
        Assert.True(host.Scene.FindByName("controlsPanel") is not { IsActiveInTree: true });
        Assert.True(host.Scene.FindByName("settingpanel") is { IsActiveInTree: true });
    }

    [Theory]
    [InlineData(InputDevice.Keyboard, "Up / W")]
    [InlineData(InputDevice.Gamepad, "RT")]
    public void HelpLine_ShowsTheBindingsOfTheDeviceInUse(InputDevice device, string accelerator)
    {
        using var host = GameRun.Fresh(_folder);

        var line = ControlsHint.Compose(host, device, SteeringScheme.Buttons);
        Assert.Contains(Texts.Get(host, "accelerate") + ": " + accelerator, line, StringComparison.Ordinal);

        // Only index 1 changes, so the first binding must stay in the line: "Up / W" becomes "Up /
        // I", and the pad's lone "RT" becomes "RT / RB". The second Compose call must pick up the
        // change without a restart.
        host.Bindings.SetKey(InputAction.Accelerate, 1, Key.I);
        host.Bindings.SetPad(InputAction.Accelerate, 1, PadButton.RightBumper);
        var after = ControlsHint.Compose(host, device, SteeringScheme.Buttons);
        Assert.Contains(device == InputDevice.Keyboard ? "Up / I" : "RT / RB", after, StringComparison.Ordinal);
        Assert.Equal(Texts.Get(host, "hint_mouse_tilt"), ControlsHint.Compose(host, InputDevice.Mouse, SteeringScheme.Tilt));
    }
}
