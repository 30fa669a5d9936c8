using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Game.State;

namespace Convoy.Game.Flow;

/// <summary>The privacy consent panel, shown until the player has accepted once.</summary>
public sealed class policypannel : Behaviour
{
    /// <summary>The panel with the policy text and the accept button.</summary>
    public SceneObject? PolicyPannel;

    /// <summary>Shown once consent is known; carries the loading bar.</summary>
    public SceneObject? Loading;

    protected override void OnCreate()
    {
        Prefs.SetInt(PrefKeys.MainLoading, 1);
        // Any stored value counts as consent: only the key's presence is tested.
        if (Prefs.HasKey(PrefKeys.Policy)) ShowLoading();
    }

    public void AcceptPolicy()
    {
        Prefs.SetString(PrefKeys.Policy, "Y");
        ShowLoading();
    }

    /// <summary>Opens the policy page in the browser.</summary>
    public void openlink([WebAddress] string url) => Context.Device.OpenUrl(url);

    private void ShowLoading()
    {
        Loading?.SetActive(true);
        PolicyPannel?.SetActive(false);
    }
}
