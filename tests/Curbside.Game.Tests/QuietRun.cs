namespace Curbside.Game.Tests;

/// <summary>
/// Tests that count the bytes a stretch of whole game frames allocates run here, one at a time and after the
/// parallel tests: with other games running beside them in the same process, they measured several kilobytes
/// now and then that a run of their own never shows.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietRun
{
    public const string Name = "quiet run";
}
