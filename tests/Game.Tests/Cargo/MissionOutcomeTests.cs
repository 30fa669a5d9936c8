/*
 * Plays missions through MissionFixture and checks what finishing a level or running out of time
 * does to coins, stored unlocks, panels, sound and time scale. Begin readies a level with the
 * truck at the origin; ReachEndPoint then puts an end zone elsewhere and moves the truck into it.
 * The clock holds the level's full limit until START is clicked, so a test that skips the click
 * finishes with all its time left. The reward is 133 plus the seconds left, never less than zero.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Input;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Cargo;

/// <summary>The countdown, the end point's reward and the Classic unlock, and the truck menu's level unlocking.</summary>
public class MissionOutcomeTests
{
    private static readonly Vector3 Away = new(0, 0, 60);

    /// <summary>
    /// Set-up can place the truck at a start point with its own yaw, so the pose is reset after
    /// Start, not before. The caller owns the fixture and disposes it.
    /// </summary>
    private static MissionFixture Begin(int level, Action<Engine.Services.Prefs>? setup = null)
    {
        var m = MissionFixture.Start(level, setup);
        m.MoveTruck(Vector3.Zero);
        m.Truck.Transform.Rotation = Quaternion.Identity;
        m.Frames(1);
        return m;
    }

    /// <summary>
    /// The zone must lie away from the truck's current position, so that the move is what enters
    /// it. One frame is enough for the arrival to be handled, and callers assert straight after.
    /// </summary>
    private static void ReachEndPoint(MissionFixture m)
    {
        m.Zone("EndPoint", Away, 4f);
        m.MoveTruck(Away);
        m.Frames(1);
    }

    /// <summary>
    /// Level 1 allows 200 seconds: 143 played leave 57, and 133 + 57 = 190 is added to the 1000
    /// coins stored beforehand.
    /// </summary>
    [Fact]
    public void ReachingTheEndPointWithFiftySevenSecondsLeftPaysOneHundredAndNinety()
    {
        using var m = Begin(1, p => p.SetInt(PrefKeys.TotalCoins, 1000));
        m.Host.Click(MissionFixture.StartButton);
        m.Seconds(143);
        Assert.Equal("57", m.TimeText.Value);
        ReachEndPoint(m);

        Assert.Equal(1190, m.Host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal("190", m.ScoreText.Value);
        Assert.True(m.LevelComplete.ActiveSelf);
        Assert.False(m.LevelFail.ActiveSelf);
        Assert.Equal(Gameplay.OutcomeTimeScale, m.Host.TimeScale);
        Assert.Equal(0f, m.Host.Context.Audio.ListenerVolume);
        Assert.Contains("Cleared Level : 1", m.Host.Log.Lines);
        Assert.Null(m.Host.Find("EndPoint zone"));
        m.Host.AssertNoErrors();
    }

    /// <summary>
    /// Level 12 allows 180 seconds, so ten played leave 170. Nothing is loaded on the way to the
    /// end point.
    /// </summary>
    [Fact]
    public void TheRewardIsPaidOnceAndTheEndPointNeedsNoLoad()
    {
        using var m = Begin(12);
        m.Host.Click(MissionFixture.StartButton);
        m.Seconds(10);
        ReachEndPoint(m);
        Assert.Equal(170 + 133, m.Host.Prefs.GetInt(PrefKeys.TotalCoins));

        // A second end point (at full speed again, or the slowed world would take ages to get there).
        m.Host.Context.Time.Scale = 1f;
        m.Zone("EndPoint", Vector3.Zero, 4f);
        m.MoveTruck(Vector3.Zero);
        m.Frames(2);
        Assert.Equal(170 + 133, m.Host.Prefs.GetInt(PrefKeys.TotalCoins));
        // The second log line proves that the second arrival was handled, so the unchanged coins
        // are not just a missed trigger.
        Assert.Equal(2, m.Host.Log.Count("Cleared Level : 12"));
    }

    /// <summary>
    /// START is not clicked, so the reward is 133 + 200 = 333. A balance 333 below the limit lands
    /// on it exactly, and 334 below ends one short. The score shows the full 333 even when the
    /// balance takes less.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 333, int.MaxValue)]
    [InlineData(int.MaxValue - 334, int.MaxValue - 1)]
    public void ABalanceNearTheLimitStopsThereInsteadOfWrappingNegative(int before, int after)
    {
        using var m = Begin(1, p => p.SetInt(PrefKeys.TotalCoins, before));
        ReachEndPoint(m);
        Assert.Equal(after, m.Host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal("333", m.ScoreText.Value);
    }

    // mode, level, "LevelUnlockMode1" before, after
    [Theory]
    [InlineData(0, 19, 12, 19)]
    [InlineData(0, 5, 12, 12)]
    [InlineData(0, 20, 12, 12)]
    [InlineData(0, 20, 19, 19)]
    [InlineData(0, 12, 12, 12)]
    [InlineData(0, 1, 0, 1)]
    [InlineData(1, 9, 3, 3)]
    [InlineData(2, 9, 3, 3)]
    public void TheEndPointRaisesTheClassicUnlockToTheLevelJustCleared(int mode, int level, int before, int after)
    {
        using var m = Begin(level, p =>
        {
            p.SetInt(PrefKeys.Mode, mode);
            p.SetInt(PrefKeys.LevelUnlockMode1, before);
        });
        ReachEndPoint(m);
        Assert.Equal(after, m.Host.Prefs.GetInt(PrefKeys.LevelUnlockMode1));
        Assert.Contains($"Unlock Mode1 : {before}", m.Host.Log.Lines);
        // The new value is logged only when it is written. Clearing level 12 with 12 stored
        // changes no number, so this line alone shows the write.
        Assert.Equal(mode == 0 && level >= before && level < 20, m.Host.Log.Contains($"LevelUnlockMode1 : {level}"));
    }

    [Fact]
    public void ACountdownReachingZeroShowsTheFailPanelWhileDrivingGoesOn()
    {
        // Level 17 allows 160 seconds, so 159 played stop one second short of the time-out.
        using var m = Begin(17);
        m.Host.Click(MissionFixture.StartButton);
        m.Seconds(159);
        Assert.Equal("1", m.TimeText.Value);
        Assert.False(m.LevelFail.ActiveSelf);
        m.Seconds(1);
        Assert.Equal("0", m.TimeText.Value);
        Assert.True(m.LevelFail.ActiveSelf);
        // No slow motion, no muting, no hold: the truck still drives and the clock runs on.
        Assert.Equal(1f, m.Host.TimeScale);
        Assert.True(m.Vehicle.Enabled);
        var at = m.Truck.Transform.Position;
        m.Host.HoldKey(Key.Up);
        m.Seconds(3);
        m.Host.ReleaseKey(Key.Up);
        Assert.True(Vector3.Distance(at, m.Truck.Transform.Position) > 5f);
        Assert.Equal("-3", m.TimeText.Value);

        // The end point is still honoured: 133 plus the seconds below zero.
        m.Zone("EndPoint", m.Truck.Transform.Position, 12f);
        m.Frames(1);
        Assert.True(m.LevelComplete.ActiveSelf);
        Assert.Equal(130, m.Host.Prefs.GetInt(PrefKeys.TotalCoins));
    }

    /// <summary>
    /// Level 0 has no time limit, so its clock starts at 0. The sum would be 133 - 200 = -67, which
    /// is held at 0.
    /// </summary>
    [Fact]
    public void ACompletionLongAfterTheClockRanOutPaysNothingRatherThanTakingCoins()
    {
        using var m = Begin(0, p => p.SetInt(PrefKeys.TotalCoins, 500));
        m.Host.Click(MissionFixture.StartButton);
        m.Seconds(200);
        Assert.Equal("-200", m.TimeText.Value);
        ReachEndPoint(m);
        Assert.Equal(500, m.Host.Prefs.GetInt(PrefKeys.TotalCoins));
        Assert.Equal("0", m.ScoreText.Value);
        Assert.True(m.LevelComplete.ActiveSelf);
    }

    /// <summary>
    /// Neither panel closes the other, so both end up active.
    /// </summary>
    [Fact]
    public void TheCountdownAfterACompletionStillShowsTheFailPanelAtZero()
    {
        using var m = Begin(3);
        m.Host.Click(MissionFixture.StartButton);
        m.Seconds(1);
        ReachEndPoint(m);
        Assert.True(m.LevelComplete.ActiveSelf);
        // At a thousandth of the speed the 199 seconds left take a long while in real time.
        m.Host.Context.Time.Scale = 1f;
        m.Seconds(199);
        Assert.True(m.LevelFail.ActiveSelf);
        Assert.True(m.LevelComplete.ActiveSelf);
    }

    // "Level" before, "Level" after, the key written, log lines
    [Theory]
    [InlineData(1, 2, "LevelTwoUnlock", "unlock2|in level 2 unlock")]
    [InlineData(2, 3, "LevelThreeUnlock", "unlock3")]
    [InlineData(3, 4, "LevelFourUnlock", "unlock4")]
    [InlineData(4, 5, "LevelFiveUnlock", "")]
    [InlineData(19, 20, "LevelTwentyUnlock", "")]
    [InlineData(20, 20, null, "")]
    [InlineData(0, 0, null, "")]
    public void UnlockLevelsOpensTheNextLevelOfTheTruckMenu(int level, int next, string? key, string logs)
    {
        using var m = Begin(level);
        var before = m.Host.Log.Lines.Count;
        MethodsByName.Invoke(m.Gameplay, "UnlockLevels");

        Assert.Equal(next, m.Host.Prefs.GetInt(PrefKeys.Level));
        // Covers levels 2 to 20. The query is lazy and reads the prefs in the comparison below,
        // which also fails if any other level's key was set.
        var written = Enumerable.Range(2, 19).Select(PrefKeys.TruckMenuLevelUnlock).Where(k => m.Host.Prefs.GetString(k!) == "T");
        Assert.Equal(key is null ? [] : new[] { key }, written);
        // Skips what set-up logged, then compares the lines exactly and in order; a bar separates
        // two expected lines.
        Assert.Equal(logs.Split('|', StringSplitOptions.RemoveEmptyEntries), m.Host.Log.Lines.Skip(before));
    }
}
