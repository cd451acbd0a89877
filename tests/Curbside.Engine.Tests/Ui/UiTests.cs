/*
 * Checks how the UI scales a card to a narrow screen, lists visible elements, finds what lies
 * under the pointer, turns presses into clicks and keeps a dropdown's value in range. Each test
 * builds its own Menu, which owns a host and records clicked buttons by name. Some tests send
 * pointer input and run frames, while others change the scene tree and query Host.Ui at once.
 * Tests that overlap elements rely on the order of creation and on canvas sort order to decide
 * what is on top.
 */
using System.Numerics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Ui;

/// <summary>Pointer hit testing and clicks, and the dropdown's value rule.</summary>
public sealed class UiTests
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Owns the host for one test, so tests hold it with using; disposing the menu disposes the
    /// host.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        public GameHost Host { get; } = TestHost.WithScene(_ => { });
        public List<string> Clicks { get; } = [];

        public SceneObject Canvas(string name = "canvas", int sortOrder = 0)
        {
            var o = Host.Scene.CreateObject(name);
            o.Add<Canvas>().SortOrder = sortOrder;
            return o;
        }

        /// <summary>A 200×80 button centred on the canvas, recording its clicks by name.</summary>
        public UiButton Button(SceneObject parent, string name)
        {
            var b = Host.Scene.CreateObject(name, parent).Add<UiButton>();
            b.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            b.OnClick = x => Clicks.Add(x.SceneObject.Name);
            return b;
        }

        /// <summary>A press at one point and a release at another, in separate frames as a player does.</summary>
        public void PressRelease(Vector2 press, Vector2 release)
        {
            Host.Input.SetPointer(press, true);
            Host.RunFrame();
            Host.Input.SetPointer(release, false);
            Host.RunFrame();
        }

        public void Tap(Vector2 p) => PressRelease(p, p);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Takes a text to fit when it is no larger than its box's height allows, recording the sizes it was asked for.</summary>
    private sealed class SizeFitter : IUiTextFitter
    {
        /// <summary>
        /// Gives back the size it was asked for and reports an overflow when length × size × 0.5
        /// exceeds the box width. The 19 characters of the label at size 40 need 380 of its 400
        /// units.
        /// </summary>
        public UiTextFit Fit(string text, float boxWidth, float boxHeight, float size, float minSize, bool wrap, bool bold) =>
            new(size, 1, text.Length * size * 0.5f > boxWidth);
    }

    [Fact]
    public void ACardThatFitsTheScreen_ShrinksWithAllInIt_InANarrowWindow_AndNotInAWideOne()
    {
        using var m = new Menu();
        m.Host.Ui.TextFitter = new SizeFitter();
        var card = m.Host.Scene.CreateObject("card", m.Canvas()).Add<UiPanel>();
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 400));
        card.FitsScreen = true;
        var label = m.Host.Scene.CreateObject("label", card.SceneObject).Add<UiText>();
        label.Place(new Vector2(0, 0), new Vector2(100, 50), new Vector2(400, 40));
        label.FontSize = 40;
        label.Text = "nineteen letters!!!";
        // A grandchild of the card, so its rectangle shows that the zoom passes down through the
        // label and not only to direct children.
        var inner = m.Host.Scene.CreateObject("inner", label.SceneObject).Add<UiPanel>();
        inner.Stretch = true;
        inner.Margin = 10;

        // At this size the card fits and stays at full scale: its left edge is (1280 − 1000) / 2 =
        // 140 and its top is (720 − 400) / 2 = 160.
        m.Host.Ui.Screen = UiScreen.For(1280, 720);
        Assert.Equal(1f, card.Zoom);
        Assert.Equal(new UiRect(140, 160, 1000, 400), card.Rect);
        Assert.False(m.Host.Ui.Fit(label).Overflows);

        // 900 units across, 12 free at each side: the card is drawn at 876/1000, and so is everything in it.
        m.Host.Ui.Screen = UiScreen.For(720, 1280);
        var z = 876f / 1000;
        Assert.Equal(z, card.Zoom, 4);
        var c = card.Rect;
        Assert.Equal(12, c.X, 3);
        Assert.Equal(1000 * z, c.Width, 3);
        // The screen is 900 × 1600 units here, so its vertical middle is 800. Half the shrunk
        // height is 200 × 0.876 = 175.2, which puts the top at 624.8.
        Assert.Equal(800 - 200 * z, c.Y, 3);
        var l = label.Rect;
        // Offset and size both scale, measured from the card's own corner: x is 12 + 87.6 = 99.6
        // and the width is 350.4.
        Assert.Equal(new UiRect(c.X + 100 * z, c.Y + 50 * z, 400 * z, 40 * z), l);
        Assert.Equal(z, label.Zoom, 4);
        // The margin scales as well, from 10 to 8.76 on each side. An unscaled margin would leave
        // the inner panel too small.
        Assert.Equal(new UiRect(l.X + 10 * z, l.Y + 10 * z, l.Width - 20 * z, l.Height - 20 * z), inner.Rect);
        // The text shrinks with its box, so it fits as it did.
        var fit = m.Host.Ui.Fit(label);
        // Had the size stayed at 40, the text would need 380 units in a box of 350.4 and overflow;
        // at 35.04 it needs about 333.
        Assert.Equal(40 * z, fit.Size, 3);
        Assert.False(fit.Overflows);
    }

    [Fact]
    public void AShrunkDropdown_ListsItsRowsAtTheShrunkHeight_AndPicksTheRowUnderThePointer()
    {
        using var m = new Menu();
        m.Host.Ui.Screen = UiScreen.For(720, 1280);
        var card = m.Host.Scene.CreateObject("card", m.Canvas()).Add<UiPanel>();
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 400));
        card.FitsScreen = true;
        var dd = m.Host.Scene.CreateObject("dd", card.SceneObject).Add<UiDropdown>();
        dd.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(600, 50));
        dd.RowHeight = 40;
        dd.AddOptions(["a", "b", "c", "d", "e"]);
        m.Host.RunFrame();
        m.PressRelease(dd.Rect.Center, dd.Rect.Center);
        Assert.True(dd.IsOpen);
        // The card is 1200 wide with 876 units free, so the zoom is 0.73; a row of 40 is drawn
        // 29.2 high and the five rows take 146.
        var z = dd.Zoom;
        Assert.True(z < 1);
        Assert.Equal(5 * 40 * z, dd.ListRect.Height, 3);
        // Two and a half drawn rows down is the middle of index 2, 73 units below the list's top.
        // Dividing that by the unscaled 40 would give index 1, so the pick has to use the drawn
        // height.
        var third = new Vector2(dd.ListRect.Center.X, dd.ListRect.Y + 2.5f * 40 * z);
        m.PressRelease(third, third);
        Assert.Equal(2, dd.Value);
    }

    /// <summary>
    /// Each value needs an InlineData row and a case in the switch below; without a case the tree
    /// would stay unchanged and the list would remain "a,b".
    /// </summary>
    public enum TreeChange { ObjectOff, ElementDisabled, CanvasDisabled, ElementAdded, ObjectRemoved, MovedToAnotherCanvas, CanvasReordered, ObjectCreated }

    /// <summary>
    /// The visible elements are gathered once and kept while the tree stands still: every kind of change to
    /// the live tree shows in the next look, in the same frame, as a fresh walk of the tree would list it.
    /// </summary>
    [Theory]
    [InlineData(TreeChange.ObjectOff, "b")]
    [InlineData(TreeChange.ElementDisabled, "b")]
    [InlineData(TreeChange.CanvasDisabled, "b")]
    [InlineData(TreeChange.ElementAdded, "a,extra,b")]
    [InlineData(TreeChange.ObjectRemoved, "b")]
    [InlineData(TreeChange.MovedToAnotherCanvas, "b,a")]
    [InlineData(TreeChange.CanvasReordered, "b,a")]
    [InlineData(TreeChange.ObjectCreated, "a,b,new")]
    public void VisibleElements_FollowEveryChangeOfTheTree(TreeChange change, string expected)
    {
        using var menu = new Menu();
        var first = menu.Canvas("first", sortOrder: 0);
        var second = menu.Canvas("second", sortOrder: 1);
        var a = menu.Button(first, "a");
        menu.Button(second, "b");
        // Asks the UI again on each call, so the same function serves for the look before the
        // change and the one after it.
        string Names() => string.Join(",", menu.Host.Ui.VisibleElements(menu.Host.Scene).Select(e => e.SceneObject.Name));
        menu.Host.RunFrame();
        // This first look also makes the UI gather its list, so the change below has to replace a
        // list already in use. Without it, a stale list could go unnoticed.
        Assert.Equal("a,b", Names());

        switch (change)
        {
            case TreeChange.ObjectOff: a.SceneObject.IsActive = false; break;
            case TreeChange.ElementDisabled: a.Enabled = false; break;
            case TreeChange.CanvasDisabled: first.Get<Canvas>()!.Enabled = false; break;
            // Added as a child of a, so it is listed straight after its parent and before the
            // second canvas: "a,extra,b".
            case TreeChange.ElementAdded: menu.Host.Scene.CreateObject("extra", a.SceneObject).Add<UiButton>(); break;
            case TreeChange.ObjectRemoved: menu.Host.Scene.Remove(a.SceneObject); break;
            // The moved button joins behind the child already there, which gives "b,a".
            case TreeChange.MovedToAnotherCanvas: a.SceneObject.SetParent(second); break;
            // Sort order 2 lifts the first canvas above the second one's 1, so its button is now
            // listed last.
            case TreeChange.CanvasReordered: first.Get<Canvas>()!.SortOrder = 2; break;
            case TreeChange.ObjectCreated: menu.Button(second, "new"); break;
        }

        Assert.Equal(expected, Names());
    }

    [Fact]
    public void OverlappingButtons_TheLaterDrawnOneWins()
    {
        using var m = new Menu();
        var canvas = m.Canvas();
        m.Button(canvas, "below");
        // Both buttons have the same parent, place and size, so the order of creation alone
        // decides which is on top.
        m.Button(canvas, "above");

        m.Tap(Centre);

        Assert.Equal(["above"], m.Clicks);
    }

    [Fact]
    public void HigherSortOrderCanvas_IsOnTop_WhateverTheCreationOrder()
    {
        using var m = new Menu();
        var top = m.Canvas("top", sortOrder: 10);
        // Created last but sorted lowest: if creation order decided between canvases, "under"
        // would take the click.
        var bottom = m.Canvas("bottom", sortOrder: 0);
        m.Button(top, "onTop");
        m.Button(bottom, "under");

        m.Tap(Centre);

        Assert.Equal(["onTop"], m.Clicks);
    }

    [Fact]
    public void NestedCanvas_ListsItsElementsOnce_AndHidesThemWhenDisabled()
    {
        using var m = new Menu();
        var outer = m.Canvas("outer");
        var inner = m.Host.Scene.CreateObject("inner", outer);
        var innerCanvas = inner.Add<Canvas>();
        var button = m.Button(inner, "play");

        var elements = m.Host.Ui.VisibleElements(m.Host.Scene);
        // The inner canvas can be reached both as a canvas of its own and as a child of the outer
        // one, so a walk that took both ways would list the button twice.
        Assert.Single(elements, e => e == button);

        // Only the inner canvas is disabled. The outer one stays enabled and must not bring the
        // button back.
        innerCanvas.Enabled = false;
        Assert.DoesNotContain(button, m.Host.Ui.VisibleElements(m.Host.Scene));
        m.Tap(Centre);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void PanelOverAButton_BlocksIt_ButATextDoesNot()
    {
        using var m = new Menu();
        var canvas = m.Canvas();
        var button = m.Button(canvas, "play");
        // The text stretches over the whole button as its child, so the tap lands on both; the
        // click must still reach the button.
        var label = m.Host.Scene.CreateObject("label", button.SceneObject).Add<UiText>();
        label.Stretch = true;
        m.Tap(Centre);
        Assert.Equal(["play"], m.Clicks);

        var cover = m.Host.Scene.CreateObject("cover", canvas).Add<UiPanel>();
        cover.Stretch = true;
        m.Tap(Centre);

        // Still the one click from before the cover was added; the tap on the panel recorded
        // nothing.
        Assert.Equal(["play"], m.Clicks);
        Assert.Same(cover, m.Host.Ui.HitTest(m.Host.Scene, Centre));
    }

    /// <summary>
    /// Each value needs an InlineData row and a case in the switch that puts the button into that
    /// state.
    /// </summary>
    public enum Hidden { NotInteractable, ObjectInactive, ParentInactive, ComponentDisabled, CanvasDisabled, Destroyed }

    [Theory]
    [InlineData(Hidden.NotInteractable)]
    [InlineData(Hidden.ObjectInactive)]
    [InlineData(Hidden.ParentInactive)]
    [InlineData(Hidden.ComponentDisabled)]
    [InlineData(Hidden.CanvasDisabled)]
    [InlineData(Hidden.Destroyed)]
    public void ButtonThatIsNotInteractableOrNotVisible_NeverActs(Hidden how)
    {
        using var m = new Menu();
        var canvas = m.Canvas();
        // Sits between canvas and button so that a parent can be switched off while the canvas
        // stays active.
        var group = m.Host.Scene.CreateObject("group", canvas);
        var button = m.Button(group, "play");
        switch (how)
        {
            case Hidden.NotInteractable: button.Interactable = false; break;
            case Hidden.ObjectInactive: button.SceneObject.IsActive = false; break;
            case Hidden.ParentInactive: group.IsActive = false; break;
            case Hidden.ComponentDisabled: button.Enabled = false; break;
            case Hidden.CanvasDisabled: canvas.Get<Canvas>()!.Enabled = false; break;
            case Hidden.Destroyed: m.Host.Scene.Remove(button.SceneObject); break;
        }

        m.Tap(Centre);
        // Calls the button directly, past the pointer and hit testing, so the button itself has to
        // refuse, even after its object was removed from the scene.
        var clicked = button.Click();

        Assert.False(clicked);
        Assert.Empty(m.Clicks);
        Assert.Equal(0, button.ClickCount);
        // The lookup also passes over a button that is visible but not interactable.
        Assert.Null(m.Host.Ui.FindButton(m.Host.Scene, "play"));
    }

    [Fact]
    public void HiddenButtonOverAnother_LetsTheVisibleOneBeClicked()
    {
        using var m = new Menu();
        var canvas = m.Canvas();
        m.Button(canvas, "visible");
        // Created second, so it would be on top if it were active; inactive, it must not take part
        // in the hit test.
        m.Button(canvas, "hidden").SceneObject.IsActive = false;

        m.Tap(Centre);

        Assert.Equal(["visible"], m.Clicks);
    }

    [Fact]
    public void NotInteractableButtonOverAnother_BlocksIt()
    {
        // What the player sees on top is a disabled button: clicking it must not reach the one hidden behind.
        using var m = new Menu();
        var canvas = m.Canvas();
        m.Button(canvas, "behind");
        m.Button(canvas, "locked").Interactable = false;

        m.Tap(Centre);

        Assert.Empty(m.Clicks);
    }

    /// <summary>
    /// The centred 200×80 button spans x 540–740 and y 320–400. The moved release at (730, 390) is
    /// therefore 10 units inside the right and bottom edges, while (10, 10) is far outside.
    /// </summary>
    public static TheoryData<Vector2, Vector2, bool> PressReleaseCases => new()
    {
        { Centre, Centre, true },
        { Centre, Centre + new Vector2(90, 30), true },   // moved but still on the button
        { Centre, new Vector2(10, 10), false },           // dragged off before releasing
        { new Vector2(10, 10), Centre, false },           // pressed elsewhere, released on it
    };

    [Theory]
    [MemberData(nameof(PressReleaseCases))]
    public void Button_ClicksOnlyWhenPressedAndReleasedOnIt(Vector2 press, Vector2 release, bool clicks)
    {
        using var m = new Menu();
        m.Button(m.Canvas(), "play");

        m.PressRelease(press, release);

        Assert.Equal(clicks ? ["play"] : [], m.Clicks);
    }

    [Fact]
    public void Press_IsConsumedByTheUi_SoTheGameDoesNotActOnIt()
    {
        using var m = new Menu();
        m.Button(m.Canvas(), "play");
        var consumed = new List<bool>();
        // The watcher adds one entry per frame, so the two frames below give exactly two entries.
        m.Host.Scene.CreateObject("watcher").Add(new ConsumeWatcher(consumed));

        m.Host.Input.SetPointer(Centre, true);
        m.Host.RunFrame();
        m.Host.Input.SetPointer(new Vector2(5, 5), false);
        m.Host.RunFrame();

        // True in the press frame means that the UI had handled the pointer before components were
        // updated. The release away from the button is left unconsumed, although its press began
        // on the button.
        Assert.Equal([true, false], consumed);
    }

    private sealed class ConsumeWatcher(List<bool> seen) : Component, IFrameUpdate
    {
        public void OnUpdate() => seen.Add(Host.Input.PointerConsumed);
    }

    // Dropdown with three options starting at 0: each row sets a value and says what is then seen and notified.
    [Theory]
    [InlineData(new[] { 2 }, 2, new[] { 2 })]
    [InlineData(new[] { 2, 2 }, 2, new[] { 2 })]          // the same value again: no second notice
    [InlineData(new[] { 9 }, 2, new[] { 2 })]             // clamped to the last option
    [InlineData(new[] { 2, 9 }, 2, new[] { 2 })]          // clamps onto the current value: no notice
    [InlineData(new[] { -4 }, 0, new int[0])]             // clamps to 0, which it already is
    [InlineData(new[] { 1, -4 }, 0, new[] { 1, 0 })]
    [InlineData(new[] { 0 }, 0, new int[0])]
    public void Dropdown_ClampsItsValue_AndNotifiesOnlyOnChange(int[] writes, int expectedValue, int[] expectedNotices)
    {
        using var m = new Menu();
        var dd = m.Host.Scene.CreateObject("dropdown", m.Canvas()).Add<UiDropdown>();
        dd.AddOptions(["English", "Deutsch", "Français"]);
        var notices = new List<int>();
        // Attached after the options are added, so the list can only hold notices caused by the
        // writes below.
        dd.OnValueChanged = notices.Add;

        // For the writes 1 and −4, the value goes from 0 to 1 with a notice, then −4 clamps to 0,
        // which differs from 1 and gives a second notice. The comparison is made after clamping.
        foreach (var w in writes) dd.Value = w;

        Assert.Equal(expectedValue, dd.Value);
        Assert.Equal(expectedNotices, notices);
        Assert.Equal(dd.Options[expectedValue], dd.CaptionText);
    }

    [Fact]
    public void Dropdown_WithoutOptions_StaysAtZero_Silently()
    {
        using var m = new Menu();
        var dd = m.Host.Scene.CreateObject("dropdown", m.Canvas()).Add<UiDropdown>();
        var notices = new List<int>();
        dd.OnValueChanged = notices.Add;

        // With no options, a range of 0 to Count − 1 would end at −1, so an empty list needs an
        // answer of its own: the value stays 0 and nobody is notified.
        dd.Value = 3;

        Assert.Equal(0, dd.Value);
        Assert.Empty(notices);
        Assert.Equal("", dd.CaptionText);
    }

    [Fact]
    public void Dropdown_PickedWithThePointer_SetsTheRowUnderIt()
    {
        using var m = new Menu();
        var dd = m.Host.Scene.CreateObject("dropdown", m.Canvas()).Add<UiDropdown>();
        dd.Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(300, 40));
        dd.AddOptions(["a", "b", "c", "d"]);
        var notices = new List<int>();
        dd.OnValueChanged = notices.Add;

        // The first tap only opens the list; choosing a row takes a second press and release
        // inside ListRect.
        m.Tap(dd.Rect.Center);
        Assert.True(dd.IsOpen);
        var list = dd.ListRect;
        // This dropdown is not inside a shrunk card, so the plain RowHeight locates the rows; 2.5
        // rows down is the middle of index 2.
        m.Tap(new Vector2(list.Center.X, list.Y + 2.5f * dd.RowHeight));

        Assert.False(dd.IsOpen);
        Assert.Equal(2, dd.Value);
        Assert.Equal([2], notices);
    }
}
