/*
 * Compares the engine's tag searches with a plain walk of the object tree while random changes are
 * made to the scene. Each seed drives 600 steps; a step picks a living object and one kind of
 * change, then checks all four tags with both searches. The walks at the bottom are the reference,
 * so they read only the tree and the objects' own state and never call the searches under test.
 */
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Core;

/// <summary>
/// Finding by tag in a scene that keeps changing: objects made, adopted, re-parented, moved to
/// the end of their siblings, re-tagged, switched off and on, destroyed. After every change each
/// search finds what a walk of the whole tree finds: the first active object in depth-first scene
/// order, and every object active in the hierarchy.
/// </summary>
public class TagSearchTests
{
    private static readonly string[] Tags = { "Player", "EndPoint", "Coin", "Untagged" };

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    public void TagSearchesAgreeWithAWalkOfTheTreeAfterEveryChange(int seed)
    {
        using var host = GameHost.WithScene(_ => { });
        var scene = host.Scene;
        // The seed fixes the order of random draws, so a failing case can be repeated. Adding or
        // removing a draw anywhere in the loop changes the whole run for every seed.
        var random = new Random(seed);
        var made = new List<SceneObject>();
        string RandomTag() => Tags[random.Next(Tags.Length)];
        // Leaves out destroyed objects, including those that still wait for the end of the frame,
        // and gives null when none is left.
        SceneObject? Pick()
        {
            var alive = made.Where(o => !o.IsDestroyed).ToList();
            return alive.Count == 0 ? null : alive[random.Next(alive.Count)];
        }

        for (var step = 0; step < 600; step++)
        {
            var target = Pick();
            // With nothing alive the step must create an object, so the cases below can rely on a
            // target. Of the nine values, 8 falls through to the default and plays a frame.
            var what = target is null ? 0 : random.Next(9);
            switch (what)
            {
                case 0:
                    var parent = random.Next(3) == 0 ? null : Pick();
                    var obj = scene.CreateObject($"o{step}", parent?.Transform);
                    obj.Tag = RandomTag();
                    made.Add(obj);
                    break;
                case 1:
                    target!.Tag = RandomTag();
                    break;
                case 2:
                    target!.SetActive(!target.ActiveSelf);
                    break;
                case 3:
                    var to = Pick();
                    // An object cannot go under itself or its own descendant, as that would close
                    // a loop. If B is a child of A and A is to move under B, A becomes a root
                    // instead.
                    if (to is null || to == target || IsBelow(to, target!)) target!.Transform.SetParent(null);
                    else target!.Transform.SetParent(to.Transform);
                    break;
                case 4:
                    target!.Transform.SetAsLastSibling();
                    break;
                case 5:
                    scene.Destroy(target!);
                    // In about half the cases no frame follows, so the searches are also checked
                    // while the destroyed object still waits for its removal.
                    if (random.Next(2) == 0) host.RunFrames(1);
                    break;
                case 6:
                    // A small tree built outside the scene, tagged before it joins.
                    var root = new SceneObject($"t{step}") { Tag = RandomTag() };
                    var child = new SceneObject($"t{step}c") { Tag = RandomTag() };
                    child.Transform.SetParent(root.Transform);
                    // The parent is picked before the new objects join the list, so the tree can
                    // never be adopted under itself.
                    scene.Adopt(root, random.Next(2) == 0 ? null : Pick()?.Transform);
                    made.Add(root);
                    made.Add(child);
                    break;
                case 7:
                    // Re-tagging to the same tag and back within one step.
                    var was = target!.Tag;
                    target.Tag = RandomTag();
                    target.Tag = was;
                    break;
                default:
                    host.RunFrames(1);
                    break;
            }

            foreach (var tag in Tags)
            {
                // Same compares references and also accepts null on both sides, the case where no
                // active object has the tag. The next check compares elements in order, so scene
                // order counts too.
                Assert.Same(FirstByWalk(scene, tag), scene.FindWithTag(tag));
                Assert.Equal(AllByWalk(scene, tag), scene.FindAllWithTag(tag));
            }
        }
    }

    private static bool IsBelow(SceneObject obj, SceneObject ancestor)
    {
        // Starts at the parent, so an object is not below itself; the caller tests that case
        // separately.
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (t.Owner == ancestor) return true;
        return false;
    }

    private static SceneObject? FirstByWalk(Scene scene, string tag)
    {
        foreach (var root in scene.Roots)
            if (FirstIn(root, tag) is { } hit) return hit;
        return null;
    }

    private static SceneObject? FirstIn(SceneObject obj, string tag)
    {
        // Cuts off the whole branch: nothing under an inactive object is active in the hierarchy,
        // whatever its own switch says.
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        if (obj.Tag == tag) return obj;
        foreach (var child in obj.Transform.Children)
            if (FirstIn(child.Owner, tag) is { } hit) return hit;
        return null;
    }

    private static List<SceneObject> AllByWalk(Scene scene, string tag)
    {
        var all = new List<SceneObject>();
        void Visit(SceneObject obj)
        {
            // Visits inactive branches too and lets ActiveInHierarchy decide for each object,
            // where the walk for the first hit prunes them.
            if (obj.Tag == tag && obj.ActiveInHierarchy) all.Add(obj);
            foreach (var child in obj.Transform.Children) Visit(child.Owner);
        }
        foreach (var root in scene.Roots) Visit(root);
        return all;
    }
}
