using Curbside.Engine;
using Curbside.Localization;

namespace Curbside.Game;

/// <summary>Translated interface texts by term key, for code that translates terms itself.</summary>
public static class Texts
{
    /// <summary>The term in the run's current language; the key itself when the run has no translations or the term is unknown.</summary>
    public static string Get(GameHost host, string key) => host.Services.Find<LocalizationManager>()?.Translate(key) ?? key;

    /// <summary>The term with "{0}" and "{1}" filled in (numbers as plain digits).</summary>
    public static string Format(GameHost host, string key, object first, object? second = null)
    {
        var text = Get(host, key).Replace("{0}", Plain(first), StringComparison.Ordinal);
        return second is null ? text : text.Replace("{1}", Plain(second), StringComparison.Ordinal);
    }

    /// <summary>True when the run's current language reads right to left (for texts the game composes itself).</summary>
    public static bool RightToLeft(GameHost host) => host.Services.Find<LocalizationManager>()?.IsRightToLeft ?? false;

    /// <summary>Shows a text the game composed from translations, aligned for the current language's direction.</summary>
    public static void Show(GameHost host, UiText? target, string text)
    {
        if (target is null) return;
        target.Text = text;
        target.RightToLeft = RightToLeft(host);
    }

    private static string Plain(object value) => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
