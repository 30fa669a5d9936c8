using Convoy.Engine.Core;

namespace Convoy.Engine.Audio;

/// <summary>
/// Marks where the game is heard from (usually on the camera). The master volume itself lives on
/// the audio system so code without a listener at hand can still mute: this component only
/// forwards to <see cref="AudioSystem.ListenerVolume"/>.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The master volume 0..1 (0 mutes everything).</summary>
    public float Volume
    {
        get => Context.Audio.ListenerVolume;
        set => Context.Audio.ListenerVolume = value;
    }

    protected internal override void OnEnable() => Context.Audio.SetListener(this);

    protected internal override void OnDisable() => Context.Audio.ClearListener(this);
}
