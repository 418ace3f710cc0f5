namespace Arvo.Platform.UI;

/// <summary>A stretch of the plain text (tags removed) in one style.</summary>
public readonly record struct TextSpan(int Start, int Length, TextStyle Style);
