namespace Convoy.Reliability.Tests;

/// <summary>
/// The suite mounts file systems and starts copies of the game; its tests run one after another so
/// that their timings (a full disk, a second copy) are not stretched by each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class Serial
{
    public const string Name = "reliability";
}
