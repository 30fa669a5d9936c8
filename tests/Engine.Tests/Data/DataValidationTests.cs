/*
 * Checks how a folder of JSON files becomes a running scene, and what is said when the data is
 * wrong. Tests write small files into a temporary folder and open it; they then either compare the
 * message of the DataException or load the scene through a host and inspect the objects. Holder is
 * the component the JSON names, with a field for each kind of value to bind. Its member names
 * therefore appear as text in the test data and in the expected messages, and must be changed in
 * both places.
 */
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Data;

/// <summary>A component the fixture scenes can name.</summary>
public sealed class Holder : Behaviour
{
    public int Count;
    public float Speed;
    public string? Label;
    public SceneObject? Target;
    /// <summary>
    /// Starts as an empty list for each instance; the cloning test relies on a copy having a list
    /// of its own.
    /// </summary>
    public List<SceneObject> Targets = new();
    public Holder? Other;
    public EventList Pressed = new();
#pragma warning disable CS0649 // set by the scene data through reflection
    /// <summary>
    /// The attribute opens a private field to scene data. The JSON uses the exact field name with
    /// its underscore, and the test reads the value back through Secret.
    /// </summary>
    [SceneField] private int _secret;
    private int _hidden;
#pragma warning restore CS0649

    public int Secret => _secret + _hidden;
    public int Pings;
    public int LastArg;

    /// <summary>
    /// Called through an event binding that gives only the method's name, as is Take, whose binding
    /// also carries a whole number as argument.
    /// </summary>
    public void Ping() => Pings++;
    public void Take(int value) => LastArg = value;
}

