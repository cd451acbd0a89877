/*
 * Checks how the chosen steering scheme is stored, shown in the settings and passed on to driving.
 * The menu keeps the choice twice: as a number under Check (1 buttons, 2 wheel, 3 tilt) and as one
 * flag for each scheme. The settings buttons are drawn from the flags, with the chosen one not
 * interactable, while ControlScheme turns the number into UseTilt and UseSteeringWheel. The menu
 * tests use FrontendFixture, and the last two tests need only a store or a bare host.
 */
using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Platform;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Frontend;

public class ControlSchemeTests
{
    /// <summary>
    /// The order is buttons, wheel, tilt, and false marks the chosen scheme. So [true, true, false]
    /// means that tilt is chosen.
    /// </summary>
    private static bool[] Interactable(FrontendFixture f) =>
        [f.Gui.ButtonsSchemeButton!.Interactable, f.Gui.WheelSchemeButton!.Interactable, f.Gui.TiltSchemeButton!.Interactable];

    /// <summary>
    /// A value of -1 stands for a key that was never written, which keeps it apart from a stored 0.
    /// </summary>
    private static int[] Stored(Store s) =>
        [s.GetInt(StoredKeys.Check, -1), s.GetInt(StoredKeys.SchemeButtons, -1), s.GetInt(StoredKeys.SchemeWheel, -1), s.GetInt(StoredKeys.SchemeTilt, -1)];

    [Theory]
    // button clicked → "check", "a", "b", "c"; interactable after: buttons, wheel, tilt
    [InlineData("btncontrol", new[] { 1, 1, 0, 0 }, new[] { false, true, true })]
    [InlineData("steeringcontrol", new[] { 2, 0, 1, 0 }, new[] { true, false, true })]
    [InlineData("tiltcontrol", new[] { 3, 0, 0, 1 }, new[] { true, true, false })]
    public void ChoosingAScheme_StoresItsRowAndMarksOnlyItsButton(string button, int[] stored, bool[] interactable)
    {
        // Start from another choice, so that every row's button is clickable.
        using var f = new FrontendFixture(store: s =>
        {
            // A chosen button can't be clicked, so the start must differ from the row under test.
            // Buttons 0 and wheel 1 start on the wheel. For the wheel's own row both are 0, and
            // the unwritten tilt flag, which reads as 1, makes tilt the start.
            s.SetInt(StoredKeys.SchemeButtons, 0);
            s.SetInt(StoredKeys.SchemeWheel, button == "steeringcontrol" ? 0 : 1);
        });
        f.Frames(1);
        f.Click("setting");

        f.Click(button);

        Assert.Equal(stored, Stored(f.Store));
        Assert.Equal(interactable, Interactable(f));
    }

    [Fact]
    public void ChoosingAnother_MakesThePreviousClickableAgain_AndTheChoiceSurvivesTheMenu()
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        f.Click("setting");
        // On a first run the buttons scheme counts as chosen, and FindButton gives null for its
        // button, so the wheel has to be clicked before "btncontrol".
        Assert.Null(f.Host.Ui.FindButton(f.Host.Scene, "btncontrol"));

        f.Click("steeringcontrol");
        f.Click("btncontrol");
        f.Click("tiltcontrol");
        // Loading the menu scene again rebuilds the buttons from the store, which shows that the
        // choice lives there and not in the old scene's objects.
        f.Host.LoadSceneNow(CurbsideGame.MainMenuScene);
        f.Frames(1);

