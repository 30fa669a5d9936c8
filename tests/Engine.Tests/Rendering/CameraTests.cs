/*
 * Checks which camera the renderer picks and what view it writes into the frame data. The tests
 * build scenes with cameras, change depth order, enabled state or pose through the scene objects,
 * run a frame and read the result. Changes show only after a further frame has run, and the frame
 * object fetched once is filled again by later frames, so the tests keep reading the same
 * reference.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using static Convoy.Engine.Tests.Rendering.RenderScene;

namespace Convoy.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void TheEnabledCameraOfHighestDepthRendersAndATieGoesToTheOneEnabledLast()
    {
        Camera low = null!, high = null!, tie = null!;
        using var host = GameHost.WithScene(scene =>
        {
            low = AddCamera(scene, "Low", new Vector3(0, 0, 0), depth: 0);
            high = AddCamera(scene, "High", new Vector3(10, 0, 0), depth: 5);
            tie = AddCamera(scene, "Tie", new Vector3(20, 0, 0), depth: 5);
            // Switched off during the build so that the first frame has one clear winner at depth
            // 5, and the later switch-on makes this the camera enabled last.
            tie.Enabled = false;
            high.FieldOfView = 40;
            high.NearClip = 0.5f;
            high.FarClip = 250;
            high.Viewport = new Vector4(0, 0, 0.5f, 1);
            // The box stays in the scene to the end, so the empty mesh list there comes from
            // having no camera, not from having nothing to draw.
            AddBox(scene, "Box", new Vector3(10, 0, 30));
        });
        var frame = host.Context.Rendering.LastFrame;

        Assert.Same(high, host.Context.Rendering.ActiveCamera);
        Assert.True(frame.HasCamera);
        Assert.Equal(new Vector3(10, 0, 0), frame.CameraPosition);
        Assert.Equal((40f, 0.5f, 250f, new Vector4(0, 0, 0.5f, 1)), (frame.FieldOfView, frame.NearPlane, frame.FarPlane, frame.Viewport));

        tie.Enabled = true;
        host.RunFrames(1);
        Assert.Same(tie, host.Context.Rendering.ActiveCamera);
        Assert.Equal(new Vector3(20, 0, 0), frame.CameraPosition);

        // Switching the earlier one off and on again makes it the last enabled.
        high.Enabled = false;
        high.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(new Vector3(10, 0, 0), frame.CameraPosition);

        // Takes the two depth 5 cameras out in different ways, one through its inactive object and
        // one through its own switch; both must count as off for the depth 0 camera to take over.
        high.Owner.SetActive(false);
        tie.Enabled = false;
        host.RunFrames(1);
        Assert.Same(low, host.Context.Rendering.ActiveCamera);
        Assert.Equal(Vector3.Zero, frame.CameraPosition);

        low.Enabled = false;
        host.RunFrames(1);
        Assert.Null(host.Context.Rendering.ActiveCamera);
        Assert.False(frame.HasCamera);
        Assert.Empty(frame.Meshes);
        host.AssertNoErrors();
    }

    [Fact]
    public void TheViewFollowsTheCameraObjectsPoseAndItsParent()
    {
        Camera camera = null!;
        SceneObject truck = null!;
        using var host = GameHost.WithScene(scene =>
        {
            truck = scene.CreateObject("Truck");
            camera = AddCamera(scene, "ChaseCam");
            camera.Transform.SetParent(truck.Transform, keepWorld: false);
            camera.Transform.LocalPosition = new Vector3(0, 3, -8);
            camera.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        });
        // The parent is moved only after the scene is built, so the camera's world pose has to be
        // worked out anew from the parent for the next frame.
        truck.Transform.Position = new Vector3(100, 0, 50);
        truck.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        host.RunFrames(1);
        var frame = host.Context.Rendering.LastFrame;

        // Turned right by 90 degrees, "behind" is -X and "forward" is +X, tipped 10 degrees down.
        AssertClose(new Vector3(92, 3, 50), frame.CameraPosition);
        AssertClose(new Vector3(MathF.Cos(10 * Angles.Deg2Rad), -MathF.Sin(10 * Angles.Deg2Rad), 0), frame.CameraForward);
        Assert.True(frame.CameraUp.Y > 0.9f);
    }

    /// <summary>
    /// Compares by distance with a 1 mm tolerance, since the rotations go through sines and cosines
    /// and do not come out exact.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
