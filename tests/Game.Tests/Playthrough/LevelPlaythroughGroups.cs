/*
 * Deals the Classic levels over four sealed test classes, each passing its own group number to the
 * inherited Levels and handing every level it gets to DriveLevel, which does the driving and
 * asserting.
 */
using Xunit.Abstractions;

namespace Convoy.Game.Tests.Playthrough;

// One class per group of levels: test classes run side by side, the cases of one class in turn.

public sealed class LevelPlaythroughs1 : LevelPlaythroughTests
{
    public LevelPlaythroughs1(ITestOutputHelper output) : base(output) { }

    /// <summary>
    /// Group 0 takes the levels where (n - 1) % 4 is 0: 1, 5, 9 and so on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels), 0, MemberType = typeof(LevelPlaythroughTests))]
    public void TheAutopilotCompletesTheLevelWithAFairPartOfTheClockLeft(int level) => DriveLevel(level);
}

public sealed class LevelPlaythroughs2 : LevelPlaythroughTests
{
    public LevelPlaythroughs2(ITestOutputHelper output) : base(output) { }

    [Theory]
    [MemberData(nameof(Levels), 1, MemberType = typeof(LevelPlaythroughTests))]
    public void TheAutopilotCompletesTheLevelWithAFairPartOfTheClockLeft(int level) => DriveLevel(level);
}

public sealed class LevelPlaythroughs3 : LevelPlaythroughTests
{
    public LevelPlaythroughs3(ITestOutputHelper output) : base(output) { }

    [Theory]
    [MemberData(nameof(Levels), 2, MemberType = typeof(LevelPlaythroughTests))]
    public void TheAutopilotCompletesTheLevelWithAFairPartOfTheClockLeft(int level) => DriveLevel(level);
}

public sealed class LevelPlaythroughs4 : LevelPlaythroughTests
{
    public LevelPlaythroughs4(ITestOutputHelper output) : base(output) { }

    /// <summary>
    /// Group 3 is the last remainder of a division by Groups (4); raising Groups without adding a
    /// class here would leave levels undriven, with no test failing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels), 3, MemberType = typeof(LevelPlaythroughTests))]
    public void TheAutopilotCompletesTheLevelWithAFairPartOfTheClockLeft(int level) => DriveLevel(level);
}
