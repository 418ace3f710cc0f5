namespace Arvo.Platform.Video;

/// <summary>How a media location is given: a file's absolute path, or a URL.</summary>
public enum MediaPathKind
{
    AbsolutePath,
    URL,
}