public class DataValidationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each case writes to a folder
    /// of its own and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("convoy-data-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Write(string relative, string json)
    {
        var path = Path.Combine(_dir, relative);
        // Creates "scenes" or "templates" on demand; for a file at the top level the folder exists
        // already and the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>
    /// Writes a complete, valid folder around the given pieces, so that a failure comes from those
    /// pieces. In the $$ strings single braces are plain JSON and double braces insert a value.
    /// Without a template no Crate.json is written.
    /// </summary>
    private void Folder(string sceneObjects, string? template = null)
    {
        Write("build.json", """{ "scenes": ["Only"] }""");
        Write("scenes/Only.json", $$"""{ "objects": {{sceneObjects}} }""");
        Write("materials.json", """{ "Paint": { "color": "#ff0000" } }""");
        if (template is not null) Write("templates/Crate.json", $$"""{ "root": {{template}} }""");
    }

    private DataException Broken(string sceneObjects, string? template = null)
    {
        Folder(sceneObjects, template);
        // Opening and validating share one assertion, so the error may come from either. Throws
        // accepts exactly DataException, not a type derived from it.
        return Assert.Throws<DataException>(() => DataFolder.Open(_dir).ValidateAll());
    }

    /// <summary>
    /// Each message has the file, the path to the value with indexes from zero, and the reason. A
    /// bad reference in the first child of the first object reads
    /// objects[0].children[0].components[0].fields.Target. Messages are compared whole, so a new
    /// key for objects also changes the list expected for "templat".
    /// </summary>
    [Theory]
    [InlineData("""[{ "name": "a", "components": [{ "type": "NoSuchThing" }] }]""",
        "scenes/Only.json: objects[0].components[0].type: unknown component type \"NoSuchThing\"")]
    [InlineData("""[{ "name": "a", "components": [{ "type": "Holder", "fields": { "Nope": 1 } }] }]""",
        "scenes/Only.json: objects[0].components[0].fields.Nope: Holder has no field Nope")]
    [InlineData("""[{ "name": "a", "components": [{ "type": "Holder", "fields": { "Count": "three" } }] }]""",
        "scenes/Only.json: objects[0].components[0].fields.Count: expected a whole number, found \"three\"")]
    [InlineData("""[{ "name": "a", "components": [{ "type": "Holder", "fields": { "Count": 1.5 } }] }]""",
        "scenes/Only.json: objects[0].components[0].fields.Count: expected a whole number, found 1.5")]
    [InlineData("""[{ "name": "a", "children": [{ "name": "b", "components": [{ "type": "Holder", "fields": { "Target": { "ref": "ghost" } } }] }] }]""",
        "scenes/Only.json: objects[0].children[0].components[0].fields.Target: no object with id \"ghost\"")]
    [InlineData("""[{ "id": "x", "name": "a" }, { "id": "x", "name": "b" }]""",
        "scenes/Only.json: objects[1].id: duplicate id \"x\"")]
    [InlineData("""[{ "id": "x", "name": "a", "components": [{ "type": "Holder", "fields": { "Pressed": [{ "target": "x", "component": "Holder", "method": "Explode" }] } }] }]""",
        "scenes/Only.json: objects[0].components[0].fields.Pressed[0].method: Holder has no public method Explode")]
    [InlineData("""[{ "id": "x", "name": "a", "components": [{ "type": "Holder", "fields": { "Pressed": [{ "target": "x", "component": "Holder", "method": "Take", "arg": "ten" }] } }] }]""",
        "scenes/Only.json: objects[0].components[0].fields.Pressed[0].arg: expected a whole number, found \"ten\"")]
    [InlineData("""[{ "name": "a", "components": [{ "type": "MeshRendererThatIsNot" }] }]""",
        "scenes/Only.json: objects[0].components[0].type: unknown component type \"MeshRendererThatIsNot\"")]
    [InlineData("""[{ "name": "a", "templat": "Crate" }]""",
        "scenes/Only.json: objects[0].templat: unknown key \"templat\" (an object has id, name, tag, active, position, rotation, scale, components, children, template, comment)")]
    [InlineData("""[{ "name": "a", "template": "Barrel" }]""",
        "scenes/Only.json: objects[0].template: unknown template \"Barrel\"")]
    [InlineData("""[{ "name": "a", "position": [1, 2] }]""",
        "scenes/Only.json: objects[0].position: expected a list of 3 numbers, found [1, 2]")]
    public void BadSceneDataNamesTheFileAndThePath(string objects, string message)
    {
        Assert.Equal(message, Broken(objects).Message);
    }

    [Fact]
    public void TemplateErrorsNameTheTemplateFile()
    {
        // The scene itself is correct. The error is traced to the template's own file, with a path
        // that starts at root, and not to the object that places it.
        var e = Broken("""[{ "name": "a", "template": "Crate" }]""", """{ "name": "crate", "components": [{ "type": "Holder", "fields": { "Speed": true } }] }""");
        Assert.Equal("templates/Crate.json: root.components[0].fields.Speed: expected a number, found true", e.Message);
    }

    [Fact]
    public void MissingSceneFileAndBrokenJsonAreNamed()
    {
        Write("build.json", """{ "scenes": ["Only", "Gone"] }""");
        Write("scenes/Only.json", """{ "objects": [] }""");
        // A listed scene without a file fails on opening, with no call to ValidateAll.
        Assert.Equal("build.json: scenes: scene \"Gone\" has no file scenes/Gone.json", Assert.Throws<DataException>(() => DataFolder.Open(_dir)).Message);
        // Takes the missing scene off the list; otherwise that error could hide the broken JSON
        // written next.
        Write("build.json", """{ "scenes": ["Only"] }""");
        Write("scenes/Only.json", """{ "objects": [ { "name": "a" """);
        // Only the start is compared, which keeps the line number and the wording of the parse
        // error out of the test.
        Assert.StartsWith("scenes/Only.json: line", Assert.Throws<DataException>(() => DataFolder.Open(_dir)).Message);
    }

    [Fact]
    public void FieldsReferencesListsAndBindingsAreBound()
    {
        // Object "a" refers to "b" and "c/lid", which come later in the file, so references can
        // only be settled once all objects exist. The template root stands at [0, 1, 0] and its
        // placement at [5, 0, 0]; the placement replaces the position and is not added to it,
        // giving (5, 0, 0).
        Folder("""
            [
              { "id": "a", "name": "A", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0],
                "components": [{ "type": "Holder", "fields": {
                  "Count": 3, "Speed": 2.5, "Label": "hi", "_secret": 7,
                  "Target": { "ref": "b" }, "Targets": [{ "ref": "b" }, { "ref": "a" }, { "ref": "c/lid" }],
                  "Other": { "ref": "b" },
                  "Pressed": [{ "target": "b", "component": "Holder", "method": "Ping" }, { "target": "b", "component": "Holder", "method": "Take", "arg": 42 }] } }] },
              { "id": "b", "name": "B", "active": false, "components": [{ "type": "Holder", "enabled": false }] },
              { "id": "c", "name": "C", "template": "Crate", "position": [5, 0, 0] }
            ]
            """, """{ "name": "crate", "position": [0, 1, 0], "children": [{ "id": "lid", "name": "lid", "components": [{ "type": "Holder" }] }] }""");
        var data = DataFolder.Open(_dir);
        using var host = GameHost.ForScenes(data, templates: data).Load("Only");
        var a = host.Get<Holder>("A");
        var b = host.Get("B");
        Assert.Equal((3, 2.5f, "hi", 7), (a.Count, a.Speed, a.Label, a.Secret));
        Assert.Same(b, a.Target);
        // The data names the lid by ids, "c/lid", while the host finds it by object names,
        // "C/lid". List order must match the file.
        Assert.Equal(new[] { b, a.Owner, host.Get("C/lid") }, a.Targets);
        Assert.Same(b.GetComponent<Holder>(), a.Other);
        Assert.Equal("Player", a.Tag);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        // Compared to three decimals, so small rounding in the angle does not fail the test.
        Assert.Equal(90f, a.Transform.EulerAngles.Y, 3);
        Assert.False(b.ActiveSelf);
        Assert.False(b.GetComponent<Holder>()!.Enabled);
        // Runs both bindings in turn: Ping raises Pings to 1 and Take stores 42. They reach their
        // target although B is inactive and its component disabled.
        a.Pressed.Invoke(host.Context);
        Assert.Equal((1, 42), (b.GetComponent<Holder>()!.Pings, b.GetComponent<Holder>()!.LastArg));
        // The placed template keeps its children and takes the placement's position.
        Assert.Equal(new System.Numerics.Vector3(5, 0, 0), host.Get("C").Transform.LocalPosition);
        // The path uses the placement's name "C", which has replaced the name "crate" from the
        // template.
        Assert.NotNull(host.Find("C/lid"));
    }

    [Fact]
    public void TemplatesCreatedDuringPlayRunTheirStepsInsideTheCallAndCopiesAreIndependent()
    {
        Folder("""[{ "name": "A" }]""", """{ "name": "crate", "components": [{ "type": "Holder", "fields": { "Count": 1 } }] }""");
        var data = DataFolder.Open(_dir);
        using var host = GameHost.ForScenes(data, templates: data).Load("Only");
        var first = host.Context.Templates.Instantiate(host.Scene, "Crate", null);
        var second = host.Context.Templates.Instantiate(host.Scene, "Crate", null);
        // No frame has been played since the copy was made, so it must have been started inside
        // Instantiate.
        Assert.True(first.GetComponent<Holder>()!.Running());
        // Changed after both copies exist, so the second one still holding 1 shows that they share
        // no state.
        first.GetComponent<Holder>()!.Count = 9;
        Assert.Equal(1, second.GetComponent<Holder>()!.Count);
        // Clone copies the object as it is now, with Count 9, and not the template, which says 1.
        var clone = host.Context.Templates.Clone(host.Scene, first, null);
        Assert.Equal(9, clone.GetComponent<Holder>()!.Count);
        // A list is a reference, so a plain field copy would leave both objects editing the same
        // one.
        Assert.NotSame(first.GetComponent<Holder>()!.Targets, clone.GetComponent<Holder>()!.Targets);
    }

    [Fact]
    public void UnknownSceneNameOrIndexIsAClearError()
    {
        Folder("""[{ "name": "A" }]""");
        var data = DataFolder.Open(_dir);
        using var host = GameHost.ForScenes(data, templates: data).Load("Only");
        // The error comes out of the Load call itself, before any frame runs, and lists the scenes
        // that do exist.
        Assert.Equal("no scene named \"Nowhere\" in build.json (scenes: \"Only\")", Assert.Throws<SceneNotFoundException>(() => host.Context.Scenes.Load("Nowhere")).Message);
        Assert.Equal("no scene with build index 4 in build.json (it lists 1)", Assert.Throws<SceneNotFoundException>(() => host.Context.Scenes.Load(4)).Message);
    }
}

internal static class BehaviourProbe
{
    /// <summary>
    /// A call with parentheses reaches this extension, because the behaviour's own Running is a
    /// bool and cannot be invoked. Inside, b.Running reads that member, so the method does not call
    /// itself.
    /// </summary>
    public static bool Running(this Behaviour b) => b.IsActiveAndEnabled && b.Running;
}
