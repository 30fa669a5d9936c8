using System.Reflection;
using Convoy.Engine.Audio;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;

namespace Convoy.Engine.Hosting;

/// <summary>
/// What a game brings to the engine, registered at boot (<see cref="Boot.OpenData"/>,
/// <see cref="Boot.CreateContext"/>, <see cref="GameHost.Start"/>): the assemblies holding its
/// component classes, the icons and sounds its data names, the lines and art of the engine's
/// loading screen and sponsor clip, and the prefs key rewards pay coins into. The engine itself
/// holds none of these. Immutable once made.
/// </summary>
public sealed class GameDefinition
{
    /// <summary>No game: engine components only, no game icons, sounds, tips or art (hosts over scenes built in code).</summary>
    public static GameDefinition None { get; } = new();

    /// <summary>The game's name, for messages.</summary>
    public string Name { get; init; } = "";

    /// <summary>Assemblies whose component classes scene data may name, beside the engine's own.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>Icons drawn by code that the game adds to the engine's own (a name given by both is the game's).</summary>
    public IReadOnlyDictionary<string, Func<SpriteLayer[]>> Sprites { get; init; } = new Dictionary<string, Func<SpriteLayer[]>>();

    /// <summary>The synthesised sounds the data may name.</summary>
    public IReadOnlyDictionary<string, SoundRecipe> Sounds { get; init; } = new Dictionary<string, SoundRecipe>();

    /// <summary>Lines the loading screen shows under its bar, one per load in turn.</summary>
    public IReadOnlyList<string> LoadingTips { get; init; } = Array.Empty<string>();

    /// <summary>The vehicle that drives along the loading bar and through the sponsor clip; none when null.</summary>
    public OverlayVehicle? OverlayVehicle { get; init; }

    /// <summary>Which of <see cref="Sounds"/> the rewarded video plays; an empty name plays nothing.</summary>
    public VideoSounds VideoSounds { get; init; } = new("", "", "");

    /// <summary>The lines of the rewarded video's sponsor card.</summary>
    public SponsorCard Sponsor { get; init; } = new("", "", "");

    /// <summary>The prefs key the daily reward pays coins into; empty pays nothing.</summary>
    public string CoinsKey { get; init; } = "";

    /// <summary>A clip of one of the game's sounds, or null when the game has no such recipe.</summary>
    public AudioClip? Sound(string recipe) => Sounds.ContainsKey(recipe) ? SoundRecipes.Make(Sounds, recipe) : null;
}

/// <summary>The sound recipes the rewarded video plays as it opens, when it grants its reward and when it is closed early.</summary>
public sealed record VideoSounds(string Opened, string Granted, string ClosedEarly);
