using System.Globalization;
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;
using Convoy.Engine.Services;
using Convoy.Engine.UI;
using Convoy.Engine.Vehicles;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Game.Tests.Playthrough;

/// <summary>
/// One cargo level of the real "GamePlay" scene, headless, as a player reaches it: "Level" and
/// Classic mode in the store, the start button pressed through the HUD. The clock runs 0.1 s a
/// frame (five physics steps each) unless a test asks for finer frames; that keeps twenty whole
/// levels quick.
/// </summary>
internal sealed class MissionRun : IDisposable
{
    public const float FrameTime = 0.1f;
    public const string StartButton = "MissionHud/StartPanel/Card/StartBtn";

    private MissionRun(GameHost host) { Host = host; }

    public GameHost Host { get; }
    public Prefs Prefs => Host.Prefs;
    public Autopilot Autopilot => Host.FindComponent<Autopilot>() ?? throw new InvalidOperationException("the scene has no autopilot");
    public SceneObject Truck => Host.Scene.FindWithTag("Player") ?? throw new InvalidOperationException("no active truck");
    public Gameplay Gameplay => Truck.GetComponent<Gameplay>()!;
    public VehicleController Vehicle => Truck.GetComponent<VehicleController>()!;
    public Rigidbody Body => Truck.GetComponent<Rigidbody>()!;
    public Vector3 TruckPosition => Truck.Transform.Position;

    public bool Completed => Gameplay.LevelComplete!.ActiveInHierarchy;
    public bool Failed => Gameplay.LevelFail!.ActiveInHierarchy;
    public bool Over => Completed || Failed;

    /// <summary>Seconds on the HUD clock.</summary>
    public int Clock => int.Parse(Gameplay.TimeText!.Value, CultureInfo.InvariantCulture);

    /// <summary>Game seconds since the start button (scaled time: it stops counting after an outcome).</summary>
    public float Driven { get; private set; }

    public static MissionRun Open(int level, Action<Prefs>? setup = null, bool autopilotFlag = false, float frameTime = FrameTime)
    {
        var host = GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, prefs =>
        {
            prefs.SetInt(PrefKeys.Mode, GameModes.Classic);
            prefs.SetInt(PrefKeys.Level, level);
            setup?.Invoke(prefs);
        }, frameTime: frameTime);
        // Nothing here looks at the 3D view: skip gathering it, as a --headless run does.
        host.Backend.DrawsWorld = false;
        if (autopilotFlag)
        {
            // As the app does for --autopilot: the flag is read when the level opens.
            host.Context.Application.AutopilotRequested = true;
            host.Load(SceneNames.GamePlay);
        }
        return new MissionRun(host);
    }

    public void PressStart() => Host.Click(StartButton);

    /// <summary>Opens the level at one physics step a frame, presses start and lets the truck settle: where it stands on its start road and its heading, degrees about Y.</summary>
    public static MissionRun OpenOnTheStartRoad(int level, out Vector3 start, out float yaw)
    {
        var run = Open(level, frameTime: 0.02f);
        run.PressStart();
        run.Host.RunSeconds(0.2f);
        start = run.TruckPosition;
        var f = run.Truck.Transform.Forward;
        yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return run;
    }

    /// <summary>Puts the truck back on <paramref name="start"/> facing <paramref name="yaw"/> and rolling forward at <paramref name="metresPerSecond"/>.</summary>
    public void Launch(Vector3 start, float yaw, float metresPerSecond)
    {
        Vehicle.PlaceAt(start, yaw);
        Host.RunFrames(2);
        Vehicle.PlaceAt(start, yaw);
        var forward = Truck.Transform.Forward;
        Body.Velocity = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)) * metresPerSecond;
    }

    /// <summary>Presses start and lets the autopilot drive until an outcome panel shows (or the time runs out).</summary>
    public void DriveWithAutopilot(float maxSeconds = 400f)
    {
        Autopilot.Engage();
        PressStart();
        RunUntil(() => Over, maxSeconds);
    }

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var time = Host.Context.Time;
        var ok = Host.RunUntil(() =>
        {
            if (!Over) Driven += time.DeltaTime;
            return condition();
        }, maxSeconds);
        return ok;
    }

    /// <summary>Steers the truck itself (through the controller's inputs) towards a point until <paramref name="until"/> holds.</summary>
    public bool DriveTowards(Vector3 point, Func<bool> until, float maxSeconds, float speed = 8f)
    {
        return Host.RunUntil(() =>
        {
            if (until()) return true;
            var t = Truck.Transform;
            var to = point - t.Position;
            var f = t.Forward;
            var side = to.X * f.Z - to.Z * f.X;
            var ahead = to.X * f.X + to.Z * f.Z;
            var steer = Math.Clamp(MathF.Atan2(side, ahead) * 2f, -1f, 1f);
            var v = Vehicle.ForwardSpeed;
            Vehicle.SetExternalInput(v < speed ? 0.7f : 0f, steer, v > speed + 1 ? 0.5f : 0f);
            return false;
        }, maxSeconds);
    }

    public void Dispose() => Host.Dispose();
}
