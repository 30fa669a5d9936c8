/*
 * Checks which material each drawn mesh ends up with when materials are shared, copied for one
 * renderer, swapped or missing. The tests place boxes in front of a camera, change materials
 * between frames and look at the draws of the last frame.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using static Convoy.Engine.Tests.Rendering.RenderScene;

namespace Convoy.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void ATextureSwapOnASharedMaterialShowsOnEveryRendererUsingIt()
    {
        var trees = new Material("Trees") { MainTexture = SolidTexture("GreenTreeLeafs") };
        var snow = SolidTexture("SnowTreeTex");
        using var host = GameHost.WithScene(scene =>
        {
            AddCamera(scene);
            AddBox(scene, "TreeA", new Vector3(-3, 0, 20), trees);
            AddBox(scene, "TreeB", new Vector3(3, 0, 20), trees);
        });

        trees.SetTexture("_MainTex", snow);
        host.RunFrames(1);
        var draws = host.Context.Rendering.LastFrame.Meshes;
        // Checked first because Assert.All also passes on an empty list.
        Assert.Equal(2, draws.Count);
        Assert.All(draws, d => Assert.Same(snow, d.Material.MainTexture));
    }

    [Fact]
    public void AnOwnMaterialTintsOneRendererAndSurvivesAFlashOfTheFirstSlot()
    {
        var trees = new Material("Trees");
        var hit = new Material("RedFaded") { Color = new Color(1, 0, 0) };
        MeshRenderer a = null!;
        using var host = GameHost.WithScene(scene =>
        {
            AddCamera(scene);
            a = AddBox(scene, "A", new Vector3(-3, 0, 20), trees);
            AddBox(scene, "B", new Vector3(3, 0, 20), trees);
        });
        // Asking for the own material puts a copy in slot 0 of this renderer alone, so the blue
        // tint leaves the shared material white; a second call returns the same copy.
        var own = a.GetOwnMaterial();
        own.Color = new Color(0, 0, 1);
        Assert.Same(own, a.GetOwnMaterial());

        // A hit flash swaps slot 0 and gives the old material back; the own copy stays the one.
        var restore = a.Materials[0];
        a.Materials[0] = hit;
        host.RunFrames(1);
        // Draws are looked up by position, which is why the two boxes stand at x -3 and 3.
        Assert.Same(hit, DrawAt(host.Context.Rendering.LastFrame, new Vector3(-3, 0, 20)).Material);
        a.Materials[0] = restore;
        host.RunFrames(1);

        var frame = host.Context.Rendering.LastFrame;
        // Slot 0 holds the own copy again, and asking for it must not make another one, or the
        // blue tint and references held by game code would be lost.
        Assert.Same(own, a.GetOwnMaterial());
        Assert.Equal(new Color(0, 0, 1), DrawAt(frame, new Vector3(-3, 0, 20)).Material.Color);
        Assert.Same(trees, DrawAt(frame, new Vector3(3, 0, 20)).Material);
        Assert.Equal(Color.White, trees.Color);
    }

    [Fact]
    public void ARendererWithoutAMaterialDrawsWithTheDefaultOne()
    {
        using var host = GameHost.WithScene(scene =>
        {
            AddCamera(scene);
            // No material is passed, so the draw must carry the renderer's shared default instance
            // itself.
            AddBox(scene, "Bare", new Vector3(0, 0, 20));
        });
        Assert.Same(host.Context.Rendering.DefaultMaterial, host.Context.Rendering.LastFrame.Meshes.Single().Material);
    }
}
