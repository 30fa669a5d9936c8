namespace Convoy.Engine.Audio;

/// <summary>
/// Volume groups ("Music", "Sfx", ...) controlled through exposed parameters in decibels.
/// A parameter names its group either directly ("Music") or with a "Volume" suffix
/// ("MusicVolume"), so scenes can use whichever name their menu was built with; other
/// mappings can be added with <see cref="Expose"/>.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The quietest setting; at or below it a group is silent.</summary>
    public const float MinDecibels = -80f;

    /// <summary>The loudest setting (the clip's own level).</summary>
    public const float MaxDecibels = 0f;

    private const string Suffix = "Volume";

    private readonly Dictionary<string, string> _exposed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _decibels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _linear = new(StringComparer.Ordinal);

    /// <summary>Goes up by one on every change, so the audio system knows when to re-apply voice volumes.</summary>
    public int Version { get; private set; }

    /// <summary>Makes <paramref name="parameter"/> control <paramref name="group"/>.</summary>
    public void Expose(string parameter, string group)
    {
        _exposed[parameter] = group;
        Version++;
    }

    /// <summary>Sets a parameter in decibels (clamped to -80..0); false for an empty name or NaN.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (string.IsNullOrEmpty(parameter) || float.IsNaN(decibels)) return false;
        var group = GroupOf(parameter);
        var clamped = Math.Clamp(decibels, MinDecibels, MaxDecibels);
        _decibels[group] = clamped;
        _linear[group] = DecibelsToLinear(clamped);
        Version++;
        return true;
    }

    /// <summary>The parameter's value in decibels; a parameter never set reads 0 dB (full volume).</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        decibels = 0f;
        if (string.IsNullOrEmpty(parameter)) return false;
        decibels = _decibels.GetValueOrDefault(GroupOf(parameter), 0f);
        return true;
    }

    /// <summary>Linear gain of a group (1 for no group or one never set).</summary>
    public float GroupVolume(string? group) =>
        string.IsNullOrEmpty(group) ? 1f : _linear.GetValueOrDefault(group, 1f);

    /// <summary>10^(dB/20); -80 dB and below is silence.</summary>
    public static float DecibelsToLinear(float decibels) =>
        decibels <= MinDecibels || float.IsNaN(decibels) ? 0f : MathF.Pow(10f, decibels / 20f);

    /// <summary>20·log10(gain), never below -80 dB (a volume slider's value to a parameter).</summary>
    public static float LinearToDecibels(float linear) =>
        linear > 0f ? Math.Max(MinDecibels, 20f * MathF.Log10(linear)) : MinDecibels;

    private string GroupOf(string parameter)
    {
        if (_exposed.TryGetValue(parameter, out var group)) return group;
        group = parameter.Length > Suffix.Length && parameter.EndsWith(Suffix, StringComparison.Ordinal)
            ? parameter[..^Suffix.Length]
            : parameter;
        _exposed[parameter] = group;
        return group;
    }
}
