using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Engine.Vehicles;
using Convoy.Game.State;

namespace Convoy.Game.Cargo;

/// <summary>
/// The cargo mission on the player truck: builds the level chosen under "Level" when it starts
/// (paint, sound, templates, start point, theme, time limit), then runs it (Gameplay_Mission.cs).
/// Themes are in Gameplay_Themes.cs.
/// </summary>
public sealed partial class Gameplay : Behaviour
{
    // Mission flags written by CarEnable; they outlive scene loads on purpose (one set per running
    // game), so a level with a bad "Level" keeps the previous level's kind.
    /// <summary>The current level is a soldier level.</summary>
    public static bool SoldierBool { get => SharedFlags.Current.SoldierBool; set => SharedFlags.Current.SoldierBool = value; }
    /// <summary>The current level is a cargo-load level with load 1.</summary>
    public static bool Cargo1Bool { get => SharedFlags.Current.Cargo1Bool; set => SharedFlags.Current.Cargo1Bool = value; }
    /// <summary>The current level is a cargo-load level with load 2.</summary>
    public static bool Cargo2Bool { get => SharedFlags.Current.Cargo2Bool; set => SharedFlags.Current.Cargo2Bool = value; }
    /// <summary>The current level is a cargo-load level with load 3.</summary>
    public static bool Cargo3Bool { get => SharedFlags.Current.Cargo3Bool; set => SharedFlags.Current.Cargo3Bool = value; }

    /// <summary>The truck's start poses, indexed from 0 (at least four).</summary>
    public SceneObject[] StartPoints = Array.Empty<SceneObject>();
    /// <summary>The army truck's shared paint material.</summary>
    public Material? ArmyTruckMAt;
    /// <summary>Paint textures for vehicle indices 0 to 4.</summary>
    public Texture? ArmyTruck1, ArmyTruck2, ArmyTruck3, ArmyTruck4, ArmyTruck5;
    /// <summary>The helicopter light, switched on for the night levels.</summary>
    public SceneObject? HeliLight;
    /// <summary>Shared tree materials (leaves and trunk).</summary>
    public Material? Trees, TreeTrunk;
    /// <summary>Tree textures of the late snow levels.</summary>
    public Texture? SnowTreeTex, TreeTrunkTex;

    private SceneObject? Door, Door2, Door3, Door4;
    private int time;

    private Rigidbody? _body;
    private VehicleController? _vehicle;

    protected override void OnStart()
    {
        _body = GetComponent<Rigidbody>();
        _vehicle = GetComponent<VehicleController>();

        Log.Write("TruckMat" + Prefs.GetInt(PrefKeys.Taxi).ToString(CultureInfo.InvariantCulture));
        Paint(Prefs.GetInt(PrefKeys.Vehicle));
        ApplySoundSetting(Prefs, Context.Audio);
        CreateTemplate("Trees");
        BuildLevel(Prefs.GetInt(PrefKeys.Level));

        Door = Find("Gate");
        Door2 = Find("Gate2");
        Door3 = Find("Gate3");
        Door4 = Find("Gate4");

        // Show the limit before the start button so the clock never reads a placeholder.
        ShowTime();
        // The level's scenery is all in place: its static blocks are made behind the loading
        // screen's fade, not in the moments the briefing is up or the truck drives off.
        Context.Rendering.SettleSceneryEarly();
    }

    private void Paint(int vehicle)
    {
        var texture = vehicle switch
        {
            0 => ArmyTruck1,
            1 => ArmyTruck2,
            2 => ArmyTruck3,
            3 => ArmyTruck4,
            4 => ArmyTruck5,
            _ => null,
        };
        // Any other index leaves the shared paint as it is.
        if (vehicle is >= 0 and < GameModes.Vehicles && ArmyTruckMAt is not null) ArmyTruckMAt.MainTexture = texture;
    }

    /// <summary>
    /// "Sound" 1 (off) mutes; 0 (never set) and 2 (on) unmute; anything else leaves the listener
    /// volume alone. "On" unmutes too, or a player who turned the sound on would stay silent after
    /// a pause or after an outcome panel muted the previous level.
    /// </summary>
    internal static void ApplySoundSetting(Engine.Services.Prefs prefs, Engine.Audio.AudioSystem audio)
    {
        switch (prefs.GetInt(PrefKeys.Sound))
        {
            case 1: audio.ListenerVolume = 0f; break;
            case 0 or 2: audio.ListenerVolume = 1f; break;
        }
    }

    /// <summary>One row of the level table (ClassicLevels): its bases, the truck placed where the row says,
    /// the rest of its templates in order, then its theme and time limit.</summary>
    private void BuildLevel(int level)
    {
        // Any other level builds nothing: time stays 0 and the countdown runs into negatives.
        if (ClassicLevels.Row(level) is not { } row) return;
        Create(row.Bases);
        if (row.Start is { } start) PlaceTruck(start);
        Create(row.After.ToArray());
        switch (row.Theme)
        {
            case LevelTheme.Rocky: RockyTerrainTex(); break;
            case LevelTheme.Snow: SnowSeen(); break;
            case LevelTheme.Rain: RainSeen(); break;
            case LevelTheme.Night: Night(); break;
            case LevelTheme.SnowyWoods: SnowTrees(); SnowSeen(); break;
        }
        time = row.Time;
    }

    // Levels 11 to 15: the helicopter light goes on before the night falls.
    private void Night()
    {
        HeliLight?.SetActive(true);
        NightSeen();
    }

    private void SnowTrees()
    {
        Trees?.SetTexture("_MainTex", SnowTreeTex);
        TreeTrunk?.SetTexture("_MainTex", TreeTrunkTex);
    }

    private void Create(params string[] templates)
    {
        foreach (var name in templates) CreateTemplate(name);
    }

    // A template missing from the build is skipped, so the rest of the level still comes up.
    private void CreateTemplate(string name)
    {
        if (Context.Templates.Has(name)) Instantiate(name);
        else Log.Write("Missing template : " + name);
    }

    /// <summary>The truck's own pose (relative to its parent) becomes the start point's world pose.</summary>
    private void PlaceTruck(int index)
    {
        if (index >= StartPoints.Length || StartPoints[index] is not { } start) return;
        Transform.LocalPosition = start.Transform.Position;
        Transform.LocalRotation = start.Transform.Rotation;
        // A moved body must not carry the scene's velocity into the new pose.
        if (_body is not null)
        {
            _body.Velocity = System.Numerics.Vector3.Zero;
            _body.AngularVelocity = 0f;
        }
        _vehicle?.SnapCamera();
    }

    private void ShowTime()
    {
        if (TimeText is not null) TimeText.Value = NumberText.Of(time);
    }
}
