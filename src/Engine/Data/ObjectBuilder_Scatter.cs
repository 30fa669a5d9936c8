using System.Text.Json;
using Convoy.Engine.Core;

namespace Convoy.Engine.Data;

internal sealed partial class ObjectBuilder
{
    private void Scatter(SceneObject group, JsonElement json, string path) =>
        throw _convert.Error(path, "scatter groups are not read yet");
}
