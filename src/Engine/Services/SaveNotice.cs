using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Services;

/// <summary>
/// A small banner at the top of the screen, over everything else, the first time progress cannot
/// be saved: "Progress cannot be saved: the disk is full". Shown once per game for a few seconds
/// of real time (a paused game still counts them down), then never again; the log keeps the rest.
/// One per game, in the game's state (<see cref="GameContext.State{T}"/>).
/// </summary>
public sealed class SaveNotice
{
    /// <summary>How long the notice stays, in real seconds.</summary>
    public const double ShowSeconds = 8;

    private const double FadeSeconds = 0.5;
    private const int MaxReasonLength = 80;

    private double? _shownAt;

    /// <summary>The text shown, once there was something to show.</summary>
    public string? Text { get; private set; }

    /// <summary>True while the banner is on screen.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Draws the notice of this game, if it is due (after every other overlay, so it stays on top).</summary>
    public static void Draw(GameContext context, RenderFrame frame) => context.State<SaveNotice>().DrawFor(context, frame);

    private void DrawFor(GameContext context, RenderFrame frame)
    {
        var now = context.Backend.Now;
        if (_shownAt is null)
        {
            if (context.Prefs.SaveProblem is not { } reason) return;
            if (reason.Length > MaxReasonLength) reason = "…" + reason[^(MaxReasonLength - 1)..];
            Text = $"Progress cannot be saved: {reason}";
            _shownAt = now;
        }
        var age = now - _shownAt.Value;
        IsShowing = age < ShowSeconds;
        if (!IsShowing) return;
        var alpha = (float)Math.Clamp(Math.Min(age, ShowSeconds - age) / FadeSeconds, 0.15, 1);
        var p = new OverlayPainter(frame, context.Backend.ScreenWidth, context.Backend.ScreenHeight, alpha);
        const float w = 1040, h = 62, x = (OverlayPainter.ReferenceWidth - w) / 2, y = 18;
        p.Rect(x + 4, y + 6, w, h, OverlayColors.Shadow, 16);
        p.Rect(x, y, w, h, NoticeEdge, 16);
        p.Rect(x + 3, y + 3, w - 6, h - 6, NoticePanel, 13);
        p.Circle(x + 38, y + h / 2, 17, OverlayColors.Amber);
        p.Text(x + 21, y + 10, 34, h - 20, "!", 28, NoticePanel, bold: true);
        p.Text(x + 68, y, w - 86, h, Text!, 24, OverlayColors.Title, TextAlign.MiddleLeft);
    }

    private static readonly Color NoticePanel = new(0.42f, 0.1f, 0.07f, 0.96f);
    private static readonly Color NoticeEdge = new(0.98f, 0.74f, 0.2f, 1f);
}
