using Convoy.Engine.Core;

namespace Convoy.Game.UI;

/// <summary>
/// A click that is heard and seen: each press copies the click-sound object (whose copy plays on
/// its own), and a curtain overlay flashes for half a second, also once when the scene opens.
/// </summary>
public sealed class Btn_Click : Behaviour
{
    /// <summary>The object copied to make the click sound.</summary>
    public SceneObject? clickSound;

    /// <summary>The curtain overlay.</summary>
    public SceneObject? CurtainEffect;

    /// <summary>How long the curtain stays, in scaled seconds.</summary>
    public const float CurtainSeconds = 0.5f;

    protected override void OnCreate() => Schedule(nameof(CurtainEnable), 0f);

    public void PlayClickSound() => CopyClick();

    public void CurtainEnable()
    {
        CopyClick();
        CurtainEffect?.SetActive(true);
        Schedule(nameof(CurtainDisable), CurtainSeconds);
    }

    public void CurtainDisable() => CurtainEffect?.SetActive(false);

    private void CopyClick()
    {
        if (clickSound is null) return;
        var copy = Instantiate(clickSound, clickSound.Parent?.Transform);
        copy.SetActive(true);
    }
}
