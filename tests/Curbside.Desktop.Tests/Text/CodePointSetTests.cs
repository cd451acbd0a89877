/*
 * Checks CodePointSet as a set of integers stored as ranges: how the builder merges them, the set
 * operations, and reading from text. Ranges builds both the inputs and the expected sets, so the
 * set algebra tests rely on the merging checked first.
 */
using Curbside.Desktop.Text;

namespace Curbside.Desktop.Tests.Text;

public class CodePointSetTests
{
    /// <summary>
    /// Bounds come in pairs, both ends included, so their number must be even; no bounds give the
    /// empty set.
    /// </summary>
    private static CodePointSet Ranges(params int[] bounds)
    {
        var builder = new CodePointSet.Builder();
        for (var i = 0; i < bounds.Length; i += 2)
        {
            builder.AddRange(bounds[i], bounds[i + 1]);
        }

        return builder.Build();
    }

    [Fact]
    public void Builder_MergesOverlappingAndAdjacentRanges_InAnyOrder()
    {
        // 10-12 and 11-20 overlap and become 10-20; 1-3 and 4-5 only touch, yet become 1-5.
        var set = Ranges(10, 12, 1, 3, 4, 5, 11, 20, 30, 30);

        Assert.Equal(2 + 1, set.RangeCount);
        Assert.Equal(5 + 11 + 1, set.Count);
        Assert.True(set.Contains(5) && set.Contains(20) && set.Contains(30));
        Assert.False(set.Contains(0) || set.Contains(6) || set.Contains(21) || set.Contains(31));
    }

    public static TheoryData<int[], int[], int[], int[]> SetAlgebra() => new()
    {
        // a, b, a ∩ b, a − b (as inclusive range bounds)
        { [0, 9], [3, 5], [3, 5], [0, 2, 6, 9] },
        { [0, 9], [0, 9], [0, 9], [] },
        { [0, 4, 10, 14], [3, 11], [3, 4, 10, 11], [0, 2, 12, 14] },
        { [5, 5], [0, 4, 6, 9], [], [5, 5] },
        { [0, 100], [10, 10, 20, 20, 30, 30], [10, 10, 20, 20, 30, 30], [0, 9, 11, 19, 21, 29, 31, 100] },
        { [], [1, 2], [], [] },
    };

    [Theory]
    [MemberData(nameof(SetAlgebra))]
    public void IntersectAndExcept_MatchASetOfIntegers(int[] a, int[] b, int[] intersection, int[] difference)
    {
        Assert.Equal(Ranges(intersection).ToArray(), Ranges(a).Intersect(Ranges(b)).ToArray());
        Assert.Equal(Ranges(difference).ToArray(), Ranges(a).Except(Ranges(b)).ToArray());
        // Shared members are counted once: for the third row, 10 + 9 - 4 = 15.
        Assert.Equal(Ranges(a).Count + Ranges(b).Count - Ranges(intersection).Count, Ranges(a).Union(Ranges(b)).Count);
    }

    [Fact]
    public void Text_IsReadByCodePoint_AndAnUnpairedSurrogateIsNeverCovered()
    {
        var set = CodePointSet.FromText("a😀");

        Assert.Equal([0x61, 0x1F600], set.ToArray());
        Assert.True(set.ContainsAll("😀a😀"));
        Assert.Equal(0xD83D, set.FirstMissing("a\uD83D"));
        // Counts code points, not UTF-16 units: the emoji is one, and b is not covered.
        Assert.Equal(2, set.CountCovered("a😀b"));
    }
}
