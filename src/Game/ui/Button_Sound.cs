using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Game.UI;

/// <summary>Plays the scene's shared button sound (the active object named "Button_Sound") when its element is pressed.</summary>
public sealed class Button_Sound : Behaviour
{
    /// <summary>The name of the object that carries the shared button sound.</summary>
    public const string SoundObject = "Button_Sound";

    protected override void OnPointerDown(PointerEvent e) => Find(SoundObject)?.GetComponent<AudioSource>()?.Play();

    protected override void OnPointerUp(PointerEvent e) { }
}
