namespace Convoy.Engine.Audio;

/// <summary>A mono sound, synthesised from a recipe the first time its samples are needed.</summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _synthesise;
    private float[]? _samples;

    public AudioClip(string name, int sampleRate, Func<float[]> synthesise)
    {
        Name = name;
        SampleRate = sampleRate;
        _synthesise = synthesise;
    }

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>Samples in -1..1; generated on first use (the headless backend never asks).</summary>
    public float[] Samples => _samples ??= _synthesise!();

    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend slot (for example an uploaded sound); owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
