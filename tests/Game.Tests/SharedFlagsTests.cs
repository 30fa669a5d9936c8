/*
 * Checks that the static flag names on Gameplay, PlayUI, SteringOff and VehicleController show the
 * flags of the game now running. One test alternates two games on one thread, one runs two games
 * on two threads, and one starts a new game after another has changed its flags. Levels 1 and 3
 * are paired because they set opposite soldier and cargo flags, so a leak from one to the other is
 * visible.
 */
using Convoy.Engine.Hosting;
using Convoy.Engine.Vehicles;
using Convoy.Game.Cargo;
using Convoy.Game.Tests.Cargo;
using Convoy.Game.State;
using Convoy.Game.Ui;

namespace Convoy.Game.Tests;

/// <summary>The flags that outlive a scene belong to one running game: two games in one process never share them.</summary>
public class SharedFlagsTests
{
    private const string StartButton = MissionFixture.StartButton;

    private static GameHost Level(int level) => GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, p => p.SetInt(PrefKeys.Level, level));

    [Fact]
    public void TwoGamesSideBySideKeepTheirOwnMissionNextLevelAndWheelFlags()
    {
        using var soldiers = Level(1);
        using var cargo = Level(3);
        // Only the cargo level is started, which makes the wheel flags differ between the two
        // games: false in the waiting one, true in this one.
        cargo.Click(StartButton);

        // Each game's frames make it the running one; its flags are the ones the static names show.
        soldiers.RunFrames(1);
        Assert.Equal(new[] { true, false, false, false }, new[] { Gameplay.SoldierBool, Gameplay.Cargo1Bool, Gameplay.Cargo2Bool, Gameplay.Cargo3Bool });
        Assert.False(SteringOff.test);
        Assert.False(VehicleController.ShowSteeringWheel);
        // Soldiers ran the last frame, so this write lands in its flags; cargo must still read
        // false after its own frame, and soldiers must read true again after another.
        PlayUI.IsNextLevelButtonClicked = true;

        cargo.RunFrames(1);
        Assert.Equal(new[] { false, true, false, false }, new[] { Gameplay.SoldierBool, Gameplay.Cargo1Bool, Gameplay.Cargo2Bool, Gameplay.Cargo3Bool });
        Assert.True(SteringOff.test);
        Assert.True(VehicleController.ShowSteeringWheel);
        Assert.False(PlayUI.IsNextLevelButtonClicked);

        soldiers.RunFrames(1);
        Assert.True(PlayUI.IsNextLevelButtonClicked);
        Assert.Equal(soldiers.Context.State<SharedFlags>(), SharedFlags.Current);
        Assert.NotSame(soldiers.Context.State<SharedFlags>(), cargo.Context.State<SharedFlags>());
    }

    [Fact]
    public void GamesRunningOnTwoThreadsAtOnceNeverSeeEachOthersFlags()
    {
        // Each thread plays its own level for two seconds and checks its flags after every frame.
        static string? Play(int level, bool soldiers)
        {
            using var host = Level(level);
            host.Click(StartButton);
            for (var frame = 0; frame < 120; frame++)
            {
                host.RunFrames(1);
                // The middle test fails when the two flags are equal: level 1 must show soldiers
                // true and cargo1 false, level 3 the reverse.
                if (Gameplay.SoldierBool != soldiers || Gameplay.Cargo1Bool == soldiers || !SteringOff.test)
                    return $"level {level}, frame {frame}: soldiers {Gameplay.SoldierBool}, cargo1 {Gameplay.Cargo1Bool}, wheel {SteringOff.test}";
                // The other game's writes must never show here.
                PlayUI.IsNextLevelButtonClicked = soldiers;
                // One thread keeps writing true and the other false, so a flag shared between them
                // could read back as the other thread's value.
                if (PlayUI.IsNextLevelButtonClicked != soldiers) return $"level {level}, frame {frame}: next-level flag changed under it";
            }
            host.AssertNoErrors();
            return null;
        }

        // A failure on a thread of its own comes back as its message.
        static string? Safely(Func<string?> run)
        {
            // An exception left unhandled on a plain thread would end the test process, so it is
            // turned into text for the assertion after the joins.
            try { return run(); }
            catch (Exception e) { return e.ToString(); }
        }

        // Each thread writes only its own slot, and both are joined before the slots are read, so
        // no lock is needed.
        var results = new string?[2];
        var threads = new[]
        {
            new Thread(() => results[0] = Safely(() => Play(1, soldiers: true))),
            new Thread(() => results[1] = Safely(() => Play(3, soldiers: false))),
        };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(results, Assert.Null);
    }

    [Fact]
    public void ANewGameStartsWithTheFlagsOfProgramStart()
    {
        using var first = Level(1);
        (Gameplay.SoldierBool, PlayUI.IsNextLevelButtonClicked, SteringOff.test) = (true, true, false);
        // Starting this game is enough to make it the running one: the flags are read below
        // without a frame, while the first game is still open.
        using var fresh = GameHost.ForScenes(new CodeScenes().Add("Empty", _ => { }));
        Assert.Equal(new[] { false, false, false, false, false }, new[] { Gameplay.SoldierBool, Gameplay.Cargo1Bool, Gameplay.Cargo2Bool, Gameplay.Cargo3Bool, PlayUI.IsNextLevelButtonClicked });
        Assert.True(SteringOff.test);
        Assert.True(VehicleController.ShowSteeringWheel);
    }
}
