using Convoy.Engine.Core;

namespace Convoy.Game.Flow;

/// <summary>A button target that goes to a scene by name through the loading screen.</summary>
public sealed class SceneLink : Behaviour
{
    public void LoadScene(string sceneName)
    {
        Time.Scale = 1f;
        Context.SceneLoader.Load(sceneName);
    }
}
