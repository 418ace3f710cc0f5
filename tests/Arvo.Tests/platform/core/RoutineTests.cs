/*
 * Checks in which frame and phase a routine resumes, and what ends it, by stepping a Scene by
 * hand. A test starts an iterator on a component with StartRoutine, calls Step with chosen frame
 * lengths, then reads a log or a counter. StartRoutine runs the body up to its first yield at
 * once, so counts include one run from before the next Step. The first frame is number 0. Phases,
 * FixedStepMarker and the scene's Draw callback can write to one shared list, whose order shows
 * what ran between what.
 */
using System.Collections;
using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

public class RoutineTests
{
    /// <summary>Marks the frame phases in the log and starts the routine under test in its first Update.</summary>
    private sealed class Phases : Component
    {
        /// <summary>
        /// Left null, the component just logs its phases.
        /// </summary>
        public Func<IEnumerator>? StartInFirstUpdate;
        public List<string> Log = new();

        public override void FixedUpdate() => Log.Add($"F@{Scene.Time.FrameCount}");
        public override void Update()
        {
            // Logged before the routine starts, so the mark for this Update comes ahead of
            // anything the routine writes.
            Log.Add($"U@{Scene.Time.FrameCount}");
            if (Scene.Time.FrameCount == 0 && StartInFirstUpdate != null)
                StartRoutine(StartInFirstUpdate());
        }
        public override void LateUpdate() => Log.Add($"L@{Scene.Time.FrameCount}");
    }

    /// <summary>Marks the systems' part of each fixed step (where physics steps) in the log.</summary>
    private sealed class FixedStepMarker : SceneSystem
    {
        /// <summary>
        /// Must be set before the first fixed step, which would otherwise fail on null; the test
        /// hands in the list from Phases.
        /// </summary>
        public List<string> Log = null!;

        protected internal override void FixedStep(float deltaTime) => Log.Add($"P@{Scene.Time.FrameCount}");
    }

    private sealed class Host : Component;

    private static Host NewHost(Scene scene, string name = "host") => scene.CreateObject(name).AddComponent<Host>();

    /// <summary>
    /// Calls resumed once, when the instruction is over. A null instruction waits for the next
    /// frame.
    /// </summary>
    private static IEnumerator Wait(object? instruction, Action resumed)
    {
        yield return instruction;
        resumed();
    }

