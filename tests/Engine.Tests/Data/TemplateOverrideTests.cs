/*
 * Checks the "overrides" list of a template placement, which changes components or objects inside
 * that one placed copy. The loading tests use Load to put in the Wheel and Truck templates with a
 * scene, then look objects up by name path in the running host. The error tests ask the fixture
 * for its message and compare the file, JSON path and wording. Truck itself places Wheel twice, so
 * overrides are tested at two levels, one written in a template and one in the scene.
 */
using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Data;

public class TemplateOverrideTests : IDisposable
{
    private readonly DataFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    // A truck written once: two Holders on its root, a painted cab with a door, and two placed
    // wheels, the front one already changed by the truck template's own override.
    private const string Wheel = """
        { "name": "wheel", "components": [{ "type": "Holder", "fields": { "Count": 1 } }],
          "children": [{ "name": "Hub", "components": [{ "type": "Holder", "fields": { "Label": "hub" } }] }] }
        """;

    /// <summary>
    /// Several details here exist for particular tests. The root Holders differ in Count, 10 and
    /// 20, so "index" can be checked; the two objects named Step make a path ambiguous; the ids
    /// "door" and "fl" are reached from a scene through the placement's id, as in "t1/door". Only
    /// the front wheel's hub is relabelled, so FR still shows Wheel's own "hub".
    /// </summary>
    private const string Truck = """
        { "name": "truck",
          "components": [{ "type": "Holder", "fields": { "Count": 10 } }, { "type": "Holder", "fields": { "Count": 20 } }],
          "children": [
            { "name": "Cab", "components": [{ "type": "MeshRenderer", "fields": { "Materials": ["Paint"] } }],
              "children": [{ "id": "door", "name": "Door", "components": [{ "type": "Holder" }] }] },
            { "name": "Wheels", "children": [
              { "id": "fl", "template": "Wheel", "name": "FL", "position": [-1, 0, 2],
                "overrides": [{ "path": "Hub", "component": "Holder", "fields": { "Label": "front" } }] },
              { "template": "Wheel", "name": "FR", "position": [1, 0, 2] } ] },
            { "name": "Step" }, { "name": "Step" } ] }
        """;

    /// <summary>
    /// Wheel has to be put in along with Truck, because Truck places it. The caller disposes the
    /// host.
    /// </summary>
    private GameHost Load(string objects)
    {
        var data = _fixture.Template("Wheel", Wheel).Template("Truck", Truck).Scene(objects);
        return GameHost.ForScenes(data, templates: data).Load("Only");
    }

