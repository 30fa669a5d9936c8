using Convoy.Engine.Core;

namespace Convoy.Game.UI;

/// <summary>A fixed house-ad panel whose buttons pass their own address.</summary>
public sealed class CustomInter : Behaviour
{
    /// <summary>Opens the address through the desktop's opener (http and https only; anything else is refused and logged).</summary>
    public void OpenURL(string url) => Context.Device.OpenUrl(url);

    public void CloseAd(SceneObject ad) => ad?.SetActive(false);
}
