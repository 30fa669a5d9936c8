using Convoy.Engine.Data;

namespace Convoy.Engine.Tests.Data;

/// <summary>A small data folder in a temporary directory: one scene "Only", two materials, any templates.</summary>
public sealed class DataFixture : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("convoy-fixture-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public DataFixture Template(string name, string rootObject)
    {
        Write($"templates/{name}.json", $$"""{ "root": {{rootObject}} }""");
        return this;
    }

    /// <summary>Writes the scene and opens the folder (every template is built and checked).</summary>
    public DataFolder Scene(string objects)
    {
        Write("build.json", """{ "scenes": ["Only"] }""");
        Write("materials.json", """{ "Paint": { "color": "#ff0000" }, "Camo": { "color": "#556b2f" } }""");
        Write("scenes/Only.json", $$"""{ "objects": {{objects}} }""");
        var data = DataFolder.Open(_dir);
        data.ValidateAll();
        return data;
    }

    /// <summary>The one message that loading the scene gives.</summary>
    public string Error(string objects) => Assert.Throws<DataException>(() => Scene(objects)).Message;

    private void Write(string relative, string json)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }
}
