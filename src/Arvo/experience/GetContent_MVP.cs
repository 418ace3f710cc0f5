using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.UI;

namespace Arvo;

/// <summary>Writes a video's title and description into their labels and puts its panorama on the preview sphere.</summary>
public class GetContent_MVP : Component
{
    public Text? _text_tile;

    public Text? _text_description;

    public UI_contentManager_MVP? _get_content_from_contentManger;

    /// <summary>The preview sphere around the user; its material shows the panorama.</summary>
    public SceneObject? P_360_Sphere;

    /// <summary>Title, then description, then panorama; it stops at the first list without the entry.</summary>
    public void GetTheContent_MVP(int index)
    {
        var catalogue = _get_content_from_contentManger;
        if (catalogue == null)
            return;
        if (!Catalogue.Entry(catalogue.list_video_titles, index, nameof(catalogue.list_video_titles), nameof(GetTheContent_MVP), out var title))
            return;
        if (_text_tile != null)
            _text_tile.Content = title ?? "";
        if (!Catalogue.Entry(catalogue.list_video_description, index, nameof(catalogue.list_video_description), nameof(GetTheContent_MVP), out var description))
            return;
        if (_text_description != null)
            _text_description.Content = description ?? "";
        if (!Catalogue.Entry(catalogue.list_textrue_360, index, nameof(catalogue.list_textrue_360), nameof(GetTheContent_MVP), out var panorama))
            return;
        if (P_360_Sphere?.GetComponent<Renderer>()?.Material is { } material)
            material.MainTexture = panorama;
    }
}
