using System.Text.Json;
using Curbside.AdNetwork;
using Curbside.Engine;

namespace Curbside.Game.Ads;

/// <summary>
/// The ad keys of a scripted run's dump: "seed" (the run's seed, which decides the ad network's fills,
/// so that a run can be repeated with <c>--seed</c>) and "ads" (the ad log, oldest first).
/// </summary>
public static class AdsDump
{
    public static void Write(Utf8JsonWriter w, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(host);
        w.WriteNumber("seed", host.Seed);
        w.WriteStartArray("ads");
        var network = host.Scene.FindByType<AdService>();
        if (network is not null)
        {
            foreach (var e in network.Events.Entries)
            {
                w.WriteStartObject();
                w.WriteNumber("frame", e.Frame);
                w.WriteString("event", e.Event);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
    }
}
