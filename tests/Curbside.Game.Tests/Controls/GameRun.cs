using System.Text.Json;
using Curbside.Engine;
using Curbside.Engine.Scripting;

namespace Curbside.Game.Tests.Controls;

/// <summary>The real game from its first frame, as a fresh install starts it, and scripts run through the player's input path.</summary>
internal static class GameRun
{
    public static GameHost Fresh(string? dataDirectory = null)
    {
        var host = new GameHost(new GameHostOptions { LogToStandardError = false, DataDirectory = dataDirectory });
        CurbsideGame.Setup(host, new LaunchOptions { ContentDirectory = AppContext.BaseDirectory });
        return host;
    }

    /// <summary>Runs the script and returns its dumps, parsed.</summary>
    public static List<JsonElement> Script(GameHost host, string script)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(host, () => host.RunFrame(), output);
        CurbsideGame.ConfigureScript(runner);
        runner.Run(ScriptParser.Parse(script, "run.txt"), "run.txt");
        return [.. output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone())];
    }

    public static bool Shows(this JsonElement dump, string name) => dump.GetProperty("visible").EnumerateArray().Any(e => e.GetString() == name);

    public static string? Focused(this JsonElement dump) => dump.GetProperty("focused").GetString();

    public static int Scene(this JsonElement dump) => dump.GetProperty("scene").GetInt32();
}
