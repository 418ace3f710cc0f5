namespace Arvo.Platform;

/// <summary>
/// A scene's clocks: the scaled game clock, the unscaled real clock and the fixed step.
/// Inside a fixed step <see cref="DeltaTime"/> reads the fixed step so physics code can use one name.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;
    private float fixedDeltaTime = DefaultFixedDeltaTime;
    private float maximumDeltaTime = 1f / 3f;
    private double now, unscaledNow, sceneLoadedAt, accumulator;
    private float frameDelta, unscaledDelta;

    /// <summary>Seconds of game time this frame (the fixed step while inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : frameDelta;

    public float UnscaledDeltaTime => unscaledDelta;

    public float Now => (float)now;

    public float UnscaledNow => (float)unscaledNow;

    public float SinceSceneLoad => (float)(now - sceneLoadedAt);

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; private set; }

    /// <summary>Whether a frame is running; between frames <see cref="FrameCount"/> already names the next one.</summary>
    internal bool InFrame { get; private set; }

    /// <summary>How far the game clock is between the last fixed step and the next, 0..1, for interpolated poses.</summary>
    public float FixedStepFraction => (float)(accumulator / fixedDeltaTime);

    /// <summary>Game time per real time; 0 pauses the game clock and the fixed steps.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : timeScale;
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (float.IsFinite(value) && value > 0f)
                fixedDeltaTime = value;
        }
    }

    /// <summary>The longest frame the game clock will take; a longer frame (a hitch, a breakpoint) is cut to this.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (float.IsFinite(value) && value > 0f)
                maximumDeltaTime = value;
        }
    }

    /// <summary>At most this many fixed steps run in one frame, so a slow frame cannot cause a slower next one.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    internal void BeginFrame(float seconds)
    {
        InFrame = true;
        unscaledDelta = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        frameDelta = Math.Min(unscaledDelta, maximumDeltaTime) * timeScale;
        unscaledNow += unscaledDelta;
        now += frameDelta;
        accumulator += frameDelta;
    }

    /// <summary>Takes one due fixed step off the accumulator; false when none is due or the cap is reached.</summary>
    internal bool TakeFixedStep(int stepsTaken)
    {
        if (accumulator < fixedDeltaTime)
            return false;
        if (stepsTaken >= MaxFixedStepsPerFrame)
        {
            accumulator %= fixedDeltaTime;
            return false;
        }
        accumulator -= fixedDeltaTime;
        return true;
    }

    internal void EnterFixedStep() => InFixedStep = true;

    internal void ExitFixedStep() => InFixedStep = false;

    internal void EndFrame()
    {
        FrameCount++;
        InFrame = false;
    }

    internal void MarkSceneLoaded() => sceneLoadedAt = now;
}
