using static Curbside.Desktop.Text.BidiClass;

namespace Curbside.Desktop.Text;

// The resolving rules of the bidirectional algorithm, each named as Unicode numbers it, on a line that
// is one run at the paragraph's level: its start and end (sos, eos) both take the paragraph's direction.
public static partial class Bidi
{
    // Bracket pairs open by open, as Unicode pairs them (BidiBrackets.txt); each mirrors into the other.
    private static readonly (int Open, int Close)[] BracketPairs =
    [
        (0x0028, 0x0029), (0x005B, 0x005D), (0x007B, 0x007D), (0x0F3A, 0x0F3B), (0x0F3C, 0x0F3D), (0x169B, 0x169C),
        (0x2045, 0x2046), (0x207D, 0x207E), (0x208D, 0x208E), (0x2308, 0x2309), (0x230A, 0x230B), (0x2329, 0x232A),
        (0x2768, 0x2769), (0x276A, 0x276B), (0x276C, 0x276D), (0x276E, 0x276F), (0x2770, 0x2771), (0x2772, 0x2773),
        (0x2774, 0x2775), (0x27C5, 0x27C6), (0x27E6, 0x27E7), (0x27E8, 0x27E9), (0x27EA, 0x27EB), (0x27EC, 0x27ED),
        (0x27EE, 0x27EF), (0x2983, 0x2984), (0x2985, 0x2986), (0x2987, 0x2988), (0x2989, 0x298A), (0x298B, 0x298C),
        (0x298D, 0x2990), (0x298F, 0x298E), (0x2991, 0x2992), (0x2993, 0x2994), (0x2995, 0x2996), (0x2997, 0x2998),
        (0x29D8, 0x29D9), (0x29DA, 0x29DB), (0x29FC, 0x29FD), (0x2E22, 0x2E23), (0x2E24, 0x2E25), (0x2E26, 0x2E27),
        (0x2E28, 0x2E29), (0x2E55, 0x2E56), (0x2E57, 0x2E58), (0x2E59, 0x2E5A), (0x2E5B, 0x2E5C), (0x3008, 0x3009),
        (0x300A, 0x300B), (0x300C, 0x300D), (0x300E, 0x300F), (0x3010, 0x3011), (0x3014, 0x3015), (0x3016, 0x3017),
        (0x3018, 0x3019), (0x301A, 0x301B), (0xFE59, 0xFE5A), (0xFE5B, 0xFE5C), (0xFE5D, 0xFE5E), (0xFF08, 0xFF09),
        (0xFF3B, 0xFF3D), (0xFF5B, 0xFF5D), (0xFF5F, 0xFF60), (0xFF62, 0xFF63),
    ];

    // Other characters drawn mirrored in right-to-left text (BidiMirroring.txt, the common ones).
    private static readonly (int, int)[] MirroredPairs =
    [
        (0x003C, 0x003E), (0x00AB, 0x00BB), (0x2039, 0x203A), (0x2264, 0x2265), (0x226A, 0x226B),
    ];

    // Unicode stops pairing brackets deeper than this (BD16).
    private const int MaxBracketDepth = 63;

    private static readonly Dictionary<int, (int Partner, bool Opens)> Brackets = BuildBrackets();
    private static readonly Dictionary<int, int> Mirrors = BuildMirrors();

