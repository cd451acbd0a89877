/*
 * Looks a named option up by scanning the argument array on each call, so the first match wins and
 * a name in last place, with no value after it, counts as absent.
 */
using System.Globalization;

namespace Curbside.Bench;

/// <summary>"--name value" pairs of a benchmark's command line, with defaults.</summary>
internal sealed class BenchOptions(string[] args)
{
    public int Int(string name, int defaultValue)
    {
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--" + name)
            {
                // NumberStyles.None admits digits only, so "-5", "1,000" and "0" all end in the
                // exception.
                if (int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0) return v;
                throw new ArgumentException($"--{name} expects a positive whole number, not \"{args[i + 1]}\"");
            }
        return defaultValue;
    }

    public string? Text(string name)
    {
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--" + name) return args[i + 1];
        return null;
    }
}
