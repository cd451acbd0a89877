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
/// Each write replaces the file in one step. On reading, the file is checked as every outside file is, and
/// a bad entry is reported with the file and what was expected and keeps its default; the rest still counts.
/// </summary>
public static class InputBindingsFile
{
    public const string FileName = "controls.json";
    private const int FormatVersion = 1;
    private const int MaxBytes = 64 * 1024;

    /// <summary>
    /// Reads <paramref name="path"/> into <paramref name="bindings"/> (defaults first), after checking it as
    /// every outside file is (a regular file, small, UTF-8); false when there was no usable file.
    /// </summary>
    public static bool Load(string path, InputBindings bindings, Action<string> log, IFileSystem? files = null)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        ArgumentNullException.ThrowIfNull(log);
        bindings.ResetToDefaults();
        var read = TextFile.Read(files ?? LocalFileSystem.Instance, path, MaxBytes);
        if (read.Missing) return false;
        if (read.Text is not { } text)
        {
            log($"controls file {path} {read.Problem}; using the default controls");
            return false;
        }
        if (text.Trim().Length == 0)
        {
            log($"controls file {path} is empty; using the default controls");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            Apply(doc.RootElement, path, bindings, log);
            return true;
        }
        catch (JsonException e)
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
                default: log($"controls file {file}: unknown entry {InputText.Quote(p.Name)} ignored"); break;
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
                log($"controls file {file}: unknown action {InputText.Quote(what + "." + p.Name)} ignored");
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
                    log($"controls file {file}: \"{what}.{p.Name}\" slot {slot + 1}: {InputText.Quote(name)} is not a {(what == "keyboard" ? "key" : "pad button")} name; the default stays");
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

    /// <summary>Writes the file in one step (see <see cref="AtomicFile"/>): a crash leaves the old file or the new one.</summary>
    public static void Save(string path, InputBindings bindings, IFileSystem? files = null) =>
        AtomicFile.Write(files ?? LocalFileSystem.Instance, path, Encoding.UTF8.GetBytes(Serialize(bindings)));
}
