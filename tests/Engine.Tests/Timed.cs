namespace Convoy.Engine.Tests;

/// <summary>
/// Tests that time the engine on the wall clock run alone, after the rest of this assembly has
/// run side by side, so that the other tests' threads do not stretch what they measure.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Timed
{
    public const string Name = "timed";
}
