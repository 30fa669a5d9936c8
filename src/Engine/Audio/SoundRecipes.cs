namespace Convoy.Engine.Audio;

/// <summary>A synthesised sound: whether it is built to loop seamlessly, and how to make its samples.</summary>
public readonly record struct SoundRecipe(bool Loop, Func<float[]> Make);

/// <summary>
/// Makes clips from the sound recipes a game registers (see <see cref="SoundSynth"/> for the
/// building blocks). A clip is made lazily: its samples are computed the first time it plays
/// (never headless), at <see cref="SampleRate"/>.
/// </summary>
public static class SoundRecipes
{
    /// <summary>The sample rate every recipe is made at.</summary>
    public const int SampleRate = SoundSynth.SampleRate;

    /// <summary>Whether a recipe is made to loop seamlessly (engine hum, count-up tick, music, weather).</summary>
    public static bool IsLoop(IReadOnlyDictionary<string, SoundRecipe> recipes, string recipe) => recipes.TryGetValue(recipe, out var r) && r.Loop;

    /// <summary>Null when the name is a recipe, else a message listing the known ones.</summary>
    public static string? Validate(IReadOnlyDictionary<string, SoundRecipe> recipes, string recipe) =>
        recipes.ContainsKey(recipe) ? null : $"no sound recipe \"{recipe}\" (known: {string.Join(", ", recipes.Keys)})";

    /// <summary>A clip synthesised from a recipe on first use; throws <see cref="ArgumentException"/> for an unknown name.</summary>
    public static AudioClip Make(IReadOnlyDictionary<string, SoundRecipe> recipes, string recipe, string? name = null)
    {
        if (Validate(recipes, recipe) is { } problem) throw new ArgumentException(problem, nameof(recipe));
        return new AudioClip(name ?? recipe, SampleRate, recipes[recipe].Make);
    }
}
