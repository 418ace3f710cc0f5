namespace Arvo.Platform.UI;

/// <summary>
/// A laid-out piece of one line in one style: characters [Start, Start + Length) of the plain text, their left
/// edge <see cref="X"/> and the line's top <see cref="Top"/> and baseline <see cref="Baseline"/> in the text's
/// rect space (Y up).
/// </summary>
public readonly record struct TextSegment(int Start, int Length, float X, float Top, float Baseline, float Width, TextStyle Style);
