using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Services;

/// <summary>
/// Loads a scene by name behind the game's own loading screen: a full-screen overlay with a
/// progress bar, the game's vehicle driving along it and one of the game's tips, shown for at
/// least <see cref="MinimumSeconds"/> of real time (a paused game still loads), that takes every
/// pointer press while it shows.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>How long the loading screen shows before the switch, in real seconds.</summary>
    public const float DefaultMinimumSeconds = 1.2f;

    private const float FadeOutSeconds = 0.3f;
    private const string Title = "Loading…";

    private static readonly string[] PercentTexts = MakePercentTexts();

    private readonly GameContext _context;
    private readonly PointerShield _shield = new();
    private double _startedAt;
    private int _loads;
    private string _tip = "";
    private float _fadeLeft;
    // The bar has been drawn full: the (blocking) build of the scene comes on the next frame.
    private bool _shownFull;

    internal SceneLoader(GameContext context) { _context = context; }

    /// <summary>Real seconds the loading screen shows at least.</summary>
    public float MinimumSeconds { get; set; } = DefaultMinimumSeconds;

    /// <summary>True from <see cref="Load"/> until the scene switch.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>True while the loading screen covers the game and takes pointer presses.</summary>
    public bool IsShowing => IsLoading;

    /// <summary>The scene being loaded (the last one loaded once done); null before the first load.</summary>
    public string? TargetScene { get; private set; }

    /// <summary>How full the bar is, 0..1.</summary>
    public float Progress => IsLoading ? Math.Clamp((float)(Elapsed / Math.Max(0.001f, MinimumSeconds)), 0f, 1f) : TargetScene is null ? 0f : 1f;

    private double Elapsed => _context.Time.RealtimeSinceStart - _startedAt;

    /// <summary>
    /// Shows the loading screen and switches to <paramref name="sceneName"/> once it has shown long
    /// enough. An unknown name throws <see cref="SceneNotFoundException"/> here, at the call. While a
    /// load is under way a second request is ignored: the first one the player asked for wins.
    /// </summary>
    public void Load(string sceneName)
    {
        // Let the scene manager judge the name so the message is the one every load gives;
        // for a known name nothing is requested yet.
        if (_context.Scenes.IndexOf(sceneName) < 0) _context.Scenes.Load(sceneName);
        if (IsLoading)
        {
            _context.Log.Write($"SceneLoader: already loading {TargetScene}, ignored {sceneName}");
            return;
        }
        TargetScene = sceneName;
        IsLoading = true;
        _startedAt = _context.Time.RealtimeSinceStart;
        var tips = _context.Game.LoadingTips;
        _tip = tips.Count == 0 ? "" : tips[_loads++ % tips.Count];
        _fadeLeft = 0f;
        _shownFull = false;
        _context.Log.Write($"SceneLoader: loading {sceneName}");
    }

    /// <summary>Step 2, before the scene manager carries out requests: switch once the screen has shown long enough.</summary>
    internal void Update()
    {
        if (_fadeLeft > 0f) _fadeLeft = Math.Max(0f, _fadeLeft - _context.Time.UnscaledDeltaTime);
        if (IsLoading && Elapsed + 1e-6 >= MinimumSeconds && !_shownFull)
        {
            // Building a big scene takes a moment in which no frame is drawn: show the bar full
            // first, so it does not sit at 99 % while the level comes together.
            _shownFull = true;
        }
        else if (IsLoading && _shownFull)
        {
            IsLoading = false;
            _fadeLeft = FadeOutSeconds;
            _context.Scenes.Load(TargetScene!);
        }
        _shield.Apply(_context, IsShowing);
    }

    internal void Draw(RenderFrame frame)
    {
        if (!IsLoading && _fadeLeft <= 0f) return;
        // After the switch the screen fades out over the new scene (it no longer takes presses).
        var alpha = IsLoading ? 1f : _fadeLeft / FadeOutSeconds;
        var p = new OverlayPainter(frame, _context.Backend.ScreenWidth, _context.Backend.ScreenHeight, alpha);
        if (!IsLoading)
        {
            // Only the backdrop fades over the new scene: its own first panel is not crossed by this one.
            p.FullScreen(OverlayColors.Backdrop);
            return;
        }
        var progress = _shownFull ? 1f : Progress;
        // Ease out so the bar starts briskly and settles into 100 %.
        var shown = 1f - (1f - progress) * (1f - progress);

        p.FullScreen(OverlayColors.Backdrop);
        p.Rect(298, 218, 700, 320, OverlayColors.Shadow, 30);
        p.Rect(290, 200, 700, 320, OverlayColors.PanelEdge, 30);
        p.Rect(294, 204, 692, 312, OverlayColors.Panel, 27);
        p.Text(290, 222, 700, 70, Title, 52, OverlayColors.Title, bold: true);

        const float barX = 350, barY = 338, barW = 580, barH = 34;
        p.ProgressBar(barX, barY, barW, barH, shown, OverlayColors.Track, OverlayColors.Amber);
        // The game's vehicle drives along the bar as it fills.
        const float truckW = 80;
        var truckX = barX + (barW - truckW) * shown;
        _context.Game.OverlayVehicle?.Invoke(p, truckX, barY + 2 - truckW * 0.48f, truckW, (float)(Elapsed * 14.0));
        p.Text(barX, barY + barH + 6, barW, 36, PercentTexts[(int)(shown * 100f)], 26, OverlayColors.Amber, bold: true);
        if (_tip.Length > 0) p.Text(310, 430, 660, 60, _tip, 25, OverlayColors.Body);
    }

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++) texts[i] = $"{i}%";
        return texts;
    }
}
