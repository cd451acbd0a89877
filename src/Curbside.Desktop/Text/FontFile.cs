namespace Curbside.Desktop.Text;

/// <summary>One font file on disk and the code points its cmap maps to a glyph.</summary>
public sealed class FontFile
{
    public FontFile(string path, CodePointSet cmap)
    {
        Path = path;
        FileName = System.IO.Path.GetFileName(path);
        Cmap = cmap;
    }

    public string FileName { get; }

    public string Path { get; }

    public CodePointSet Cmap { get; }

    public static FontFile Read(string path) => new(path, FontCmap.Read(path));

    public override string ToString() => FileName;
}
