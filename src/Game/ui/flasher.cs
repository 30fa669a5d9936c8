using Convoy.Engine.Core;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Game.UI;

/// <summary>
/// Pulses its object back and forth: a sprite from grey to yellow, a mesh and a light from red to
/// yellow, a canvas group's opacity from 0.4 to 1. One pulse out and back takes 2 / speed seconds.
/// </summary>
public sealed class flasher : Behaviour
{
    /// <summary>Pulse rate; one full pulse takes 2 / speed seconds.</summary>
    public float speed = 1f;

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>0 → 1 → 0 as a triangle wave of scaled time since the game began.</summary>
    public static float Pulse(double seconds, float speed)
    {
        var t = seconds * speed;
        var r = Math.Clamp(t - 2 * Math.Floor(t / 2), 0, 2);
        return (float)Math.Clamp(1 - Math.Abs(r - 1), 0, 1);
    }

    protected override void OnUpdate()
    {
        var p = Pulse(Time.TimeSinceStart, speed);
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = Color.Lerp(Grey, Yellow, p);
        if (GetComponent<MeshRenderer>() is { } mesh) mesh.GetOwnMaterial().Color = Color.Lerp(Red, Yellow, p);
        if (GetComponent<Light>() is { } light) light.Color = Color.Lerp(Red, Yellow, p);
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = 0.4f + 0.6f * p;
    }
}
