using Convoy.Engine.Core;

namespace Convoy.Engine.Audio;

/// <summary>
/// Sound of the current scene: the listener's master volume, the mixer and every enabled source.
/// When the backend has no working sound device every call is a quiet no-op, so the game plays on.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameContext _context;
    /// <summary>One-shots beyond this many at once cut the oldest (interface sounds never pile up).</summary>
    public const int MaxOneShots = 8;

    private readonly List<AudioSource> _sources = new();
    private readonly List<OneShotVoice> _oneShots = new();
    private float _listenerVolume = 1f;

    internal AudioSystem(GameContext context) { _context = context; }

    private IAudioDevice Device => _context.Backend.Audio;

    /// <summary>The listener's master volume, 0..1: 0 mutes every voice, 1 plays them at their own level.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Volume groups with exposed decibel parameters; kept across scene loads.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>The enabled listener component of the scene, if any (it carries no volume of its own).</summary>
    public AudioListener? Listener { get; private set; }

    /// <summary>False when no sound device could be opened: nothing is heard, nothing fails.</summary>
    public bool IsDeviceReady => Device.IsReady;

    /// <summary>Enabled sources of the current scene.</summary>
    public int SourceCount => _sources.Count;

    /// <summary>The volume a source is heard at: its own × its group's × the listener's.</summary>
    public float EffectiveVolume(AudioSource source) =>
        Math.Clamp(source.Volume, 0f, 1f) * Mixer.GroupVolume(source.OutputGroup) * _listenerVolume;

    /// <summary>
    /// Plays a clip once, tied to no object, through a mixer group (interface and overlay sounds).
    /// It carries on across a scene change and follows the listener and mixer while it plays.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f, string group = "Sfx")
    {
        var device = Device;
        if (!device.IsReady) return;
        if (_oneShots.Count >= MaxOneShots)
        {
            device.Stop(_oneShots[0].Voice);
            _oneShots.RemoveAt(0);
        }
        var shot = new OneShotVoice(0, Math.Clamp(volume, 0f, 1f), group, 0f);
        var heard = shot.Volume * Mixer.GroupVolume(group) * _listenerVolume;
        var voice = device.Play(clip, heard, 1f, false);
        if (voice != 0) _oneShots.Add(shot with { Voice = voice, Applied = heard });
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void SetListener(AudioListener listener) => Listener = listener;

    internal void ClearListener(AudioListener listener)
    {
        if (Listener == listener) Listener = null;
    }

    internal void Start(AudioSource source)
    {
        StopVoice(source);
        if (source.Clip is null || !Device.IsReady) return;
        var volume = EffectiveVolume(source);
        source.Voice = Device.Play(source.Clip, volume, source.Pitch <= 0f ? 1f : source.Pitch, source.Loop);
        source.AppliedVolume = volume;
    }

    internal void StopVoice(AudioSource source)
    {
        if (source.Voice == 0) return;
        if (Device.IsReady) Device.Stop(source.Voice);
        source.Voice = 0;
    }

    internal bool IsVoicePlaying(AudioSource source) => source.Voice != 0 && Device.IsReady && Device.IsPlaying(source.Voice);

    /// <summary>End of frame: forget finished one-shots, hand changed volumes to the device, refill streams.</summary>
    internal void Update()
    {
        var device = Device;
        if (!device.IsReady) return;
        for (var i = 0; i < _sources.Count; i++)
        {
            var source = _sources[i];
            if (source.Voice == 0) continue;
            if (!device.IsPlaying(source.Voice))
            {
                source.Voice = 0;
                continue;
            }
            // Comparing the result catches every cause (source field, mixer, listener) without
            // change notifications from public fields.
            var volume = EffectiveVolume(source);
            if (volume == source.AppliedVolume) continue;
            device.SetVolume(source.Voice, volume);
            source.AppliedVolume = volume;
        }
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            if (!device.IsPlaying(shot.Voice))
            {
                _oneShots.RemoveAt(i);
                continue;
            }
            var volume = shot.Volume * Mixer.GroupVolume(shot.Group) * _listenerVolume;
            if (volume == shot.Applied) continue;
            device.SetVolume(shot.Voice, volume);
            _oneShots[i] = shot with { Applied = volume };
        }
        device.Update();
    }

    /// <summary>Scene change: the old scene's sources were disabled on the way out; silence any left over.</summary>
    internal void OnSceneUnloaded()
    {
        foreach (var source in _sources) StopVoice(source);
        _sources.Clear();
        Listener = null;
    }

    public void Dispose()
    {
        OnSceneUnloaded();
        if (Device.IsReady)
            foreach (var shot in _oneShots) Device.Stop(shot.Voice);
        _oneShots.Clear();
    }
}
