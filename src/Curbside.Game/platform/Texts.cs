using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Translated interface texts by term key; the language set-up fills <see cref="Lookup"/> when the game starts.</summary>
public static class Texts
{
    /// <summary>Translates a term for a host's current language; null when the term is unknown.</summary>
    public static Func<GameHost, string, string?>? Lookup { get; set; }

    public static string Get(GameHost host, string key) => Lookup?.Invoke(host, key) ?? key;

    /// <summary>The term with "{0}" and "{1}" filled in (numbers as plain digits).</summary>
    public static string Format(GameHost host, string key, object first, object? second = null)
    {
        var text = Get(host, key).Replace("{0}", Plain(first), StringComparison.Ordinal);
        return second is null ? text : text.Replace("{1}", Plain(second), StringComparison.Ordinal);
    }

    /// <summary>True when the host's current language reads right to left (for texts the game composes itself).</summary>
    public static bool RightToLeft(GameHost host) => Localization.LocalizationManager.For(host).IsRightToLeft;

    /// <summary>Shows a text the game composed from translations, aligned for the current language's direction.</summary>
    public static void Show(GameHost host, UiText? target, string text)
    {
        if (target is null) return;
        target.Text = text;
        target.RightToLeft = RightToLeft(host);
    }

    private static string Plain(object value) => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
