using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Engine.Services;

/// <summary>
/// The offline stand-in for a rewarded-video ad: the game's own short sponsor clip in a
/// full-screen overlay with a countdown and a close button. Watched to the end it calls the grant
/// once and closes; closed early (the X, or <see cref="Close"/>) it grants nothing. It takes every
/// pointer press while it shows. Runs on real time, so it plays the same on a paused game.
/// </summary>
public sealed class RewardedVideo
{
    /// <summary>Length of the sponsor clip in real seconds.</summary>
    public const float DefaultClipSeconds = 5f;

    private const float CloseSize = 56f, CloseMargin = 24f;

    private static readonly string[] CountdownTexts = MakeCountdownTexts(60);

    private readonly GameContext _context;
    private readonly PointerShield _shield = new();
    private Action? _grant;
    private Component? _grantTarget;
    private string? _grantMethod;
    private Scene? _scene;
    private double _startedAt;
    private bool _closePressed;
    private bool _pointerWasHeld;
    private string _offerLine = "";
    private AudioClip? _introSound, _rewardSound, _closeSound;

    internal RewardedVideo(GameContext context) { _context = context; }

    /// <summary>Real seconds the clip runs before the reward is granted.</summary>
    public float ClipSeconds { get; set; } = DefaultClipSeconds;

    /// <summary>True while the sponsor clip covers the screen.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>What the player is watching for ("+1000 coins"), as given to Show.</summary>
    public string OfferTitle { get; private set; } = "";

    /// <summary>Real seconds left until the reward (0 when not showing).</summary>
    public float SecondsLeft => IsShowing ? (float)Math.Max(0.0, ClipSeconds - Elapsed) : 0f;

    /// <summary>Where the close button (X, top-right) is on the screen now, in pixels.</summary>
    public ScreenRect CloseButtonRect
    {
        get
        {
            int width = Math.Max(1, _context.Backend.ScreenWidth), height = Math.Max(1, _context.Backend.ScreenHeight);
            var scale = OverlayPainter.ScaleFor(width, height);
            var size = CloseSize * scale;
            var margin = CloseMargin * scale;
            return new ScreenRect(width - margin - size, margin, size, size);
        }
    }

    private double Elapsed => _context.Time.RealtimeSinceStart - _startedAt;

    /// <summary>Plays the clip; <paramref name="onRewarded"/> runs once if it is watched to the end. False (and nothing happens) while a clip already shows.</summary>
    public bool Show(Action onRewarded, string offerTitle = "Free reward")
    {
        ArgumentNullException.ThrowIfNull(onRewarded);
        if (!Begin(offerTitle)) return false;
        _grant = onRewarded;
        return true;
    }

    /// <summary>
    /// Plays the clip for a scene binding: <paramref name="grantMethodName"/>, a parameterless method
    /// of <paramref name="target"/>, is called once if it is watched to the end. An unknown method
    /// throws here, so a bad binding shows at once.
    /// </summary>
    public bool Show(Component target, string grantMethodName, string offerTitle = "Free reward")
    {
        ArgumentNullException.ThrowIfNull(target);
        if (MethodsByName.FindParameterless(target.GetType(), grantMethodName) is null)
            throw new MissingMethodException($"{target.GetType().Name} has no method {grantMethodName}() to grant a rewarded video");
        if (!Begin(offerTitle)) return false;
        _grantTarget = target;
        _grantMethod = grantMethodName;
        return true;
    }

    /// <summary>Closes the clip early: nothing is granted.</summary>
    public void Close()
    {
        if (!IsShowing) return;
        End();
        Play(_closeSound ??= _context.Game.Sound(_context.Game.VideoSounds.ClosedEarly));
        _context.Log.Write("RewardedVideo: closed early");
    }

    /// <summary>Step 2: the close button, the end of the clip, then hide the pointer from the scene underneath.</summary>
    internal void Update()
    {
        if (IsShowing) Tick();
        _shield.Apply(_context, IsShowing);
    }

    private void Tick()
    {
        // A scene change under the clip (a loader finishing) takes its grant target away with it.
        if (_context.Scenes.Current != _scene)
        {
            Close();
            return;
        }
        var input = _context.Input;
        // Edges from the raw button: the input seen by the scene is cleared while the clip shows,
        // so the frame-to-frame edges of the input state would never show a release.
        var held = input.GetPointer(0);
        var down = held && !_pointerWasHeld;
        var up = !held && _pointerWasHeld;
        _pointerWasHeld = held;
        var overClose = CloseButtonRect.Contains(input.PointerPosition);
        if (down) _closePressed = overClose;
        if (up)
        {
            var clicked = _closePressed && overClose;
            _closePressed = false;
            if (clicked)
            {
                Close();
                return;
            }
        }
        if (Elapsed + 1e-6 >= ClipSeconds) Grant();
    }

