namespace Convoy.Engine.Backends.Raylib;

/// <summary>One playing sound: a one-shot sound alias or a looping stream.</summary>
internal abstract class AudioVoice
{
    public abstract bool IsPlaying { get; }
    public abstract void SetVolume(float volume);
    public abstract void SetPitch(float pitch);
    /// <summary>Per-frame work (refilling a stream).</summary>
    public virtual void Update() { }
    /// <summary>Stops and frees the voice's raylib objects.</summary>
    public abstract void Release();
}