        Assert.Equal([3, 0, 0, 1], Stored(f.Store));
        Assert.Equal([true, true, false], Interactable(f));
    }

    /// <summary>
    /// An object whose tag names no scheme writes nothing, yet the buttons are still refreshed.
    /// Unwritten flags read as 1 and the refresh looks at tilt first, so the mark moves from
    /// buttons to tilt while the store stays empty.
    /// </summary>
    [Fact]
    public void ForeignTagOnAFirstRun_StoresNothing_AndItsRefreshShowsTiltChosen()
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        Assert.Equal([false, true, true], Interactable(f));
        var stranger = f.Host.Scene.CreateObject("stranger");
        stranger.Tag = "";

        f.Gui.ChooseScheme(stranger);

        Assert.Empty(f.Store.Ints);
        Assert.Equal([true, true, false], Interactable(f));
    }

    /// <summary>
    /// The first flag that reads 1 wins, and an unwritten flag reads as 1. Take the row -1, -1, 0:
    /// the menu start finds buttons at once, while the refresh passes over tilt at 0 and stops at
    /// the wheel.
    /// </summary>
    [Theory]
    // stored "a", "b", "c" (-1: never written) → interactable at menu start; interactable after a click that matches no scheme
    [InlineData(1, 1, 1, new[] { false, true, true }, new[] { true, true, false })]   // menu reads a, b, c; the refresh c, b, a
    [InlineData(0, 1, 1, new[] { true, false, true }, new[] { true, true, false })]
    [InlineData(1, 1, 0, new[] { false, true, true }, new[] { true, false, true })]
    [InlineData(0, 0, 0, new[] { true, true, true }, new[] { true, true, true })]     // none reads 1: the built state stays
    [InlineData(-1, -1, 0, new[] { false, true, true }, new[] { true, false, true })]
    public void MenuStartAndRefresh_ReadTheFlagsInOppositeOrders(int a, int b, int c, bool[] atStart, bool[] afterRefresh)
    {
        using var f = new FrontendFixture(store: s =>
        {
            if (a >= 0) s.SetInt(StoredKeys.SchemeButtons, a);
            if (b >= 0) s.SetInt(StoredKeys.SchemeWheel, b);
            if (c >= 0) s.SetInt(StoredKeys.SchemeTilt, c);
        });
        f.Frames(1);
        Assert.Equal(atStart, Interactable(f));

        // Null matches no scheme, so no flag is written and only the refresh can change the
        // buttons.
        f.Gui.ChooseScheme(null);

        Assert.Equal(afterRefresh, Interactable(f));
    }

    /// <summary>
    /// A missing number acts like 1 and turns both flags off. Numbers other than 1 to 3 leave both
    /// flags untouched, even when both are true.
    /// </summary>
    [Theory]
    // stored "check" (-1: never written), flags before → tilt, wheel after
    [InlineData(-1, true, true, false, false)]
    [InlineData(1, true, true, false, false)]
    [InlineData(2, true, false, false, true)]
    [InlineData(3, false, true, true, false)]
    [InlineData(0, true, false, true, false)]     // not a scheme: the flags stay as they were
    [InlineData(4, false, true, false, true)]
    [InlineData(-7, true, true, true, true)]
    public void ApplyControlScheme_TurnsCheckIntoTheTwoFlags(int check, bool tiltBefore, bool wheelBefore, bool tilt, bool wheel)
    {
        var store = new Store(null);
        // The key is left out for -1 and not stored as -1, because the row is about a number that
        // was never written.
        if (check != -1) store.SetInt(StoredKeys.Check, check);
        var settings = new VehicleSettings { UseTilt = tiltBefore, UseSteeringWheel = wheelBefore };

        ControlScheme.ApplyFrom(store, settings);

        Assert.Equal((tilt, wheel), (settings.UseTilt, settings.UseSteeringWheel));
    }

    [Fact]
    public void OnScreenControls_ApplyTheStoredSchemeFirstWhenTheyStart()
    {
        using var host = new GameHost(new GameHostOptions { LogToStandardError = false });
        host.Store.SetInt(StoredKeys.Check, 2);
        var (settings, hooks) = VehiclePackage.Install(host);
        // The hook must be in place before the scene loads, since the scheme is applied when the
        // controls start.
        ControlScheme.Install(hooks);
        DrivingControls? controls = null;
        host.RegisterScene(2, "gameplay", scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.Add<Canvas>();
            controls = DrivingControls.Build(scene, canvas);
            return [];
        });
        // The flags are set to the opposite of the stored wheel scheme, so the checks below pass
        // only if starting the controls overwrites them.
        settings.UseTilt = true;
        settings.UseSteeringWheel = false;

        host.LoadSceneNow(2);
        host.RunFrame();

        Assert.False(settings.UseTilt);
        Assert.True(settings.UseSteeringWheel);
        // The wheel shows and the left and right buttons hide: the flags were set before the controls chose what to show.
        Assert.True(controls!.SteeringWheel!.SceneObject.IsActiveInTree);
        Assert.False(controls.LeftButton!.SceneObject.IsActiveInTree);
    }
}
