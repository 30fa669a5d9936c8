using System.Collections;
using Convoy.Engine.Core;
using Convoy.Engine.UI;
using Convoy.Game.State;

namespace Convoy.Game.Flow;

/// <summary>The title screen: loads the main menu in the background and lets the player in with a tap once it is ready.</summary>
public sealed class SplashScript : Behaviour
{
    /// <summary>Scaled seconds between the splash starting and the menu starting to load.</summary>
    public float TimeToLoadScene;

    /// <summary>Receives "Click to continue" once the menu is ready.</summary>
    public Text? m_Text;

    protected override void OnCreate() => Time.Scale = 1f;

    protected override void OnStart() => Schedule(nameof(MyFun), TimeToLoadScene);

    private void MyFun() => StartSequence(LoadMenu());

    private IEnumerator LoadMenu()
    {
        yield return Wait.Frame;
        var load = Scenes.LoadAsync(SceneNames.MainMenu);
        load.AllowSceneActivation = false;
        while (!load.IsDone)
        {
            // A tap before the menu is ready is not remembered: the player taps again.
            if (load.Progress >= 0.9f)
            {
                if (m_Text is not null) m_Text.Value = "Click to continue";
                if (Input.GetPointerDown(0)) load.AllowSceneActivation = true;
            }
            yield return Wait.Frame;
        }
    }
}
