using System.Globalization;
using System.Text;

namespace Curbside.Engine;

/// <summary>The outcome of reading an outside file: its text, or nothing there, or what was wrong with it.</summary>
public readonly record struct TextFileResult(string? Text, bool Missing, string? Problem, byte[]? Bytes = null)
{
    public bool IsOk => Text is not null;
}

/// <summary>
/// Reads a text file that came from outside the program (a store, settings, a level, translations, a
/// recorded run) only after checking it: a regular file, not a folder, pipe or device; under a size
/// limit; readable; UTF-8. Problems come back as a short phrase to put after the file's name.
/// </summary>
public static class TextFile
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static TextFileResult Read(IFileSystem files, string path, int maxBytes)
    {
        ArgumentNullException.ThrowIfNull(files);
        var probe = files.Probe(path);
        switch (probe.Kind)
        {
            case FileKind.Missing: return new TextFileResult(null, true, null);
            case FileKind.Directory: return new TextFileResult(null, false, "is a folder, not a file");
            case FileKind.Special: return new TextFileResult(null, false, $"is {probe.What}, not a regular file");
        }
        if (probe.Size > maxBytes) return new TextFileResult(null, false, TooLarge(probe.Size, maxBytes));
        byte[] bytes;
        try
        {
            bytes = files.ReadBytes(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new TextFileResult(null, false, $"cannot be read ({e.Message})");
        }
        if (bytes.Length > maxBytes) return new TextFileResult(null, false, TooLarge(bytes.Length, maxBytes), bytes);
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return new TextFileResult(Strict.GetString(bytes, start, bytes.Length - start), false, null, bytes);
        }
        catch (DecoderFallbackException e)
        {
            var at = e.Index >= 0 ? string.Create(CultureInfo.InvariantCulture, $" at byte {start + e.Index}") : "";
            return new TextFileResult(null, false, $"is not UTF-8 text (an invalid byte{at})", bytes);
        }
    }

    /// <summary>"is 1.2 GB; at most 1 MB is accepted".</summary>
    public static string TooLarge(long size, int maxBytes) => $"is {Size(size)}{(size > maxBytes ? "" : " or more")}; at most {Size(maxBytes)} is accepted";

    public static string Size(long bytes) => bytes switch
    {
        >= 1L << 30 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 30):0.#} GB"),
        >= 1L << 20 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 20):0.#} MB"),
        >= 1L << 10 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 10):0.#} KB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes"),
    };
}

/// <summary>Bad input quoted in a message: never more than a line's worth, whatever was in the file.</summary>
public static class InputText
{
    public const int MaxQuoted = 80;

    /// <summary>The text in double quotes, cut to <see cref="MaxQuoted"/> characters ("…" marks a cut), control characters shown as '?'.</summary>
    public static string Quote(string? text)
    {
        text ??= "";
        var cut = text.Length > MaxQuoted;
        var length = cut ? MaxQuoted : text.Length;
        if (cut && char.IsHighSurrogate(text[length - 1])) length--;
        var sb = new StringBuilder(length + 3);
        sb.Append('"');
        for (var i = 0; i < length; i++) sb.Append(char.IsControl(text[i]) ? '?' : text[i]);
        if (cut) sb.Append('…');
        sb.Append('"');
        return sb.ToString();
    }
}
