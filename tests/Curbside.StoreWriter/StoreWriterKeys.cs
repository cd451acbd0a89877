using System.Globalization;
using System.Text;

namespace Curbside.StoreWriter;

/// <summary>The keys and values the store writer uses, shared with the test that checks what it left behind.</summary>
public static class StoreWriterKeys
{
    public const int Slots = 7;
    public const string Counter = "counter";
    public const string Text = "text";

    public static string Slot(int n) => "slot" + (n % Slots).ToString(CultureInfo.InvariantCulture);

    /// <summary>A text whose length and content follow from n, so that files of many sizes are written.</summary>
    public static string TextFor(int n)
    {
        var sb = new StringBuilder();
        sb.Append(n.ToString(CultureInfo.InvariantCulture)).Append(':');
        for (var i = 0; i < n % 97; i++) sb.Append("äb\tc\n"[i % 5]);
        return sb.ToString();
    }
}
