using Curbside.Engine;

namespace Curbside.Game.Ghost;

/// <summary>
/// One recorded frame of the gameplay scene: what the player held, how long the frame was, and whether
/// something (a full-screen ad) covered the game so that it saw no input. <see cref="Count"/> equal
/// frames in a row are kept once.
/// </summary>
public readonly record struct GhostFrames(int Count, float FrameTime, bool Covered, InputSnapshot Input);

/// <summary>
/// A finished run of a level as its input: everything needed to play it again exactly on the same level
/// file and build, from the gameplay scene's first frame to the frame its level-complete panel showed.
/// </summary>
public sealed class GhostRun
{
    /// <summary>The format's version; a file of another version is dropped.</summary>
    public const int Version = 1;

    public int Level { get; init; }
    /// <summary>SHA-256 of the level file the run was driven on.</summary>
    public string LevelFingerprint { get; init; } = "";
    /// <summary>The game build it was recorded with (a new build may drive differently).</summary>
    public string Build { get; init; } = "";
    /// <summary>The seed of the run's random source.</summary>
    public int Seed { get; init; }
    /// <summary>The stored steering scheme ("check") the run was driven with.</summary>
    public int Scheme { get; init; } = 1;
    /// <summary>The car package's steering settings in force during the run.</summary>
    public bool UseTilt { get; init; }
    public bool UseSteeringWheel { get; init; }
    public float TiltSensitivity { get; init; } = 1.5f;
    public bool MobileControls { get; init; } = true;
    /// <summary>What the frame clock carried over into the first frame (seconds short of a physics step).</summary>
    public double Carry { get; init; }
    /// <summary>The input held before the first frame, and whether the game was covered then.</summary>
    public InputSnapshot StartInput { get; init; }
    public bool StartCovered { get; init; }

    /// <summary>The result the run earned (for the record; the game keeps its own records).</summary>
    public int TimeUsedMs { get; init; }
    public int Stars { get; init; }
    public int Health { get; init; }

    public List<GhostFrames> Frames { get; } = [];

    public int FrameCount
    {
        get
        {
            var n = 0;
            foreach (var f in Frames) n += f.Count;
            return n;
        }
    }
}
