using System.Diagnostics;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Services;

/// <summary>
/// The phone features the game asks for, as the desktop does them: vibration becomes a short
/// camera shake, addresses open in the desktop's browser (http and https only), quit ends the
/// program. Also the local clock, replaceable by tests.
/// </summary>
public sealed class Device
{
    /// <summary>Length of one vibration's camera shake, in real seconds.</summary>
    public const float VibrateSeconds = 0.3f;

    /// <summary>Largest camera offset of the shake, in world units.</summary>
    public const float VibrateStrength = 0.12f;

    private readonly GameContext _context;
    private readonly List<string> _openedUrls = new();

    internal Device(GameContext context) { _context = context; }

    /// <summary>The local date and time the game sees (daily reward, analytics); tests put their own clock here.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>The local date and time now, by <see cref="Clock"/>.</summary>
    public DateTime Now => Clock();

    /// <summary>Vibrations asked for since the game started.</summary>
    public int VibrationCount { get; private set; }

    /// <summary>Addresses accepted by <see cref="OpenUrl"/>, as the game gave them, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>Strength of a gamepad's rumble for one vibration, 0 to 1.</summary>
    public const float RumbleStrength = 0.6f;

    /// <summary>Vibrations that rumbled a gamepad rather than shaking the view.</summary>
    public int RumbleCount { get; private set; }

    /// <summary>One short vibration: the gamepad rumbles when one is there, otherwise the camera shakes.</summary>
    public void Vibrate()
    {
        VibrationCount++;
        if (_context.Input.GamepadConnected && _context.Backend.RumbleGamepad(VibrateSeconds, RumbleStrength))
        {
            RumbleCount++;
            return;
        }
        _context.Rendering.Shake(VibrateSeconds, VibrateStrength);
    }

    /// <summary>
    /// Opens an absolute http or https address in the desktop's browser; anything else is logged
    /// and refused. Headless runs launch nothing and only record it. False when refused or failed.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (UrlOpener.Validate(url) is not { } uri)
        {
            _context.Log.Write($"Open URL refused (only http and https addresses open): {url}");
            return false;
        }
        // Recorded as the game asked for it; the opener gets the escaped form.
        var address = url.Trim();
        _openedUrls.Add(address);
        _context.Log.Write($"Open URL: {address}");
        if (_context.Backend.IsHeadless) return true;
        try
        {
            using var process = Process.Start(UrlOpener.StartInfo(uri, UrlOpener.CurrentPlatform));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _context.Log.Write($"Open URL failed ({UrlOpener.OpenerFor(UrlOpener.CurrentPlatform)}: {e.Message})");
            return false;
        }
    }

    /// <summary>Ends the program after this frame.</summary>
    public void Quit() => _context.Application.Quit();

    // The shake is stepped by the renderer, so nothing runs here per frame or on screen.
    internal void Update() { }

    internal void Draw(RenderFrame frame) { }
}
