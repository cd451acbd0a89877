using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Curbside.Engine;

/// <summary>
/// The bindings on disk: a small JSON file of its own (the shape of one section, so that it can join a
/// larger settings file later without changing its contents):
/// <code>
/// { "version": 1, "stickDeadZone": 0.15,
///   "keyboard": { "accelerate": ["up", "w"], ... }, "gamepad": { "accelerate": ["rt", "none"], ... } }
/// </code>
/// Each write goes to a temporary file that is flushed and renamed over the old one. On reading, a bad
/// entry is reported with the file and what was expected and keeps its default; the rest still counts.
/// </summary>
public static class InputBindingsFile
{
    public const string FileName = "controls.json";
    private const int FormatVersion = 1;
    private const long MaxBytes = 64 * 1024;

    /// <summary>Reads <paramref name="path"/> into <paramref name="bindings"/> (defaults first); false when there was no usable file.</summary>
    public static bool Load(string path, InputBindings bindings, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(log);
        bindings.ResetToDefaults();
        var info = new FileInfo(path);
        if (!info.Exists) return false;
        // A named pipe or a device in its place reads as empty here, and a plain read of it would block forever.
        if ((info.Attributes & FileAttributes.Directory) != 0 || info.Length == 0)
        {
            log($"controls file {path} is empty or not a regular file; using the default controls");
            return false;
        }
        if (info.Length > MaxBytes)
        {
            log($"controls file {path} is larger than {MaxBytes} bytes; using the default controls");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path, Encoding.UTF8));
            Apply(doc.RootElement, path, bindings, log);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log($"controls file {path} cannot be read ({e.Message}); using the default controls");
            bindings.ResetToDefaults();
            return false;
        }
    }

    private static void Apply(JsonElement root, string file, InputBindings bindings, Action<string> log)
    {
        if (root.ValueKind != JsonValueKind.Object) { log($"controls file {file}: expected a JSON object; using the default controls"); return; }
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "version":
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v) || v != FormatVersion)
                        log($"controls file {file}: \"version\" should be {FormatVersion}; reading it anyway");
                    break;
                case "stickDeadZone":
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var d) && d >= 0 && d <= InputBindings.MaxStickDeadZone)
                        bindings.StickDeadZone = (float)d;
                    else log(string.Create(CultureInfo.InvariantCulture,
                        $"controls file {file}: \"stickDeadZone\" must be a number from 0 to {InputBindings.MaxStickDeadZone}"));
                    break;
                case "keyboard":
                    ReadSection(p.Value, file, "keyboard", log, (a, s, name) =>
                    {
                        if (!ButtonNames.TryParseKey(name, out var key) && name != "none") return false;
                        bindings.SetKey(a, s, key);
                        return true;
                    });
                    break;
                case "gamepad":
                    ReadSection(p.Value, file, "gamepad", log, (a, s, name) =>
                    {
                        if (!ButtonNames.TryParsePad(name, out var button) && name != "none") return false;
                        bindings.SetPad(a, s, button);
                        return true;
                    });
                    break;
                default: log($"controls file {file}: unknown entry \"{p.Name}\" ignored"); break;
            }
        }
    }

    private static void ReadSection(JsonElement section, string file, string what, Action<string> log, Func<InputAction, int, string, bool> bind)
    {
        if (section.ValueKind != JsonValueKind.Object) { log($"controls file {file}: \"{what}\" must be an object of actions"); return; }
        foreach (var p in section.EnumerateObject())
        {
            if (!InputBindings.TryParseAction(p.Name, out var action))
            {
                log($"controls file {file}: unknown action \"{what}.{p.Name}\" ignored");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != InputBindings.Slots)
            {
                log($"controls file {file}: \"{what}.{p.Name}\" must be a list of {InputBindings.Slots} names (\"none\" for an empty slot)");
                continue;
            }
            var slot = 0;
            foreach (var e in p.Value.EnumerateArray())
            {
                var name = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
                if (!bind(action, slot, name.ToLowerInvariant()))
                    log($"controls file {file}: \"{what}.{p.Name}\" slot {slot + 1}: \"{name}\" is not a {(what == "keyboard" ? "key" : "pad button")} name; the default stays");
                slot++;
            }
        }
    }

    /// <summary>The file's text for <paramref name="bindings"/>.</summary>
    public static string Serialize(InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("stickDeadZone", Math.Round(bindings.StickDeadZone, 3));
            w.WriteStartObject("keyboard");
            for (var a = 0; a < InputBindings.ActionCount; a++)
            {
                w.WriteStartArray(InputBindings.NameOf((InputAction)a));
                for (var s = 0; s < InputBindings.Slots; s++) w.WriteStringValue(ButtonNames.KeyName(bindings.KeyOf((InputAction)a, s)));
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartObject("gamepad");
            for (var a = 0; a < InputBindings.ActionCount; a++)
            {
                w.WriteStartArray(InputBindings.NameOf((InputAction)a));
                for (var s = 0; s < InputBindings.Slots; s++) w.WriteStringValue(ButtonNames.PadName(bindings.PadOf((InputAction)a, s)));
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    /// <summary>Writes the file: to a temporary one, flushed to disk, then renamed over the old one.</summary>
    public static void Save(string path, InputBindings bindings)
    {
        var text = Serialize(bindings);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            fs.Write(Encoding.UTF8.GetBytes(text));
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, full, overwrite: true);
    }
}
