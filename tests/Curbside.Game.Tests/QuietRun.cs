namespace Curbside.Game.Tests;

/// <summary>
/// Tests that count the bytes a stretch of whole game frames allocates run here, one at a time and after the
/// parallel tests: the physics library's pools of contact records and islands are shared by every world of the
/// process, so beside other games a world now and then finds them emptied and makes its own (several kilobytes
/// that a run of its own never shows).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietRun
{
    public const string Name = "quiet run";
}
