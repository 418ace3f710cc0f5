/*
 * Pins down when a component's hooks run as objects are switched on and off, components are
 * enabled and disabled, and frames are stepped. Probe and its subclasses write entries such as
 * "child.OnEnable" into the scene's CallLog, and each test compares that list with the expected
 * order. Awake and OnEnable come straight from AddComponent or SetActive, while Start and Update
 * need a Step. Many tests therefore clear the log after setup, so that just the hooks under test
 * remain.
 */
using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

public class ActivationTests
{
    private static SceneObject Inactive(Scene scene, string name, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void AwakeAndOnEnableRunWhenTheComponentIsAddedToAnActiveObject()
    {
        var scene = new Scene();
        scene.CreateObject("a").AddComponent<Probe>();

        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, CallLog.Of(scene));
    }

    [Fact]
    public void AwakeWaitsUntilTheObjectIsActiveInTheHierarchyAndRunsOnce()
    {
        var scene = new Scene();
        var parent = Inactive(scene, "parent");
        var child = scene.CreateObject("child", parent);
        child.AddComponent<Probe>();
        // Of returns the live list, so log keeps showing later calls without being fetched again.
        var log = CallLog.Of(scene);
        Assert.Empty(log);

        child.SetActive(false);
        parent.SetActive(true);
        Assert.Empty(log); // the parent is active now but the child is not
        child.SetActive(true);
        child.SetActive(false);
        child.SetActive(true);

        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.OnDisable", "child.OnEnable" }, log);
    }

    [Fact]
    public void AwakeRunsForADisabledComponentButOnEnableDoesNot()
    {
        var scene = new Scene();
        var o = Inactive(scene, "o");
        // Enabled is cleared while the object is still inactive. On an active object, AddComponent
        // would already have logged OnEnable.
        o.AddComponent<Probe>().Enabled = false;

        o.SetActive(true);

        Assert.Equal(new[] { "o.Awake" }, CallLog.Of(scene));
    }

