using System.Numerics;
using Convoy.Engine.Animation;
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;
using Convoy.Engine.UI;
using Convoy.Engine.Vehicles;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Cargo;

/// <summary>
/// A small "GamePlay" built in code: the level-kind switch (CarEnable, which sets the mission
/// flags from "Level"), one truck with its Gameplay at the origin heading north, the real mission
/// HUD template, four gates, a sun and four start points, with level templates made in code.
/// The clock runs 0.02 s a frame, so every frame is exactly one physics step.
/// </summary>
internal sealed class MissionFixture : IDisposable
{
    public const float Step = Time.FixedDeltaTime;

    /// <summary>Start point k sits at (100 + k, 0, 50 + k) facing yaw 90 × k.</summary>
    public static Vector3 StartPosition(int k) => new(100 + k, 0, 50 + k);

    /// <summary>Where the HUD's buttons are, for <see cref="GameHost.Click"/>.</summary>
    public const string Hud = "MissionHud";
    public const string StartButton = Hud + "/StartPanel/Card/StartBtn";
    public const string PauseButton = Hud + "/PlayPanel/PauseBtn";

    public GameHost Host { get; }
    public CodeTemplates Templates { get; }
    public SceneObject Truck { get; private set; } = null!;
    public Gameplay Gameplay { get; private set; } = null!;
    public Rigidbody Body { get; private set; } = null!;
    public VehicleController Vehicle { get; private set; } = null!;
    public SceneObject StartPanel { get; private set; } = null!;
    public SceneObject StopPanel { get; private set; } = null!;
    public SceneObject LevelComplete { get; private set; } = null!;
    public SceneObject LevelFail { get; private set; } = null!;
    public SceneObject TurnText { get; private set; } = null!;
    public SceneObject FireBall { get; private set; } = null!;
    public SceneObject DrvCam { get; private set; } = null!;
    public SceneObject TruckCam { get; private set; } = null!;
    public SceneObject HeliLight { get; private set; } = null!;
    public SceneObject[] Seats { get; private set; } = null!;
    public SceneObject[] Cargo { get; private set; } = null!;
    public Text TimeText { get; private set; } = null!;
    public Text ScoreText { get; private set; } = null!;
    public Light Sun { get; private set; } = null!;
    public Terrain Terrain { get; private set; } = null!;
    public Animator[] Gates { get; private set; } = null!;
    /// <summary>CarEnable's three truck variants, start and tilt objects (plain objects here; variant 2 shown at load, as in the scene).</summary>
    public SceneObject[] Variants { get; private set; } = null!;
    public SceneObject[] VariantStarts { get; private set; } = null!;
    public SceneObject[] VariantTilts { get; private set; } = null!;

    // Fresh materials and textures per fixture: shared materials keep what a level assigned.
    public readonly Material Paint = new("ArmyTruck");
    public readonly Texture[] PaintTextures = Enumerable.Range(1, 5).Select(k => Tex("ArmyTruck" + k)).ToArray();
    public readonly Material TreesMat = new("Trees"), TrunkMat = new("TreeTrunk"), SoldierMat = new("Soldier");
    public readonly Material SnowSky = new("SnowSky"), RainySky = new("RainySky"), NightSky = new("NightSky");
    public readonly Texture Rock = Tex("rock"), Grass = Tex("grass"), Snow = Tex("snow"), GreenLeaves = Tex("green"),
        SnowLeaves = Tex("snowLeaves"), SnowTrunk = Tex("snowTrunk"), Brown = Tex("brown");

    private MissionFixture(Prefs prefs, CodeTemplates templates, Action<Scene>? extra)
    {
        Templates = templates;
        Host = GameHost.ForScenes(new CodeScenes()
            .Add(SceneNames.GamePlay, scene => { Build(scene); extra?.Invoke(scene); })
            .Add(SceneNames.Menu, _ => { }), prefs, templates, Step, ConvoyGame.Definition);
    }

