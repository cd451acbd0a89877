namespace Curbside.Engine;

/// <summary>What is found at a path, as far as loading it as a file cares.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A named pipe, a device or a socket: reading one can block for ever or never end.</summary>
    Special,
}

/// <summary>What a path holds and how big it is; <see cref="What"/> names a special file ("a named pipe").</summary>
public readonly record struct FileProbe(FileKind Kind, long Size, string What = "");

/// <summary>
/// The file operations that the store, the log and the loaders of outside files go through. The
/// program uses <see cref="LocalFileSystem"/>; tests put a failing one in its place (they run as root,
/// so permissions cannot make a file unreadable or a folder unwritable for them).
/// </summary>
public interface IFileSystem
{
    /// <summary>What the path holds (following symbolic links); never blocks on a named pipe.</summary>
    FileProbe Probe(string path);

    /// <summary>Reads at most <paramref name="maxBytes"/> + 1 bytes, so a caller can tell a file that is too large.</summary>
    byte[] ReadBytes(string path, int maxBytes);

    /// <summary>
    /// Creates <paramref name="path"/> only if nothing is there (never through an existing file or a
    /// symbolic link), writes the bytes and flushes them to the disk. On failure nothing it created is left.
    /// </summary>
    void WriteNewFile(string path, ReadOnlySpan<byte> data);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>, failing if that name is taken.</summary>
    void MoveAside(string source, string destination);

    void Delete(string path);

    /// <summary>Flushes a folder's entries to the disk (after a rename in it), where the system allows it.</summary>
    void SyncFolder(string folder);

    void CreateFolder(string folder);

    /// <summary>The names of the files in <paramref name="folder"/> that match a simple pattern ("store.txt.*.tmp").</summary>
    IReadOnlyList<string> Find(string folder, string pattern);

    /// <summary>A stream that appends to <paramref name="path"/>, creating it if needed (the log).</summary>
    Stream OpenAppend(string path);
}
