namespace Arvo.Platform.Content;

/// <summary>What values in a file resolve against: the file's object ids and the scene's layer names.</summary>
internal interface IObjectScope
{
    string File { get; }

    SceneObject? FindObject(string id);

    /// <summary>The layer with this name, or -1.</summary>
    int LayerOf(string name);
}
