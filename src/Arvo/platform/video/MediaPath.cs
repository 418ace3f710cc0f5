namespace Arvo.Platform.Video;

/// <summary>A media location as the catalogue hands it over: the location text and how to read it.</summary>
public readonly record struct MediaPath(string Location, MediaPathKind Kind)
{
    /// <summary>The URL schemes a player opens: the streaming ones. Others (ffmpeg's pipe:, concat:, data: ...) are refused.</summary>
    public static readonly string[] StreamingSchemes = ["http", "https", "rtsp", "rtsps", "rtmp", "rtmps", "hls"];

    /// <summary>Checks the location for its kind; false with what is wrong.</summary>
    public bool IsValid(out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(Location))
            problem = "no media location was given";
        else if (Kind == MediaPathKind.AbsolutePath)
        {
            if (!Path.IsPathFullyQualified(Location))
                problem = $"'{Location}' is not an absolute path";
            else if (!File.Exists(Location))
                problem = $"there is no file at '{Location}'";
        }
        else if (!Uri.TryCreate(Location, UriKind.Absolute, out var uri) || uri.IsFile)
            problem = $"'{Location}' is not a URL";
        else if (Array.IndexOf(StreamingSchemes, uri.Scheme.ToLowerInvariant()) < 0)
            problem = $"'{Location}' is a {uri.Scheme}: address; a video URL starts with {string.Join(", ", StreamingSchemes.Select(s => s + "://"))}";
        return problem.Length == 0;
    }
}