    /// <summary>
    /// Truck1 takes the overrides and Truck2 is the control: it comes from the same template and
    /// must show none of the changes.
    /// </summary>
    [Fact]
    public void OverridesChangeOnlyTheirOwnPlacementAndTheOutermostFileHasTheLastWord()
    {
        // References run both ways through the list: t1 names "t2" and "target", which are written
        // after it, so they can only resolve if later objects are known too. An empty "path" means
        // the root of the placement, and "index" picks among components of the same type, counting
        // from 0.
        using var host = Load("""
            [
              { "id": "t1", "template": "Truck", "name": "Truck1", "overrides": [
                  { "path": "Cab", "component": "MeshRenderer", "fields": { "Materials": ["Camo"] } },
                  { "path": "", "component": "Holder", "index": 1, "enabled": false, "fields": { "Count": 21, "Target": { "ref": "target" } } },
                  { "path": "Wheels/FL/Hub", "component": "Holder", "fields": { "Label": "outer", "Other": { "ref": "t1/fl" } } },
                  { "path": "Wheels/FR", "active": false, "position": [4, 5, 6], "rotation": [0, 90, 0], "scale": [2, 2, 2], "tag": "Spare", "name": "Spare" },
                  { "path": "Cab/Door", "component": "Holder", "fields": { "Targets": [{ "ref": "t1/door" }, { "ref": "t2" }],
                    "Pressed": [{ "target": "t2/door", "component": "Holder", "method": "Take", "arg": 5 }] } } ] },
              { "id": "t2", "template": "Truck", "name": "Truck2" },
              { "id": "target", "name": "Target" }
            ]
            """);
        var truck1 = host.Get("Truck1");
        var holders = truck1.Components.OfType<Holder>().ToList();
        // The Holder at index 0 is untouched, which shows that index 1 reached only its own
        // component.
        Assert.Equal((10, true), (holders[0].Count, holders[0].Enabled));
        Assert.Equal((21, false), (holders[1].Count, holders[1].Enabled));
        Assert.Same(host.Get("Target"), holders[1].Target);
        // Single fails if "Camo" was added after "Paint", so an overridden list must replace the
        // template's list.
        Assert.Equal("Camo", host.Get<MeshRenderer>("Truck1/Cab").Materials.Single().Name);

        // Inner override first ("front" from the truck template), outer last ("outer" from the scene).
        var hub = host.Get<Holder>("Truck1/Wheels/FL/Hub");
        Assert.Equal("outer", hub.Label);
        // The JSON named this wheel by ids, "t1/fl", while the host finds it by object names.
        Assert.Same(host.Get<Holder>("Truck1/Wheels/FL"), hub.Other);

        // Found under its new name, since the same override that moved FR also renamed it.
        var spare = host.Get("Truck1/Wheels/Spare");
        Assert.Equal((false, "Spare", new Vector3(4, 5, 6), new Vector3(2, 2, 2)), (spare.ActiveSelf, spare.Tag, spare.Transform.LocalPosition, spare.Transform.LocalScale));
        Assert.Equal(90f, spare.Transform.LocalEulerAngles.Y, 3);
        // The rename leaves nothing behind under the old name.
        Assert.Null(host.Find("Truck1/Wheels/FR"));

        var door = host.Get<Holder>("Truck1/Cab/Door");
        // The list keeps its written order: "t1/door" is the door's own object, and "t2" is the
        // root of the other truck.
        Assert.Equal(new[] { door.Owner, host.Get("Truck2") }, door.Targets);
        // The event was wired in JSON to call Take with 5 on the other truck's door, so the effect
        // is read from Truck2 and not from the door that raises it.
        door.Pressed.Invoke(host.Context);
        Assert.Equal(5, host.Get<Holder>("Truck2/Cab/Door").LastArg);

        // The second truck is the template as written, with the template's own override.
        Assert.Equal("Paint", host.Get<MeshRenderer>("Truck2/Cab").Materials.Single().Name);
        Assert.Equal(new[] { 10, 20 }, host.Get("Truck2").Components.OfType<Holder>().Select(h => h.Count));
        Assert.Equal("front", host.Get<Holder>("Truck2/Wheels/FL/Hub").Label);
        Assert.Equal("hub", host.Get<Holder>("Truck2/Wheels/FR/Hub").Label);
        Assert.True(host.Get("Truck2/Wheels/FR").ActiveSelf);
        // If placements shared one list, the two targets given to Truck1's door would show up
        // here.
        Assert.Empty(host.Get<Holder>("Truck2/Cab/Door").Targets);
    }

    [Fact]
    public void OverridesInOneListApplyInOrderSoALaterOneSeesAnEarlierRename()
    {
        // The second path exists only once "Cab" has become "Cabin", so overrides cannot be
        // resolved against the template as written. The last two set the same field to 1 and then
        // 2, and reading 2 shows that the later one wins.
        using var host = Load("""
            [{ "template": "Truck", "name": "T", "overrides": [
                { "path": "Cab", "name": "Cabin" },
                { "path": "Cabin/Door", "component": "Holder", "fields": { "Count": 1 } },
                { "path": "Cabin/Door", "component": "Holder", "fields": { "Count": 2 } } ] }]
            """);
        Assert.Equal(2, host.Get<Holder>("T/Cabin/Door").Count);
    }

