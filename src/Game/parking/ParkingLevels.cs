using System.Globalization;
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.UI;
using Convoy.Game.State;
using Convoy.Game.UI;

namespace Convoy.Game.Parking;

/// <summary>
/// Turns the parking scene into the level the menu chose: shows the chosen vehicle and the chosen
/// level of Modern or Extreme mode, puts the vehicle on the level's start pose and writes the level
/// number; owns the reward arithmetic and the two reward grants of the result panel.
/// </summary>
public sealed class ParkingLevels : Behaviour
{
    /// <summary>The running scene's set-up, reached by the vehicle's collider.</summary>
    public static ParkingLevels? instance
    {
        get => GameContext.Current.State<ParkingState>().Levels;
        set => GameContext.Current.State<ParkingState>().Levels = value;
    }

    public SceneObject[] Chapter01 = Array.Empty<SceneObject>();
    public SceneObject[] Chapter02 = Array.Empty<SceneObject>();
    public SceneObject[] Chapter03 = Array.Empty<SceneObject>();
    public SceneObject[] Chapter01StartPositions = Array.Empty<SceneObject>();
    public SceneObject[] Chapter02StartPositions = Array.Empty<SceneObject>();
    public SceneObject[] Chapter03StartPositions = Array.Empty<SceneObject>();
    public SceneObject? Chapter01Env;
    public SceneObject? PlayerCar1, PlayerCar2, PlayerCar3, PlayerCar4, PlayerCar5;
    public SceneObject? CompletePart1;
    public int SelectedLevel;
    public SceneObject? PlayerCar;
    public Text? CurrentScore;
    public Text? CollisionScore;
    public Text? ColissionText;
    public Text? TotalCoins;
    public Text? LevelNoText;
    /// <summary>Shown when the stored mode has no levels in this scene; offers the way home.</summary>
    public SceneObject? NoLevelsPanel;

    /// <summary>The frame-rate cap of a parking level.</summary>
    public const int FrameRate = 60;

    /// <summary>The level object shown by the set-up, or null when none could be.</summary>
    public SceneObject? ShownLevel { get; private set; }

    protected override void OnCreate()
    {
        instance = this;
        Application.TargetFrameRate = FrameRate;

        var vehicle = Prefs.GetInt(PrefKeys.Vehicle);
        var cars = new[] { PlayerCar1, PlayerCar2, PlayerCar3, PlayerCar4, PlayerCar5 };
        var shownVehicle = vehicle;
        if (vehicle is < 0 or >= GameModes.Vehicles)
        {
            // The menu never writes this; show the nearest vehicle there is.
            shownVehicle = Math.Clamp(vehicle, 0, GameModes.Vehicles - 1);
            Log.Write($"Vehicle {vehicle.ToString(CultureInfo.InvariantCulture)} is not in the garage; showing vehicle {shownVehicle.ToString(CultureInfo.InvariantCulture)}");
        }
        PlayerCar = cars[shownVehicle];
        PlayerCar?.SetActive(true);
        Log.Write("Selected Vehicle : " + vehicle.ToString(CultureInfo.InvariantCulture));

        SelectedLevel = Prefs.GetInt(PrefKeys.MyLevel);
        if (LevelNoText is not null) LevelNoText.Value = (SelectedLevel + 1).ToString(CultureInfo.InvariantCulture);
        Log.Write("Selected Level : " + SelectedLevel.ToString(CultureInfo.InvariantCulture));

        var mode = Prefs.GetInt(PrefKeys.Mode);
        SceneObject[] levels, starts;
        switch (mode)
        {
            case GameModes.Modern:
                Chapter01Env?.SetActive(true);
                (levels, starts) = (Chapter01, Chapter01StartPositions);
                break;
            case GameModes.Extreme:
                (levels, starts) = (Chapter02, Chapter02StartPositions);
                break;
            case 3:
                (levels, starts) = (Chapter03, Chapter03StartPositions);
                break;
            default:
                Log.Write($"Mode {mode.ToString(CultureInfo.InvariantCulture)} has no parking levels");
                NoLevels();
                return;
        }

        var count = Math.Min(levels.Length, starts.Length);
        if (count == 0)
        {
            Log.Write($"Mode {mode.ToString(CultureInfo.InvariantCulture)} has no parking levels");
            NoLevels();
            return;
        }
        var level = SelectedLevel;
        if (level < 0 || level >= count)
        {
            // Past the chapter (a skip can carry "MyLevel" there): play the nearest level it has.
            level = Math.Clamp(level, 0, count - 1);
            Log.Write($"Level {SelectedLevel.ToString(CultureInfo.InvariantCulture)} is not in mode {mode.ToString(CultureInfo.InvariantCulture)}; playing level {level.ToString(CultureInfo.InvariantCulture)}");
            SelectedLevel = level;
            if (LevelNoText is not null) LevelNoText.Value = (level + 1).ToString(CultureInfo.InvariantCulture);
        }

        ShownLevel = levels[level];
        ShownLevel?.SetActive(true);
        if (PlayerCar is not null && starts[level] is { } start)
        {
            PlayerCar.SetActive(true);
            PlayerCar.Transform.Position = start.Transform.Position;
            PlayerCar.Transform.Rotation = start.Transform.Rotation;
        }
        // The level is in place: its still scenery goes into static blocks behind the loading
        // screen's fade, not halfway through the fly-over.
        Context.Rendering.SettleSceneryEarly();
    }

