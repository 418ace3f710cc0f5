namespace Arvo.Desktop;

/// <summary>A smoothed frame time, so the overlay's numbers are readable rather than flickering.</summary>
internal sealed class FrameTimer
{
    private const float Smoothing = 0.1f;

    public float Milliseconds { get; private set; }

    public float FramesPerSecond => Milliseconds > 0f ? 1000f / Milliseconds : 0f;

    public void Add(float seconds)
    {
        float ms = seconds * 1000f;
        Milliseconds = Milliseconds == 0f ? ms : Milliseconds + (ms - Milliseconds) * Smoothing;
    }
}
