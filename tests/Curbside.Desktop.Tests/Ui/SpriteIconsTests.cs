/*
 * Checks icon name lookup from both sides: names the game asks for must be known, while null,
 * empty, differently cased or unrelated names must not be, so matching is case-sensitive. A last
 * test keeps the list of known names free of duplicates.
 */
using Curbside.Desktop.Ui;

namespace Curbside.Desktop.Tests.Ui;

public class SpriteIconsTests
{
    // The names the game's screens and the house ads ask for.
    public static readonly TheoryData<string> GameNames = new(
        "sound_on", "sound_off", "music_on", "music_off", "pause", "lock", "star", "wheel", "arrow_left",
        "arrow_right", "gas", "brake", "settings", "back", "play", "cart", "close", "heart", "person", "clock");

    [Theory]
    [MemberData(nameof(GameNames))]
    public void IsKnown_EveryIconTheGameUses(string name)
    {
        Assert.True(SpriteIcons.IsKnown(name), $"\"{name}\" would draw as the placeholder");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Sound_On")]
    [InlineData("ad_banner_cola")]
    public void IsKnown_OtherNamesFallBackToThePlaceholder(string? name)
    {
        Assert.False(SpriteIcons.IsKnown(name));
    }

    [Fact]
    public void Names_AreUnique()
    {
        // Ordinal comparison matches the case-sensitive lookup: two names differing only in case
        // would count as different.
        var names = SpriteIcons.Names.ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
    }
}
