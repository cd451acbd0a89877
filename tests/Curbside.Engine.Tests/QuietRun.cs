namespace Curbside.Engine.Tests;

/// <summary>
/// Tests that count the bytes a stretch of physics steps allocates run here, one at a time and after the
/// parallel tests: the physics library's pools of contact records and islands are shared by every world of the
/// process, so a world stepped beside others now and then finds them emptied and makes its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietRun
{
    public const string Name = "quiet run";
}
