using System.Globalization;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game;

/// <summary>
/// Build settings read from data/settings.json beside the program (and, where present, a
/// build-settings.json in the user's data folder that overrides single values): store page, ad unit
/// identifiers, video game id. The player's own settings.json is another file (Settings.SettingsFile).
/// A bad value is logged with the file, the key and what was expected, and the shipped default is used;
/// a file that is not a regular file of at most <see cref="MaxFileBytes"/> is named and skipped whole.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The name of the overrides file in the data folder.</summary>
    public const string OverrideFileName = "build-settings.json";

    public string StorePageUrl { get; private set; } = "https://curbside.example.com/games";
    public string BannerUnitId { get; private set; } = "house-banner-7f3a21";
    public string InterstitialUnitId { get; private set; } = "house-interstitial-5c9e04";
    /// <summary>Seven decimal digits.</summary>
    public string VideoGameId { get; private set; } = "4815162";
    public float AdLoadSeconds { get; private set; } = 1.5f;
    public float AdFillRate { get; private set; } = 0.9f;
    public float VideoSkipSeconds { get; private set; } = 5f;

    /// <summary>A settings file is a few hundred bytes; past this it is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static GameSettings Load(IEnumerable<string> files, Action<string> log, IFileSystem? fileSystem = null)
    {
        var s = new GameSettings();
        foreach (var file in files)
        {
            var read = TextFile.Read(fileSystem ?? LocalFileSystem.Instance, file, MaxFileBytes);
            if (read.Missing) continue;
            if (read.Text is not { } text)
            {
                log($"settings file {file} {read.Problem}; using the defaults");
                continue;
            }
            try
            {
                using var doc = JsonDocument.Parse(text);
                s.Apply(doc.RootElement, file, log);
            }
            catch (JsonException e)
            {
                log($"settings file {file} is not valid JSON ({e.Message}); using the defaults");
            }
        }
        return s;
    }

    private void Apply(JsonElement root, string file, Action<string> log)
    {
        if (root.ValueKind != JsonValueKind.Object) { log($"settings file {file}: expected a JSON object"); return; }
        var index = 0;
        foreach (var p in root.EnumerateObject())
        {
            index++;
            try
            {
                ApplyOne(p, file, log);
            }
            catch (InvalidOperationException)
            {
                // JSON escapes can spell text that is not valid UTF-16 (a lone surrogate such as "\ud800"); reading it throws.
                log($"settings file {file}: {KeyName(p, index)} holds text that is not valid Unicode (a lone surrogate); the default is used");
            }
        }
    }

    /// <summary>The key in quotes, or its place in the object when the key itself cannot be read.</summary>
    private static string KeyName(JsonProperty p, int index)
    {
        try
        {
            return InputText.Quote(p.Name);
        }
        catch (InvalidOperationException)
        {
            return string.Create(CultureInfo.InvariantCulture, $"setting number {index} (its name is not valid Unicode)");
        }
    }

    private void ApplyOne(JsonProperty p, string file, Action<string> log)
    {
        switch (p.Name)
        {
            case "storePageUrl":
                if (p.Value.ValueKind == JsonValueKind.String && Engine.WebAddress.IsAcceptable(p.Value.GetString())) StorePageUrl = p.Value.GetString()!;
                else log($"settings file {file}: \"storePageUrl\" must be an https:// address");
                break;
            case "bannerUnitId": BannerUnitId = Text(p, file, log) ?? BannerUnitId; break;
            case "interstitialUnitId": InterstitialUnitId = Text(p, file, log) ?? InterstitialUnitId; break;
            case "videoGameId":
                var id = Text(p, file, log);
                if (id is { Length: 7 } && id.All(char.IsAsciiDigit)) VideoGameId = id;
                else log($"settings file {file}: \"videoGameId\" must be seven decimal digits");
                break;
            case "adLoadSeconds": AdLoadSeconds = Number(p, file, log, 0, 60) ?? AdLoadSeconds; break;
            case "adFillRate": AdFillRate = Number(p, file, log, 0, 1) ?? AdFillRate; break;
            case "videoSkipSeconds": VideoSkipSeconds = Number(p, file, log, 0, 60) ?? VideoSkipSeconds; break;
            default: log($"settings file {file}: unknown setting {InputText.Quote(p.Name)} ignored"); break;
        }
    }

    private static string? Text(JsonProperty p, string file, Action<string> log)
    {
        if (p.Value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(p.Value.GetString())) return p.Value.GetString();
        log($"settings file {file}: \"{p.Name}\" must be a non-empty text");
        return null;
    }

    private static float? Number(JsonProperty p, string file, Action<string> log, float min, float max)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var d) && d >= min && d <= max) return (float)d;
        log(string.Create(CultureInfo.InvariantCulture, $"settings file {file}: \"{p.Name}\" must be a number from {min} to {max}"));
        return null;
    }
}
