using Convoy.Engine.Core;
using Convoy.Engine.Input;

namespace Convoy.Game.UI;

/// <summary>Reveals a row of stars one after another; the down-arrow key or <see cref="Reset"/> starts over.</summary>
public sealed class starFxController : Behaviour
{
    public SceneObject[] starFX = Array.Empty<SceneObject>();
    public int ea;
    public int currentEa;
    public float delay;
    public float currentDelay;
    public bool isEnd;
    /// <summary>
    /// Count real seconds rather than game time: for stars on a panel shown while game time is
    /// nearly stopped (a parking result panel), where they would otherwise never appear. Off by default.
    /// </summary>
    public bool UseRealTime;

    protected override void OnCreate()
    {
        foreach (var star in starFX) star?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!isEnd)
        {
            currentDelay -= UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
            if (currentDelay <= 0f)
            {
                if (currentEa == ea)
                {
                    isEnd = true;
                    currentEa = 0;
                    currentDelay = delay;
                }
                else
                {
                    currentDelay = delay;
                    if (currentEa >= 0 && currentEa < starFX.Length) starFX[currentEa]?.SetActive(true);
                    currentEa++;
                }
            }
        }
        if (Input.GetKeyDown(Key.Down)) Reset();
    }

    /// <summary>Hides the first three stars and starts the reveal over.</summary>
    public void Reset()
    {
        for (var k = 0; k < 3 && k < starFX.Length; k++) starFX[k]?.SetActive(false);
        currentEa = 0;
        isEnd = false;
        currentDelay = delay;
    }
}
