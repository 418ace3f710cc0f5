using Arvo.Platform;
using Arvo.Platform.Render;

namespace Arvo;

/// <summary>
/// The video catalogue: parallel lists, one entry per video (0-based), filled in scene data. Choosing a video
/// shows its information panel and hides the others.
/// </summary>
public class UI_contentManager_MVP : Component
{
    /// <summary>One information panel per video.</summary>
    public List<SceneObject?> list_video_info = new();

    /// <summary>One button per video (not read).</summary>
    public List<SceneObject?> list_buttons = new();

    /// <summary>Media location per video: an absolute file path, a URL, or a path inside the content folder.</summary>
    public List<string> list_video_links = new();

    public List<string> list_video_titles = new();

    public List<string> list_video_description = new();

    /// <summary>Button icons per video (not read).</summary>
    public List<Texture?> list_textrue_icon_default = new();

    public List<Texture?> list_textrue_icon_hover = new();

    public List<Texture?> list_textrue_icon_clicked = new();

    /// <summary>360-degree still per video, for the preview sphere.</summary>
    public List<Texture?> list_textrue_360 = new();

    /// <summary>Hides every information panel, then shows the one of <paramref name="index"/>.</summary>
    public void ChooseVid(int index)
    {
        foreach (var panel in list_video_info)
            panel?.SetActive(false);
        if (Catalogue.Entry(list_video_info, index, nameof(list_video_info), nameof(ChooseVid), out var chosen))
            chosen?.SetActive(true);
    }
}
