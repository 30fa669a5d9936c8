using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.Services;

/// <summary>A menu canvas with one button and its label, built the way a scene file lays it out.</summary>
public static class MenuFixture
{
    /// <summary>Adds "Canvas/&lt;name&gt;" (a 300x90 button at the centre) with a "Label" child; returns the button's object.</summary>
    public static SceneObject AddButton(Scene scene, string name)
    {
        var canvas = scene.FindPath("Canvas") ?? scene.CreateObject("Canvas");
        if (canvas.GetComponent<Canvas>() is null)
        {
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
        }
        var button = scene.CreateObject(name, canvas.Transform);
        button.AddComponent<RectTransform>().Set(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 90));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var label = scene.CreateObject("Label", button.Transform);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Text>();
        return button;
    }

    /// <summary>Binds the button's click to a parameterless method, as a scene's onClick entry does.</summary>
    public static void Bind(SceneObject button, Component target, string method) =>
        button.GetComponent<Button>()!.OnClick.Add(new Binding(target, target.GetType().GetMethod(method)!, null));
}
