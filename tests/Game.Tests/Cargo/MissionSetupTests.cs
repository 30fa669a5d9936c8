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
    // ("|" marks where the truck is placed).
    public static TheoryData<int, int, Kind, int, Theme, int, string> Levels => new()
    {
        { 1, 2, Kind.Soldiers, -1, Theme.Rocky, 200, "MilitaryBaseOne MilitaryBaseTwo Level1Resources ParkingBaseOne EndPointBase2 TurnSign RoadTurnColliders" },
        { 2, 2, Kind.Soldiers, 1, Theme.Snow, 200, "MilitaryBaseOne MilitaryBaseTwo | Level1Resources ParkingBaseTwo EndPointBase1 TurnSign2 RoadTurnColliders2" },
        { 3, 3, Kind.Cargo1, 2, Theme.Rocky, 200, "MilitaryBaseThree MilitaryBaseFour | ParkingBaseThree Level3Resources EndPointBase4 TurnSign RoadTurnColliders" },
        { 4, 2, Kind.Soldiers, 3, Theme.Rocky, 200, "MilitaryBaseThree MilitaryBaseFour | Level3Resources ParkingBaseFour EndPointBase3 TurnSign2 RoadTurnColliders2" },
        { 5, 3, Kind.Cargo3, 0, Theme.Rocky, 200, "MilitaryBaseOne MilitaryBaseFour | Level5Resources ParkingBaseOne EndPointBase4 TurnSign2 RoadTurnColliders2" },
        { 6, 1, Kind.Soldiers, 3, Theme.Rain, 180, "MilitaryBaseOne MilitaryBaseFour | Level5Resources ParkingBaseFour EndPointBase1 MiltaryCheckPost TurnSign RoadTurnColliders" },
        { 7, 2, Kind.Soldiers, 3, Theme.Rain, 180, "MilitaryBaseFour MilitaryBaseThree MilitaryBaseTwo | Level7Resources ParkingBaseFour EndPointBase2 TurnSign2 RoadTurnColliders2" },
        { 8, 2, Kind.Soldiers, 0, Theme.Rain, 180, "MilitaryBaseOne MilitaryBaseThree MilitaryBaseTwo | Level8Resources ParkingBaseOne EndPointBase3 TurnSign RoadTurnColliders" },
        { 9, 3, Kind.Cargo2, 0, Theme.Rain, 180, "MilitaryBaseOne Base2WarSeen | Level1Resources ParkingBaseOne EndPointBase2 TurnSign RoadTurnColliders" },
        { 10, 1, Kind.Soldiers, 1, Theme.Rain, 180, "MilitaryBaseTwo MilitaryBaseThree Base4WarSeen | Level7Resources ParkingBaseTwo EndPointBase4 TurnSign RoadTurnColliders" },
        { 11, 1, Kind.Soldiers, 2, Theme.Night, 180, "MilitaryBaseThree MilitaryBaseFour MilitaryBaseOne MiltaryCheckPost | Level11Resources ParkingBaseThree EndPointBase1 TurnSign RoadTurnColliders" },
        { 12, 2, Kind.Soldiers, 0, Theme.Night, 180, "MilitaryBaseThree MilitaryBaseFour MilitaryBaseOne MiltaryCheckPost | Level11Resources ParkingBaseOne EndPointBase3 TurnSign2 RoadTurnColliders2" },
        { 13, 2, Kind.Soldiers, 0, Theme.Night, 180, "MilitaryBaseOne MilitaryBaseTwo | Level1Resources ParkingBaseOne EndPointBase2 TurnSign RoadTurnColliders" },
        { 14, 3, Kind.Cargo1, 1, Theme.Night, 180, "MilitaryBaseTwo MilitaryBaseOne | Level1Resources ParkingBaseTwo EndPointBase1 TurnSign2 RoadTurnColliders2" },
        { 15, 3, Kind.Cargo2, 3, Theme.Night, 180, "MilitaryBaseFour MilitaryBaseThree MilitaryBaseTwo | Level7Resources ParkingBaseFour EndPointBase2 TurnSign2 RoadTurnColliders2" },
        { 16, 3, Kind.Cargo3, 1, Theme.Snow, 180, "MilitaryBaseFour MilitaryBaseThree MilitaryBaseTwo | Level7Resources ParkingBaseTwo EndPointBase4 TurnSign RoadTurnColliders" },
        { 17, 1, Kind.Soldiers, 1, Theme.Snow, 160, "MilitaryBaseTwo MilitaryBaseThree MilitaryBaseFour MilitaryBaseOne | Level17Resources ParkingBaseTwo EndPointBase1 MiltaryCheckPost TurnSign RoadTurnColliders" },
        { 18, 2, Kind.Soldiers, 0, Theme.Snow, 160, "MilitaryBaseOne MilitaryBaseFour MilitaryBaseThree Base2WarSeenSnow | Level17Resources ParkingBaseOne EndPointBase2 MiltaryCheckPost TurnSign2 RoadTurnColliders2" },
        { 19, 3, Kind.Cargo2, 3, Theme.Snow, 160, "MilitaryBaseFour MilitaryBaseOne MilitaryBaseThree MilitaryBaseTwo | Level19Resources ParkingBaseFour EndPointBase1 TurnSign2 RoadTurnColliders2" },
        { 20, 3, Kind.Cargo3, 0, Theme.Snow, 160, "MilitaryBaseOne Base4WarSeen MilitaryBaseThree MilitaryBaseTwo | Level19Resources ParkingBaseOne EndPointBase4 TurnSign RoadTurnColliders" },
    };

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
