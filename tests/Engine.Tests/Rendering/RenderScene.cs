/*
 * Holds the scene builders and frame readers that the rendering tests share, so a test can place
 * objects at known positions and find them again in the rendered frame by their world translation.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Rendering;

/// <summary>Small builders for code-made render scenes: a camera at the origin looking down +Z, boxes in front of it.</summary>
internal static class RenderScene
{
    public static Camera AddCamera(Scene scene, string name = "Camera", Vector3 position = default, float depth = 0f)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        var camera = obj.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// The position is relative to the parent when one is given. Without a material the renderer
    /// keeps the one it starts with.
    /// </summary>
    public static MeshRenderer AddBox(Scene scene, string name, Vector3 position, Material? material = null, Transform? parent = null, float scale = 1f)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale);
        var renderer = obj.AddComponent<MeshRenderer>();
        if (material is not null) renderer.Material = material;
        return renderer;
    }

    /// <summary>
    /// 2 x 2 pixels at 4 bytes each make the 16 bytes.
    /// </summary>
    public static Texture SolidTexture(string name) => new(name, 2, 2, _ => new byte[16]);

    /// <summary>World positions of the meshes drawn in the last frame.</summary>
    public static List<Vector3> DrawnPositions(RenderFrame frame)
    {
        var list = new List<Vector3>();
        foreach (var m in frame.Meshes) list.Add(m.World.Translation);
        return list;
    }

    /// <summary>
    /// Throws unless exactly one mesh lies within 0.1 mm of the position, so overlapping meshes
    /// fail as well as missing ones.
    /// </summary>
    public static MeshDraw DrawAt(RenderFrame frame, Vector3 position) =>
        frame.Meshes.Single(m => Vector3.Distance(m.World.Translation, position) < 1e-4f);
}
