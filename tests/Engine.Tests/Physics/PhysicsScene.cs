using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Physics;

namespace Convoy.Engine.Tests.Physics;

/// <summary>Small scenes of boxes and bodies built in code.</summary>
public static class PhysicsScene
{
    /// <summary>A host whose frames are long enough for several physics steps each (0.1 s = 5 steps).</summary>
    public static GameHost WithScene(Action<Scene> build, float frameTime)
    {
        var host = GameHost.ForScenes(new CodeScenes().Add("Test", build), frameTime: frameTime);
        host.Load("Test");
        return host;
    }

    /// <summary>An object with a box collider, at a position and yaw, sized on the ground plane.</summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false, float yaw = 0, string? tag = null)
    {
        var obj = scene.CreateObject(name);
        obj.Tag = tag ?? name;
        obj.Transform.Position = position;
        obj.Transform.Rotation = Angles.FromYaw(yaw);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>Adds a rigid body without drag, so motion is easy to predict.</summary>
    public static Rigidbody Body(SceneObject obj, float mass = 1000f, bool kinematic = false)
    {
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.LinearDrag = 0;
        rb.AngularDrag = 0;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static TriggerLog Log(SceneObject obj, List<string> lines, string label)
    {
        var log = obj.AddComponent<TriggerLog>();
        log.Lines = lines;
        log.Label = label;
        return log;
    }

    public static int Count(this List<string> lines, string line) => lines.Count(l => l == line);
}