    /// <summary>
    /// Loads the fixture with "Level" = <paramref name="level"/> (Classic mode) and runs the first frame;
    /// <paramref name="beforeLoad"/> runs once the game exists, before the scene loads (to set its flags).
    /// </summary>
    public static MissionFixture Start(int level, Action<Prefs>? setup = null, CodeTemplates? templates = null, Action<Scene>? extra = null, Action? beforeLoad = null)
    {
        var prefs = new Prefs();
        prefs.SetInt(PrefKeys.Level, level);
        setup?.Invoke(prefs);
        var fixture = new MissionFixture(prefs, templates ?? new CodeTemplates(), extra);
        beforeLoad?.Invoke();
        fixture.Host.Load(SceneNames.GamePlay);
        return fixture;
    }

    private DataFolder? _data;

    private static Texture Tex(string name) => new(name, 1, 1, _ => new byte[4]);

    private static SceneObject Child(SceneObject parent, string name, bool active = true, Vector3? at = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        if (at is { } p) o.Transform.LocalPosition = p;
        o.SetActive(active);
        return o;
    }

    private void Build(Scene scene)
    {
        // First in the scene, as in the real one: the level kind is known before anything starts.
        var setup = scene.CreateObject("LevelSetup");
        Truck = scene.CreateObject("army truck");
        Truck.Tag = "Player";
        Body = Truck.AddComponent<Rigidbody>();
        Truck.AddComponent<BoxCollider>().Size = new Vector3(2.6f, 3f, 7f);
        Vehicle = Truck.AddComponent<VehicleController>();
        Child(Truck, "Snow", active: false);
        Child(Truck, "Rain", active: false);
        // Beside the bed, close enough that a soldier standing there touches the truck.
        Child(Truck, "Target", at: new Vector3(1.5f, 0f, -2f));
        Seats = Enumerable.Range(1, 4).Select(k => Child(Truck, "Seat" + k, active: false)).ToArray();
        Cargo = Enumerable.Range(1, 3).Select(k => Child(Truck, "Cargo" + k, active: false)).ToArray();
        FireBall = Child(Truck, "FireBall", active: false);
        DrvCam = Child(Truck, "DrvCam");
        TruckCam = Child(Truck, "TruckCam", active: false);

        // The HUD with materials of this fixture's own, as every game has.
        var hud = (_data ??= Boot.OpenData(ConvoyGame.Definition).ForGame()).Instantiate(scene, Hud, null);
        SceneObject Panel(string path) => hud.FindPath(path) ?? throw new InvalidOperationException($"the HUD has no {path}");
        StartPanel = Panel("StartPanel");
        StopPanel = Panel("StopPanel");
        LevelComplete = Panel("LevelComplete");
        LevelFail = Panel("LevelFail");
        TurnText = Panel("TurnText");
        TimeText = Panel("PlayPanel/Timer/TimeText").GetComponent<Text>()!;
        ScoreText = Panel("LevelComplete/Card/Reward/ScoreText").GetComponent<Text>()!;
        Variants = Enumerable.Range(1, 3).Select(k => Child(setup, "Car" + k, active: k == 2)).ToArray();
        VariantStarts = Enumerable.Range(1, 3).Select(k => Child(setup, "Start" + k, active: false)).ToArray();
        VariantTilts = Enumerable.Range(1, 3).Select(k => Child(setup, "Tilt" + k, active: false)).ToArray();
        var kind = setup.AddComponent<CarEnable>();
        (kind.Car1, kind.Car2, kind.Car3) = (Variants[0], Variants[1], Variants[2]);
        (kind.Start1, kind.Start2, kind.Start3) = (VariantStarts[0], VariantStarts[1], VariantStarts[2]);
        (kind.Tilt1, kind.Tilt2, kind.Tilt3) = (VariantTilts[0], VariantTilts[1], VariantTilts[2]);
        kind.SoldierText = Panel("StartPanel/Card/SoldierText");
        kind.CargoText = Panel("StartPanel/Card/CargoText");

        Sun = scene.CreateObject("Sun").AddComponent<Light>();
        HeliLight = scene.CreateObject("HeliLight");
        HeliLight.SetActive(false);
        Gates = new[] { "Gate", "Gate2", "Gate3", "Gate4" }.Select(n => scene.CreateObject(n).AddComponent<Animator>()).ToArray();
        var starts = Enumerable.Range(0, 4).Select(k =>
        {
            var s = scene.CreateObject("Start" + k);
            s.Transform.Position = StartPosition(k);
            s.Transform.Rotation = Angles.FromEuler(new Vector3(0, 90 * k, 0));
            return s;
        }).ToArray();
        var terrain = Terrain = scene.CreateObject("Terrain").AddComponent<Terrain>();

        Gameplay = Truck.AddComponent<Gameplay>();
        var g = Gameplay;
        g.StartPoints = starts;
        g.ArmyTruckMAt = Paint;
        (g.ArmyTruck1, g.ArmyTruck2, g.ArmyTruck3, g.ArmyTruck4, g.ArmyTruck5) =
            (PaintTextures[0], PaintTextures[1], PaintTextures[2], PaintTextures[3], PaintTextures[4]);
        g.HeliLight = HeliLight;
        (g.Trees, g.TreeTrunk, g.SnowTreeTex, g.TreeTrunkTex) = (TreesMat, TrunkMat, SnowLeaves, SnowTrunk);
        g.trn = terrain;
        g.GroundRocky = new[] { Rock, Grass };
        g.SnowTexture = new[] { Snow };
        (g.SnowSky, g.RainySky, g.NightSky) = (SnowSky, RainySky, NightSky);
        g.DirLight = Sun;
        (g.GreenTreeLeafs, g.SoldierMat, g.SoldierBrownTex) = (GreenLeaves, SoldierMat, Brown);
        g.SittingSoldiers = Seats;
        (g.Cargo1, g.Cargo2, g.Cargo3) = (Cargo[0], Cargo[1], Cargo[2]);
        (g.DrvCam, g.TruckCam, g.FireBall) = (DrvCam, TruckCam, FireBall);
        (g.StopPanel, g.StartPanel, g.LevelComplete, g.LevelFail, g.TurnText) = (StopPanel, StartPanel, LevelComplete, LevelFail, TurnText);
        (g.TimeText, g.ScoreText) = (TimeText, ScoreText);
    }

