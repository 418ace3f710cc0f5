using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Video;

namespace Arvo;

/// <summary>Opens a catalogue video's location in the video player, without starting it.</summary>
public class UI_openMediaURL : Component
{
    public VideoPlayer? myMediaPlayer;

    public UI_contentManager_MVP? _contentManager_MVP;

    public void SetMediaplayerUrl(int index)
    {
        if (myMediaPlayer == null || _contentManager_MVP == null)
            return;
        var links = _contentManager_MVP.list_video_links;
        if (Catalogue.Entry(links, index, nameof(links), nameof(SetMediaplayerUrl), out var link))
            myMediaPlayer.Open(PathOf(link ?? ""), autoStart: false);
    }

    /// <summary>
    /// A URL or an absolute path goes to the player as it is. A relative path names a file inside the content
    /// folder, so a catalogue travels with the content; one that would leave the folder is passed on as given,
    /// and the player refuses it as not absolute.
    /// </summary>
    public static MediaPath PathOf(string location)
    {
        if (Uri.TryCreate(location, UriKind.Absolute, out var uri) && !uri.IsFile)
            return new MediaPath(location, MediaPathKind.URL);
        if (location.Length == 0 || Path.IsPathFullyQualified(location))
            return new MediaPath(location, MediaPathKind.AbsolutePath);
        var root = Path.GetFullPath(ContentRoot.Path) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, location));
        return new MediaPath(full.StartsWith(root, StringComparison.Ordinal) ? full : location, MediaPathKind.AbsolutePath);
    }
}
