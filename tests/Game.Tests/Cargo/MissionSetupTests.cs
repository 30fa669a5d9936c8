using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Cargo;

/// <summary>How "GamePlay" builds each of the twenty levels from "Level", and what it does with bad input.</summary>
public class MissionSetupTests
{
    public enum Kind { Soldiers, Cargo1, Cargo2, Cargo3 }
    public enum Theme { Rocky, Snow, Rain, Night }

    // level, variant, kind, start point (-1: the truck stays put), theme, time limit, templates after "Trees"
    // ("|" marks where the truck is placed), from the level table the game and the builder share.
    public static TheoryData<int, int, Kind, int, Theme, int, string> Levels
    {
        get
        {
            var data = new TheoryData<int, int, Kind, int, Theme, int, string>();
            foreach (var row in ClassicLevels.All)
                data.Add(row.Level, row.Truck, (Kind)row.Load, row.Start ?? -1,
                    row.Theme switch { LevelTheme.Rain => Theme.Rain, LevelTheme.Night => Theme.Night, LevelTheme.Rocky => Theme.Rocky, _ => Theme.Snow },
                    row.Time, string.Join(" ", row.Bases) + (row.Start is null ? " " : " | ") + string.Join(" ", row.After));
            return data;
        }
    }

    [Fact]
    public void TheTableHasTwentyLevelsThatEachEndInABaseTheyBuild()
    {
        Assert.Equal(Enumerable.Range(1, 20), ClassicLevels.All.Select(r => r.Level));
        string[] words = ["One", "Two", "Three", "Four"];
        foreach (var row in ClassicLevels.All)
        {
            var endBase = row.Bases.Where(b => b == "MilitaryBase" + words[row.EndBase - 1] || b.StartsWith($"Base{row.EndBase}WarSeen", StringComparison.Ordinal));
            Assert.True(endBase.Count() == 1, $"level {row.Level} ends in base {row.EndBase}, which it does not build");
            Assert.True(row.Bases.Concat(row.After).Count(t => t == ClassicLevels.CheckpostTemplate) <= 1, $"level {row.Level} builds the checkpost twice");
            Assert.NotEqual(row.Zone, row.EndBase);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelIsBuiltFromItsRow(int level, int variant, Kind kind, int start, Theme theme, int limit, string templates)
    {
        // Note where the truck stood as each template was made, to find the placing step.
        var madeBeforePlacing = new List<string>();
        var codeTemplates = new CodeTemplates
        {
            Creating = (scene, name) =>
            {
                if (scene.FindPath("army truck")!.Transform.Position == Vector3.Zero) madeBeforePlacing.Add(name);
            },
        };
        using var m = MissionFixture.Start(level, templates: codeTemplates);

        // Level kind: one variant, its start and tilt objects, the objective text, exactly one flag.
        for (var k = 0; k < 3; k++)
        {
            Assert.Equal(k + 1 == variant, m.Variants[k].ActiveSelf);
            Assert.Equal(k + 1 == variant, m.VariantStarts[k].ActiveSelf);
            Assert.Equal(k + 1 == variant, m.VariantTilts[k].ActiveSelf);
        }
        Assert.Equal(kind == Kind.Soldiers, m.Host.Get(MissionFixture.Hud + "/StartPanel/Card/SoldierText").ActiveSelf);
        Assert.Equal(kind != Kind.Soldiers, m.Host.Get(MissionFixture.Hud + "/StartPanel/Card/CargoText").ActiveSelf);
        Assert.Equal(new[] { kind == Kind.Soldiers, kind == Kind.Cargo1, kind == Kind.Cargo2, kind == Kind.Cargo3 },
            new[] { Gameplay.SoldierBool, Gameplay.Cargo1Bool, Gameplay.Cargo2Bool, Gameplay.Cargo3Bool });

        // Layout: "Trees" first, then the row's templates in order.
        var expected = templates.Split(' ').Where(n => n != "|").Prepend("Trees").ToList();
        Assert.Equal(expected, m.Templates.Created);

        // Start point: the truck's pose becomes the start point's; level 1 leaves it where it was.
        if (start < 0) Assert.Equal(Vector3.Zero, m.Truck.Transform.Position);
        else
        {
            Assert.Equal(MissionFixture.StartPosition(start), m.Truck.Transform.Position);
            Assert.Equal(90f * start, Angles.Wrap360(Angles.Yaw(m.Truck.Transform.Rotation)), 2);
            Assert.Equal(templates.Split(" | ")[0].Split(' ').Prepend("Trees"), madeBeforePlacing);
        }

        // Theme, by its sky (Rocky keeps the scene's).
        var sky = m.Host.Context.Rendering.Settings.Skybox;
        Assert.Same(theme switch { Theme.Snow => m.SnowSky, Theme.Rain => m.RainySky, Theme.Night => m.NightSky, _ => null }, sky);
        Assert.Equal(theme == Theme.Night, m.HeliLight.ActiveSelf);

        // Time limit: shown before the start, counted down after it.
        Assert.Equal(limit.ToString(), m.TimeText.Value);
        m.Host.Click(MissionFixture.StartButton);
        m.Seconds(1);
        Assert.Equal((limit - 1).ToString(), m.TimeText.Value);
        m.Host.AssertNoErrors();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void ALevelOutsideOneToTwentyBuildsOnlyTreesAndKeepsTheLastFlags(int level)
    {
        // The flags of the game's previous level (they live as long as the game, not the scene).
        using var m = MissionFixture.Start(level, beforeLoad: () =>
            (Gameplay.SoldierBool, Gameplay.Cargo1Bool, Gameplay.Cargo2Bool, Gameplay.Cargo3Bool) = (false, false, true, false));

        Assert.Equal(new[] { "Trees" }, m.Templates.Created);
        Assert.Equal(Vector3.Zero, m.Truck.Transform.Position);
        Assert.Null(m.Host.Context.Rendering.Settings.Skybox);
        Assert.Empty(m.Terrain.Layers);
        Assert.False(m.HeliLight.ActiveSelf);
        // No variant switched: the scene's own choice stays.
        Assert.Equal(new[] { false, true, false }, m.Variants.Select(v => v.ActiveSelf));
        Assert.DoesNotContain(m.VariantStarts, s => s.ActiveSelf);
        Assert.Equal(new[] { false, false, true, false }, new[] { Gameplay.SoldierBool, Gameplay.Cargo1Bool, Gameplay.Cargo2Bool, Gameplay.Cargo3Bool });

        // Time stays 0: the countdown runs into negatives and never reports a time-out.
        m.Host.Click(MissionFixture.StartButton);
        m.Seconds(3);
        Assert.Equal("-3", m.TimeText.Value);
        Assert.False(m.LevelFail.ActiveSelf);
        m.Host.AssertNoErrors();
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(5, -1)]
    [InlineData(7, -1)]
    [InlineData(-1, -1)]
    public void VehicleIndexPicksThePaintAndAnyOtherLeavesItAlone(int vehicle, int texture)
    {
        using var m = MissionFixture.Start(3, p => p.SetInt(PrefKeys.Vehicle, vehicle));
        // The paint material is shared: what an earlier level gave it stays when nothing is assigned.
        var earlier = new Texture("earlier", 1, 1, _ => new byte[4]);
        m.Paint.MainTexture = earlier;
        m.Host.Load(SceneNames.GamePlay);
        Assert.Same(texture < 0 ? earlier : m.PaintTextures[texture], m.Paint.MainTexture);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(0, 1f)]
    [InlineData(2, 1f)]
    [InlineData(-7, 0.4f)]
    [InlineData(99, 0.4f)]
    public void SoundOffMutesOnOrUnsetUnmutesAndAnyOtherValueLeavesTheVolume(int sound, float volume)
    {
        using var m = MissionFixture.Start(1, p => p.SetInt(PrefKeys.Sound, sound));
        m.Host.Context.Audio.ListenerVolume = 0.4f;
        m.Host.Load(SceneNames.GamePlay);
        Assert.Equal(volume, m.Host.Context.Audio.ListenerVolume);
    }

    [Theory]
    [InlineData(3, "TruckMat3")]
    [InlineData(0, "TruckMat0")]
    [InlineData(-12, "TruckMat-12")]
    public void SetUpLogsTheTruckMenuChoice(int taxi, string line)
    {
        using var m = MissionFixture.Start(4, p => p.SetInt(PrefKeys.Taxi, taxi));
        Assert.Equal(line, m.Host.Log.Lines[0]);
    }

    [Fact]
    public void AMissingTemplateIsSkippedAndTheRestOfTheLevelStillComesUp()
    {
        using var m = MissionFixture.Start(2, templates: new CodeTemplates().Without("MilitaryBaseTwo"));
        Assert.DoesNotContain("MilitaryBaseTwo", m.Templates.Created);
        Assert.Contains("RoadTurnColliders2", m.Templates.Created);
        Assert.Equal(MissionFixture.StartPosition(1), m.Truck.Transform.Position);
        Assert.Same(m.SnowSky, m.Host.Context.Rendering.Settings.Skybox);
        m.Host.AssertNoErrors();
    }

    [Fact]
    public void TooFewStartPointsLeaveTheTruckWhereTheSceneHasIt()
    {
        using var m = MissionFixture.Start(4, extra: s =>
        {
            var gameplay = s.FindPath("army truck")!.GetComponent<Gameplay>()!;
            gameplay.StartPoints = gameplay.StartPoints.Take(2).ToArray();
        });
        Assert.Equal(Vector3.Zero, m.Truck.Transform.Position);
        Assert.Contains("RoadTurnColliders2", m.Templates.Created);
        m.Host.AssertNoErrors();
    }
}
