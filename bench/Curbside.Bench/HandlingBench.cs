/*
 * Prints a Markdown table of handling figures, one row per preset, each written as soon as that
 * preset's runs finish. Every preset gets its own ProvingGround, on which the manoeuvres run one
 * after another. The figures are only reported, not judged against a budget, so a completed table
 * returns 0.
 */
using System.Globalization;
using Curbside.Vehicles;

namespace Curbside.Bench;

/// <summary>
/// The handling table: each preset driven through the standard manoeuvres on the proving ground, as a
/// Markdown table. Run: <c>dotnet run -c Release --project bench/Curbside.Bench -- handling</c>.
/// </summary>
public static class HandlingBench
{
    public static int Run(string[] options)
    {
        if (options.Length > 0)
        {
            Console.Error.WriteLine("handling: takes no options");
            return 2;
        }
        var output = Console.Out;
        // Twelve columns: the separator below and the row in the loop must keep the same count and
        // order.
        output.WriteLine("| preset | 0–50 km/h (s) | 0–100 km/h (s) | top speed (km/h) | 80–0 braking (m) | coasting from 80 (m) | reverse (km/h) | circle at 40 km/h, radius (m) | handbrake turn at 70: most slip (°) | recovered after (s) | slalom at 120: most slip (°) | recovered after (s) |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var preset in Enum.GetValues<HandlingPreset>())
        {
            using var track = new ProvingGround(preset);
            var zeroTo50 = track.TimeTo(50f);
            var zeroTo100 = track.TimeTo(100f);
            var top = track.TopSpeed();
            // Full brake here, then the same measurement with a default input, which gives the
            // coasting distance.
            var braking = track.StoppingDistance(80f, new DriveInput { Brake = 1f });
            var coasting = track.StoppingDistance(80f, new DriveInput());
            var reverse = track.ReverseTopSpeed();
            var circle = track.CircleRadius(40f);
            var handbrake = track.HandbrakeTurn();
            var slalom = track.Slalom();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {preset} | {zeroTo50:0.0} | {zeroTo100:0.0} | {top:0} | {braking:0} | {coasting:0} | {reverse:0} | {circle:0.0} | {handbrake.MostSlideDegrees:0} | {Recovery(handbrake)} | {slalom.MostSlideDegrees:0} | {Recovery(slalom)} |"));
        }
        return 0;
    }

    /// <summary>
    /// A recovery after 1.84 s gives "1.8"; without recovery the cell shows the angle instead, such
    /// as "no (turned 190°)".
    /// </summary>
    private static string Recovery(ProvingGround.Manoeuvre m) =>
        m.Recovered ? m.SecondsToRecover.ToString("0.0", CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"no (turned {m.TurnedDegrees:0}°)");
}
