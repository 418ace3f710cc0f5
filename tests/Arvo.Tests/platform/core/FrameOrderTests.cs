/*
 * Pins down the order in which a scene calls component hooks, resumes routines and draws during a
 * frame. Recorder, Early and the scene's Draw callback append to one shared list, each entry
 * stamped with the frame count, and the test compares that list with the full expected sequence
 * after two calls to Step.
 */
using System.Collections;
using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls = null!;
        public string Label = "";

        private void Add(string hook) => Calls.Add($"{Label}.{hook}@{Scene.Time.FrameCount}");

        public override void Awake() => Add("Awake");
        public override void OnEnable() => Add("OnEnable");
        public override void Start()
        {
            Add("Start");
            // Both routines loop and yield before they record, so each adds one entry each time
            // the scene resumes it.
            StartRoutine(Fixed());
            StartRoutine(EndOfFrame());
        }
        public override void FixedUpdate() => Add("FixedUpdate");
        public override void Update() => Add("Update");
        public override void LateUpdate() => Add("LateUpdate");
        public override void OnBeforeRender() => Add("OnBeforeRender");
        public override void OnDisable() => Add("OnDisable");
        public override void OnDestroy() => Add("OnDestroy");

        private IEnumerator Fixed()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                Add("AfterFixed");
            }
        }

        private IEnumerator EndOfFrame()
        {
            while (true)
            {
                yield return WaitForEndOfFrame.Instance;
                Add("EndOfFrame");
            }
        }
    }

    /// <summary>
    /// Added after Recorder, yet its Update is expected first, so the order comes from the
    /// attribute.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early : Component
    {
        public List<string> Calls = null!;
        public override void Update() => Calls.Add($"Early.Update@{Scene.Time.FrameCount}");
    }

    [Fact]
    public void HooksRunInFrameOrderAcrossFixedStepsAndTimeScale()
    {
        var scene = new Scene();
        var calls = new List<string>();
        var o = scene.CreateObject("o");
        // Inactive while it is set up, since Awake would otherwise run before Calls is assigned
        // and fail on the null list.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Calls = calls;
        r.Label = "R";
        o.AddComponent<Early>().Calls = calls;
        o.SetActive(true);
        scene.Draw = () => calls.Add($"Draw@{scene.Time.FrameCount}");

        scene.Step(0.05f); // two fixed steps of 0.02 are due
        scene.Time.TimeScale = 0.5f;
        // The steps use up 0.02 of the 0.025 available, leaving 0.005, too little for another.
        scene.Step(0.03f); // 0.015 of game time: with 0.01 left over, one more step is due

        Assert.Equal(new[]
        {
            "R.Awake@0", "R.OnEnable@0",
            "R.Start@0",
            "R.FixedUpdate@0", "R.AfterFixed@0", "R.FixedUpdate@0", "R.AfterFixed@0",
            "Early.Update@0", "R.Update@0", "R.LateUpdate@0", "R.OnBeforeRender@0", "Draw@0", "R.EndOfFrame@0",
            "R.FixedUpdate@1", "R.AfterFixed@1",
            "Early.Update@1", "R.Update@1", "R.LateUpdate@1", "R.OnBeforeRender@1", "Draw@1", "R.EndOfFrame@1",
        }, calls);
        // The scale applies to game time alone: 0.05 + 0.03 * 0.5 = 0.065, while unscaled time is
        // 0.05 + 0.03 = 0.08.
        Assert.Equal(0.05f + 0.015f, scene.Time.Now, 5);
        Assert.Equal(0.08f, scene.Time.UnscaledNow, 5);
    }
}
