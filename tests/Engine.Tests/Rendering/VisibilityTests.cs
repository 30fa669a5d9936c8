/*
 * Runs small scenes headlessly and checks which renderers end up in the last rendered frame, first
 * by enabled and active state, then by the camera's view, then for a cloned object. The tests
 * build a scene in a callback, let the host run frames, and read the mesh list, the drawn
 * positions or the cull and renderer counts. Changes made to the scene after loading show up in
 * those results once RunFrames has run. The clone test also supplies its own template source,
 * because copying goes through the host's Templates service.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using static Convoy.Engine.Tests.Rendering.RenderScene;

namespace Convoy.Engine.Tests.Rendering;

public class VisibilityTests
{
    [Fact]
    public void OnlyEnabledRenderersOnActiveObjectsAreDrawn()
    {
        // The scene callback assigns these while the host is being built, so the null!
        // placeholders are gone before the first assertion reads them.
        MeshRenderer shown = null!, switchedOff = null!, inactive = null!, underInactive = null!;
        SceneObject parent = null!;
        using var host = GameHost.WithScene(scene =>
        {
            AddCamera(scene);
            shown = AddBox(scene, "Shown", new Vector3(0, 0, 10));
            switchedOff = AddBox(scene, "SwitchedOff", new Vector3(2, 0, 10));
            switchedOff.Enabled = false;
            inactive = AddBox(scene, "Inactive", new Vector3(4, 0, 10));
            inactive.Owner.SetActive(false);
            parent = scene.CreateObject("Parent");
            parent.SetActive(false);
            // This box is itself enabled and active; only its inactive parent keeps it out of the
            // frame.
            underInactive = AddBox(scene, "Child", new Vector3(6, 0, 10), parent: parent.Transform);
        });
        // The frame is fetched once and read again after later RunFrames calls, so the test relies
        // on the renderer refilling the same object.
        var frame = host.Context.Rendering.LastFrame;
        Assert.Equal(new[] { new Vector3(0, 0, 10) }, DrawnPositions(frame));

        switchedOff.Enabled = true;
        inactive.Owner.SetActive(true);
        parent.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(4, frame.Meshes.Count);

        // Three ways of disappearing at once: a disabled renderer, an inactive parent and a
        // destroyed owner. Only the box at x = 2 remains, and RendererCount drops to 1 because
        // disabled and inactive renderers are not counted either.
        shown.Enabled = false;
        parent.SetActive(false);
        host.Scene.Destroy(inactive.Owner);
        host.RunFrames(2);
        Assert.Equal(new[] { new Vector3(2, 0, 10) }, DrawnPositions(frame));
        Assert.Equal(1, host.Context.Rendering.RendererCount);
        host.AssertNoErrors();
    }

    // Camera at the origin looking along +Z: 60 degrees vertical view, 16:9, far clip 1000.
    [Theory]
    [InlineData(0, 0, 50, 1, true)]        // straight ahead
    [InlineData(0, 0, 1500, 1, false)]     // beyond the far clip
    [InlineData(0, 0, 1000.5f, 1, true)]   // its near half still inside the far clip
    [InlineData(0, 0, -10, 1, false)]      // behind the camera
    [InlineData(200, 0, 50, 1, false)]     // far off to the right
    [InlineData(-200, 0, 50, 1, false)]    // far off to the left
    [InlineData(0, 80, 50, 1, false)]      // high above the view
    [InlineData(60, 0, 50, 40, true)]      // a big object whose side reaches into view
    [InlineData(0, 0, 0.1f, 1, true)]      // around the camera itself
    public void ObjectsOutsideTheViewOrBeyondTheFarClipAreCulled(float x, float y, float z, float scale, bool drawn)
    {
        // At z = 50 the view reaches about 28.9 up (50 × tan 30°) and 51.3 sideways (× 16/9). So y
        // = 80 and x = ±200 are outside, and the centre at x = 60 is too, which means that box is
        // drawn only because of its size.
        using var host = GameHost.WithScene(scene =>
        {
            AddCamera(scene).FarClip = 1000;
            AddBox(scene, "Box", new Vector3(x, y, z), scale: scale);
        });
        var rendering = host.Context.Rendering;
        Assert.Equal(drawn ? 1 : 0, rendering.LastFrame.Meshes.Count);
        Assert.Equal(drawn ? 0 : 1, rendering.LastCulledCount);
    }

    [Fact]
    public void ACopyOfALiveRendererIsDrawnOnItsOwn()
    {
        MeshRenderer original = null!;
        var host = GameHost.ForScenes(new CodeScenes().Add("Test", scene =>
        {
            AddCamera(scene);
            original = AddBox(scene, "Crate", new Vector3(0, 0, 10));
        }), templates: new CopyingTemplates());
        using var _ = host;
        // The scene callback runs during this load, so original is still null before it.
        host.Load("Test");

        var copy = host.Context.Templates.Clone(host.Scene, original.Owner, null);
        // Moving the copy to x = 3 tells it apart from the original at x = 0 in the position check
        // below.
        copy.Transform.LocalPosition = new Vector3(3, 0, 10);
        host.RunFrames(1);
        Assert.Equal(2, host.Context.Rendering.LastFrame.Meshes.Count);

        // Switching off the original must leave the copy visible, which shows that the two do not
        // share their enabled state.
        original.Enabled = false;
        host.RunFrames(1);
        Assert.Equal(new[] { new Vector3(3, 0, 10) }, DrawnPositions(host.Context.Rendering.LastFrame));
    }

    /// <summary>Copies objects the way the data folder does; no named templates.</summary>
    private sealed class CopyingTemplates : ITemplateSource
    {
        public bool Has(string templateName) => false;
        /// <summary>
        /// Throws with the requested name, so a test that asks for a named template by mistake
        /// fails at once.
        /// </summary>
        public SceneObject Instantiate(Scene scene, string templateName, Transform? parent) => throw new InvalidOperationException(templateName);

        public SceneObject Clone(Scene scene, SceneObject original, Transform? parent)
        {
            // The copy has to be adopted by the scene before it is returned, as the test expects
            // the next frame to draw it.
            var copy = ObjectCopier.Copy(original);
            scene.Adopt(copy, parent);
            return copy;
        }
    }
}
