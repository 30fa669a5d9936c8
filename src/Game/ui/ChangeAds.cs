using Convoy.Engine.Core;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;
using Convoy.Game.State;

namespace Convoy.Game.UI;

/// <summary>
/// A house-ad picture that shows the next picture of its list each time it is shown, remembering
/// across runs ("Ad") which comes next; pressing it opens the address of the picture shown.
/// </summary>
public sealed class ChangeAds : Behaviour
{
    /// <summary>The pictures, in rotation order.</summary>
    public List<Sprite> AdImg = new();

    /// <summary>The address of each picture, same order.</summary>
    public List<string> Url = new();

    private string currentUrl = "";

    /// <summary>The address of the picture shown now.</summary>
    public string CurrentUrl => currentUrl;

    protected override void OnEnable()
    {
        if (AdImg.Count == 0) return;
        // A stored index past the list (it was shortened) or below 0 (a damaged store) starts again at 0.
        var stored = Prefs.GetInt(PrefKeys.Ad);
        if (stored > AdImg.Count - 1 || stored < 0) Prefs.SetInt(PrefKeys.Ad, 0);
        var k = Prefs.GetInt(PrefKeys.Ad);
        if (GetComponent<Image>() is { } image) image.Sprite = AdImg[k];
        currentUrl = k < Url.Count ? Url[k] : "";
        Prefs.SetInt(PrefKeys.Ad, k + 1);
    }

    /// <summary>Opens the shown picture's address through the desktop's opener (http and https only).</summary>
    public void OpenURL()
    {
        if (currentUrl.Length > 0) Context.Device.OpenUrl(currentUrl);
    }

    public void CloseAd(SceneObject ad) => ad?.SetActive(false);
}