    private static void ResolveWeakTypes(BidiClass[] types, int n, BidiClass sos)
    {
        // W1: a mark takes the class of what it sits on.
        for (var i = 0; i < n; i++)
        {
            if (types[i] == NSM)
            {
                types[i] = i == 0 ? sos : types[i - 1];
            }
        }

        // W2: a European number after an Arabic letter is an Arabic number. W3: Arabic letters are R from here on.
        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            switch (types[i])
            {
                case L or R or AL:
                    lastStrong = types[i];
                    break;
                case EN when lastStrong == AL:
                    types[i] = AN;
                    break;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (types[i] == AL)
            {
                types[i] = R;
            }
        }

        // W4: one separator between two numbers of the same kind joins them ("1,000", "2.5", "1+2", "١،٢").
        for (var i = 1; i < n - 1; i++)
        {
            var before = types[i - 1];
            if (before != types[i + 1])
            {
                continue;
            }

            if ((types[i] == ES && before == EN) || (types[i] == CS && before is EN or AN))
            {
                types[i] = before;
            }
        }

        // W5: terminators touching a European number belong to it ("50%", "$5", "50٪").
        for (var i = 0; i < n; i++)
        {
            if (types[i] != ET)
            {
                continue;
            }

            var end = i;
            while (end < n && types[end] == ET)
            {
                end++;
            }

            if ((i > 0 && types[i - 1] == EN) || (end < n && types[end] == EN))
            {
                Array.Fill(types, EN, i, end - i);
            }

            i = end - 1;
        }

        // W6: separators and terminators left over are plain neutrals. W7: a European number in
        // left-to-right text is left to right.
        lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            switch (types[i])
            {
                case ES or ET or CS:
                    types[i] = ON;
                    break;
                case L or R:
                    lastStrong = types[i];
                    break;
                case EN when lastStrong == L:
                    types[i] = L;
                    break;
            }
        }
    }

    // N0: a bracket pair takes the direction of what it holds, so "a(b) שלום" keeps "(b)" with "a".
    private static void ResolveBracketPairs(int[] points, BidiClass[] types, BidiClass[] original, int n, BidiClass embedding)
    {
        var pairs = FindBracketPairs(points, types, n);
        var opposite = embedding == L ? R : L;
        foreach (var (open, close) in pairs)
        {
            var holdsEmbedding = false;
            var holdsOpposite = false;
            for (var k = open + 1; k < close; k++)
            {
                var direction = StrongDirection(types[k]);
                holdsEmbedding |= direction == embedding;
                holdsOpposite |= direction == opposite;
            }

            BidiClass resolved;
            if (holdsEmbedding)
            {
                resolved = embedding;
            }
            else if (holdsOpposite)
            {
                // Only the opposite direction inside: the pair follows it if the text before does too.
                var context = embedding;
                for (var k = open - 1; k >= 0; k--)
                {
                    if (StrongDirection(types[k]) is var direction && direction != ON)
                    {
                        context = direction;
                        break;
                    }
                }

                resolved = context == opposite ? opposite : embedding;
            }
            else
            {
                continue;
            }

            SetBracket(types, original, n, open, resolved);
            SetBracket(types, original, n, close, resolved);
        }
    }

    // BD16: pairs of matching brackets, in the order they open.
    private static List<(int Open, int Close)> FindBracketPairs(int[] points, BidiClass[] types, int n)
    {
        var pairs = new List<(int, int)>();
        var stack = new List<(int Closer, int Position)>();
        for (var i = 0; i < n; i++)
        {
            if (types[i] != ON || !Brackets.TryGetValue(points[i], out var bracket))
            {
                continue;
            }

            if (bracket.Opens)
            {
                if (stack.Count == MaxBracketDepth)
                {
                    break;
                }

                stack.Add((Canonical(bracket.Partner), i));
                continue;
            }

            var closer = Canonical(points[i]);
            for (var k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Closer == closer)
                {
                    pairs.Add((stack[k].Position, i));
                    stack.RemoveRange(k, stack.Count - k);
                    break;
                }
            }
        }

        pairs.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return pairs;
    }

    // A bracket's new class goes to the marks on it as well (they took its old one in W1).
    private static void SetBracket(BidiClass[] types, BidiClass[] original, int n, int at, BidiClass resolved)
    {
        types[at] = resolved;
        for (var k = at + 1; k < n && original[k] == NSM; k++)
        {
            types[k] = resolved;
        }
    }

    // N1, N2: a run of neutrals between two stretches of one direction takes it, otherwise the
    // paragraph's; numbers count as right to left here.
    private static void ResolveNeutrals(BidiClass[] types, int n, BidiClass embedding)
    {
        var i = 0;
        while (i < n)
        {
            if (types[i] is not (ON or WS or S or B))
            {
                i++;
                continue;
            }

            var start = i;
            while (i < n && types[i] is ON or WS or S or B)
            {
                i++;
            }

            var before = start == 0 ? embedding : StrongDirection(types[start - 1]);
            var after = i == n ? embedding : StrongDirection(types[i]);
            Array.Fill(types, before == after ? before : embedding, start, i - start);
        }
    }

    // L, or R for R and numbers; ON for anything else.
    private static BidiClass StrongDirection(BidiClass type) => type switch
    {
        L => L,
        R or EN or AN => R,
        _ => ON,
    };

    // The angle brackets U+2329/U+232A are the same characters as U+3008/U+3009 and pair with them.
    private static int Canonical(int cp) => cp switch
    {
        0x2329 => 0x3008,
        0x232A => 0x3009,
        _ => cp,
    };

    private static int Mirror(int cp) => Mirrors.TryGetValue(cp, out var mirrored) ? mirrored : cp;

    private static Dictionary<int, (int, bool)> BuildBrackets()
    {
        var brackets = new Dictionary<int, (int, bool)>();
        foreach (var (open, close) in BracketPairs)
        {
            brackets[open] = (close, true);
            brackets[close] = (open, false);
        }

        return brackets;
    }

    private static Dictionary<int, int> BuildMirrors()
    {
        var mirrors = new Dictionary<int, int>();
        foreach (var (a, b) in BracketPairs.Concat(MirroredPairs))
        {
            mirrors[a] = b;
            mirrors[b] = a;
        }

        return mirrors;
    }
}
