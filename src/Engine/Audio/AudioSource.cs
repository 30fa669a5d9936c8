using Convoy.Engine.Core;

namespace Convoy.Engine.Audio;

/// <summary>
/// Plays a clip from its object: music, engine hum, a crash. Plays on each enable when
/// <see cref="PlayOnAwake"/> is set, and stops when the component is disabled or its object is
/// switched off. Its heard volume is Volume × its mixer group's volume × the listener volume.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The sound to play.</summary>
    public AudioClip? Clip;

    /// <summary>0..1, before the mixer group and the listener.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed (1 = as recorded); taken when the clip starts.</summary>
    public float Pitch = 1f;

    /// <summary>Start again from the beginning at the end; taken when the clip starts.</summary>
    public bool Loop;

    /// <summary>Play as soon as the component is enabled (each time it is enabled).</summary>
    public bool PlayOnAwake = true;

    /// <summary>Mixer group this source plays through ("Music", "Sfx"); empty for none.</summary>
    public string OutputGroup = "";

    private AudioSystem? _system;

    /// <summary>The device voice while playing, 0 otherwise.</summary>
    internal int Voice { get; set; }

    /// <summary>The volume last handed to the device (NaN before the first hand-over).</summary>
    internal float AppliedVolume { get; set; } = float.NaN;

    /// <summary>True from <see cref="Play"/> until the clip ends or <see cref="Stop"/>.</summary>
    public bool IsPlaying => _system is not null && _system.IsVoicePlaying(this);

    /// <summary>Starts the clip from the beginning; nothing happens while disabled, without a clip or without a sound device.</summary>
    public void Play()
    {
        if (_system is null || !IsActiveAndEnabled) return;
        _system.Start(this);
    }

    /// <summary>Stops the clip.</summary>
    public void Stop() => _system?.StopVoice(this);

    protected internal override void OnEnable()
    {
        _system = Context.Audio;
        _system.Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        if (_system is null) return;
        _system.StopVoice(this);
        _system.Unregister(this);
        _system = null;
    }
}
