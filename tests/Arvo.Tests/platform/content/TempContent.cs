/*
 * Creates a uniquely named folder under the system temp path, makes it the content root until
 * disposal, and then deletes it with everything written into it.
 */
using Arvo.Platform.Content;

namespace Arvo.Tests.Platform.Content;

/// <summary>A throw-away content folder used as the content root by the current test only.</summary>
public sealed class TempContent : IDisposable
{
    private readonly IDisposable scope;

    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "arvo-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        scope = ContentRoot.Use(Root);
    }

    public string Root { get; }

    public void Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        // The scope ends before the folder is deleted, so the content root is not left pointing at
        // a missing folder.
        scope.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
