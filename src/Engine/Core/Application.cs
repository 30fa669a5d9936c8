namespace Convoy.Engine.Core;

/// <summary>The running program: frame-rate cap, quitting, screen orientation.</summary>
public sealed class Application
{
    private readonly GameContext _context;

    internal Application(GameContext context) { _context = context; }

    /// <summary>Frame-rate cap in frames per second; 0 or less for none.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }

    /// <summary>The player asked (--autopilot) for the current level to be driven along its route.</summary>
    public bool AutopilotRequested { get; set; }

    public int ScreenWidth => _context.Backend.ScreenWidth;
    public int ScreenHeight => _context.Backend.ScreenHeight;

    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>Ends the program after this frame (prefs are saved on the way out).</summary>
    public void Quit()
    {
        QuitRequested = true;
        _context.Log.Write("Application quit");
    }

    /// <summary>On the desktop, portrait means a window taller than wide and landscape the reverse.</summary>
    public void SetOrientation(ScreenOrientation orientation)
    {
        Orientation = orientation;
        int w = ScreenWidth, h = ScreenHeight;
        var wantTall = orientation == ScreenOrientation.Portrait;
        if (wantTall != h > w) _context.Backend.SetWindowSize(h, w);
    }
}

public enum ScreenOrientation { Portrait, LandscapeLeft }
