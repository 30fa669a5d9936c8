namespace Convoy.Engine.Core;

/// <summary>
/// A component whose scene values must agree with each other (two lists of one length). The loader
/// asks it once its file has set its fields; a problem is a data error naming the file and field.
/// </summary>
public interface IChecksSceneFields
{
    /// <summary>Null when the values fit; otherwise the field at fault and what is wrong with it.</summary>
    (string field, string problem)? CheckSceneFields();
}
