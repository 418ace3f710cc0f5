/*
 * Drives a scene's clock through Step with chosen frame lengths and checks how much time passes
 * and how many fixed steps run. Tests that need a component go through NewCounter, whose
 * StepCounter counts fixed steps and copies the clock's values from inside the hooks, since
 * DeltaTime differs between a fixed step and an Update. The game clock is scaled and capped, while
 * the unscaled clock follows valid frame lengths as given.
 */
using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

public class ClockTests
{
    private sealed class StepCounter : Component
    {
        public int FixedSteps;
        public float DeltaInFixedStep, DeltaInUpdate;
        /// <summary>
        /// Starts as true so that a false value later proves that Update ran and wrote it.
        /// </summary>
        public bool InFixedStepDuringUpdate = true;

        public override void FixedUpdate()
        {
            FixedSteps++;
            DeltaInFixedStep = Scene.Time.DeltaTime;
        }

        public override void Update()
        {
            DeltaInUpdate = Scene.Time.DeltaTime;
            InFixedStepDuringUpdate = Scene.Time.InFixedStep;
        }
    }

    /// <summary>
    /// The zero-length frame leaves both clocks at 0 but still counts, so FrameCount is 1 on
    /// return.
    /// </summary>
    private static (Scene, StepCounter) NewCounter()
    {
        var scene = new Scene();
        var counter = scene.CreateObject("counter").AddComponent<StepCounter>();
        scene.Step(0f); // starts the counter
        return (scene, counter);
    }

    // 0 means the default (8 steps, a third of a second).
    [Theory]
    [InlineData(0, 0f, 8, 1f / 3f)]
    [InlineData(3, 0f, 3, 1f / 3f)]
    [InlineData(0, 0.1f, 5, 0.1f)]
    public void ALongFrameRunsCappedFixedStepsAndAdvancesTheGameClockByTheMaximumDelta(int maxSteps, float maxDelta, int steps, float gameSeconds)
    {
        var (scene, counter) = NewCounter();
        if (maxSteps > 0)
            scene.Time.MaxFixedStepsPerFrame = maxSteps;
        if (maxDelta > 0f)
            scene.Time.MaximumDeltaTime = maxDelta;

        // The 10 s are cut first to the maximum delta and then by the step cap. A maximum of 0.1 s
        // gives five steps of 0.02 s, while a third of a second would hold 16 and stops at 8.
        scene.Step(10f);

        Assert.Equal(steps, counter.FixedSteps);
        Assert.Equal(gameSeconds, scene.Time.Now, 5);
        Assert.Equal(gameSeconds, scene.Time.DeltaTime, 5);
        Assert.Equal(10f, scene.Time.UnscaledNow, 5);
        Assert.Equal(10f, scene.Time.UnscaledDeltaTime, 5);

        scene.Step(0.02f); // the steps cut off are dropped, not carried into the next frame
        Assert.Equal(steps + 1, counter.FixedSteps);
    }

    [Fact]
    public void TimeScaleZeroPausesFixedStepsAndTheGameClockButNotTheUnscaledClock()
    {
        var (scene, counter) = NewCounter();
        scene.Step(0.1f);
        var before = (counter.FixedSteps, scene.Time.Now, scene.Time.SinceSceneLoad, scene.Time.FrameCount);

        scene.Time.TimeScale = 0f;
        for (int i = 0; i < 10; i++)
            scene.Step(0.1f);

        Assert.Equal((before.FixedSteps, before.Now, before.SinceSceneLoad), (counter.FixedSteps, scene.Time.Now, scene.Time.SinceSceneLoad));
        Assert.Equal(before.FrameCount + 10, scene.Time.FrameCount);
        Assert.Equal(0f, counter.DeltaInUpdate);
        Assert.Equal(0.1f, scene.Time.UnscaledDeltaTime);
        // One running frame and ten paused ones of 0.1 s add up to 1.1 s.
        Assert.Equal(1.1f, scene.Time.UnscaledNow, 5);
    }

    [Theory]
    [InlineData(1f, 0.02f, 5)]
    [InlineData(2f, 0.02f, 8)] // 0.2 s of game time is 10 steps, capped at 8
    [InlineData(0.5f, 0.02f, 2)]
    [InlineData(1f, 0.01f, 8)]
    [InlineData(1f, 0.05f, 2)]
    public void FixedStepsFollowScaledTime(float timeScale, float fixedDelta, int steps)
    {
        var (scene, counter) = NewCounter();
        scene.Time.TimeScale = timeScale;
        scene.Time.FixedDeltaTime = fixedDelta;

        // At half speed 0.1 s becomes 0.05 s of game time, which holds two whole steps of 0.02 s.
        scene.Step(0.1f);

        Assert.Equal(steps, counter.FixedSteps);
        Assert.Equal(fixedDelta, counter.DeltaInFixedStep);
        Assert.Equal(0.1f * timeScale, counter.DeltaInUpdate, 5);
        Assert.False(counter.InFixedStepDuringUpdate);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ABadFrameLengthCountsAsNoTime(float seconds)
    {
        var (scene, counter) = NewCounter();

        scene.Step(seconds);

        Assert.Equal((0f, 0f, 0), (scene.Time.Now, scene.Time.UnscaledNow, counter.FixedSteps));
        // The bad frame is still counted: one from NewCounter plus this one.
        Assert.Equal(2, scene.Time.FrameCount);
    }

    [Fact]
    public void BadSettingsAreIgnored()
    {
        var clock = new Scene().Time;

        clock.TimeScale = float.NaN;
        clock.FixedDeltaTime = 0f;
        clock.MaximumDeltaTime = -1f;
        Assert.Equal((1f, Clock.DefaultFixedDeltaTime, 1f / 3f), (clock.TimeScale, clock.FixedDeltaTime, clock.MaximumDeltaTime));

        // A negative scale is clamped to 0, unlike the NaN above, which leaves the old value.
        clock.TimeScale = -2f;
        Assert.Equal(0f, clock.TimeScale);
    }
}
