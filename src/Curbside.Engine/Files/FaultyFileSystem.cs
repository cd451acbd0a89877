namespace Curbside.Engine;

/// <summary>
/// A file system that passes everything to another and fails the operations it is told to: a full disk,
/// a file that cannot be read, a rename refused. Tests run as root, where permissions make nothing fail,
/// so this is how they reach the store's and the loaders' failure paths. It also notes every change it
/// passes on, in order, so a test can check that a rename came before the folder was flushed.
/// </summary>
public sealed class FaultyFileSystem(IFileSystem inner) : IFileSystem
{
    private readonly List<string> _journal = [];

    public FaultyFileSystem() : this(LocalFileSystem.Instance) { }

    /// <summary>While set, creating a file fails with this (e.g. <c>new IOException("No space left on device", 28)</c>).</summary>
    public Exception? WriteFailure { get; set; }

    /// <summary>While set, renaming a file over another fails with this.</summary>
    public Exception? ReplaceFailure { get; set; }

    /// <summary>While set, writing to an appended file (the log) fails with this.</summary>
    public Exception? AppendFailure { get; set; }

    /// <summary>Paths that exist but cannot be read (as a file of mode 000 for a user who is not root).</summary>
    public HashSet<string> Unreadable { get; } = new(StringComparer.Ordinal);

    /// <summary>The changes passed on: "write PATH", "replace FROM TO", "aside FROM TO", "delete PATH", "sync FOLDER".</summary>
    public IReadOnlyList<string> Journal => _journal;

    public FileProbe Probe(string path) => inner.Probe(path);

    public byte[] ReadBytes(string path, int maxBytes)
    {
        if (Unreadable.Contains(Path.GetFullPath(path))) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return inner.ReadBytes(path, maxBytes);
    }

    public void WriteNewFile(string path, ReadOnlySpan<byte> data)
    {
        if (WriteFailure is { } e) throw e;
        inner.WriteNewFile(path, data);
        _journal.Add("write " + path);
    }

    public void Replace(string source, string destination)
    {
        if (ReplaceFailure is { } e) throw e;
        inner.Replace(source, destination);
        _journal.Add($"replace {source} {destination}");
    }

    public void MoveAside(string source, string destination)
    {
        inner.MoveAside(source, destination);
        _journal.Add($"aside {source} {destination}");
    }

    public void Delete(string path)
    {
        inner.Delete(path);
        _journal.Add("delete " + path);
    }

    public void SyncFolder(string folder)
    {
        inner.SyncFolder(folder);
        _journal.Add("sync " + folder);
    }

    public void CreateFolder(string folder) => inner.CreateFolder(folder);

    public IReadOnlyList<string> Find(string folder, string pattern) => inner.Find(folder, pattern);

    public Stream OpenAppend(string path) => new FailingWrites(inner.OpenAppend(path), this);

    /// <summary>An appending stream whose writes fail while <see cref="AppendFailure"/> is set.</summary>
    private sealed class FailingWrites(Stream inner, FaultyFileSystem owner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Flush()
        {
            if (owner.AppendFailure is { } e) throw e;
            inner.Flush();
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (owner.AppendFailure is { } e) throw e;
            inner.Write(buffer, offset, count);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
