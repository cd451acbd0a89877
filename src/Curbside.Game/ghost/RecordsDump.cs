using System.Text.Json;
using Curbside.Engine;
using Curbside.Game.Frontend;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Ghost;

/// <summary>
/// The dump keys of results, records and the ghost: "results" (the run's end as the card shows it, null
/// while it goes on), "records" (the stored best of each finished level and the star total), "ghost"
/// (the ghost car's state and position, null outside the gameplay scene) and "statsChart" (the share of
/// the limit each level's bar shows while the stats page is open, else null).
/// </summary>
public static class RecordsDump
{
    public static void Write(Utf8JsonWriter w, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(host);
        var scene = host.Scene;
        var results = scene.FindByType<RunResults>();
        if (results?.Result is not { } r) w.WriteNull("results");
        else
        {
            w.WriteStartObject("results");
            w.WriteNumber("level", r.Level);
            w.WriteBoolean("finished", r.Finished);
            w.WriteNumber("stars", results.Stars);
            w.WriteBoolean("newBest", r.Finished && results.Records.NewBestTime);
            w.WriteNumber("timeUsed", r.TimeUsed);
            w.WriteNumber("timeLeft", r.TimeLeft);
            w.WriteNumber("health", r.Health);
            w.WriteNumber("pickups", r.Pickups);
            w.WriteNumber("pickupsNeeded", r.PickupsNeeded);
            w.WriteBoolean("counting", results.Card?.Counting ?? false);
            w.WriteEndObject();
        }

        w.WriteStartObject("records");
        var (finished, stars) = LevelRecords.Totals(host.Store);
        w.WriteNumber("levelsFinished", finished);
        w.WriteNumber("stars", stars);
        w.WriteStartObject("levels");
        for (var level = LevelTable.FirstLevel; level <= LevelTable.LastLevel; level++)
        {
            var rec = LevelRecords.Read(host.Store, level);
            if (!rec.Finished) continue;
            w.WriteStartObject(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("bestTime", rec.BestTimeMs / 1000.0);
            w.WriteNumber("bestHealth", rec.BestHealth);
            w.WriteNumber("stars", rec.Stars);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();

        if (scene.FindByType<GameplayController>() is null) w.WriteNull("ghost");
        else
        {
            var ghost = scene.FindByType<GhostCar>();
            w.WriteStartObject("ghost");
            w.WriteBoolean("enabled", LevelRecords.GhostEnabled(host.Store));
            w.WriteString("state", ghost?.State ?? "none");
            if (ghost?.Position is { } p)
            {
                w.WriteStartArray("position");
                w.WriteNumberValue(p.X);
                w.WriteNumberValue(p.Y);
                w.WriteNumberValue(p.Z);
                w.WriteEndArray();
            }
            else w.WriteNull("position");
            w.WriteNumber("framesPlayed", ghost?.FramesPlayed ?? 0);
            w.WriteNumber("pickups", ghost?.Pickups ?? 0);
            w.WriteNumber("recordedFrames", scene.FindByType<GhostRecorder>()?.FrameCount ?? 0);
            w.WriteEndObject();
        }

        if (scene.FindByType<StatsPage>() is { Page.IsActiveInTree: true } page)
        {
            w.WriteStartArray("statsChart");
            foreach (var share in page.Shares)
            {
                if (share is float s) w.WriteNumberValue(s);
                else w.WriteNullValue();
            }
            w.WriteEndArray();
        }
        else w.WriteNull("statsChart");
    }
}
