/*
 * Checks what happens to objects and components passed to Scene.Destroy: when they go, which hooks
 * run and in what order, and what stays behind. Removal takes effect at the end of a frame, so the
 * tests step the scene before they look at the result. Hook calls are read from the scene's
 * CallLog, which several tests clear after setup to drop Awake and OnEnable. With a delay, the
 * removal waits for that much game time.
 */
using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

public class DestructionTests
{
    /// <summary>Destroys its target during its first Update, then checks the target still works in the rest of the frame.</summary>
    private sealed class Destroyer : Component
    {
        /// <summary>
        /// Holds a SceneObject or a Component, and Update picks the matching Destroy overload by
        /// its type.
        /// </summary>
        public object? Target;
        public bool TargetFoundInLateUpdate;

        public override void Update()
        {
            if (Scene.Time.FrameCount != 0)
                return;
            if (Target is SceneObject o)
                Scene.Destroy(o);
            else
                Scene.Destroy((Component)Target!);
        }

        public override void LateUpdate()
        {
            // Searches by name after Update has called Destroy in the same frame, to show that
            // lookups still find the target.
            if (Scene.Time.FrameCount == 0)
                TargetFoundInLateUpdate = Scene.FindByName("target")?.GetComponent<LateProbe>() != null;
        }
    }

    private sealed class LateProbe : Probe
    {
        public override void LateUpdate() => Add("LateUpdate");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestructionTakesEffectAtTheEndOfTheFrame(bool wholeObject)
    {
        var scene = new Scene();
        // The target is created before the destroyer, so its Update comes first. LateUpdate is the
        // hook that shows it still running after Destroy was called.
        var target = scene.CreateObject("target");
        var probe = target.AddComponent<LateProbe>();
        var destroyer = scene.CreateObject("destroyer").AddComponent<Destroyer>();
        destroyer.Target = wholeObject ? target : probe;
        scene.Draw = () => CallLog.Of(scene).Add("Draw");
        CallLog.Of(scene).Clear();

        scene.Step(0.01f);
        scene.Step(0.01f);

        Assert.True(destroyer.TargetFoundInLateUpdate);
        // All but the last entry belong to the first frame: the hooks and Draw still run, then
        // OnDisable and OnDestroy. The second frame adds just a Draw.
        Assert.Equal(new[]
        {
            "target.Start", "target.Update", "target.LateUpdate", "Draw", "target.OnDisable", "target.OnDestroy", "Draw",
        }, CallLog.Of(scene));
        Assert.True(probe.IsDestroyed);
        Assert.Null(target.GetComponent<LateProbe>());
        Assert.Equal(wholeObject, target.IsDestroyed);
        Assert.Equal(wholeObject ? null : target, scene.FindByName("target"));
    }

    [Fact]
    public void ChildrenGoFirstAndEachObjectIsDisabledBeforeItIsDestroyed()
    {
        var scene = new Scene();
        var root = scene.CreateObject("root");
        root.AddComponent<Probe>();
        root.AddComponent<Probe>();
        var left = scene.CreateObject("left", root);
        left.AddComponent<Probe>();
        scene.CreateObject("leaf", left).AddComponent<Probe>();
        scene.CreateObject("right", root).AddComponent<Probe>();
        var log = CallLog.Of(scene);
        log.Clear();

        scene.Destroy(root);
        scene.Step(0.01f);

        // Children go last to first, so right precedes left, and leaf goes before its parent left.
        // The root's two probes are both disabled before either is destroyed. Start and Update are
        // filtered out because the objects still take part in the frame.
        Assert.Equal(new[]
        {
            "right.OnDisable", "right.OnDestroy",
            "leaf.OnDisable", "leaf.OnDestroy",
            "left.OnDisable", "left.OnDestroy",
            "root.OnDisable", "root.OnDisable", "root.OnDestroy", "root.OnDestroy",
        }, log.Where(e => !e.EndsWith(".Start") && !e.EndsWith(".Update")));
        Assert.Empty(scene.Objects);
    }

