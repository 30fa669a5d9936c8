using System.Numerics;
using Convoy.Engine.Audio;
using Convoy.Engine.Backends;
using Convoy.Engine.Backends.Headless;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;
using static Convoy.Engine.Tests.Rendering.RenderScene;

namespace Convoy.Engine.Tests.Hosting;

/// <summary>
/// The window's two-thread frame loop, with a slow stand-in window that reads each frame twice
/// while it "draws" it: every frame is drawn once, whole and in order, while the game changes
/// materials, static blocks and its UI for the next one; every poll's input reaches exactly one
/// game frame, also when the game moves between its own thread and the window's (the bench's
/// measuring in turn); and the loop stops cleanly on quit, on the last frame asked for, when the
/// window closes and when the game throws, with the same error a single-threaded run gives.
/// </summary>
public class FramePipelineTests
{
    public enum Stop { Quit, LastFrame, WindowClosed, SceneFails, LastFrameInTurn }

    private const int StopAt = 90;

    [Theory]
    [InlineData(Stop.Quit)]
    [InlineData(Stop.LastFrame)]
    [InlineData(Stop.WindowClosed)]
    [InlineData(Stop.SceneFails)]
    [InlineData(Stop.LastFrameInTurn)]
    public void EveryFrameIsDrawnOnceWholeAndInOrderAndTheLoopStopsCleanly(Stop stop)
    {
        var window = new SlowWindow { CloseAtPoll = stop == Stop.WindowClosed ? StopAt : -1 };
        using var pipeline = new FramePipeline(window);
        var (context, loop) = MakeGame(pipeline.GameBackend, stop);
        void Start() => pipeline.Start(loop.RunFrame, () => context.Application.QuitRequested);
        Start();
        // StopAt + 1 frames asked for; in turn, ten frames on the game thread and ten on this one
        var limited = stop is Stop.LastFrame or Stop.LastFrameInTurn;
        Exception? thrown = null;
        var frames = 0;
        try
        {
            while (!limited || frames < StopAt + 1)
            {
                var threaded = pipeline.Running;
                if (!threaded && (context.Application.QuitRequested || window.CloseRequested)) break;
                var switching = stop == Stop.LastFrameInTurn && (frames + 1) % 10 == 0;
                if (!threaded) loop.RunFrame();
                else if (!pipeline.DrawNext(more: (!limited || frames + 1 < StopAt + 1) && !switching)) break;
                frames++;
                if (switching && !threaded) Start();
            }
        }
        catch (Exception e) { thrown = e; }

        if (stop == Stop.SceneFails)
        {
            var error = Assert.IsType<InvalidOperationException>(thrown);
            Assert.Equal(SingleThreadedFailure(), error.Message);
        }
        else Assert.Null(thrown);
        Assert.False(pipeline.Running);
        Assert.Empty(window.Torn);
        // drawn once each, in order, from the first game frame to the last one that ran
        var ran = stop == Stop.LastFrameInTurn ? frames : pipeline.GameFrames.Count;
        Assert.Equal(Enumerable.Range(0, window.Drawn.Count), window.Drawn);
        Assert.Equal(ran, window.Drawn.Count);
        var last = stop switch
        {
            Stop.Quit => StopAt,             // the frame that quit is drawn, nothing after it
            Stop.LastFrame or Stop.LastFrameInTurn => StopAt, // StopAt + 1 frames asked for
            Stop.WindowClosed => StopAt - 1, // the poll that saw the close ran no game frame
            _ => StopAt - 1,                 // the frame whose load failed never reached the window
        };
        Assert.Equal(last, window.Drawn[^1]);

        // every poll's input reached exactly one game frame, the one after the poll
        var seen = context.State<InputLog>().Frames;
        Assert.Equal(Enumerable.Range(0, seen.Count), seen.Select(f => f.Poll));
        foreach (var f in seen)
        {
            Assert.Equal(SlowWindow.Taps.Contains(f.Poll), f.SpaceDown);
            Assert.Equal(f.Poll is >= SlowWindow.HoldFrom and < SlowWindow.HoldUntil, f.WHeld);
            Assert.Equal(f.Poll == SlowWindow.HoldUntil, f.WUp);
        }
        Assert.Contains(seen, f => f.SpaceDown);
        Assert.Contains(seen, f => f.WUp);
        // game errors are logged on the game thread as they are on one thread
        Assert.Contains("error in Painter.OnLateUpdate on 'Painter': InvalidOperationException: paint ran out at frame 12", context.Log.Lines);
        context.Dispose();
    }

