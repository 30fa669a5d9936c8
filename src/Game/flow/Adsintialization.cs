using Convoy.Engine.Core;

namespace Convoy.Game.Flow;

/// <summary>Leaves the start scene for the splash (build index 1) at once, without a loading screen.</summary>
public sealed class Adsintialization : Behaviour
{
    public void Loading() => Scenes.Load(1);
}
