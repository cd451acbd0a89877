namespace Curbside.Desktop.Text;

/// <summary>
/// An immutable set of Unicode code points stored as sorted, disjoint, non-adjacent ranges: a font's
/// cmap is a few hundred ranges even when it maps tens of thousands of characters.
/// </summary>
public sealed class CodePointSet
{
    public static readonly CodePointSet Empty = new([], []);

    // Inclusive bounds; starts[i] <= ends[i] < starts[i + 1] - 1.
    private readonly int[] starts;
    private readonly int[] ends;

    private CodePointSet(int[] starts, int[] ends)
    {
        this.starts = starts;
        this.ends = ends;
        var count = 0L;
        for (var i = 0; i < starts.Length; i++)
        {
            count += ends[i] - starts[i] + 1;
        }

        Count = (int)count;
    }

    /// <summary>Number of code points in the set.</summary>
    public int Count { get; }

    /// <summary>Number of disjoint ranges the set is made of.</summary>
    public int RangeCount => starts.Length;

    public bool Contains(int codePoint)
    {
        int lo = 0, hi = starts.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (codePoint < starts[mid])
            {
                hi = mid - 1;
            }
            else if (codePoint > ends[mid])
            {
                lo = mid + 1;
            }
            else
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when every code point of <paramref name="text"/> is in the set (an unpaired surrogate never is).</summary>
    public bool ContainsAll(ReadOnlySpan<char> text) => FirstMissing(text) < 0;

    /// <summary>The first code point of <paramref name="text"/> missing from the set, or -1 when none is.</summary>
    public int FirstMissing(ReadOnlySpan<char> text)
    {
        var i = 0;
        while (i < text.Length)
        {
            var codePoint = ReadCodePoint(text, ref i);
            if (!Contains(codePoint))
            {
                return codePoint;
            }
        }

        return -1;
    }

    /// <summary>How many code points of <paramref name="text"/> (counted with repeats) are in the set.</summary>
    public int CountCovered(ReadOnlySpan<char> text)
    {
        var covered = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (Contains(ReadCodePoint(text, ref i)))
            {
                covered++;
            }
        }

        return covered;
    }

    public CodePointSet Intersect(CodePointSet other)
    {
        var builder = new Builder();
        int i = 0, j = 0;
        while (i < starts.Length && j < other.starts.Length)
        {
            var start = Math.Max(starts[i], other.starts[j]);
            var end = Math.Min(ends[i], other.ends[j]);
            if (start <= end)
            {
                builder.AddRange(start, end);
            }

            if (ends[i] < other.ends[j])
            {
                i++;
            }
            else
            {
                j++;
            }
        }

        return builder.Build();
    }

    /// <summary>The code points of this set that are not in <paramref name="other"/>.</summary>
    public CodePointSet Except(CodePointSet other)
    {
        var builder = new Builder();
        var j = 0;
        for (var i = 0; i < starts.Length; i++)
        {
            var start = starts[i];
            var end = ends[i];
            while (j < other.starts.Length && other.ends[j] < start)
            {
                j++;
            }

            var k = j;
            while (start <= end && k < other.starts.Length && other.starts[k] <= end)
            {
                if (other.starts[k] > start)
                {
                    builder.AddRange(start, other.starts[k] - 1);
                }

                start = Math.Max(start, other.ends[k] + 1);
                k++;
            }

            if (start <= end)
            {
                builder.AddRange(start, end);
            }
        }

        return builder.Build();
    }

    public CodePointSet Union(CodePointSet other)
    {
        var builder = new Builder();
        builder.Add(this);
        builder.Add(other);
        return builder.Build();
    }

    /// <summary>All code points in ascending order, as raylib's font loader wants them.</summary>
    public int[] ToArray()
    {
        var result = new int[Count];
        var n = 0;
        for (var i = 0; i < starts.Length; i++)
        {
            for (var c = starts[i]; c <= ends[i]; c++)
            {
                result[n++] = c;
            }
        }

        return result;
    }

    public static CodePointSet FromText(ReadOnlySpan<char> text)
    {
        var builder = new Builder();
        builder.AddText(text);
        return builder.Build();
    }

    public static CodePointSet FromRange(int first, int last)
    {
        var builder = new Builder();
        builder.AddRange(first, last);
        return builder.Build();
    }

    /// <summary>
    /// Reads the code point at <paramref name="index"/> and advances past it. An unpaired surrogate is
    /// returned as itself, which no font maps, so broken text shows up as missing rather than passing.
    /// </summary>
    public static int ReadCodePoint(ReadOnlySpan<char> text, ref int index)
    {
        var c = text[index++];
        if (char.IsHighSurrogate(c) && index < text.Length && char.IsLowSurrogate(text[index]))
        {
            return char.ConvertToUtf32(c, text[index++]);
        }

        return c;
    }

    /// <summary>Collects ranges in any order and merges them into a set.</summary>
    public sealed class Builder
    {
        private readonly List<(int Start, int End)> ranges = [];

        public void Add(int codePoint) => AddRange(codePoint, codePoint);

        public void AddRange(int first, int last)
        {
            if (first < 0 || last > 0x10FFFF || first > last)
            {
                throw new ArgumentOutOfRangeException(nameof(first), $"bad code point range {first:X}..{last:X}");
            }

            ranges.Add((first, last));
        }

        public void Add(CodePointSet set)
        {
            for (var i = 0; i < set.starts.Length; i++)
            {
                ranges.Add((set.starts[i], set.ends[i]));
            }
        }

        public void AddText(ReadOnlySpan<char> text)
        {
            var i = 0;
            while (i < text.Length)
            {
                Add(ReadCodePoint(text, ref i));
            }
        }

        public CodePointSet Build()
        {
            if (ranges.Count == 0)
            {
                return Empty;
            }

            ranges.Sort();
            var starts = new List<int>();
            var ends = new List<int>();
            var (curStart, curEnd) = ranges[0];
            for (var i = 1; i < ranges.Count; i++)
            {
                var (s, e) = ranges[i];
                if (s <= curEnd + 1)
                {
                    curEnd = Math.Max(curEnd, e);
                }
                else
                {
                    starts.Add(curStart);
                    ends.Add(curEnd);
                    (curStart, curEnd) = (s, e);
                }
            }

            starts.Add(curStart);
            ends.Add(curEnd);
            return new CodePointSet([.. starts], [.. ends]);
        }
    }
}
