namespace Curbside.Engine;

/// <summary>Builds a scene's content; may yield progress values (0..1) between chunks so that a background load can show them.</summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);

/// <summary>What a host is made with: where it keeps files, and its backends.</summary>
public sealed class GameHostOptions
{
    /// <summary>Folder of the store (and of the log unless <see cref="LogDirectory"/> is given); null keeps the store in memory.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Folder of the log file; null puts it beside the store (no log file without either).</summary>
    public string? LogDirectory { get; init; }
    public bool LogToStandardError { get; init; } = true;
    /// <summary>Where the log's time stamps come from; null writes lines without a time.</summary>
    public TimeProvider? LogTime { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IWebOpener? WebOpener { get; init; }
    /// <summary>Seed of the run's one random source.</summary>
    public int Seed { get; init; } = 1234;
    /// <summary>
    /// Read the store file but keep every change in memory: for runs that are not the player's own play
    /// (a replay, the demo, the gallery), which must leave the player's progress exactly as it was.
    /// </summary>
    public bool StoreIsCopy { get; init; }
    /// <summary>The files of the store, the log and the loaders go through this (tests inject failures); null is the real disk.</summary>
    public IFileSystem? Files { get; init; }
}

/// <summary>
/// Runs the game's frames without knowing about windows: input in, one frame of logic and physics, and
/// the current scene out for drawing. The desktop program and the tests both drive it.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly Dictionary<int, (string Name, SceneBuilder Build)> _builders = [];
    private int? _pendingImmediate;
    private SceneLoadOperation? _background;

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        Clock = new Clock();
        DataDirectory = options.DataDirectory;
        var logDirectory = options.LogDirectory ?? DataDirectory;
        Files = options.Files ?? LocalFileSystem.Instance;
        Log = new DebugLog(logDirectory is null ? null : System.IO.Path.Combine(logDirectory, "curbside.log"),
            options.LogToStandardError, () => Clock.FrameCount, Files, options.LogTime);
        var storePath = DataDirectory is null ? null : System.IO.Path.Combine(DataDirectory, StoreFileName);
        Store = storePath is not null && options.StoreIsCopy ? Store.CopyOf(storePath, Log, Files) : new Store(storePath, Log, Files);
        Audio = options.Audio ?? new SilentAudioBackend();
        Web = options.WebOpener ?? new RecordingWebOpener();
        Seed = options.Seed;
        Random = new Random(options.Seed);
        Input = new InputState();
        Ui = new UiSystem(this);
        Scene = new Scene(this, -1, "empty");
        Scene.GoLive();
    }

    /// <summary>Name of the store file in the data folder.</summary>
    public const string StoreFileName = "store.txt";

    public Clock Clock { get; }
    public Store Store { get; }
    /// <summary>The file system of the run's files (the real disk unless a test injects another).</summary>
    public IFileSystem Files { get; }
    public DebugLog Log { get; }
    public IAudioBackend Audio { get; }
    /// <summary>The music and effects volumes, on top of each source's own.</summary>
    public AudioMix Mix { get; } = new();
    public IWebOpener Web { get; }
    /// <summary>The run's one seeded random source.</summary>
    public Random Random { get; }
    /// <summary>The seed <see cref="Random"/> started from (dumps show it, so that a run can be repeated).</summary>
    public int Seed { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public string? DataDirectory { get; }
    /// <summary>The run's services (settings, hooks, localization, ...), registered when the game is set up.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The player's key and pad bindings of the actions (driving, pause, screenshot, full screen).</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>
    /// Steps that turn the frame's input into what the game reads (the car's drive input), run after the UI
    /// has taken its share of the pointers and before physics, so every source reaches the car in the same frame.
    /// </summary>
    public List<IInputStage> InputStages { get; } = [];

    /// <summary>Set by <see cref="RequestQuit"/>: the program ends after this frame (the desktop's loop and scripts check it).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the program to end, as the player's Quit button does.</summary>
    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Write("quit requested");
    }

    /// <summary>The current scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Build index of the current scene.</summary>
    public int CurrentSceneIndex => Scene.BuildIndex;

    /// <summary>The global listener volume, 0..1: the master volume of all sound.</summary>
    public float ListenerVolume
    {
        get => Audio.MasterVolume;
        set => Audio.MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Frames run so far.</summary>
    public long Frame => Clock.FrameCount;

    /// <summary>Physics worlds of unloaded scenes, kept emptied for the next scenes.</summary>
    internal PhysicsWorldPool PhysicsPool { get; } = new();

    /// <summary>Told where each part of a frame ends; null (the default) costs the frame nothing.</summary>
    public IFrameProfiler? Profiler { get; set; }

    /// <summary>
    /// Asked after each chunk of a background load whether this frame has time for another; null (the default,
    /// and what headless runs keep) builds one chunk a frame. The desktop answers from the frame's elapsed time.
    /// </summary>
    public Func<bool>? ContinueLoading { get; set; }

    /// <summary>
    /// Asked by a scene's build, near its end, to ready the scene for its first drawn frame a slice at a time (the
    /// desktop sends its meshes to the driver behind the loading bar); true once it is ready. Null (the default,
    /// and what headless runs keep) has nothing to ready.
    /// </summary>
    public Func<Scene, bool>? ReadyForDrawing { get; set; }

    /// <summary>One slice of readying <paramref name="scene"/> for its first drawn frame (see <see cref="ReadyForDrawing"/>); true when it is ready.</summary>
    public bool ReadyScene(Scene scene) => ReadyForDrawing is not { } ready || ready(scene);

    /// <summary>Whether a scene is being built in the background (it has not switched in yet).</summary>
    public bool IsLoadingInBackground => _background is not null;

    /// <summary>Called after each frame's logic (the desktop draws then); also handy for test probes.</summary>
    public event Action? FrameEnded;

    public void RegisterScene(int buildIndex, string name, SceneBuilder builder) => _builders[buildIndex] = (name, builder);

    /// <summary>Loads a scene at the end of the current frame, replacing everything not kept. The time scale is left alone.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        _pendingImmediate = buildIndex;
    }

    /// <summary>Starts building a scene in the background; it switches in by itself when done.</summary>
    public SceneLoadOperation LoadSceneInBackground(int buildIndex)
    {
        if (!_builders.TryGetValue(buildIndex, out var b)) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        var scene = new Scene(this, buildIndex, b.Name);
        _background = new SceneLoadOperation(scene, b.Build(scene).GetEnumerator()) { StartFrame = Clock.FrameCount };
        return _background;
    }

    /// <summary>Loads a scene at once, before returning (start-up, tests).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPendingLoad();
    }

    /// <summary>Runs one frame of <paramref name="realStep"/> seconds, in the engine's fixed order.</summary>
    public void RunFrame(float realStep = Clock.FixedStep)
    {
        var scene = Scene;
        var profiler = Profiler;
        profiler?.FrameBegins();
        var steps = Clock.BeginFrame(realStep);

        // Input: the UI takes the pointers that land on it, then the frame's drive input is assembled.
        Input.BeginFrame();
        Ui.RoutePointers(scene);
        for (var i = 0; i < InputStages.Count; i++) InputStages[i].Assemble(this);

        // Physics: fixed steps, each with its callbacks and notifications.
        for (var s = 0; s < steps; s++)
        {
            Clock.InPhysicsStep = true;
            try
            {
                var steppers = scene.Lifecycle.PhysicsSteppers;
                steppers.BeginWalk();
                try
                {
                    while (steppers.Next(out var c))
                        if (c.IsStarted && c.IsLive) ((IPhysicsStep)c).OnPhysicsStep();
                }
                finally
                {
                    steppers.EndWalk();
                }
                scene.Physics.Step(Clock.FixedStep);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }

        profiler?.PhaseEnded(FramePhase.Physics);
        scene.Lifecycle.RunStarts();
        profiler?.PhaseEnded(FramePhase.Starts);
        Ui.ProcessInput(scene);
        profiler?.PhaseEnded(FramePhase.PointerInput);

        var updaters = scene.Lifecycle.Updaters;
        updaters.BeginWalk();
        try
        {
            while (updaters.Next(out var c))
                if (c.IsStarted && c.IsLive) ((IFrameUpdate)c).OnUpdate();
        }
        finally
        {
            updaters.EndWalk();
        }
        profiler?.PhaseEnded(FramePhase.Updates);

        scene.Routines.Tick();
        profiler?.PhaseEnded(FramePhase.Routines);

        var late = scene.Lifecycle.LateUpdaters;
        late.BeginWalk();
        try
        {
            while (late.Next(out var c))
                if (c.IsStarted && c.IsLive) ((IAfterUpdate)c).OnAfterUpdate();
        }
        finally
        {
            late.EndWalk();
        }
        profiler?.PhaseEnded(FramePhase.AfterUpdates);

        Audio.Update(Clock.RealDeltaTime);
        profiler?.PhaseEnded(FramePhase.Audio);
        scene.FlushRemovals();
        profiler?.PhaseEnded(FramePhase.Removals);
        AdvanceBackgroundLoad();
        profiler?.PhaseEnded(FramePhase.BackgroundLoad);
        ApplyPendingLoad();
        profiler?.PhaseEnded(FramePhase.SceneSwitch);
        Input.EndFrame();
        FrameEnded?.Invoke();
    }

    private void AdvanceBackgroundLoad()
    {
        var op = _background;
        if (op is null || _pendingImmediate is not null) return;
        // A load started by this frame's own work (the click that asked for it also saved the progress) waits
        // for the next frame when this one has no time left: its first chunk would only add to that work.
        if (op.StartFrame == Clock.FrameCount && ContinueLoading is { } hasTime && !hasTime()) return;
        var more = op.Advance();
        var chunks = 1;
        while (more && ContinueLoading is { } goOn && goOn())
        {
            more = op.Advance();
            chunks++;
        }
        // A build finished after several chunks switches in on the next frame: the switch has a frame of its own.
        if (more || chunks > 1) return;
        _background = null;
        SwitchTo(op.Scene);
    }

    private void ApplyPendingLoad()
    {
        if (_pendingImmediate is not int index) return;
        _pendingImmediate = null;
        Scene next;
        if (_background is { } op && op.Scene.BuildIndex == index)
        {
            // The direct load of the scene already being built: finish that build instead of starting over.
            op.Finish();
            next = op.Scene;
        }
        else
        {
            var (name, build) = _builders[index];
            next = new Scene(this, index, name);
            foreach (var _ in build(next)) { }
        }
        _background = null;
        SwitchTo(next);
    }

    private void SwitchTo(Scene next)
    {
        var kept = Scene.Unload();
        Scene = next;
        next.GoLive(kept);
    }

    public void Dispose()
    {
        Scene.Unload();
        PhysicsPool.Dispose();
        Audio.Dispose();
        Log.Dispose();
    }
}

/// <summary>A scene being built in the background; <see cref="Progress"/> is the real share built so far.</summary>
public sealed class SceneLoadOperation
{
    private readonly IEnumerator<float> _build;

    internal SceneLoadOperation(Scene scene, IEnumerator<float> build)
    {
        Scene = scene;
        _build = build;
    }

    internal Scene Scene { get; }

    /// <summary>The frame the load was asked for in.</summary>
    internal long StartFrame { get; init; }

    public float Progress { get; private set; }
    public bool IsDone { get; private set; }

    /// <summary>Builds one chunk; false when the build is complete.</summary>
    internal bool Advance()
    {
        if (IsDone) return false;
        if (_build.MoveNext())
        {
            Progress = Math.Clamp(_build.Current, Progress, 0.999f);
            return true;
        }
        _build.Dispose();
        Progress = 1f;
        IsDone = true;
        return false;
    }

    internal void Finish()
    {
        while (Advance()) { }
    }
}

/// <summary>A step of the frame between the UI's pointer routing and physics (see <see cref="GameHost.InputStages"/>).</summary>
public interface IInputStage
{
    void Assemble(GameHost host);
}