    /// <summary>
    /// A path is followed one name at a time and the message stops at the first name that fails:
    /// "Wheels/Hub/Rim" is reported as "Wheels/Hub". The slash at the end of "Cab/" leaves an empty
    /// last name, which matches no object. A bare "door" is unknown to the scene, because ids
    /// inside a placement need the placement's id in front. An override sets either a component or
    /// its object, so mixing the two is an error, and so is setting nothing at all.
    /// </summary>
    [Theory]
    [InlineData("""{ "path": "Cab/Dor", "active": false }""",
        "overrides[0].path: template \"Truck\" has no object \"Cab/Dor\"")]
    [InlineData("""{ "path": "Wheels/Hub/Rim", "active": false }""",
        "overrides[0].path: template \"Truck\" has no object \"Wheels/Hub\"")]
    [InlineData("""{ "path": "Step", "active": false }""",
        "overrides[0].path: template \"Truck\" has several objects \"Step\"; a path names one object (rename one in the template)")]
    [InlineData("""{ "path": "Cab/", "active": false }""",
        "overrides[0].path: template \"Truck\" has no object \"Cab/\"")]
    [InlineData("""{ "path": 3, "active": false }""",
        "overrides[0].path: expected a string, found 3")]
    [InlineData("""{ "path": "Cab", "component": "MeshRendrer", "fields": {} }""",
        "overrides[0].component: unknown component type \"MeshRendrer\"")]
    [InlineData("""{ "path": "", "component": "MeshRenderer", "fields": {} }""",
        "overrides[0].component: the root of template \"Truck\" has no MeshRenderer")]
    [InlineData("""{ "path": "Cab/Door", "component": "MeshRenderer", "enabled": false }""",
        "overrides[0].component: object \"Cab/Door\" of template \"Truck\" has no MeshRenderer")]
    [InlineData("""{ "path": "", "component": "Holder", "index": 2, "fields": {} }""",
        "overrides[0].index: the root of template \"Truck\" has 2 Holder (index 0 to 1), not index 2")]
    [InlineData("""{ "path": "Cab/Door", "component": "Holder", "index": -1, "fields": {} }""",
        "overrides[0].index: object \"Cab/Door\" of template \"Truck\" has 1 Holder (index 0), not index -1")]
    [InlineData("""{ "path": "", "component": "Holder", "index": "first" }""",
        "overrides[0].index: expected a whole number, found \"first\"")]
    [InlineData("""{ "path": "Cab/Door", "component": "Holder", "fields": { "Cuont": 1 } }""",
        "overrides[0].fields.Cuont: Holder has no field Cuont")]
    [InlineData("""{ "path": "Cab/Door", "component": "Holder", "fields": { "Count": "three" } }""",
        "overrides[0].fields.Count: expected a whole number, found \"three\"")]
    [InlineData("""{ "path": "Cab/Door", "component": "Holder", "fields": { "Target": { "ref": "door" } } }""",
        "overrides[0].fields.Target: no object with id \"door\"")]
    [InlineData("""{ "path": "Cab", "component": "MeshRenderer", "fields": { "Materials": ["Rust"] } }""",
        "overrides[0].fields.Materials[0]: unknown material \"Rust\"")]
    [InlineData("""{ "path": "Cab/Door", "component": "Holder", "fields": [1] }""",
        "overrides[0].fields: expected an object of field values")]
    [InlineData("""{ "path": "Cab/Door", "feilds": { "Count": 1 } }""",
        "overrides[0].feilds: unknown key \"feilds\" (an override has path, then component, index, enabled, fields; or active, position, rotation, scale, tag, name)")]
    [InlineData("""{ "path": "Cab/Door", "fields": { "Count": 1 } }""",
        "overrides[0].fields: \"fields\" needs \"component\": the type of the component to set")]
    [InlineData("""{ "path": "Cab/Door", "component": "Holder", "active": false }""",
        "overrides[0].active: an override sets a component or its object, not both: put \"active\" in an override of its own")]
    [InlineData("""{ "path": "Cab/Door", "position": [1, 2] }""",
        "overrides[0].position: expected a list of 3 numbers, found [1, 2]")]
    [InlineData("""{ "path": "Cab/Door", "name": null }""",
        "overrides[0].name: expected a string, found null")]
    [InlineData("""{ "path": "Cab" }""",
        "overrides[0]: an override that sets nothing: give \"component\" with \"enabled\" or \"fields\", or one of active, position, rotation, scale, tag, name")]
    [InlineData("""{ "path": "Cab", "component": "MeshRenderer" }""",
        "overrides[0]: an override of MeshRenderer that sets nothing: give \"enabled\" or \"fields\"")]
    [InlineData("""[{ "path": "Cab", "active": false }]""",
        "overrides[0]: expected an override {\"path\": ..., ...}")]
    public void ABadOverrideIsOneErrorNamingTheFileAndTheJsonPath(string badOverride, string where)
    {
        // The object named Before pushes the placement to objects[1], so the index in the message
        // has to be a real position. The row's text becomes an element of the list, which is how
        // the last row ends up as a list within a list.
        var message = _fixture.Template("Wheel", Wheel).Template("Truck", Truck)
            .Error($$"""[{ "name": "Before" }, { "template": "Truck", "overrides": [{{badOverride}}] }]""");
        Assert.Equal($"scenes/Only.json: objects[1].{where}", message);
    }

