using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.Tests.Playthrough;

namespace Convoy.Game.Tests.Ui;

/// <summary>
/// The HUD's kept pictures (<see cref="UiPictures"/>) over the real "GamePlay" HUD: a window that
/// paints a picture when told and shows it after, checked frame by frame against what the frame's
/// draws say now, while the clock counts down, the pedals change colour and the map's route fills.
/// </summary>
public class HudPicturesTests
{
    /// <summary>
    /// A window as the game's has one: it keeps a copy of the draws each picture was painted from,
    /// and every time a picture is shown it must be a copy of the draws it stands for this frame.
    /// </summary>
    private sealed class Window : IUiInk
    {
        public readonly UiPictures Pictures = new();
        private readonly Dictionary<int, UiDraw[]> _painted = new();
        public int Shown, Painted, Straight;
        public bool Provisional;

        // text runs about 0.62 of its size per glyph, lines 1.15 of it apart, with an outline around
        public (float X0, float Y0, float X1, float Y1) TextInk(in UiDraw d)
        {
            var lines = d.Text!.Split('\n');
            var width = lines.Max(l => l.Length) * d.FontSize * 0.62f;
            var height = lines.Length * d.FontSize * 1.15f;
            var x = ((int)d.Align % 3) switch { 0 => d.X, 1 => d.X + (d.Width - width) / 2, _ => d.X + d.Width - width };
            var y = ((int)d.Align / 3) switch { 0 => d.Y, 1 => d.Y + (d.Height - height) / 2, _ => d.Y + d.Height - height };
            return (x - 3, y - 3, x + width + 3, y + height + 3);
        }

        /// <summary>Plans one frame, checks it and "draws" it; the runs' modes by draw index.</summary>
        public UiPictures.Mode[] Frame(List<UiDraw> ui, int width, int height)
        {
            Pictures.Plan(ui, width, height, this);
            var modes = new UiPictures.Mode[ui.Count];
            var next = 0;
            foreach (var run in Pictures.Runs)
            {
                Assert.True(run.Start == next && run.End > run.Start, $"the runs do not cover the list in order: {run.Start}..{run.End} after {next}");
                next = run.End;
                for (var i = run.Start; i < run.End; i++) modes[i] = run.Mode;
                var count = run.End - run.Start;
                if (run.Mode == UiPictures.Mode.Direct)
                {
                    Straight += count;
                    continue;
                }
                var slot = Pictures[run.Slot];
                if (run.Mode == UiPictures.Mode.Paint)
                {
                    // every shape lies inside the picture (the part of it on screen), or it would be cut off
                    foreach (var d in ui.GetRange(run.Start, count).Where(d => d.Kind == UiDrawKind.Rect && d.Color.A > 0))
                        Assert.True(d.X >= slot.X && d.Y >= slot.Y && Math.Min(d.X + d.Width, width) <= slot.X + slot.Width
                            && Math.Min(d.Y + d.Height, height) <= slot.Y + slot.Height,
                            $"a shape at {d.X},{d.Y} {d.Width}x{d.Height} lies outside its picture {slot.X},{slot.Y} {slot.Width}x{slot.Height}");
                    _painted[run.Slot] = ui.GetRange(run.Start, count).ToArray();
                    Pictures.Painted(run.Slot, !Provisional);
                    Painted += count;
                    continue;
                }
                // shown from a picture painted earlier: it must be a picture of exactly these draws
                Assert.True(_painted.TryGetValue(run.Slot, out var kept), "a picture is shown that was never painted");
                Assert.True(kept!.SequenceEqual(ui.GetRange(run.Start, count)),
                    $"a kept picture is stale: it shows [{Describe(kept!)}] where the frame draws [{Describe(ui.GetRange(run.Start, count))}]");
                Shown += count;
            }
            Assert.Equal(ui.Count, next);
            return modes;
        }

        private static string Describe(IEnumerable<UiDraw> draws) =>
            string.Join("; ", draws.Select(d => d.Kind == UiDrawKind.Text ? $"\"{d.Text}\"" : $"{d.Kind} {d.X:F0},{d.Y:F0} {d.Color}"));
    }

