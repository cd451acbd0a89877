using System.Globalization;

namespace Curbside.Game;

/// <summary>
/// HUD texts made of words and whole numbers ("hold still  3", "4/7"), each made once per run and then
/// reused, so a counter that changes during play makes no garbage after it first showed a value.
/// </summary>
public sealed class NumberTexts
{
    private const int MaxKept = 4096;
    private readonly Dictionary<(string Head, int A, string Middle, int B, bool Pair), string> _made = [];

    /// <summary><paramref name="head"/>, <paramref name="a"/>, <paramref name="tail"/> ("hold still  3", "75%").</summary>
    public string Of(string head, int a, string tail = "") => Of(head, a, tail, 0, pair: false);

    /// <summary><paramref name="a"/>, <paramref name="middle"/>, <paramref name="b"/> ("4/7").</summary>
    public string Of(int a, string middle, int b) => Of("", a, middle, b, pair: true);

    private string? _gapWords;
    private string _gapped = "";

    /// <summary>
    /// <paramref name="words"/> and the two-space gap before a number ("hold still  "), remade only when the
    /// words change (another language): kept here, for the run, so a new play of a level does not make it again.
    /// </summary>
    public string WithGap(string words)
    {
        if (!ReferenceEquals(words, _gapWords))
        {
            _gapWords = words;
            _gapped = words + "  ";
        }
        return _gapped;
    }

    private string Of(string head, int a, string middle, int b, bool pair)
    {
        var key = (head, a, middle, b, pair);
        if (_made.TryGetValue(key, out var text)) return text;
        if (_made.Count >= MaxKept) _made.Clear();
        var c = CultureInfo.InvariantCulture;
        text = pair ? a.ToString(c) + middle + b.ToString(c) : head + a.ToString(c) + middle;
        _made[key] = text;
        return text;
    }
}