    private void NoLevels() => NoLevelsPanel?.SetActive(true);

    private int CollisionFigure()
    {
        var text = CollisionScore?.Value ?? "0";
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c))
        {
            Log.Write($"Collision score \"{text}\" is not a number; counting 0");
            c = 0;
        }
        if (ColissionText is not null) ColissionText.Value = c.ToString(CultureInfo.InvariantCulture);
        return c;
    }

    private static string Whole(int value) => value.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Computes the level's reward and pays twice it into the coin balance.</summary>
    public void CalculateScore()
    {
        var c = CollisionFigure();
        var r = unchecked(SelectedLevel * 50 + c * 25);
        if (CurrentScore is not null) CurrentScore.Value = Whole(r);
        Log.Write("Reward Coins : " + r.ToString(CultureInfo.InvariantCulture));
        if (TotalCoins is not null) TotalCoins.Value = Whole(unchecked(2 * r));
        var total = Coins.Add(Prefs, unchecked(2 * r));
        Log.Write("TotalCoins : " + total.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reward grant: a watched video doubles the level's reward.</summary>
    public void HandleShowResult()
    {
        var c = CollisionFigure();
        var q = unchecked(2 * (SelectedLevel * 50 + c * 25));
        if (CurrentScore is not null) CurrentScore.Value = Whole(q);
        if (TotalCoins is not null)
        {
            TotalCoins.Value = Whole(unchecked(2 * q));
            if (TotalCoins.GetComponent<AudioSource>() is { } sound) sound.Enabled = true;
            if (TotalCoins.GetComponent<TextCount>() is { } count) count.Enabled = true;
        }
        Coins.Add(Prefs, unchecked(2 * q));
        ReplayFirstPage();
    }

    /// <summary>Reward grant: a watched video grants the level.</summary>
    public void HandleShowResult2()
    {
        Prefs.SetInt(PrefKeys.BoughtLevel(Prefs.GetInt(PrefKeys.MyLevel)), 3);
        ReplayFirstPage();
    }

    /// <summary>The result panel's double-reward offer: a sponsor video, then <see cref="HandleShowResult"/>.</summary>
    public void WatchDoubleReward() => Context.RewardedVideo.Show(this, nameof(HandleShowResult), "Double your reward");

    /// <summary>The result panel's level offer: a sponsor video, then <see cref="HandleShowResult2"/>.</summary>
    public void WatchLevelGrant() =>
        Context.RewardedVideo.Show(this, nameof(HandleShowResult2), $"Mission {Prefs.GetInt(PrefKeys.MyLevel)} free in the level shop");

    private void ReplayFirstPage()
    {
        if (CompletePart1 is null) return;
        // The level offer sits on the second page: the first page comes back in its place, not over it.
        if (Owner.Scene is { } scene)
            foreach (var o in scene.AllObjects())
                if (o.GetComponent<playuiController>() is { CompleteLvlPart2: { } page2 } && page2 != CompletePart1) page2.SetActive(false);
        CompletePart1.SetActive(false);
        CompletePart1.SetActive(true);
    }
}
