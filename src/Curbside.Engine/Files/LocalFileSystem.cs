using System.Runtime.InteropServices;

namespace Curbside.Engine;

/// <summary>The computer's own file system, with the checks that plain <see cref="File"/> calls lack.</summary>
public sealed partial class LocalFileSystem : IFileSystem
{
    public static LocalFileSystem Instance { get; } = new();

    /// <summary>EFBIG, as the error code of the exception for a write past the file size limit.</summary>
    private const int FileTooLarge = 27;

    public FileProbe Probe(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsWindows() && UnixStatus.TryGet(path, out var mode, out var size, out var missing))
        {
            if (missing) return new FileProbe(FileKind.Missing, 0);
            return (mode & UnixStatus.TypeMask) switch
            {
                UnixStatus.Regular => new FileProbe(FileKind.Regular, size),
                UnixStatus.Directory => new FileProbe(FileKind.Directory, 0, "a folder"),
                UnixStatus.Fifo => new FileProbe(FileKind.Special, 0, "a named pipe"),
                UnixStatus.Socket => new FileProbe(FileKind.Special, 0, "a socket"),
                UnixStatus.CharDevice or UnixStatus.BlockDevice => new FileProbe(FileKind.Special, 0, "a device"),
                _ => new FileProbe(FileKind.Special, 0, "not a plain file"),
            };
        }
        // Windows, or a runtime without the status call: what the portable API can tell.
        if (Directory.Exists(path)) return new FileProbe(FileKind.Directory, 0, "a folder");
        var info = new FileInfo(path);
        if (!info.Exists) return new FileProbe(FileKind.Missing, 0);
        if ((info.Attributes & FileAttributes.Device) != 0) return new FileProbe(FileKind.Special, 0, "a device");
        return new FileProbe(FileKind.Regular, info.Length);
    }

    public byte[] ReadBytes(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        // No share lock is asked for: a reader must never wait for or block another process.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        var limit = maxBytes + 1L;
        var hint = stream.CanSeek ? Math.Min(stream.Length, limit) : 4096;
        var buffer = new byte[Math.Max(hint, 16)];
        var filled = 0;
        while (filled < limit)
        {
            if (filled == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(limit, buffer.Length * 2L));
            var n = stream.Read(buffer, filled, buffer.Length - filled);
            if (n == 0) break;
            filled += n;
        }
        Array.Resize(ref buffer, filled);
        return buffer;
    }

    public void WriteNewFile(string path, ReadOnlySpan<byte> data)
    {
        // CreateNew is an exclusive create: it fails on any existing name, a dangling symbolic link included.
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        try
        {
            stream.Write(data);
            stream.Flush(flushToDisk: true);
            stream.Dispose();
        }
        catch (Exception e)
        {
            try { stream.Dispose(); } catch (Exception d) when (d is IOException or ArgumentOutOfRangeException) { }
            TryDelete(path);
            // .NET reports a write past the system's file size limit (EFBIG) as an argument out of range.
            if (e is ArgumentOutOfRangeException) throw new IOException("File too large: the system's file size limit is reached", FileTooLarge);
            throw;
        }
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void MoveAside(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS journals renames itself; a folder cannot be flushed there
        UnixStatus.SyncFolder(folder);
    }

    public void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    public IReadOnlyList<string> Find(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern) : [];

    public Stream OpenAppend(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The file type and size from the system's status call. .NET has no public call that tells a named
    /// pipe from an empty file, and opening a pipe to look waits for a writer for ever; so this asks the
    /// runtime's own native shim (libSystem.Native, which FileInfo itself calls), whose status record has
    /// begun with the same fields since .NET Core 1.0: flags, mode, owner, group, size. The call is given
    /// a buffer far larger than the record. Any trouble with the call falls back to the portable checks.
    /// </summary>
    private static unsafe partial class UnixStatus
    {
        public const int TypeMask = 0xF000;
        public const int Fifo = 0x1000;
        public const int CharDevice = 0x2000;
        public const int Directory = 0x4000;
        public const int BlockDevice = 0x6000;
        public const int Regular = 0x8000;
        public const int Socket = 0xC000;
        private const int ModeOffset = 4;
        private const int SizeOffset = 16;
        private const int NoSuchEntry = 2;
        private const int NotADirectory = 20;
        private static bool s_broken;

        [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        private static partial int Stat(string path, byte* status);

        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        private static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
        private static partial int FSync(int fd);

        [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
        private static partial int Close(int fd);

        public static bool TryGet(string path, out int mode, out long size, out bool missing)
        {
            mode = 0;
            size = 0;
            missing = false;
            if (s_broken) return false;
            var buffer = stackalloc byte[512];
            try
            {
                if (Stat(path, buffer) != 0)
                {
                    var errno = Marshal.GetLastPInvokeError();
                    if (errno is NoSuchEntry or NotADirectory) { missing = true; return true; }
                    return false;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                s_broken = true;
                return false;
            }
            mode = *(int*)(buffer + ModeOffset);
            size = *(long*)(buffer + SizeOffset);
            return true;
        }

        public static void SyncFolder(string folder)
        {
            try
            {
                var fd = Open(folder, 0); // read-only: enough to flush a folder
                if (fd < 0) return;
                FSync(fd);
                Close(fd);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
    }
}
