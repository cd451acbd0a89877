using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Tests.Controls;

namespace Curbside.Game.Tests.Frontend;

/// <summary>The settings' language list as a player uses it: scrolled by the wheel, walked by keys or the pad, each entry with its own name.</summary>
public class LanguageListScriptTests
{
    private static (GameHost Host, UiDropdown List) OpenList()
    {
        var host = GameRun.Fresh();
        GameRun.Script(host, "frames 1\nclick setting\nframes 2");
        var list = host.Scene.FindByName("dropdown")!.Get<UiDropdown>()!;
        var c = list.Rect.Center;
        GameRun.Script(host, FormattableString.Invariant($"tap {c.X} {c.Y}\nframes 1"));
        Assert.True(list.IsOpen, "the list did not open");
        return (host, list);
    }

    [Fact]
    public void TheWheel_ScrollsTheOpenList_AndStopsAtItsEnds()
    {
        var (host, list) = OpenList();
        using var _ = host;
        Assert.Equal(0, list.ScrollOffset);

        GameRun.Script(host, "scroll -3");
        Assert.Equal(3, list.ScrollOffset);
        Assert.True(list.IsOpen);

        GameRun.Script(host, "scroll -100");
        Assert.Equal(list.Options.Count - list.VisibleRows, list.ScrollOffset);
        GameRun.Script(host, "scroll 100");
        Assert.Equal(0, list.ScrollOffset);
        // Scrolling only looks: nothing is picked.
        Assert.Equal("English (United States)", list.CaptionText);
    }

    public static TheoryData<string, string> Devices() => new()
    {
        { "down", "enter" },
        { "pad_dpad_down", "pad_a" },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void KeysAndThePad_WalkTheListPastItsFoldAndPick(string down, string confirm)
    {
        var (host, list) = OpenList();
        using var _ = host;
        // German (Austria) is row 9: below the seven rows that show when the list opens.
        var steps = string.Concat(Enumerable.Repeat($"press {down}\n", 9));
        GameRun.Script(host, steps);
        Assert.Equal(9, list.HoverRow);
        Assert.InRange(9, list.ScrollOffset, list.ScrollOffset + list.VisibleRows - 1);
        Assert.True(list.ScrollOffset > 0, "the highlighted row was not scrolled into view");

        var dump = GameRun.Script(host, $"press {confirm}\nframes 2\ndump").Single();
        Assert.False(list.IsOpen);
        Assert.Equal(9, dump.GetProperty("store").GetProperty("language index").GetInt32());
        Assert.Equal("Einstellungen", dump.GetProperty("texts").GetProperty("settingsTitle").GetString());
    }

    [Fact]
    public void EveryEntry_ShowsTheLanguagesOwnName_BesideTheListsName()
    {
        var (host, list) = OpenList();
        using var _ = host;
        Assert.Equal(LanguagePicker.LanguageNames.Count, LanguagePicker.OwnNames.Count);
        Assert.Equal("Deutsch (Österreich)", list.Note(9));
        Assert.Equal("Ελληνικά", list.Note(23));
        Assert.Equal("Кыргызча", list.Note(42));
        Assert.Equal("日本語", list.Note(13));
        Assert.Equal("العربية (السعودية)", list.Note(1));
        // Each own name is its own, and none is the English one again (English's is, and is not drawn twice).
        Assert.Equal(LanguagePicker.OwnNames.Count, LanguagePicker.OwnNames.Distinct(StringComparer.Ordinal).Count());
        for (var i = 1; i < list.Options.Count; i++)
            Assert.NotEqual(list.Options[i], list.Note(i));
        Assert.Equal("", list.Note(list.Options.Count));
    }
}