    // Each step: what to change, and the hooks it calls on the child's component.
    [Theory]
    [InlineData("parent off", "OnDisable")]
    [InlineData("parent off,child off,parent on", "OnDisable")]
    [InlineData("parent off,child off,parent on,child on", "OnDisable OnEnable")]
    [InlineData("disable,parent off,enable", "OnDisable")]
    [InlineData("disable,parent off,enable,parent on", "OnDisable OnEnable")]
    [InlineData("child off,disable,child on,enable", "OnDisable OnEnable")]
    [InlineData("disable,disable,enable,enable", "OnDisable OnEnable")]
    [InlineData("parent off,parent off,parent on", "OnDisable OnEnable")]
    public void OnEnableAndOnDisableFollowActiveInHierarchyAndEnabled(string changes, string hooks)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent);
        var probe = child.AddComponent<Probe>();
        var log = CallLog.Of(scene);
        // Drops the Awake and OnEnable that AddComponent caused on the active child.
        log.Clear();

        // A hook runs when the combined state flips, not at each change. In "disable,parent
        // off,enable,parent on" the first step logs OnDisable, the next two log nothing because
        // another switch is still off, and the last logs OnEnable.
        foreach (var change in changes.Split(','))
        {
            switch (change)
            {
                case "parent off": parent.SetActive(false); break;
                case "parent on": parent.SetActive(true); break;
                case "child off": child.SetActive(false); break;
                case "child on": child.SetActive(true); break;
                case "disable": probe.Enabled = false; break;
                case "enable": probe.Enabled = true; break;
            }
        }

        Assert.Equal(hooks.Split(' ').Select(h => "child." + h), log);
        // The last hook logged tells the final state, so IsActiveAndEnabled must agree with it.
        Assert.Equal(log[^1] == "child.OnEnable", probe.IsActiveAndEnabled);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisables()
    {
        var scene = new Scene();
        var sleeping = Inactive(scene, "sleeping");
        var o = scene.CreateObject("o");
        o.AddComponent<Probe>();
        CallLog.Of(scene).Clear();

        // Reparenting changes ActiveInHierarchy but leaves the object's own ActiveSelf alone,
        // which is why moving it back to the root is enough to enable it again.
        o.Transform.SetParent(sleeping.Transform);
        Assert.False(o.ActiveInHierarchy);
        Assert.True(o.ActiveSelf);
        o.Transform.SetParent(null);

        Assert.Equal(new[] { "o.OnDisable", "o.OnEnable" }, CallLog.Of(scene));
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdate()
    {
        var scene = new Scene();
        var o = scene.CreateObject("o");
        o.AddComponent<Probe>();
        var log = CallLog.Of(scene);
        log.Clear();
        Assert.Empty(log); // not at creation

        scene.Step(0.01f);
        // Switching the object off and on between frames checks that a second OnEnable does not
        // bring a second Start.
        o.SetActive(false);
        o.SetActive(true);
        scene.Step(0.01f);

        Assert.Equal(new[] { "o.Start", "o.Update", "o.OnDisable", "o.OnEnable", "o.Update" }, log);
    }

    [Fact]
    public void StartWaitsForAComponentDisabledBeforeItsFirstFrame()
    {
        var scene = new Scene();
        var probe = scene.CreateObject("o").AddComponent<Probe>();
        probe.Enabled = false;
        var log = CallLog.Of(scene);
        log.Clear();

        scene.Step(0.01f);
        scene.Step(0.01f);
        Assert.Empty(log);

        probe.Enabled = true;
        scene.Step(0.01f);
        Assert.Equal(new[] { "o.OnEnable", "o.Start", "o.Update" }, log);
    }

    [Fact]
    public void AComponentAddedDuringUpdateStartsAndUpdatesInTheNextFrame()
    {
        var scene = new Scene();
        scene.CreateObject("adder").AddComponent<Adder>();
        var log = CallLog.Of(scene);

        scene.Step(0.01f);
        // AddComponent wakes the new probe at once, but its Start and Update wait for the next
        // frame.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, log);
        scene.Step(0.01f);
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update" }, log);
    }

    private sealed class Adder : Component
    {
        public override void Update()
        {
            // FrameCount is still 0 during the first frame's updates, so one late object is made
            // however many frames run.
            if (Scene.Time.FrameCount == 0)
                Scene.CreateObject("late").AddComponent<Probe>();
        }
    }

    private sealed class Plain : Probe;

    [ExecutionOrder(-100)]
    private sealed class First : Probe;

    [ExecutionOrder(50)]
    private sealed class Last : Probe;

    private sealed class InheritsLast : Probe; // the attribute is on its sibling, not its base

    [Fact]
    public void UpdatesRunByExecutionOrderThenCreationOrder()
    {
        var scene = new Scene();
        var waiting = Inactive(scene, "b"); // created first, started a frame later: still first among the plain ones
        waiting.AddComponent<Plain>();
        scene.CreateObject("a").AddComponent<Plain>();
        scene.CreateObject("last").AddComponent<Last>();
        scene.CreateObject("c").AddComponent<InheritsLast>();
        scene.CreateObject("first").AddComponent<First>();
        // This frame starts the components that are active, so the next one has just b left to
        // start.
        scene.Step(0.01f);
        waiting.SetActive(true);
        var log = CallLog.Of(scene);
        log.Clear();

        scene.Step(0.01f);

        // Start for b comes before any Update, even that of First at -100. The updates then go
        // -100, unmarked, 50, with b, a and c sharing the unmarked place in creation order.
        Assert.Equal(new[] { "b.Start", "first.Update", "b.Update", "a.Update", "c.Update", "last.Update" }, log);
    }

    private sealed class Thrower : Probe
    {
        public string Throws = "";

        /// <summary>
        /// These overrides replace the hooks of Probe, so a call is logged only if it did not
        /// throw.
        /// </summary>
        public override void Start() => Fail("Start");
        public override void Update() => Fail("Update");

        private void Fail(string hook)
        {
            if (Throws == hook)
                throw new InvalidOperationException(hook + " broke");
            Add(hook);
        }
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    public void AThrowingHookIsLoggedAndTheOtherComponentsStillRun(string hook)
    {
        var scene = new Scene();
        scene.CreateObject("bad").AddComponent<Thrower>().Throws = hook;
        scene.CreateObject("good").AddComponent<Thrower>();
        var log = CallLog.Of(scene);
        log.Clear();

        scene.Step(0.01f);
        scene.Step(0.01f);

        // A failed Start is not retried and does not block Update, so two frames give two updates
        // and one error. A failing Update is called again in the next frame and gives two errors.
        var bad = hook == "Start" ? new[] { "bad.Update", "bad.Update" } : new[] { "bad.Start" };
        Assert.Equal(bad, log.Where(e => e.StartsWith("bad.")));
        Assert.Equal(new[] { "good.Start", "good.Update", "good.Update" }, log.Where(e => e.StartsWith("good.")));
        var errors = scene.LogBook.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(hook == "Start" ? 1 : 2, errors.Count);
        Assert.StartsWith($"Exception in bad (Thrower).{hook}: System.InvalidOperationException: {hook} broke", errors[0].Text);
    }
}
