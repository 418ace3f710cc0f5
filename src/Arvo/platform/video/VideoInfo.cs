namespace Arvo.Platform.Video;

/// <summary>What an opened video is: picture size in pixels, frames per second, length in seconds, and whether it has sound.</summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, double Duration, bool HasAudio);
