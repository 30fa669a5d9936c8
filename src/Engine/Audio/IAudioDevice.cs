namespace Convoy.Engine.Audio;

/// <summary>A sound output. Voices are small integers handed out by <see cref="Play"/>; 0 means "no voice".</summary>
public interface IAudioDevice
{
    /// <summary>False when no sound device could be opened; every call is then a no-op.</summary>
    bool IsReady { get; }

    /// <summary>Starts a clip; returns a voice id, or 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Volume of a playing voice (already multiplied by mixer and listener volume by the caller).</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Playback rate of a playing voice (1 = as made); the engine hum follows the revs. Silent devices ignore it.</summary>
    void SetPitch(int voice, float pitch) { }

    /// <summary>Called once per frame so streams can be refilled.</summary>
    void Update();
}
