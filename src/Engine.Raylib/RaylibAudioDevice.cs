using Convoy.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Sound through raylib's mixer. One-shots play as aliases of a sound uploaded once per clip;
/// looping clips (engine hum, count-up tick, music, rain) each get a stream that wraps seamlessly.
/// With no sound device the device is silent and every call does nothing: a machine without
/// sound still plays the game.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private const int MaxVoices = 48;

    private readonly Dictionary<int, AudioVoice> _voices = new();
    private readonly List<AudioClip> _uploaded = new();
    private readonly List<int> _finished = new();
    private int _nextVoice = 1;
    private bool _disposed;

    /// <summary>Opens the default output, unless the machine plainly has none.</summary>
    public RaylibAudioDevice()
    {
        // asking ALSA for a card that isn't there prints a screenful of errors; skip the attempt
        if (!OutputLikelyPresent()) return;
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
    }

    public bool IsReady { get; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!IsReady || _disposed) return 0;
        if (_voices.Count >= MaxVoices) Reap();
        if (_voices.Count >= MaxVoices) return 0;
        volume = MathF.Max(0, volume);
        pitch = pitch > 0.01f ? pitch : 1f;
        AudioVoice voice;
        try
        {
            voice = loop ? new StreamVoice(clip.Samples, clip.SampleRate, volume, pitch) : new SoundVoice(SoundFor(clip), volume, pitch);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"sound {clip.Name}: could not be played ({e.Message})");
            return 0;
        }
        var id = _nextVoice;
        _nextVoice = _nextVoice == int.MaxValue ? 1 : _nextVoice + 1;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Release();
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.IsPlaying;

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.SetVolume(MathF.Max(0, volume));
    }

    /// <summary>Playback speed and pitch of a voice (1 = as recorded): the engine hum follows the revs.</summary>
    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v) && pitch > 0.01f) v.SetPitch(pitch);
    }

    public void Update()
    {
        if (!IsReady) return;
        foreach (var v in _voices.Values) v.Update();
        Reap();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsReady) return;
        foreach (var v in _voices.Values) v.Release();
        _voices.Clear();
        foreach (var clip in _uploaded)
        {
            if (clip.BackendHandle is Sound s) RL.UnloadSound(s);
            clip.BackendHandle = null;
        }
        _uploaded.Clear();
        RL.CloseAudioDevice();
    }

    private void Reap()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
            if (!v.IsPlaying) _finished.Add(id);
        foreach (var id in _finished) Stop(id);
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (clip.BackendHandle is Sound cached) return cached;
        var samples = clip.Samples;
        Sound sound;
        fixed (float* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = data };
            sound = RL.LoadSoundFromWave(wave);
        }
        clip.BackendHandle = sound;
        _uploaded.Add(clip);
        return sound;
    }

    private static bool OutputLikelyPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