    public Scene Scene => Host.Scene;

    /// <summary>
    /// A soldier template: four walking soldiers (tag "Soldier", a trigger, SoldiersWalk) standing
    /// <paramref name="distance"/> m east of the truck's "Target", one behind the other.
    /// </summary>
    public static Func<SceneObject> Squad(float distance = 6f) => () =>
    {
        var root = new SceneObject("Squad");
        for (var k = 0; k < 4; k++)
        {
            var soldier = new SceneObject("Soldier" + k) { Tag = "Soldier" };
            soldier.Transform.SetParent(root.Transform, keepWorld: false);
            soldier.Transform.LocalPosition = new Vector3(1.5f + distance + 1.5f * k, 0f, -2f);
            var box = soldier.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1f, 2f, 1f);
            soldier.AddComponent<SoldiersWalk>();
        }
        return root;
    };

    /// <summary>Templates with a squad behind each of the four loading zones.</summary>
    public static CodeTemplates WithSquads() => new CodeTemplates()
        .Add("SoldiersBase1", Squad()).Add("SoldiersBase2", Squad()).Add("SoldiersBase3", Squad()).Add("SoldiersBase4", Squad());

    /// <summary>A trigger volume of 10 x 10 m (on the ground plane) centred at <paramref name="at"/>.</summary>
    public SceneObject Zone(string tag, Vector3 at, float size = 10f)
    {
        var zone = Scene.CreateObject(tag + " zone");
        zone.Tag = tag;
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size, 2f, size);
        return zone;
    }

    /// <summary>Puts the truck on a point (a teleport the physics takes on at its next step).</summary>
    public void MoveTruck(Vector3 to) => Truck.Transform.Position = to;

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs whole physics steps (one per frame here).</summary>
    public void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / Step));

    public void StartMission() => Gameplay.OnStartBtnClick();

    public void Dispose() => Host.Dispose();
}
