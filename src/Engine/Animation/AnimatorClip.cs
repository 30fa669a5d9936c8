namespace Convoy.Engine.Animation;

/// <summary>A state's clip prepared for playing: one track per animated part.</summary>
internal sealed class AnimatorClip
{
    public AnimatorClip(AnimatorState state, AnimationTrack[] tracks)
    {
        State = state;
        Tracks = tracks;
        foreach (var t in tracks) Length = MathF.Max(Length, t.EndTime);
    }

    public AnimatorState State { get; }
    public AnimationTrack[] Tracks { get; }

    /// <summary>Seconds to the clip's last key.</summary>
    public float Length { get; }

    public void Apply(float time)
    {
        foreach (var track in Tracks) track.Apply(time, State.AnimatePosition, State.AnimateRotation, State.Ease);
    }
}
