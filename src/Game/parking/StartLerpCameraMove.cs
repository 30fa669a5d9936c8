using System.Collections;
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Physics;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Parking;

/// <summary>
/// The opening fly-in on the intro camera: holds on the vehicle (tagged "Player"), then flies to
/// the driving camera's pose, turning as it goes, and hands over: fade, driving camera, controls,
/// vehicle released, this camera switched off. Advances with scaled time, so a pause holds it.
/// </summary>
public sealed class StartLerpCameraMove : Behaviour
{
    public static StartLerpCameraMove? instance
    {
        get => GameContext.Current.State<ParkingState>().StartCameraMove;
        set => GameContext.Current.State<ParkingState>().StartCameraMove = value;
    }

    public SceneObject? startPos;
    public SceneObject? endPos;
    public bool repeatable;
    public float speed = 1f;
    public float duration = 3f;
    private Rigidbody? Player;
    public Camera? drv_cam;
    private bool setdrv_cam;
    public SceneObject? FadeImage;
    public SceneObject? Controls;

    /// <summary>The fly-in has handed over to the driving camera.</summary>
    public bool HandedOver { get; private set; }

    protected override void OnStart()
    {
        instance = this;
        Controls?.SetActive(false);
        setdrv_cam = false;
        var player = FindWithTag("Player");
        startPos = endPos = player;
        Player = player?.GetComponent<Rigidbody>();
        if (Player is not null) Player.IsKinematic = true;
        StartSequence(moveCam());
    }

    protected override void OnUpdate()
    {
        if (!repeatable && !setdrv_cam) SetCams();
        if (setdrv_cam && !repeatable)
        {
            FadeImage?.SetActive(true);
            if (drv_cam is not null) drv_cam.Enabled = true;
            HandedOver = true;
            Owner.SetActive(false);
            Controls?.SetActive(true);
            if (Player is not null) Player.IsKinematic = false;
        }
    }

    /// <summary>Moves from <paramref name="Pos1"/> to <paramref name="Pos2"/>.</summary>
    public void SetPositions(SceneObject Pos1, SceneObject Pos2)
    {
        startPos = Pos1;
        endPos = Pos2;
        StartSequence(moveCam());
    }

    /// <summary>Moves between the current start and end.</summary>
    public void SetPositions() => StartSequence(moveCam());

    /// <summary>Aims the next move at the driving camera and starts it (the fly-in).</summary>
    public void SetCams()
    {
        repeatable = true;
        startPos = endPos;
        endPos = drv_cam?.Owner;
        StartSequence(moveCam());
        setdrv_cam = true;
        // The fly-in's rate was fixed by its first step inside the call above; this slows only later moves.
        speed = 0.1f;
    }

    private IEnumerator moveCam()
    {
        while (repeatable)
        {
            if (startPos is null || endPos is null)
            {
                repeatable = false;
                break;
            }
            // Nested: the move goes on the moment the interpolation ends, in the same step.
            yield return RepeatLerp(startPos.Transform.Position, endPos.Transform.Position, duration);
        }
        yield return Wait.Frame;
    }

    private IEnumerator RepeatLerp(Vector3 a, Vector3 b, float time)
    {
        // Turns from the start's facing to the end's as it goes.
        yield return CameraGlide.Between(Time, Transform, a, b, time, speed, t =>
        {
            if (startPos is not null && endPos is not null)
                Transform.Rotation = Quaternion.Slerp(startPos.Transform.Rotation, endPos.Transform.Rotation, t);
        });
        repeatable = false;
    }
}
