using Convoy.Engine.Core;
using Convoy.Game.State;

namespace Convoy.Game.Flow;

/// <summary>Forwards to the truck menu through the loading screen.</summary>
public sealed class Start_Loading : Behaviour
{
    protected override void OnStart()
    {
        Time.Scale = 1f;
        Context.SceneLoader.Load(SceneNames.GameMenu);
    }
}