    [Fact]
    public void AFramesCopyOfAMaterialHasEveryPartOfItsLook()
    {
        // every settable part of a material, set away from its default: a part added later and
        // left out of the copy would show the original's changes in a frame being drawn
        var source = new Material("Paint");
        var parts = typeof(Material).GetProperties().Where(p => p.CanWrite && p.GetSetMethod() is not null).ToArray();
        Assert.NotEmpty(parts);
        Assert.Empty(typeof(Material).GetFields());
        foreach (var p in parts)
        {
            object value = p.PropertyType switch
            {
                var t when t == typeof(Color) => new Color(0.1f, 0.2f, 0.3f, 0.4f),
                var t when t == typeof(float) => 3.5f,
                var t when t == typeof(bool) => !(bool)p.GetValue(source)!,
                var t when t == typeof(Texture) => SolidTexture("Camo"),
                _ => throw new InvalidOperationException($"Material.{p.Name} is a {p.PropertyType.Name}: give it a test value here"),
            };
            p.SetValue(source, value);
            Assert.NotEqual(p.GetValue(new Material("Fresh")), p.GetValue(source));
        }
        var copy = new Material("Copy");
        copy.CopyLookFrom(source);
        foreach (var p in parts) Assert.Equal(p.GetValue(source), p.GetValue(copy));
    }

    /// <summary>The message the failing scene load gives when the same game runs on one thread.</summary>
    private static string SingleThreadedFailure()
    {
        var (context, loop) = MakeGame(new HeadlessBackend(), Stop.SceneFails);
        try
        {
            for (var i = 0; i < 200; i++) loop.RunFrame();
        }
        catch (InvalidOperationException e) { return e.Message; }
        finally { context.Dispose(); }
        throw new InvalidOperationException("the single-threaded run did not fail");
    }

    private static (GameContext, GameLoop) MakeGame(IBackend backend, Stop stop)
    {
        var context = new GameContext(backend, new Prefs(), new Log(toConsole: false));
        var scenes = new CodeScenes()
            .Add("Yard", scene =>
            {
                AddCamera(scene, position: new Vector3(0, 5, -20));
                var paint = new Material("Paint") { Color = new Color(0, 0, 0, 1) };
                var props = new List<MeshRenderer>();
                for (var i = 0; i < 12; i++) props.Add(AddBox(scene, $"Prop{i}", new Vector3((i % 4 - 1.5f) * 4f, 0, i / 4 * 4f + 5f), new Material("Stone")));
                var painter = scene.CreateObject("Painter").AddComponent<Painter>();
                painter.Paint = paint;
                painter.Moving = AddBox(scene, "Moving", new Vector3(0, 2, 8), paint);
                painter.Hopper = props[5];
                painter.QuitAt = stop == Stop.Quit ? StopAt : -1;
                painter.FailAt = stop == Stop.SceneFails ? StopAt : -1;
            })
            .Add("Broken", _ => throw new InvalidOperationException("the bridge to the next scene is out"));
        context.Scenes.Source = scenes;
        context.Scenes.Load("Yard");
        context.Application.TargetFrameRate = 0;
        return (context, new GameLoop(context));
    }

    /// <summary>What each game frame read of the input: the poll it came from (the window writes it into the pointer) and the keys.</summary>
    private sealed class InputLog
    {
        public List<(int Poll, bool SpaceDown, bool WHeld, bool WUp)> Frames { get; } = new();
    }

    /// <summary>
    /// Changes everything a drawn frame shows every frame: the shared paint's colour (twice, in
    /// the update and the late update), a prop that hops in and out of its static block, and a UI
    /// of many labels and rects that all carry the frame's number.
    /// </summary>
    public sealed class Painter : Behaviour
    {
        public Material Paint = null!;
        public MeshRenderer Moving = null!, Hopper = null!;
        public int QuitAt = -1, FailAt = -1;
        private int _frame = -1;

