using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using static Convoy.Engine.Tests.Rendering.RenderScene;

namespace Convoy.Engine.Tests.Rendering;

/// <summary>
/// With a backend that keeps unmoving meshes in static blocks (as the window does), the frame
/// still shows exactly what stands in the scene: still props are drawn from their blocks, and a
/// prop that moves, is switched off or changes look leaves its block at once.
/// </summary>
public class StaticBlockTests
{
    public enum Change { Moved, SwitchedOff, Recoloured, NewMaterial, GrandparentMoved, SlotSwappedInPlace, MaterialsReplaced, MeshSwapped }

    // A settled prop is not looked at again until its pose, mesh or first material changes: each
    // way one can change must still reach the frame the moment it happens.
    [Theory]
    [InlineData(Change.Moved)]
    [InlineData(Change.SwitchedOff)]
    [InlineData(Change.Recoloured)]
    [InlineData(Change.NewMaterial)]
    [InlineData(Change.GrandparentMoved)]
    [InlineData(Change.SlotSwappedInPlace)]
    [InlineData(Change.MaterialsReplaced)]
    [InlineData(Change.MeshSwapped)]
    public void APropThatChangesLeavesItsBlockAndTheFrameShowsItAsItIsNow(Change change)
    {
        var stone = new Material("Stone") { Color = new Color(0.5f, 0.5f, 0.5f, 1) };
        var props = new List<MeshRenderer>();
        Transform stand = null!;
        using var host = GameHost.WithScene(scene =>
        {
            AddCamera(scene, position: new Vector3(0, 5, -20));
            // prop 5 stands on a rack on a stand: moving the stand moves it
            stand = scene.CreateObject("Stand").Transform;
            var rack = scene.CreateObject("Rack", stand).Transform;
            for (var i = 0; i < 12; i++) props.Add(AddBox(scene, $"Prop{i}", new Vector3((i % 4 - 1.5f) * 4f, 0, (i / 4) * 4f + 5f), stone, i == 5 ? rack : null));
        });
        host.Backend.DrawsStaticBlocks = true;
        host.RunFrames(StaticGeometry.SettleFrames + 2);
        var frame = host.Context.Rendering.LastFrame;
        Assert.NotEmpty(frame.StaticBlocks);
        Assert.Empty(frame.Meshes);
        AssertShowsExactly(frame, props);

        var prop = props[5];
        var versions = frame.StaticBlocks.Select(b => b.Version).ToArray();
        var moss = new Material("Moss") { Color = new Color(0.2f, 0.6f, 0.2f, 1) };
        switch (change)
        {
            case Change.Moved: prop.Transform.LocalPosition += new Vector3(0, 1, 0); break;
            case Change.SwitchedOff: prop.Owner.SetActive(false); break;
            case Change.Recoloured: stone.Color = new Color(0.9f, 0.2f, 0.2f, 1); break;
            case Change.NewMaterial: prop.Material = moss; break;
            case Change.GrandparentMoved: stand.Rotate(new Vector3(0, 20, 0)); break;
            case Change.SlotSwappedInPlace: prop.Materials[0] = moss; break;
            case Change.MaterialsReplaced: prop.Materials = new List<Material> { moss }; break;
            case Change.MeshSwapped: prop.Mesh = Mesh.Primitive(PrimitiveShape.Cylinder); break;
        }
        host.RunFrames(1);
        frame = host.Context.Rendering.LastFrame;
        var live = props.Where(p => p.Owner.ActiveInHierarchy).ToList();
        AssertShowsExactly(frame, live);
        if (change != Change.Recoloured)
        {
            // only the changed prop is drawn on its own; the rest stay in their (rebuilt) block
            Assert.Equal(change == Change.SwitchedOff ? 0 : 1, frame.Meshes.Count);
            Assert.NotEqual(versions, frame.StaticBlocks.Select(b => b.Version).ToArray());
        }
        else Assert.Equal(props.Count, frame.Meshes.Count); // a block bakes its colours: it lets them all go

        // and once it stands still again, it settles back into a block
        host.RunFrames(StaticGeometry.SettleFrames + 2);
        frame = host.Context.Rendering.LastFrame;
        Assert.Empty(frame.Meshes);
        AssertShowsExactly(frame, live);
        host.AssertNoErrors();
    }

