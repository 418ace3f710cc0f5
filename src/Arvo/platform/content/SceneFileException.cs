namespace Arvo.Platform.Content;

/// <summary>A scene or template file that cannot be loaded: which file, where in it (a JSON path) and why.</summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, string jsonPath, string reason, Exception? inner = null)
        : base($"{file}: {jsonPath}: {reason}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Reason = reason;
    }

    public string File { get; }

    public string JsonPath { get; }

    public string Reason { get; }
}