        protected internal override void OnUpdate()
        {
            _frame++;
            var input = Context.Input;
            Context.State<InputLog>().Frames.Add(((int)input.PointerPosition.X, input.GetKeyDown(Key.Space), input.GetKey(Key.W), input.GetKeyUp(Key.W)));
            Paint.Color = new Color(_frame / 1000f, 0, 0, 1);
            Moving.Transform.Position = new Vector3(_frame * 0.01f, 2, 8);
            // out of its block and back, again and again, once the still props have settled
            if (_frame > StaticGeometry.SettleFrames && _frame % 8 == 0) Hopper.Transform.Position += new Vector3(0, _frame % 16 == 0 ? 1 : -1, 0);
            if (_frame == QuitAt) Context.Application.Quit();
            if (_frame == FailAt - 1) Context.Scenes.Load("Broken");
        }

        protected internal override void OnLateUpdate()
        {
            // what the window is drawing now must not change with this
            Paint.Color = new Color(_frame / 1000f, 1, 1, 1);
            if (_frame == 12) throw new InvalidOperationException("paint ran out at frame 12");
        }

        protected internal override void OnImmediateGui(Convoy.Engine.UI.ImmediateGui gui)
        {
            gui.Label(0, 0, 200, 20, $"frame {_frame}", 16, Color.White);
            for (var i = 0; i < 40; i++) gui.Rect(i * 10, 30, 8, 8, new Color(_frame / 1000f, 0, 0, 1));
        }
    }

    /// <summary>
    /// A window that takes its time over each frame: it reads what the frame shows, waits, and
    /// reads it again; any difference is a frame the game changed while it was drawn.
    /// </summary>
    private sealed class SlowWindow : IBackend
    {
        public static readonly HashSet<int> Taps = [20, 21, 33];
        public const int HoldFrom = 25, HoldUntil = 30;
        private int _polls;

        public int CloseAtPoll { get; init; } = -1;
        public List<int> Drawn { get; } = new();
        public List<string> Torn { get; } = new();

        public bool IsHeadless => false;
        public bool DrawsStaticBlocks => true;
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public bool CloseRequested => CloseAtPoll >= 0 && _polls > CloseAtPoll;
        public double Now => _polls / 60.0;
        public IAudioDevice Audio { get; } = new SilentAudioDevice();

        public void PollInput(InputState input)
        {
            var poll = _polls++;
            input.PointerPosition = new Vector2(poll, 0);
            if (Taps.Contains(poll)) input.NoteKeyPress(Key.Space);
            input.SetKey(Key.W, poll is >= HoldFrom and < HoldUntil);
        }

        public void Render(RenderFrame frame)
        {
            var before = Look(frame);
            Thread.Sleep(2);
            var after = Look(frame);
            if (before != after) Torn.Add($"frame {Drawn.Count}: {before} then {after}");
            var label = frame.Ui.First(u => u.Kind == UiDrawKind.Text).Text!;
            Drawn.Add(int.Parse(label["frame ".Length..]));
        }

        private static string Look(RenderFrame frame)
        {
            var parts = new List<string>();
            foreach (var m in frame.Meshes) parts.Add($"{m.Material.Color} {m.Material.Name} at {m.World.Translation}");
            foreach (var b in frame.StaticBlocks)
            {
                parts.Add($"block {b.Id} v{b.Version} {b.Count} pieces around {b.Centre}");
                for (var i = 0; i < b.Count; i++) parts.Add($"  {b[i].World.Translation} {b[i].Material.Color}");
            }
            foreach (var u in frame.Ui) parts.Add($"{u.Kind} {u.Text} {u.Color}");
            return string.Join("\n", parts);
        }

        public void WaitForNextFrame(int targetFps) { }
        public void SetWindowSize(int width, int height) { }
        public bool SaveScreenshot(string path) => false;
        public void Dispose() { }
    }
}
