namespace Arvo.Platform.UI;

/// <summary>How a stretch of text is drawn.</summary>
public readonly record struct TextStyle(float Size, Color Color, bool Bold, bool Italic);