    [Fact]
    public void SeeThroughAndMovingPropsNeverJoinABlock()
    {
        var glass = new Material("Glass") { Color = new Color(1, 1, 1, 0.5f) };
        MeshRenderer pane = null!, spinner = null!;
        using var host = GameHost.WithScene(scene =>
        {
            AddCamera(scene, position: new Vector3(0, 5, -20));
            pane = AddBox(scene, "Pane", new Vector3(-2, 0, 5), glass);
            spinner = AddBox(scene, "Spinner", new Vector3(2, 0, 5), new Material("Paint"));
        });
        host.Backend.DrawsStaticBlocks = true;
        for (var i = 0; i < StaticGeometry.SettleFrames * 2; i++)
        {
            spinner.Transform.Rotate(new Vector3(0, 3, 0));
            host.RunFrames(1);
        }
        var frame = host.Context.Rendering.LastFrame;
        Assert.Empty(frame.StaticBlocks);
        AssertShowsExactly(frame, new List<MeshRenderer> { pane, spinner });
    }

    [Fact]
    public void AVehicleThatStopsAndGoesWaitsLongerEachTimeBeforeItRejoins()
    {
        var paint = new Material("Paint");
        var props = new List<MeshRenderer>();
        MeshRenderer truck = null!;
        using var host = GameHost.WithScene(scene =>
        {
            AddCamera(scene, position: new Vector3(0, 5, -20));
            for (var i = 0; i < 4; i++) props.Add(AddBox(scene, $"Crate{i}", new Vector3(i * 3f - 4.5f, 0, 8f), paint));
            truck = AddBox(scene, "Truck", new Vector3(0, 0, 4f), paint);
            props.Add(truck);
        });
        host.Backend.DrawsStaticBlocks = true;
        host.RunFrames(StaticGeometry.SettleFrames + 2);
        Assert.Empty(host.Context.Rendering.LastFrame.Meshes);

        // the first stop settles as soon as anything does; each later one waits twice as long
        foreach (var wait in new[] { 30, 60, 120, 240 })
        {
            truck.Transform.LocalPosition += new Vector3(0, 0, 1);
            host.RunFrames(wait - 2);
            var frame = host.Context.Rendering.LastFrame;
            Assert.Equal(truck.Transform.WorldMatrix, Assert.Single(frame.Meshes).World);
            AssertShowsExactly(frame, props);
            host.RunFrames(4);
            frame = host.Context.Rendering.LastFrame;
            Assert.Empty(frame.Meshes);
            AssertShowsExactly(frame, props);
        }
        host.AssertNoErrors();
    }

    [Fact]
    public void LargePiecesShareOneBlockPerTextureWhileSmallOnesKeepTheirPatch()
    {
        var rock = new Material("Rock") { MainTexture = SolidTexture("rock") };
        var props = new List<MeshRenderer>();
        using var host = GameHost.WithScene(scene =>
        {
            var camera = AddCamera(scene, position: new Vector3(0, 100, -2000));
            camera.FarClip = 5000f;
            // two mountains and two pebbles, each pair far enough apart to lie in different patches
            props.Add(AddBox(scene, "MountainWest", new Vector3(-600, 0, 0), rock, scale: 300f));
            props.Add(AddBox(scene, "MountainEast", new Vector3(600, 0, 0), rock, scale: 300f));
            props.Add(AddBox(scene, "PebbleWest", new Vector3(-600, 200, -300), rock));
            props.Add(AddBox(scene, "PebbleEast", new Vector3(600, 200, -300), rock));
        });
        host.Backend.DrawsStaticBlocks = true;
        host.RunFrames(StaticGeometry.SettleFrames + 2);
        var frame = host.Context.Rendering.LastFrame;
        Assert.Empty(frame.Meshes);
        AssertShowsExactly(frame, props);
        var blocks = host.Context.Rendering.Statics!.Blocks.Where(b => b.Count > 0).ToList();
        Assert.Equal(3, blocks.Count);
        var mountains = Assert.Single(blocks, b => b.Count == 2);
        Assert.Equal(new[] { "MountainEast", "MountainWest" }, Enumerable.Range(0, 2).Select(i => Names(props, mountains[i])).Order());
        host.AssertNoErrors();
    }

    private static string Names(List<MeshRenderer> props, MeshDraw draw) => props.Single(p => p.Transform.WorldMatrix == draw.World).Name;

    // Every renderer is drawn once, where it is now and with its material now, and nothing else is drawn.
    private static void AssertShowsExactly(RenderFrame frame, List<MeshRenderer> renderers)
    {
        var drawn = frame.Meshes.Concat(frame.StaticBlocks.SelectMany(b => Enumerable.Range(0, b.Count).Select(i => b[i])))
            .Select(d => (d.World, d.Material, d.Mesh)).ToList();
        var expected = renderers.Select(r => (r.Transform.WorldMatrix, r.Material!, r.Mesh!)).ToList();
        Assert.Equal(expected.Count, drawn.Count);
        foreach (var e in expected) Assert.Contains(e, drawn);
        foreach (var b in frame.StaticBlocks)
            for (var i = 0; i < b.Count; i++) Assert.Same(b.Texture, b[i].Material.MainTexture);
    }
}
