namespace Convoy.Engine.Audio;

/// <summary>A device that plays nothing but remembers what was asked of it (headless runs, no sound card).</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (AudioClip clip, bool loop, float volume)> _voices = new();
    private int _next = 1;

    public bool IsReady => true;

    /// <summary>Every clip started, by name, in order.</summary>
    public List<string> Started { get; } = new();

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Started.Add(clip.Name);
        var id = _next++;
        _voices[id] = (clip, loop, volume);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    // Without a clock of its own a silent voice plays until stopped, looping or not.
    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.volume : 0f;

    /// <summary>Voices playing now.</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>True while some voice plays the clip of this name.</summary>
    public bool IsPlaying(string clipName)
    {
        foreach (var v in _voices.Values)
            if (v.clip.Name == clipName) return true;
        return false;
    }

    /// <summary>Volume of the newest voice playing the clip of this name; 0 when none plays it.</summary>
    public float VolumeOf(string clipName)
    {
        var newest = 0;
        foreach (var (id, v) in _voices)
            if (v.clip.Name == clipName && id > newest) newest = id;
        return VolumeOf(newest);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { volume = volume };
    }

    public void Update() { }
}
