using Curbside.Engine;

namespace Curbside.Game;

/// <summary>Translated interface texts by term key; the language set-up fills <see cref="Lookup"/> when the game starts.</summary>
public static class Texts
{
    /// <summary>Translates a term for a host's current language; null when the term is unknown.</summary>
    public static Func<GameHost, string, string?>? Lookup { get; set; }

    public static string Get(GameHost host, string key) => Lookup?.Invoke(host, key) ?? key;
}
