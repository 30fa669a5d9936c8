using Convoy.Engine.Rendering;

namespace Convoy.Engine.Services;

/// <summary>
/// The "video" of the rewarded-video stand-in: the game's sponsor card with its vehicle rolling
/// along a country road, hills and road markings scrolling past, and the clip's
/// progress bar. Pure function of the clip time, so it allocates nothing per frame.
/// </summary>
internal static class SponsorClip
{
    private const float Left = 190, Top = 110, Width = 900, Height = 480;
    private const float InnerLeft = Left + 10, InnerTop = Top + 10, InnerWidth = Width - 20, InnerHeight = Height - 20;
    private const float Horizon = 360, RoadTop = 440, RoadHeight = 70;

    private static readonly Color Frame = new(0.12f, 0.14f, 0.1f, 1f);
    private static readonly Color Sky = new(0.55f, 0.74f, 0.88f, 1f);
    private static readonly Color Sun = new(1f, 0.86f, 0.45f, 1f);
    private static readonly Color FarHill = new(0.46f, 0.58f, 0.4f, 1f);
    private static readonly Color NearHill = new(0.36f, 0.47f, 0.28f, 1f);
    private static readonly Color Ground = new(0.42f, 0.52f, 0.3f, 1f);
    private static readonly Color Road = new(0.22f, 0.22f, 0.22f, 1f);
    private static readonly Color Marking = new(0.95f, 0.93f, 0.85f, 1f);
    private static readonly Color Smoke = new(0.8f, 0.8f, 0.78f, 0.5f);

    public static void Draw(in OverlayPainter p, float time, float progress, SponsorCard card, OverlayVehicle? vehicle)
    {
        p.FullScreen(new Color(0f, 0f, 0f, 0.95f));
        p.Rect(Left + 8, Top + 14, Width, Height, OverlayColors.Shadow, 30);
        p.Rect(Left, Top, Width, Height, Frame, 30);
        p.Rect(InnerLeft, InnerTop, InnerWidth, InnerHeight, Sky, 22);
        p.Circle(InnerLeft + InnerWidth - 130, InnerTop + 120, 46, Sun);

        // Hills scroll slower than the road (parallax); each wraps round inside the card.
        Hills(p, time * 40f, 260, 120, FarHill, 3);
        Hills(p, time * 90f, 340, 80, NearHill, 4);

        // Ground, squared off at the horizon so only the card's bottom corners are round.
        p.Rect(InnerLeft, Horizon, InnerWidth, InnerTop + InnerHeight - Horizon, Ground, 22);
        p.Rect(InnerLeft, Horizon, InnerWidth, 30, Ground);
        p.Rect(InnerLeft, RoadTop, InnerWidth, RoadHeight, Road);
        RoadMarkings(p, time * 320f);

        // The truck rolls in from the left over the first second, then cruises with a little bounce.
        var enter = Math.Clamp(time / 1.1f, 0f, 1f);
        var truckX = InnerLeft + 40 + (330 - 40) * (1f - (1f - enter) * (1f - enter));
        var bounce = MathF.Sin(time * 11f) * 2f;
        for (var i = 0; i < 3; i++)
        {
            // Exhaust puffs drift back from the cab and grow.
            var age = (time * 1.6f + i / 3f) % 1f;
            p.Circle(truckX - 10 - age * 90, RoadTop - 40 - age * 30, 8 + age * 14, Smoke.WithAlpha(0.5f * (1f - age)));
        }
        vehicle?.Invoke(p, truckX, RoadTop - 58 + bounce, 200, time * 16f);

        // Sponsor lines: pop in after the truck arrives.
        var textIn = Math.Clamp((time - 0.5f) / 0.5f, 0f, 1f);
        p.Text(InnerLeft, InnerTop + 40, InnerWidth, 90, card.Title, 84, OverlayColors.Title.WithAlpha(textIn), bold: true);
        p.Text(InnerLeft, InnerTop + 130, InnerWidth, 44, card.Sponsor, 34, OverlayColors.Amber.WithAlpha(textIn), bold: true);
        var tagIn = Math.Clamp((time - 1.5f) / 0.6f, 0f, 1f);
        p.Text(InnerLeft, InnerTop + 176, InnerWidth, 40, card.Tagline, 26, OverlayColors.Title.WithAlpha(tagIn));

        p.ProgressBar(Left + 40, Top + Height + 24, Width - 80, 16, progress, new Color(1f, 1f, 1f, 0.18f), OverlayColors.Amber);
    }

    private static void Hills(in OverlayPainter p, float scroll, float top, float height, Color color, int count)
    {
        var spacing = InnerWidth / count;
        var width = spacing * 1.1f;
        for (var i = 0; i < count; i++)
        {
            // Positions wrap round the card; a hill is drawn only where it fits, so none pokes out.
            var x = ((i * spacing - scroll) % InnerWidth + InnerWidth) % InnerWidth;
            if (x + width > InnerWidth) continue;
            p.Rect(InnerLeft + x, top, width, height + 40, color, height);
        }
    }

    private static void RoadMarkings(in OverlayPainter p, float scroll)
    {
        const float dash = 70, gap = 60, y = RoadTop + RoadHeight / 2 - 4;
        var period = dash + gap;
        var offset = scroll % period;
        for (var x = -offset; x < InnerWidth; x += period)
        {
            var start = Math.Max(0f, x);
            var end = Math.Min(InnerWidth, x + dash);
            if (end - start > 2f) p.Rect(InnerLeft + start, y, end - start, 8, Marking, 3);
        }
    }
}
