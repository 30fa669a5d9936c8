using Convoy.Engine.Core;

namespace Convoy.Game.Cargo;

/// <summary>
/// Passes the HUD's start button on to the mission. The HUD is a template and cannot name the
/// scene's truck, so the press finds the active truck tagged "Player" and its <see cref="Gameplay"/>.
/// </summary>
public sealed class GameplayRelay : Behaviour
{
    public void OnStartBtnClick() => FindWithTag("Player")?.GetComponent<Gameplay>()?.OnStartBtnClick();
}
