namespace Convoy.Engine.Data;

/// <summary>Bad game data: the message names the file and the path inside it.</summary>
public sealed class DataException : Exception
{
    public DataException(string file, string path, string problem)
        : base(path.Length == 0 ? $"{file}: {problem}" : $"{file}: {path}: {problem}")
    {
        File = file;
        DataPath = path;
        Problem = problem;
    }

    public string File { get; }
    public string DataPath { get; }
    public string Problem { get; }
}
