namespace Arvo.Desktop;

/// <summary>
/// The frame times of the last seconds, for the frame-time graph, and a smoothed time with its split (scene
/// step, physics, drawing), so the overlay's numbers are readable rather than flickering.
/// </summary>
internal sealed class FrameTimer
{
    private const float Smoothing = 0.1f;
    public const int Samples = 300;

    private readonly float[] history = new float[Samples];

    /// <summary>Where the next sample goes; the oldest sample is there too once the history is full.</summary>
    public int Next { get; private set; }

    public float Milliseconds { get; private set; }
    public float StepMilliseconds { get; private set; }
    public float PhysicsMilliseconds { get; private set; }
    public float DrawMilliseconds { get; private set; }

    public float FramesPerSecond => Milliseconds > 0f ? 1000f / Milliseconds : 0f;

    /// <summary>The frame time, in milliseconds, <paramref name="age"/> frames ago (0 the latest).</summary>
    public float Ago(int age) => history[(Next - 1 - age + 2 * Samples) % Samples];

    /// <param name="seconds">the whole frame</param>
    /// <param name="stepSeconds">the scene step without its drawing (physics included)</param>
    /// <param name="physicsSeconds">the fixed steps</param>
    /// <param name="drawSeconds">the drawing</param>
    public void Add(float seconds, float stepSeconds = 0f, float physicsSeconds = 0f, float drawSeconds = 0f)
    {
        float ms = seconds * 1000f;
        history[Next] = ms;
        Next = (Next + 1) % Samples;
        bool first = Milliseconds == 0f;
        Milliseconds = Smooth(Milliseconds, ms, first);
        StepMilliseconds = Smooth(StepMilliseconds, stepSeconds * 1000f, first);
        PhysicsMilliseconds = Smooth(PhysicsMilliseconds, physicsSeconds * 1000f, first);
        DrawMilliseconds = Smooth(DrawMilliseconds, drawSeconds * 1000f, first);
    }

    private static float Smooth(float value, float sample, bool first) => first ? sample : value + (sample - value) * Smoothing;
}