    [Fact]
    public void BadOverridesInsideTemplatesAndOutsidePlacementsAreNamedToo()
    {
        // An override written in a template names the template's file.
        var message = _fixture.Template("Wheel", Wheel)
            .Template("Axle", """{ "name": "axle", "children": [{ "template": "Wheel", "overrides": [{ "path": "Hubb", "active": false }] }] }""")
            .Error("[]");
        // The scene is empty, so templates are checked even when nothing places them. Paths in a
        // template file start at "root" instead of "objects[n]".
        Assert.Equal("templates/Axle.json: root.children[0].overrides[0].path: template \"Wheel\" has no object \"Hubb\"", message);

        // A second fixture is needed because the first still holds the broken Axle template.
        using var other = new DataFixture();
        // Even an empty list is refused on an object that places no template.
        Assert.Equal("scenes/Only.json: objects[0].overrides: only a template placement has overrides",
            other.Error("""[{ "name": "a", "overrides": [] }]"""));
        Assert.Equal("scenes/Only.json: objects[0].overrides: expected a list of overrides",
            other.Template("Wheel", Wheel).Error("""[{ "template": "Wheel", "overrides": { "path": "" } }]"""));
        // Wheel is still there from the call above, so the misspelt key is the only mistake. As
        // this object is a placement, the key list ends with "overrides".
        Assert.Equal("scenes/Only.json: objects[0].overides: unknown key \"overides\" (an object has id, name, tag, active, position, rotation, scale, components, children, template, comment, overrides)",
            other.Error("""[{ "template": "Wheel", "overides": [] }]"""));
    }

    [Fact]
    public void ATemplateThatPlacesItselfThroughAnotherStopsAtTheDepthGuard()
    {
        // Ping places Pong and Pong places Ping, so expanding either would go on without end.
        // Nothing in the scene uses them; the check of the templates alone has to stop.
        var message = _fixture
            .Template("Ping", """{ "name": "ping", "children": [{ "template": "Pong" }] }""")
            .Template("Pong", """{ "name": "pong", "children": [{ "template": "Ping", "overrides": [{ "path": "", "active": false }] }] }""")
            .Error("[]");
        // Either file may be named, as both are part of the loop, and the digits leave the limit
        // free to change. The anchors at both ends require this to be the whole message.
        Assert.Matches(@"^templates/P[io]ng\.json: root: templates nest deeper than \d+ \(a template that places itself\?\)$", message);
    }
}
