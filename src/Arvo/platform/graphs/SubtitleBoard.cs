using Arvo.Platform.UI;

namespace Arvo.Platform.Graphs;

/// <summary>
/// The line of text that graphs show (what a character says): written into <see cref="Label"/> and cleared
/// after its time, unless a newer line replaced it. A time of 0 keeps the line until the next.
/// </summary>
public sealed class SubtitleBoard : Component
{
    /// <summary>The text element the line is written into.</summary>
    public Text? Label;

    /// <summary>What is drawn behind the line (a dark band), shown only while there is a line.</summary>
    public Graphic? Background;

    private float clearAt = float.PositiveInfinity;

    public string Current => Label?.Content ?? "";

    public void Show(string line, float seconds)
    {
        if (Label == null)
        {
            Log.Warning($"SubtitleBoard on {SceneObject.Name} has no Label to show \"{line}\"");
            return;
        }
        Label.Content = line;
        if (Background != null)
            Background.Enabled = line.Length > 0;
        clearAt = seconds > 0f ? Scene.Time.Now + seconds : float.PositiveInfinity;
    }

    public override void Update()
    {
        if (Scene.Time.Now < clearAt || Label == null)
            return;
        Label.Content = "";
        if (Background != null)
            Background.Enabled = false;
        clearAt = float.PositiveInfinity;
    }

    public override void Start()
    {
        if (Background != null && Current.Length == 0)
            Background.Enabled = false;
    }
}
