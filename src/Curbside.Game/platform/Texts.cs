using Curbside.Engine;
using Curbside.Localization;

namespace Curbside.Game;

/// <summary>Translated interface texts by term key, for code that translates terms itself.</summary>
public static class Texts
{
    /// <summary>The term in the run's current language; the key itself when the run has no translations or the term is unknown.</summary>
    public static string Get(GameHost host, string key) => host.Services.Find<LocalizationManager>()?.Translate(key) ?? key;
}
