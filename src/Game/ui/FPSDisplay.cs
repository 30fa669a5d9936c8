using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Game.UI;

/// <summary>
/// A smoothed frame time and frame rate in the top-left corner. F3 shows and hides it; the
/// average keeps running while it is hidden, so it reads true the moment it is shown.
/// </summary>
public sealed class FPSDisplay : Behaviour
{
    private float deltaTime;

    /// <summary>Whether the reading is drawn; F3 flips it.</summary>
    [SceneField] private bool visible;

    /// <summary>The key that shows and hides the reading.</summary>
    public const Key ToggleKey = Key.F3;

    // 236, 0, 220 on the 0-to-1 scale: red and blue saturate.
    private static readonly Color TextColor = new(236f, 0f, 220f, 1f);

    public bool Visible { get => visible; set => visible = value; }

    /// <summary>The smoothed frame duration in seconds.</summary>
    public float SmoothedDeltaTime => deltaTime;

    /// <summary>The reading as drawn: "16.7 ms (60 fps)".</summary>
    public string Reading => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);

    protected override void OnUpdate()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (Input.GetKeyDown(ToggleKey)) visible = !visible;
    }

    protected override void OnImmediateGui(ImmediateGui gui)
    {
        if (!visible) return;
        int w = gui.ScreenWidth, h = gui.ScreenHeight;
        var size = h * 2 / 100;
        gui.Label(0, 0, w, size, Reading, size, TextColor, TextAlign.UpperLeft);
    }
}
