using Convoy.Engine.Core;

namespace Convoy.Game.Flow;

/// <summary>Turns the screen between portrait and landscape; on the desktop portrait is a window taller than wide.</summary>
public sealed class SetResolution : Behaviour
{
    /// <summary>True while the screen is taken to be in portrait (whatever it really is at start).</summary>
    public bool isPortraitAr;

    protected override void OnStart() => isPortraitAr = true;

    public void RotateScreen()
    {
        Application.SetOrientation(isPortraitAr ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        isPortraitAr = !isPortraitAr;
    }

    public void LandscapeAr()
    {
        Application.SetOrientation(ScreenOrientation.LandscapeLeft);
        isPortraitAr = false;
    }
}
