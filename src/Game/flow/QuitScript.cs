using Convoy.Engine.Core;
using Convoy.Engine.Input;

namespace Convoy.Game.Flow;

/// <summary>The back key asks whether to quit; pressing it again keeps the question up.</summary>
public sealed class QuitScript : Behaviour
{
    /// <summary>The confirmation panel with its yes and no buttons.</summary>
    public SceneObject? quit;

    protected override void OnStart() => quit?.SetActive(false);

    protected override void OnUpdate()
    {
        // The panel's own No button must not take the key: back keeps the question up.
        if (Input.BackPressed)
        {
            quit?.SetActive(true);
            Context.Ui.ConsumeBack();
        }
    }

    public void NoClick() => quit?.SetActive(false);

    public void YesClick() => Context.Device.Quit();
}