    private bool Begin(string offerTitle)
    {
        if (IsShowing)
        {
            _context.Log.Write($"RewardedVideo: already showing \"{OfferTitle}\", ignored \"{offerTitle}\"");
            return false;
        }
        IsShowing = true;
        OfferTitle = offerTitle ?? "";
        _offerLine = OfferTitle.Length == 0 ? "Watch to the end for your reward" : $"Watch to the end: {OfferTitle}";
        _scene = _context.Scenes.Current;
        _startedAt = _context.Time.RealtimeSinceStart;
        _closePressed = false;
        _pointerWasHeld = _context.Input.GetPointer(0);
        _context.Log.Write($"RewardedVideo: showing \"{OfferTitle}\"");
        Play(_introSound ??= _context.Game.Sound(_context.Game.VideoSounds.Opened));
        return true;
    }

    private void Grant()
    {
        var grant = _grant;
        var target = _grantTarget;
        var method = _grantMethod;
        End();
        _context.Log.Write("RewardedVideo: reward granted");
        Play(_rewardSound ??= _context.Game.Sound(_context.Game.VideoSounds.Granted));
        try
        {
            if (grant is not null) grant();
            else if (target is { IsDestroyed: false } && method is not null) MethodsByName.Invoke(target, method);
        }
        catch (Exception e)
        {
            _context.ReportError(e, $"rewarded video grant {method ?? "callback"}");
        }
    }

    private void End()
    {
        IsShowing = false;
        _grant = null;
        _grantTarget = null;
        _grantMethod = null;
        _scene = null;
        _closePressed = false;
    }

    internal void Draw(RenderFrame frame)
    {
        if (!IsShowing) return;
        var p = new OverlayPainter(frame, _context.Backend.ScreenWidth, _context.Backend.ScreenHeight);
        var t = (float)Elapsed;
        SponsorClip.Draw(p, t, Math.Clamp(t / Math.Max(0.001f, ClipSeconds), 0f, 1f), _context.Game.Sponsor, _context.Game.OverlayVehicle);

        // Offer line top-left, countdown and close button top-right, in screen corners.
        var s = p.Scale;
        p.ScreenRect(24 * s, 24 * s, 64 * s, 40 * s, OverlayColors.Amber, 10 * s);
        p.ScreenText(24 * s, 24 * s, 64 * s, 40 * s, "AD", 24 * s, OverlayColors.Track, bold: true);
        p.ScreenText(100 * s, 24 * s, 700 * s, 40 * s, _offerLine, 26 * s, OverlayColors.Title, TextAlign.MiddleLeft, bold: true);

        var close = CloseButtonRect;
        var seconds = (int)MathF.Ceiling(SecondsLeft);
        var countdown = CountdownTexts[Math.Clamp(seconds, 0, CountdownTexts.Length - 1)];
        var pillW = 190 * s;
        p.ScreenRect(close.X - pillW - 14 * s, close.Y + 8 * s, pillW, close.Height - 16 * s, new Color(0f, 0f, 0f, 0.6f), 20 * s);
        p.ScreenText(close.X - pillW - 14 * s, close.Y + 8 * s, pillW, close.Height - 16 * s, countdown, 24 * s, OverlayColors.Title, bold: true);

        var pressed = _closePressed && _pointerWasHeld;
        p.ScreenRect(close.X, close.Y, close.Width, close.Height, new Color(1f, 1f, 1f, 0.85f), close.Width / 2);
        var ring = 3 * s;
        p.ScreenRect(close.X + ring, close.Y + ring, close.Width - ring * 2, close.Height - ring * 2,
            pressed ? new Color(0.35f, 0.35f, 0.35f, 1f) : new Color(0.1f, 0.1f, 0.1f, 0.95f), close.Width / 2 - ring);
        p.ScreenText(close.X, close.Y, close.Width, close.Height, "X", 30 * s, Color.White, bold: true);
    }

    // The game may have no such sound; the clip then plays silently.
    private void Play(AudioClip? clip)
    {
        if (clip is not null) _context.Audio.PlayOneShot(clip);
    }

    private static string[] MakeCountdownTexts(int maxSeconds)
    {
        var texts = new string[maxSeconds + 1];
        texts[0] = "Reward earned!";
        for (var i = 1; i <= maxSeconds; i++) texts[i] = $"Reward in {i}";
        return texts;
    }
}
