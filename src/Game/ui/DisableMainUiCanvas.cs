using Convoy.Engine.Core;

namespace Convoy.Game.UI;

/// <summary>Hides the given canvas whenever this component is enabled (a full-screen panel that replaces the HUD).</summary>
public sealed class DisableMainUiCanvas : Behaviour
{
    public SceneObject? MainUiCanvas;

    protected override void OnEnable() => MainUiCanvas?.SetActive(false);
}