    /// <summary>
    /// Ends on the resume after the last yield, so Frames(2) started in frame 0 is over in frame 2.
    /// With a count of 0 it ends without waiting.
    /// </summary>
    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++)
            yield return null;
    }

    private static IEnumerator Forever(Action each)
    {
        while (true)
        {
            // Runs before the yield, so each start counts one call and each later resume another.
            each();
            yield return null;
        }
    }

    // Frames of 0.01 s with the default fixed step of 0.02 s: fixed steps fall in frames 1, 3, 5...
    // The routine starts in the Update of frame 0, at game time 0.01.
    [Theory]
    [InlineData("null", "U@1")]
    [InlineData("WaitForSeconds", "U@3")]
    [InlineData("WaitForSecondsRealtime", "U@3")]
    [InlineData("WaitForEndOfFrame", "D@0")]
    [InlineData("WaitForFixedUpdate", "P@1")]
    [InlineData("WaitUntil", "U@2")]
    [InlineData("WaitWhile", "U@2")]
    [InlineData("nested IEnumerator", "U@2")]
    [InlineData("Routine", "U@2")]
    public void StartedInUpdateResumesInThePhaseItsYieldNames(string kind, string resumesAfter)
    {
        var scene = new Scene();
        var phases = scene.CreateObject("phases").AddComponent<Phases>();
        var log = phases.Log;
        scene.Draw = () => log.Add($"D@{scene.Time.FrameCount}");
        scene.GetSystem<FixedStepMarker>().Log = log;
        // The delegate puts off creating the instruction until the Update of frame 0, so the waits
        // are measured from there. At 0.01 s a wait of 0.025 s ends at 0.035 s, and the first
        // Update past that is in frame 3, at 0.04 s.
        phases.StartInFirstUpdate = () => Wait(kind switch
        {
            "null" => null,
            "WaitForSeconds" => new WaitForSeconds(0.025f),
            "WaitForSecondsRealtime" => new WaitForSecondsRealtime(0.025f),
            "WaitForEndOfFrame" => WaitForEndOfFrame.Instance,
            "WaitForFixedUpdate" => WaitForFixedUpdate.Instance,
            "WaitUntil" => new WaitUntil(() => scene.Time.FrameCount >= 2),
            "WaitWhile" => new WaitWhile(() => scene.Time.FrameCount < 2),
            "nested IEnumerator" => Frames(2),
            "Routine" => phases.StartRoutine(Frames(2)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        }, () => log.Add($"resumed@{scene.Time.FrameCount}"));

        // Five frames cover numbers 0 to 4, one more than the latest expected resume, so a second
        // resume would have a chance to show.
        for (int i = 0; i < 5; i++)
            scene.Step(0.01f);

        // The entry just before the resume names the phase it happened in. An index of 0 has no
        // such entry and -1 means that the routine didn't resume, so both fail.
        int resumed = log.FindIndex(e => e.StartsWith("resumed@"));
        Assert.True(resumed > 0, string.Join(" ", log));
        Assert.Equal(resumesAfter, log[resumed - 1]);
        // Cutting off the first two characters leaves the frame number, as in "P@1" to "1".
        Assert.Equal($"resumed@{resumesAfter[2..]}", log[resumed]);
        Assert.Single(log, e => e.StartsWith("resumed@"));
    }

    // Frames of 0.1 s; a wait of 0.25 s started before the first frame.
    [Theory]
    [InlineData(false, 1f, 2)]
    [InlineData(false, 0.5f, 4)]
    [InlineData(false, 0f, -1)]
    [InlineData(true, 0.5f, 2)]
    [InlineData(true, 0f, 2)]
    public void SecondsAreGameTimeUnlessRealtime(bool realtime, float timeScale, int expectedFrame)
    {
        var scene = new Scene();
        // Game time grows by 0.1 * timeScale a frame. At scale 1 it passes 0.25 in frame 2, at 0.5
        // it gets there in frame 4, and at 0 it stands still. The realtime wait ends in frame 2 at
        // either scale.
        scene.Time.TimeScale = timeScale;
        // Stays at -1 if the wait doesn't end, which the row with game time stopped expects.
        int resumedIn = -1;
        object wait = realtime ? new WaitForSecondsRealtime(0.25f) : new WaitForSeconds(0.25f);
        NewHost(scene).StartRoutine(Wait(wait, () => resumedIn = scene.Time.FrameCount));

        for (int i = 0; i < 10; i++)
            scene.Step(0.1f);

        Assert.Equal(expectedFrame, resumedIn);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void StartedBetweenFramesNullResumesInTheNextFrame(int framesBefore)
    {
        var scene = new Scene();
        for (int i = 0; i < framesBefore; i++)
            scene.Step(0.01f);
        int resumedIn = -1;

        // After three frames the coming one is number 3, and the null yield must end in it, not
        // one frame later.
        NewHost(scene).StartRoutine(Wait(null, () => resumedIn = scene.Time.FrameCount));
        scene.Step(0.01f);

        Assert.Equal(framesBefore, resumedIn);
    }

    [Fact]
    public void FixedUpdateWaitSkipsFramesWithoutAFixedStep()
    {
        var scene = new Scene();
        var resumes = new List<int>();
        IEnumerator body()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                resumes.Add(scene.Time.FrameCount);
            }
        }
        NewHost(scene).StartRoutine(body());

        // Unused time carries over: 0.01 + 0.01 makes one step of 0.02 in frame 1, then 0.005 is
        // left in frame 2, and 0.045 in frame 3 makes two steps. Both of those happen under frame
        // number 3, hence the repeated entry.
        scene.Step(0.01f); // no fixed step
        scene.Step(0.01f); // one
        scene.Step(0.005f); // none
        scene.Step(0.04f); // two, and the routine resumes after each

        Assert.Equal(new[] { 1, 3, 3 }, resumes);
    }

    [Fact]
    public void NestedEnumeratorsRunInsideTheOuterRoutine()
    {
        var scene = new Scene();
        var log = new List<string>();
        IEnumerator inner()
        {
            log.Add($"inner@{scene.Time.FrameCount}");
            yield return null;
            log.Add($"inner done@{scene.Time.FrameCount}");
        }
        IEnumerator outer()
        {
            log.Add("outer");
            yield return inner();
            log.Add($"outer done@{scene.Time.FrameCount}");
        }
        NewHost(scene).StartRoutine(outer());

        // Before any Step the outer body has already entered the inner one, so yielding an
        // enumerator costs no frame.
        Assert.Equal(new[] { "outer", "inner@0" }, log);
        scene.Step(0.01f);
        // One frame ends both: the outer body goes on in the same frame in which the inner one
        // finishes.
        Assert.Equal(new[] { "outer", "inner@0", "inner done@0", "outer done@0" }, log);
    }

    [Fact]
    public void WaitingOnARoutineStartedLaterResumesInTheFrameItFinishes()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        var log = new List<string>();
        IEnumerator inner()
        {
            yield return null;
            log.Add($"inner done@{scene.Time.FrameCount}");
        }
        IEnumerator outer()
        {
            yield return null; // the inner routine now starts after the outer one in the schedule
            yield return host.StartRoutine(inner());
            log.Add($"outer done@{scene.Time.FrameCount}");
        }
        host.StartRoutine(outer());

        // Frame 0 resumes the outer routine, which starts the inner one behind itself in the
        // schedule. In frame 1 the inner one finishes after the outer one's place has passed, and
        // the outer one must still go on in that frame rather than in frame 2.
        for (int i = 0; i < 4; i++)
            scene.Step(0.01f);

        Assert.Equal(new[] { "inner done@1", "outer done@1" }, log);
    }

    [Theory]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("deactivate and reactivate")]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("StopRoutine")]
    [InlineData("StopAllRoutines")]
    public void RoutineStops(string how)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var host = scene.CreateObject("child", parent).AddComponent<Host>();
        int runs = 0;
        var routine = host.StartRoutine(Forever(() => runs++));
        scene.Step(0.01f);
        scene.Step(0.01f);
        // Three runs by now: one at the start and one in each of the two frames.
        int runsBefore = runs;

        switch (how)
        {
            case "deactivate object": host.SceneObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            // Switching the object back on before the next frame must not bring the routine back,
            // so deactivation ends routines instead of pausing them.
            case "deactivate and reactivate": host.SceneObject.SetActive(false); host.SceneObject.SetActive(true); break;
            case "destroy object": scene.Destroy(host.SceneObject); break;
            case "destroy component": scene.Destroy(host); break;
            case "StopRoutine": host.StopRoutine(routine); break;
            case "StopAllRoutines": host.StopAllRoutines(); break;
        }
        for (int i = 0; i < 3; i++)
            scene.Step(0.01f);
        if (how.StartsWith("deactivate"))
        {
            // Both objects are made active again for one more frame, which would show a routine
            // that had merely been paused.
            host.SceneObject.SetActive(true);
            parent.SetActive(true);
            scene.Step(0.01f);
        }

        // A destroyed object still runs out its frame.
        Assert.Equal(how.StartsWith("destroy") ? runsBefore + 1 : runsBefore, runs);
        // The schedule must have let go of the routine as well; a stopped entry left behind would
        // be counted here.
        Assert.Equal(0, scene.Routines.Count);
    }

    /// <summary>
    /// Started again on a stopped routine, the same object runs only the new body, once a frame as a new routine
    /// would; a routine still running is not taken over.
    /// </summary>
    [Fact]
    public void AStoppedRoutineStartedAgainRunsOnlyTheNewBody()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        var log = new List<string>();
        var routine = host.StartRoutine(Forever(() => log.Add("old")));
        scene.Step(0.01f);

        host.StopRoutine(routine);
        // Passing the stopped routine as reuse hands back the same object with a new body. That
        // body runs once here and once in each of the three frames, which makes the four "new"
        // entries.
        var again = host.StartRoutine(Forever(() => log.Add("new")), reuse: routine);
        for (int i = 0; i < 3; i++)
            scene.Step(0.01f);

        Assert.Same(routine, again);
        Assert.Equal(new[] { "old", "old", "new", "new", "new", "new" }, log);
        // The routine offered for reuse is still running, so a separate one must be returned and
        // the running one left alone.
        var other = host.StartRoutine(Frames(1), reuse: again);
        Assert.NotSame(again, other);
        // Frames(1) finishes in this step, which leaves one routine in the schedule.
        scene.Step(0.01f);
        Assert.False(again.IsDone);
        Assert.Equal(1, scene.Routines.Count);
    }

    /// <summary>
    /// Disabling the component differs from deactivating its object, which ends the routine as
    /// RoutineStops shows.
    /// </summary>
    [Fact]
    public void RoutinesKeepRunningWhileTheirComponentIsDisabled()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        int runs = 0;
        host.StartRoutine(Forever(() => runs++));
        host.Enabled = false;

        for (int i = 0; i < 3; i++)
            scene.Step(0.01f);

        Assert.Equal(4, runs); // at the start and in each frame
    }

    [Fact]
    public void StartingOnAnInactiveObjectWarnsAndDoesNotRun()
    {
        var scene = new Scene();
        var host = NewHost(scene, "sleeper");
        host.SceneObject.SetActive(false);
        bool ran = false;

        var routine = host.StartRoutine(Forever(() => ran = true));

        // The caller still gets a routine object, already done, so it can be checked like any
        // other. The body would set ran before its first yield, so a false value shows it wasn't
        // entered.
        Assert.True(routine.IsDone);
        Assert.False(ran);
        Assert.True(scene.LogBook.Contains(LogLevel.Warning, "Routine couldn't be started because the object 'sleeper' is inactive."));
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndTheOthersGoOn()
    {
        var scene = new Scene();
        var host = NewHost(scene, "thrower");
        int before = 0, after = 0;
        IEnumerator throws()
        {
            // Yielding first makes the exception arise during Step, where the scene has to catch
            // it, and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        host.StartRoutine(Forever(() => before++));
        // Started between two healthy routines, so the later one shows that the schedule carries
        // on past the failure.
        var broken = host.StartRoutine(throws());
        host.StartRoutine(Forever(() => after++));

        for (int i = 0; i < 3; i++)
            scene.Step(0.01f);

        Assert.True(broken.IsDone);
        Assert.Equal(4, before); // at the start and in each frame
        Assert.Equal(4, after);
        // Exactly one error in three frames shows that the broken routine isn't resumed after it
        // throws.
        var error = Assert.Single(scene.LogBook.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Exception in routine of thrower (Host): System.InvalidOperationException: routine broke", error.Text);
    }
}