    // What was never woken gets no OnDestroy; what was not enabled gets no OnDisable.
    [Theory]
    [InlineData("never active", "")]
    [InlineData("deactivated", "o.OnDestroy")]
    [InlineData("disabled", "o.OnDestroy")]
    [InlineData("active", "o.OnDisable o.OnDestroy")]
    public void OnlyHooksThatApplyRun(string state, string hooks)
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        // Switching the object off before AddComponent keeps Awake from running. Doing it
        // afterwards, as in "deactivated", leaves a component that was woken and so still gets its
        // OnDestroy.
        if (state == "never active")
            o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        if (state == "deactivated")
            o.SetActive(false);
        if (state == "disabled")
            probe.Enabled = false;
        var log = CallLog.Of(scene);
        log.Clear();

        scene.Destroy(o);
        scene.Step(0.01f);

        Assert.Equal(hooks.Split(' ', StringSplitOptions.RemoveEmptyEntries), log.Where(e => e.EndsWith("OnDisable") || e.EndsWith("OnDestroy")));
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void DestroyedObjectsLeaveFindResults()
    {
        var scene = new Scene();
        var doomed = scene.CreateObject("twin");
        doomed.Tag = "Player";
        doomed.AddComponent<Probe>();
        var kept = scene.CreateObject("twin");
        kept.Tag = "Player";
        var keptProbe = kept.AddComponent<Probe>();

        scene.Destroy(doomed);
        Assert.Same(doomed, scene.FindByName("twin")); // until the end of the frame
        scene.Step(0.01f);

        Assert.Same(kept, scene.FindByName("twin"));
        Assert.Same(kept, scene.FindWithTag("Player"));
        Assert.Equal(new[] { kept }, scene.FindAllWithTag("Player"));
        // Including inactive objects widens the search, so a doomed probe that had merely been
        // disabled would still turn up here.
        Assert.Same(keptProbe, scene.FindFirst<Probe>(includeInactive: true));
        Assert.Equal(new[] { keptProbe }, scene.FindAll<Probe>(includeInactive: true));
        Assert.Equal(new[] { kept }, scene.Objects);
        Assert.False(doomed.IsAlive());
    }

    // Frames of 0.1 s: a delay of 0.25 s ends in frame 2.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyWithADelayWaitsForThatMuchGameTime(bool wholeObject)
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        var probe = o.AddComponent<Probe>();
        if (wholeObject)
            scene.Destroy(o, 0.25f);
        else
            scene.Destroy(probe, 0.25f);

        scene.Step(0.1f);
        scene.Step(0.1f);
        Assert.False(probe.IsDestroyed);
        // Game time goes from 0.2 s to 0.3 s here and passes the 0.25 s delay.
        scene.Step(0.1f);

        Assert.True(probe.IsDestroyed);
        Assert.Equal(wholeObject, o.IsDestroyed);
        // The frame that ends the delay still runs Update before the probe is removed, hence
        // three.
        Assert.Equal(3, CallLog.Of(scene).Count(e => e == "o.Update"));
    }

    [Fact]
    public void AComponentDestroyedAloneLeavesItsObjectAndSiblingsRunning()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        var doomed = o.AddComponent<LateProbe>();
        var sibling = o.AddComponent<Probe>();
        scene.Step(0.01f);
        var log = CallLog.Of(scene);
        log.Clear();

        scene.Destroy(doomed);
        scene.Destroy(doomed); // twice changes nothing
        scene.Step(0.01f);
        scene.Step(0.01f);

        // In the first frame both probes update, then doomed runs LateUpdate and is disabled and
        // destroyed, once despite the two Destroy calls. The last Update is the sibling's alone,
        // in the second frame.
        Assert.Equal(new[] { "o.Update", "o.Update", "o.LateUpdate", "o.OnDisable", "o.OnDestroy", "o.Update" }, log);
        Assert.Equal(new Component[] { o.Transform, sibling }, o.Components);
        Assert.True(o.ActiveInHierarchy);
        Assert.True(sibling.IsActiveAndEnabled);
    }

    [Fact]
    public void TheTransformCannotBeDestroyedAlone()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");

        // The request is refused with an error in the log rather than an exception, so the frame
        // runs on and the transform stays.
        scene.Destroy(o.Transform);
        scene.Step(0.01f);

        Assert.False(o.Transform.IsDestroyed);
        Assert.True(scene.LogBook.Contains(LogLevel.Error, "Destroying the transform of 'o' is not permitted; destroy the object instead."));
    }
}
