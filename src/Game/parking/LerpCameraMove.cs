using System.Collections;
using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Game.Parking;

/// <summary>Moves its object from one scene object's position to another's when asked; position only.</summary>
public sealed class LerpCameraMove : Behaviour
{
    public static LerpCameraMove? instance
    {
        get => GameContext.Current.State<ParkingState>().CameraMove;
        set => GameContext.Current.State<ParkingState>().CameraMove = value;
    }

    public SceneObject? startPos;
    public SceneObject? endPos;
    public bool repeatable;
    public float speed = 1f;
    public float duration = 3f;

    protected override void OnStart() => instance = this;

    /// <summary>Moves from <paramref name="Pos1"/> to <paramref name="Pos2"/> if a move is pending.</summary>
    public void SetPositions(SceneObject Pos1, SceneObject Pos2)
    {
        startPos = Pos1;
        endPos = Pos2;
        StartSequence(moveCam());
    }

    private IEnumerator moveCam()
    {
        while (repeatable && startPos is not null && endPos is not null)
        {
            // Nested: the move goes on the moment the interpolation ends, in the same step.
            yield return RepeatLerp(startPos.Transform.Position, endPos.Transform.Position, duration);
        }
        yield return Wait.Frame;
    }

    private IEnumerator RepeatLerp(Vector3 a, Vector3 b, float time)
    {
        yield return CameraGlide.Between(Time, Transform, a, b, time, speed);
        repeatable = false;
    }
}
