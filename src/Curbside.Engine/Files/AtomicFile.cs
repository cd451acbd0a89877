using System.Security.Cryptography;

namespace Curbside.Engine;

/// <summary>
/// Replacing a file so that a crash leaves the old or the new one, never a mix: the bytes go to a
/// temporary file of a fresh random name beside it, created only if nothing is there (never through
/// a planted file or link), flushed to disk, renamed over the file, and the folder flushed after the
/// rename. A failure removes the temporary file and throws.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Length of the random part of a temporary name: "store.txt.0123456789ab.tmp".</summary>
    public const int RandomPartLength = 12;

    public static void Write(IFileSystem files, string path, ReadOnlySpan<byte> data)
    {
        ArgumentNullException.ThrowIfNull(files);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        files.CreateFolder(dir);
        string? tmp = null;
        for (var attempt = 0; tmp is null; attempt++)
        {
            var candidate = full + "." + RandomNumberGenerator.GetHexString(RandomPartLength, lowercase: true) + TempSuffix;
            try
            {
                files.WriteNewFile(candidate, data);
                tmp = candidate;
            }
            catch (IOException) when (attempt < 2 && files.Probe(candidate).Kind != FileKind.Missing)
            {
                // The name was taken after all: draw another.
            }
        }
        try
        {
            files.Replace(tmp, full);
        }
        catch
        {
            try { files.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        files.SyncFolder(dir);
    }

    /// <summary>Whether <paramref name="fileName"/> is a temporary file that <see cref="Write"/> made for <paramref name="targetName"/>.</summary>
    public static bool IsTemporaryOf(string fileName, string targetName)
    {
        if (fileName.Length != targetName.Length + 1 + RandomPartLength + TempSuffix.Length) return false;
        if (!fileName.StartsWith(targetName + ".", StringComparison.Ordinal) || !fileName.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var middle = fileName.AsSpan(targetName.Length + 1, RandomPartLength);
        foreach (var c in middle) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}
