/*
 * Turns the player's settings into JSON text and back. Load begins with a fresh UserSettings,
 * parses the text and passes the root object to Read, which sends each key through a small
 * checking helper and assigns the result through the UserSettings setters; a failure before Read
 * returns those untouched defaults. Save goes the other way through Serialize, whose bytes the
 * scripted run's dump also embeds. Both directions share the key constants and the lower-case enum
 * names, so renaming a key or an enum member changes the stored format. Nothing is kept between
 * calls, and problems reach the caller through its log delegate.
 */
using System.Globalization;
using System.Text.Json;
using Curbside.Engine;

namespace Curbside.Game.Settings;

/// <summary>
/// settings.json in the player's config folder: read where it enters (a regular file of at most
/// <see cref="MaxBytes"/>, UTF-8), every key checked on its own (a bad value falls back to its default
/// with one log line naming the key), and written atomically (<see cref="AtomicFile"/>), so a crash
/// never leaves half a file. A file that is not JSON at all is set aside as settings.json.damaged and
/// the defaults are used.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    /// <summary>
    /// Written on every save but only compared on load: a different number is logged and the keys
    /// are still read.
    /// </summary>
    public const int FormatVersion = 1;
    /// <summary>A settings file is a few hundred bytes; anything far bigger is not ours.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// These names are the file format. After a rename, the old name in an existing file is logged
    /// as unknown and its setting falls back to the default.
    /// </summary>
    public const string KeyVersion = "version";
    public const string KeyMusicVolume = "musicVolume";
    public const string KeyEffectsVolume = "effectsVolume";
    public const string KeyFullscreen = "fullscreen";
    public const string KeyWindowWidth = "windowWidth";
    public const string KeyWindowHeight = "windowHeight";
    public const string KeyWindowX = "windowX";
    public const string KeyWindowY = "windowY";
    public const string KeyVSync = "vsync";
    public const string KeyFrameCap = "frameCap";
    public const string KeyQuality = "quality";
    public const string KeyShadows = "shadows";
    public const string KeyParticles = "particles";
    public const string KeyWeather = "weather";
    public const string KeyDrawDistance = "drawDistance";
    public const string KeyAntiAliasing = "antiAliasing";
    public const string KeyRenderScale = "renderScale";
    public const string KeyHiDpi = "hiDpi";

    /// <summary>What was read: the settings, and whether the file said which quality to use (a first run does not).</summary>
    public sealed record Loaded(UserSettings Settings, bool QualityStored);

    /// <summary>Reads <paramref name="path"/>; a missing file gives the defaults quietly.</summary>
    public static Loaded Load(string path, Action<string> log, IFileSystem? files = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        files ??= LocalFileSystem.Instance;
        var settings = new UserSettings();
        var read = TextFile.Read(files, path, MaxBytes);
        // Tested before the text, so a first run returns without a log line.
        if (read.Missing) return new Loaded(settings, false);
        if (read.Text is not { } text)
        {
            log($"{FileName} {read.Problem}; using the default settings");
            return new Loaded(settings, false);
        }
        // Blank text would fail to parse as JSON; caught here, the file gets its own message and
        // is left in place instead of being set aside.
        if (text.Trim().Length == 0)
        {
            log($"{FileName} is empty; using the default settings");
            return new Loaded(settings, false);
        }

        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted because a person may edit the file, but
            // the next save drops them: Serialize writes only its own keys.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // SetAside runs while this message is being built, so the move belongs to the log
            // call; taking the line out would also leave the damaged file in place for the next
            // save to overwrite.
            log($"{FileName} is damaged ({e.Message}); {SetAside(files, path)}, using the default settings");
            return new Loaded(settings, false);
        }
        using (doc)
        {
            // Text such as [] or 5 parses without error, but EnumerateObject would throw on it.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log($"{FileName} is damaged (expected a JSON object); {SetAside(files, path)}, using the default settings");
                return new Loaded(settings, false);
            }
            return Read(doc.RootElement, settings, log);
        }
    }

    /// <summary>Moves a damaged file out of the way (over an older damaged one), so the next save does not lose what was in it.</summary>
    private static string SetAside(IFileSystem files, string path)
    {
        var aside = path + ".damaged";
        try
        {
            files.Replace(path, aside);
            return $"set aside as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure becomes part of the caller's log line, so loading still goes on with the
            // defaults.
            return $"could not be set aside ({e.Message})";
        }
    }

    /// <summary>
    /// Takes the keys in file order. A key that is absent leaves the value s came with, and a
    /// repeated key is handled again, so musicVolume 30 followed by 70 ends as 70.
    /// </summary>
    private static Loaded Read(JsonElement root, UserSettings s, Action<string> log)
    {
        // A second instance, so the fallback values stay the same while s is being filled.
        var defaults = new UserSettings();
        // GraphicsDetail is immutable, so each detail key replaces this local with a changed copy,
        // and the setter is called once after the loop.
        var custom = defaults.CustomDetail;
        // Null stands for both an absent key and a refused value; either one leaves the window at
        // its default.
        int? width = null, height = null, x = null, y = null;
        var qualityStored = false;
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case KeyVersion:
                    // Whole gives null for anything but a 32-bit whole number, so a version
                    // written as a string is logged too.
                    if (Whole(v) is not FormatVersion) log($"{FileName}: \"{KeyVersion}\" is {v}, this program writes {FormatVersion}; reading what it knows");
                    break;
                case KeyMusicVolume: s.MusicVolume = Int(p, 0, 100, defaults.MusicVolume, log); break;
                case KeyEffectsVolume: s.EffectsVolume = Int(p, 0, 100, defaults.EffectsVolume, log); break;
                case KeyRenderScale: s.RenderScale = Int(p, UserSettings.MinRenderScale, UserSettings.MaxRenderScale, defaults.RenderScale, log); break;
                case KeyFullscreen: s.Fullscreen = Bool(p, defaults.Fullscreen, log); break;
                case KeyVSync: s.VSync = Bool(p, defaults.VSync, log); break;
                case KeyHiDpi: s.HiDpi = Bool(p, defaults.HiDpi, log); break;
                case KeyFrameCap:
                    // The list is checked here because the FrameCap setter ignores other values
                    // silently, and the player would get no log line.
                    if (Whole(v) is int cap && UserSettings.FrameCaps.Contains(cap)) s.FrameCap = cap;
                    else Bad(p, "one of 30, 60, 120, 144 or 0 (no cap)", defaults.FrameCap.ToString(CultureInfo.InvariantCulture), log);
                    break;
                case KeyQuality:
                    // Only a recognised name counts as stored: with "ultra" the flag stays false,
                    // as on a first run.
                    if (Name<GraphicsQuality>(v) is { } q) { s.Quality = q; qualityStored = true; }
                    else Bad(p, "\"low\", \"medium\", \"high\" or \"custom\"", Lower(defaults.Quality), log);
                    break;
                case KeyShadows: custom = custom with { Shadows = Bool(p, custom.Shadows, log) }; break;
                case KeyAntiAliasing: custom = custom with { AntiAliasing = Bool(p, custom.AntiAliasing, log) }; break;
                case KeyParticles: custom = custom with { Particles = Level(p, custom.Particles, log) }; break;
                case KeyWeather: custom = custom with { Weather = Level(p, custom.Weather, log) }; break;
                case KeyDrawDistance:
                    if (Name<DrawDistance>(v) is { } d) custom = custom with { DrawDistance = d };
                    else Bad(p, "\"near\", \"medium\" or \"far\"", Lower(custom.DrawDistance), log);
                    break;
                case KeyWindowWidth: width = Placement(p, WindowPlacement.MinWidth, WindowPlacement.MaxSide, log); break;
                case KeyWindowHeight: height = Placement(p, WindowPlacement.MinHeight, WindowPlacement.MaxSide, log); break;
                // Positions may be negative, here from -16384 to 32768. The Window setter checks
                // only width and height, so this is where a stored position is limited.
                case KeyWindowX: x = Placement(p, -WindowPlacement.MaxSide, 2 * WindowPlacement.MaxSide, log); break;
                case KeyWindowY: y = Placement(p, -WindowPlacement.MaxSide, 2 * WindowPlacement.MaxSide, log); break;
                // Names are matched with exact case, so "MusicVolume" lands here. An ignored key
                // is gone after the next save.
                default: log($"{FileName}: unknown key \"{p.Name}\" ignored"); break;
            }
        }
        s.CustomDetail = custom;
        // The placement is one thing: all four values, or the default window.
        if (width is int w && height is int h && x is int px && y is int py) s.Window = new WindowPlacement(w, h, px, py);
        return new Loaded(s, qualityStored);
    }

    /// <summary>Writes the settings atomically; false (with one log line) when the folder or the disk refuses.</summary>
    public static bool Save(UserSettings settings, string path, Action<string> log, IFileSystem? files = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            // Serialize finishes before AtomicFile.Write is called, so the whole text exists in
            // memory before anything is written.
            AtomicFile.Write(files ?? LocalFileSystem.Instance, path, Serialize(settings));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"{FileName} could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The file's text: every key, in a fixed order, indented for a person to read and edit.</summary>
    public static byte[] Serialize(UserSettings s)
    {
        ArgumentNullException.ThrowIfNull(s);
        using var ms = new MemoryStream();
        // The writer buffers its output; closing this block flushes it into ms, which must happen
        // before the newline and ToArray below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            var c = s.CustomDetail;
            w.WriteStartObject();
            w.WriteNumber(KeyVersion, FormatVersion);
            w.WriteNumber(KeyMusicVolume, s.MusicVolume);
            w.WriteNumber(KeyEffectsVolume, s.EffectsVolume);
            w.WriteBoolean(KeyFullscreen, s.Fullscreen);
            // All four keys or none, matching Read, which needs the full set to restore a window.
            if (s.Window is { } p)
            {
                w.WriteNumber(KeyWindowWidth, p.Width);
                w.WriteNumber(KeyWindowHeight, p.Height);
                w.WriteNumber(KeyWindowX, p.X);
                w.WriteNumber(KeyWindowY, p.Y);
            }
            w.WriteBoolean(KeyVSync, s.VSync);
            w.WriteNumber(KeyFrameCap, s.FrameCap);
            w.WriteString(KeyQuality, Lower(s.Quality));
            // The custom details are written even while a preset is chosen, so the player's own
            // choices survive until Custom is picked again.
            w.WriteBoolean(KeyShadows, c.Shadows);
            w.WriteString(KeyParticles, Lower(c.Particles));
            w.WriteString(KeyWeather, Lower(c.Weather));
            w.WriteString(KeyDrawDistance, Lower(c.DrawDistance));
            w.WriteBoolean(KeyAntiAliasing, c.AntiAliasing);
            w.WriteNumber(KeyRenderScale, s.RenderScale);
            w.WriteBoolean(KeyHiDpi, s.HiDpi);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>
    /// Invariant lower case keeps the stored names independent of the machine's language:
    /// GraphicsQuality.High is always "high".
    /// </summary>
    private static string Lower<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();

    /// <summary>
    /// Compares with the exact text Lower writes, so "High" and "1" both give null, as does any
    /// value that is not a string.
    /// </summary>
    private static T? Name<T>(JsonElement v) where T : struct, Enum
    {
        if (v.ValueKind != JsonValueKind.String) return null;
        var text = v.GetString();
        foreach (var value in Enum.GetValues<T>())
            if (string.Equals(Lower(value), text, StringComparison.Ordinal)) return value;
        return null;
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a value that is not a number. 80.5
    /// and 3000000000 give null.
    /// </summary>
    private static int? Whole(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;

    /// <summary>
    /// An out-of-range number is replaced by the fallback, not clamped as the setters do:
    /// musicVolume -5 becomes the default 100, not 0.
    /// </summary>
    private static int Int(JsonProperty p, int min, int max, int fallback, Action<string> log)
    {
        if (Whole(p.Value) is int n && n >= min && n <= max) return n;
        Bad(p, $"a whole number from {min} to {max}", fallback.ToString(CultureInfo.InvariantCulture), log);
        return fallback;
    }

    /// <summary>
    /// Returns null instead of a default of its own, so one bad value discards the whole placement:
    /// windowWidth 500 is below 640, and the default window is used whatever the other three say.
    /// </summary>
    private static int? Placement(JsonProperty p, int min, int max, Action<string> log)
    {
        if (Whole(p.Value) is int n && n >= min && n <= max) return n;
        Bad(p, $"a whole number from {min} to {max}", "the default window", log);
        return null;
    }

    /// <summary>
    /// Only the JSON literals count; "true" in quotes or 1 gives the fallback.
    /// </summary>
    private static bool Bool(JsonProperty p, bool fallback, Action<string> log)
    {
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
        Bad(p, "true or false", fallback ? "true" : "false", log);
        return fallback;
    }

    private static DetailLevel Level(JsonProperty p, DetailLevel fallback, Action<string> log)
    {
        if (Name<DetailLevel>(p.Value) is { } level) return level;
        Bad(p, "\"off\", \"reduced\" or \"full\"", Lower(fallback), log);
        return fallback;
    }

    /// <summary>
    /// Only reports; the caller applies the fallback named in the message.
    /// </summary>
    private static void Bad(JsonProperty p, string expected, string fallback, Action<string> log)
    {
        // The raw text keeps the quotes of a string, so "80" can be told from 80 in the log.
        // Longer values are cut to 40 characters and an ellipsis to keep the line short.
        var shown = p.Value.GetRawText();
        if (shown.Length > 40) shown = shown[..40] + "…";
        log($"{FileName}: \"{p.Name}\" must be {expected}, not {shown}; using {fallback}");
    }
}
