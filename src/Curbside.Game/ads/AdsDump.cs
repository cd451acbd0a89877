using System.Text.Json;
using Curbside.AdNetwork;
using Curbside.Engine;

namespace Curbside.Game.Ads;

/// <summary>The "ads" key of a scripted run's dump: the ad log, oldest first.</summary>
public static class AdsDump
{
    public static void Write(Utf8JsonWriter w, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(host);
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
