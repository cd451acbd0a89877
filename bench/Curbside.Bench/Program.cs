/*
 * Runs the benchmark named by the first argument and makes its return value the process's exit
 * code.
 */
using Curbside.Bench;

// Headless benchmarks, one mode each: dotnet run -c Release --project bench/Curbside.Bench -- MODE [options]
var mode = args.Length > 0 ? args[0] : "";
// `ghost 5` leaves ["5"] for the benchmark; the length check matters because slicing an empty
// array from 1 would throw.
var options = args.Length > 1 ? args[1..] : [];
return mode switch
{
    "engine" => EngineBench.Run(options),
    "physics" => PhysicsBench.Run(options),
    "vehicle" => VehicleBench.Run(options),
    "handling" => HandlingBench.Run(options),
    "gameplay" => GameplayBench.Run(options),
    "frames" => GameplayBench.Frames(options),
    "playthrough" => GameplayBench.Playthrough(options),
    "soak" => SoakBench.Run(options),
    "ghost" => GhostBench.Run(options),
    "start" => StartBench.Run(options),
    _ => Usage(),
};

// Returns 2, distinct from the 1 that benchmarks return over budget.
static int Usage()
{
    Console.Error.WriteLine("usage: Curbside.Bench MODE [options]   modes: engine, physics, vehicle, handling, gameplay [level|all], frames [level|all], playthrough, soak, ghost [level], start (under a display)");
    return 2;
}