    [Fact]
    public void KeptPicturesAlwaysShowWhatTheHudDrawsNowAsTheClockCountsAndThePedalsAndMapChange()
    {
        using var run = MissionRun.Open(1, frameTime: 1f / 30f);
        var window = new Window();
        int w = run.Host.Backend.ScreenWidth, h = run.Host.Backend.ScreenHeight;
        List<UiDraw> Ui() => run.Host.Context.Rendering.LastFrame.Ui;

        // The briefing card, still: after its first frames it is shown from pictures.
        for (var f = 0; f < 45; f++)
        {
            run.Host.RunFrames(1);
            window.Frame(Ui(), w, h);
        }
        var briefing = window.Frame(Ui(), w, h);
        var card = Ui().FindIndex(d => d.Kind == UiDrawKind.Text && d.Text == "MISSION BRIEFING");
        Assert.True(card >= 0, "no briefing card");
        Assert.Equal(UiPictures.Mode.Kept, briefing[card]);

        run.PressStart();
        run.Autopilot.Engage();
        string? clockBefore = null;
        int clockChanges = 0, clockKept = 0, frames = 0;
        var gasColours = new HashSet<Color>();
        for (var f = 0; f < 30 * 25; f++)
        {
            run.Host.RunFrames(1);
            var ui = Ui();
            var modes = window.Frame(ui, w, h);
            frames++;
            var clockText = run.Gameplay.TimeText!.Value;
            var clock = ui.FindIndex(d => d.Kind == UiDrawKind.Text && d.Text == clockText);
            Assert.True(clock >= 0, "the clock is not drawn");
            if (clockBefore is not null && clockText != clockBefore)
            {
                clockChanges++;
                Assert.NotEqual(UiPictures.Mode.Kept, modes[clock]);
            }
            else if (modes[clock] == UiPictures.Mode.Kept) clockKept++;
            clockBefore = clockText;
            var gas = ui.FindIndex(d => d.Kind == UiDrawKind.Text && d.Text == "GAS");
            if (gas > 0) gasColours.Add(ui[gas - 2].Color);
        }

        // The drive changed what the HUD shows, and the pictures kept up with it.
        Assert.True(clockChanges >= 20, $"the clock changed {clockChanges} times in 25 s");
        Assert.True(clockKept > frames / 2, $"the clock was shown from its picture in {clockKept} of {frames} frames");
        Assert.True(gasColours.Count >= 2, "the gas pedal never changed colour");
        var all = window.Shown + window.Painted + window.Straight;
        Assert.True(window.Shown > all * 0.6, $"only {window.Shown} of {all} draws were shown from pictures");
    }

    [Fact]
    public void APicturePaintedWhileAFontWasStillBeingMadeIsPaintedAgainAndAChangedPanelDrawsStraight()
    {
        var window = new Window();
        var panel = new UiDraw { Kind = UiDrawKind.Rect, X = 100, Y = 100, Width = 200, Height = 80, Color = new Color(0, 0, 0, 0.7f), CornerRadius = 20 };
        var label = new UiDraw { Kind = UiDrawKind.Text, X = 100, Y = 100, Width = 200, Height = 80, Color = Color.White, Text = "READY", FontSize = 24, Align = TextAlign.MiddleCenter };
        var frame = new List<UiDraw> { panel, label };
        UiPictures.Mode Next() => window.Frame(frame, 1280, 720)[1];

        Assert.Equal(UiPictures.Mode.Direct, Next());   // first seen: nothing to compare with
        window.Provisional = true;
        Assert.Equal(UiPictures.Mode.Paint, Next());
        window.Provisional = false;
        Assert.Equal(UiPictures.Mode.Paint, Next());    // the first picture did not count
        Assert.Equal(UiPictures.Mode.Kept, Next());

        frame[1] = label with { Text = "GO" };
        Assert.Equal(UiPictures.Mode.Direct, Next());
        Assert.Equal(UiPictures.Mode.Paint, Next());
        Assert.Equal(UiPictures.Mode.Kept, Next());
    }
}
