/*
 * Checks the JSON that FrontendDump.Write adds to a script dump for the menu screens. Each test
 * brings a FrontendFixture to a known state, and Dump parses what was written for it. Parts that
 * don't belong to the current scene are still present, with the value null, so a reader can ask
 * for them on any of these screens.
 */
using System.Text.Json;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Frontend;

public class FrontendDumpTests
{
    private static readonly string[] s_schemeButtons = ["btncontrol", "steeringcontrol", "tiltcontrol"];

    /// <summary>
    /// Write adds properties only, so the object around them is opened and closed here.
    /// </summary>
    private static JsonElement Dump(FrontendFixture f)
    {
        using var ms = new MemoryStream();
        // The inner using ends before the bytes are read, because disposing the writer flushes its
        // buffer to the stream.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            FrontendDump.Write(w, f.Host);
            w.WriteEndObject();
        }
        return JsonDocument.Parse(ms.ToArray()).RootElement.Clone();
    }

    [Fact]
    public void MainMenu_DumpsLanguageDropdownAndSchemes()
    {
        using var f = new FrontendFixture();
        f.Frames(1);
        f.Click("setting");
        f.Click("tiltcontrol");
        f.Pick(24);

        var d = Dump(f);

        Assert.Equal("Hebrew", d.GetProperty("language").GetProperty("name").GetString());
        Assert.True(d.GetProperty("language").GetProperty("rightToLeft").GetBoolean());
        Assert.Equal(24, d.GetProperty("dropdown").GetProperty("value").GetInt32());
        Assert.Equal("Hebrew", d.GetProperty("dropdown").GetProperty("label").GetString());
        var schemes = d.GetProperty("schemes");
        // The chosen scheme is the one that reads false, here tilt.
        Assert.Equal([true, true, false], s_schemeButtons.Select(n => schemes.GetProperty(n).GetBoolean()));
        Assert.Equal(JsonValueKind.Null, d.GetProperty("levelButtons").ValueKind);
    }

    [Fact]
    public void LevelSelect_DumpsEachLevelButton()
    {
        using var f = new FrontendFixture(CurbsideGame.LevelSelectScene, s => s.SetInt(StoredKeys.LevelPassed, 3));
        f.Frames(1);

        var d = Dump(f);

        var buttons = d.GetProperty("levelButtons").EnumerateArray().ToList();
        Assert.Equal(20, buttons.Count);
        Assert.Equal(Enumerable.Range(1, 20), buttons.Select(b => b.GetProperty("level").GetInt32()));
        // With 3 stored as LevelPassed, levels 1 to 3 are open, and 4 to 20 are locked with their
        // labels hidden.
        Assert.Equal(Enumerable.Range(1, 20).Select(l => l <= 3), buttons.Select(b => b.GetProperty("interactable").GetBoolean()));
        Assert.Equal(Enumerable.Range(1, 20).Select(l => l <= 3), buttons.Select(b => b.GetProperty("labelShown").GetBoolean()));
        Assert.Equal(JsonValueKind.Null, d.GetProperty("dropdown").ValueKind);
        Assert.Equal(JsonValueKind.Null, d.GetProperty("schemes").ValueKind);
    }
}
