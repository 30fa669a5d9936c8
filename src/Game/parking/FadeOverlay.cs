using Convoy.Engine.Core;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Game.Parking;

/// <summary>A full-screen fade that plays each time its object is shown: black to clear over real time.</summary>
public sealed class FadeOverlay : Behaviour
{
    /// <summary>Seconds of real time from opaque to clear.</summary>
    public float Duration = 1.2f;

    private float _left;

    protected override void OnEnable()
    {
        _left = Duration;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (GetComponent<Image>() is not { } image) return;
        var c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, Math.Clamp(_left / MathF.Max(0.01f, Duration), 0f, 1f));
    }
}
