/*
 * Checks how engine events deliver an invocation to two kinds of listener: bound calls, which are
 * PersistentCall entries in Calls naming a target and a method, and run-time delegates added with
 * AddListener. Make wraps an event of the requested type in a Case, so the theories over Kinds run
 * the same steps on each type without knowing its argument list. Bound calls write to the Heard
 * list of a Listener component, and the delegates in those theories write to the same list, which
 * makes the order of the two kinds comparable. The other tests build an event directly and cover
 * removal, nesting, destroyed targets and unmatched methods.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Core;

public class EngineEventTests
{
    /// <summary>
    /// Target for bound calls, which find these methods by name and arguments. Entries from the
    /// Hear methods start with "bound", so they can be told apart from the "run" entries that
    /// run-time delegates add.
    /// </summary>
    private sealed class Listener : Component
    {
        public List<string> Heard = new();

        public void Note(string text) => Heard.Add(text);
        public void NoteTimes(string text, int times) => Heard.Add($"{text} x{times}");
        public void Hear() => Heard.Add("bound -");
        public void HearFloat(float f) => Heard.Add($"bound {f}");
        public void HearFloats(float a, float b) => Heard.Add($"bound {a} {b}");
        public void HearVector2(Vector2 v) => Heard.Add($"bound {v}");
        public void HearVector3(Vector3 v) => Heard.Add($"bound {v}");
        public void HearHit(RaycastHit hit) => Heard.Add($"bound {hit.Distance}");
        public void Fail() => throw new InvalidOperationException("listener broke");
    }

    /// <summary>One event of the family with what differs between them: the pass-through method and how to add and invoke.</summary>
    private sealed record Case(List<PersistentCall> Calls, Action<Action<string>> AddListener, Action Invoke, string PassThrough, string Argument);

    /// <summary>
    /// Builds a fresh event on each call, and the returned delegates capture it, so tests share no
    /// listeners. Argument is formatted by the same interpolation as the listeners use, so the
    /// expected text matches under whatever culture the tests run in.
    /// </summary>
    private static Case Make(string kind)
    {
        switch (kind)
        {
            case "EngineEvent":
                var plain = new EngineEvent();
                // This event carries no value, so "-" stands in for the argument both here and in
                // Listener.Hear.
                return new(plain.Calls, note => plain.AddListener(() => note("-")), () => plain.Invoke(), "Hear", "-");
            case "FloatEvent":
                var one = new FloatEvent();
                return new(one.Calls, note => one.AddListener(f => note($"{f}")), () => one.Invoke(1.5f), "HearFloat", $"{1.5f}");
            case "FloatFloatEvent":
                var two = new FloatFloatEvent();
                return new(two.Calls, note => two.AddListener((a, b) => note($"{a} {b}")), () => two.Invoke(1f, -2f), "HearFloats", $"{1f} {-2f}");
            case "Vector2Event":
                var v2 = new Vector2Event();
                return new(v2.Calls, note => v2.AddListener(v => note($"{v}")), () => v2.Invoke(new Vector2(1f, 2f)), "HearVector2", $"{new Vector2(1f, 2f)}");
            case "Vector3Event":
                var v3 = new Vector3Event();
                return new(v3.Calls, note => v3.AddListener(v => note($"{v}")), () => v3.Invoke(new Vector3(1f, 2f, 3f)), "HearVector3", $"{new Vector3(1f, 2f, 3f)}");
            case "RaycastHitEvent":
                var hits = new RaycastHitEvent();
                return new(hits.Calls, note => hits.AddListener(h => note($"{h.Distance}")), () => hits.Invoke(new RaycastHit { Distance = 2.5f }), "HearHit", $"{2.5f}");
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    private static Listener NewListener(Scene scene, string name = "listener") => scene.CreateObject(name).AddComponent<Listener>();

    /// <summary>
    /// Each name here needs a case in Make, whose default branch throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "EngineEvent", "FloatEvent", "FloatFloatEvent", "Vector2Event", "Vector3Event", "RaycastHitEvent" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BoundCallsRunFirstThenRunTimeListenersInTheOrderAdded(string kind)
    {
        var scene = new Scene();
        var l = NewListener(scene);
        var e = Make(kind);
        e.AddListener(arg => l.Heard.Add($"run {arg} #1")); // added before the bound calls: still after them
        // Constant arguments are stored with the call and replace the event's own value, so
        // NoteTimes gets "const" and 2 whatever the event type.
        e.Calls.Add(new PersistentCall(l, nameof(Listener.NoteTimes), "const", 2));
        // Null in place of the arguments makes the call pass on the event's own values, so
        // PassThrough must name a method whose parameters match the event type.
        e.Calls.Add(new PersistentCall(l, e.PassThrough, null));
        e.Calls.Add(new PersistentCall(l, nameof(Listener.Note), "last bound"));
        e.AddListener(arg => l.Heard.Add($"run {arg} #2"));

        e.Invoke();
        e.Invoke();

        // For FloatEvent, Argument is the text of 1.5, so one invocation gives the constant call,
        // "bound 1.5", "last bound", then the two "run 1.5" entries. Two invocations give the same
        // five entries twice, which also shows that no listener is used up by running.
        var once = new[] { "const x2", $"bound {e.Argument}", "last bound", $"run {e.Argument} #1", $"run {e.Argument} #2" };
        Assert.Equal(once.Concat(once), l.Heard);
        Assert.Empty(scene.LogBook.Entries);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AThrowingListenerIsLoggedAndTheRestStillRun(string kind)
    {
        var scene = new Scene();
        var l = NewListener(scene);
        var e = Make(kind);
        // The call stores no arguments, so it matches the parameterless Fail even on events that
        // carry a value.
        e.Calls.Add(new PersistentCall(l, nameof(Listener.Fail)));
        e.Calls.Add(new PersistentCall(l, nameof(Listener.Note), "after bound failure"));
        e.AddListener(_ => throw new InvalidOperationException("run-time listener broke"));
        e.AddListener(_ => l.Heard.Add("after run-time failure"));

        e.Invoke();

        Assert.Equal(new[] { "after bound failure", "after run-time failure" }, l.Heard);
        var errors = scene.LogBook.Entries.Where(x => x.Level == LogLevel.Error).Select(x => x.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Exception in event listener Listener.Fail: System.InvalidOperationException: listener broke", errors[0]);
        // A lambda's method name is chosen by the compiler, so the test checks the fixed prefix
        // and the exception text rather than the whole message.
        Assert.StartsWith("Exception in event listener ", errors[1]);
        Assert.Contains("System.InvalidOperationException: run-time listener broke", errors[1]);
    }

    [Fact]
    public void AListenerMayRemoveListenersWhileTheEventRuns()
    {
        var e = new FloatEvent();
        var heard = new List<string>();
        Action<float> second = f => heard.Add("second");
        // Assigned before the lambda because the lambda refers to itself. It captures the
        // variable, not the null, so it sees the real delegate by the time it runs.
        Action<float> first = null!;
        first = f =>
        {
            heard.Add("first");
            e.RemoveListener(first);
            e.RemoveListener(second);
            e.AddListener(_ => heard.Add("added"));
        };
        e.AddListener(first);
        e.AddListener(second);
        e.AddListener(_ => heard.Add("third"));

        e.Invoke(1f); // runs the listeners as they were when it began
        e.Invoke(1f);

        // The first invocation still reaches "second", although "first" removed it beforehand, and
        // does not reach the listener added meanwhile. That leaves "third" and "added" for the
        // second invocation, hence a count of two.
        Assert.Equal(new[] { "first", "second", "third", "third", "added" }, heard);
        Assert.Equal(2, e.ListenerCount);
    }

    [Fact]
    public void AListenerMayInvokeTheSameEventAgain()
    {
        var e = new FloatEvent();
        var heard = new List<float>();
        e.AddListener(f =>
        {
            // The guard lets the nested call through once. With 2 it does nothing, so the
            // recursion ends there.
            if (f == 1f)
                e.Invoke(2f);
        });
        e.AddListener(heard.Add);

        e.Invoke(1f);

        // The nested invocation runs to its end before the outer one reaches its second listener,
        // so 2 is recorded ahead of 1.
        Assert.Equal(new[] { 2f, 1f }, heard);
    }

    [Fact]
    public void ADestroyedTargetIsSkipped()
    {
        var scene = new Scene();
        var gone = NewListener(scene, "gone");
        var kept = NewListener(scene, "kept");
        var e = new FloatEvent();
        e.Calls.Add(new PersistentCall(gone, nameof(Listener.HearFloat), null));
        // Binds to the object itself as well as to its component, so both kinds of target are
        // covered once destroyed.
        e.Calls.Add(new PersistentCall(gone.SceneObject, nameof(SceneObject.SetActive), true));
        e.Calls.Add(new PersistentCall(kept, nameof(Listener.HearFloat), null));

        scene.Destroy(gone.SceneObject);
        // A whole frame passes between the destruction and the invocation.
        scene.Step(0.01f);
        e.Invoke(3f);

        Assert.Empty(gone.Heard);
        Assert.Equal(new[] { "bound 3" }, kept.Heard);
        // Skipping a destroyed target is silent, unlike a method that cannot be matched, which
        // logs a warning.
        Assert.Empty(scene.LogBook.Entries);
    }

    [Fact]
    public void ASceneObjectCanBeATarget()
    {
        var scene = new Scene();
        var door = scene.CreateObject("door");
        var e = new EngineEvent();
        e.Calls.Add(new PersistentCall(door, nameof(SceneObject.SetActive), false));

        e.Invoke();

        Assert.False(door.ActiveSelf);
    }

    /// <summary>
    /// The cases are an unknown name, a constant of the wrong type and an event value of the wrong
    /// type. An empty array means a call with no arguments, while null means passing the event's
    /// value through.
    /// </summary>
    [Theory]
    [InlineData("Missing", new object[] { })]
    [InlineData("HearFloat", new object[] { "not a float" })]
    [InlineData("Note", null)] // passing the float through to a method that takes a string
    public void ACallThatMatchesNoMethodWarnsOnceAndTheRestStillRun(string method, object[]? arguments)
    {
        var scene = new Scene();
        var l = NewListener(scene);
        var e = new FloatEvent();
        e.Calls.Add(new PersistentCall(l, method, arguments));
        e.Calls.Add(new PersistentCall(l, nameof(Listener.HearFloat), null));

        e.Invoke(1f);
        e.Invoke(2f);

        Assert.Equal(new[] { "bound 1", "bound 2" }, l.Heard);
        // Two invocations failed to match but the text is logged once, while the valid call after
        // it ran both times.
        Assert.Equal(1, scene.LogBook.Count($"Event listener Listener.{method} could not be found with matching arguments."));
    }
}
