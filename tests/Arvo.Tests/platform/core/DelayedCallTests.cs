/*
 * Checks calls that a component schedules by method name with Invoke and InvokeRepeating. Caller
 * stamps each logged call with the frame number, so a test schedules a name, runs some frames and
 * compares entries such as "Ping@2". Delays count in game time, and due calls run between Update
 * and LateUpdate. Several tests also check that the scene's DelayedCalls is empty afterwards.
 */
using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

public class DelayedCallTests
{
    private class Caller : Component
    {
        public List<string> Log = new();

        private void Add(string what) => Log.Add($"{what}@{Scene.Time.FrameCount}");

        public override void Update() => Add("U");
        public override void LateUpdate() => Add("L");
        public void Ping() => Add("Ping");
        public void Fail() => throw new InvalidOperationException("call broke");
        private void Secret() => Add("Secret");
    }

    private sealed class DerivedCaller : Caller;

    private static (Scene, Caller) NewCaller()
    {
        var scene = new Scene();
        return (scene, scene.CreateObject("caller").AddComponent<Caller>());
    }

    private static void Frames(Scene scene, int count, float seconds = 0.1f)
    {
        for (int i = 0; i < count; i++)
            scene.Step(seconds);
    }

    /// <summary>
    /// The "@" ends the name, so a search for "U" cannot match a longer name that starts with U.
    /// </summary>
    private static List<string> Only(Caller c, string what) => c.Log.Where(e => e.StartsWith(what + "@")).ToList();

    // Frames of 0.1 s: game time after frame n is 0.1 (n + 1).
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 2)]
    [InlineData(0.3f, 2)]
    [InlineData(0.31f, 3)]
    public void InvokeRunsInTheFirstFrameAtOrAfterItsTime(float delay, int frame)
    {
        var (scene, caller) = NewCaller();
        // A delay of 0.25 s has passed when game time reaches 0.3 s, in frame 2. A delay of 0.3 s
        // is due in that same frame, and 0.31 s has to wait for frame 3.
        caller.Invoke("Ping", delay);

        Frames(scene, 5);

        Assert.Equal(new[] { $"Ping@{frame}" }, Only(caller, "Ping"));
        // The neighbours in the log show that the call ran after Update and before LateUpdate of
        // the same frame.
        int i = caller.Log.IndexOf($"Ping@{frame}");
        Assert.Equal(($"U@{frame}", $"L@{frame}"), (caller.Log[i - 1], caller.Log[i + 1]));
        Assert.False(caller.IsInvoking("Ping"));
        Assert.Equal(0, scene.DelayedCalls.Count);
    }

    [Fact]
    public void InvokeWaitsForGameTime()
    {
        var (scene, caller) = NewCaller();
        scene.Time.TimeScale = 0f;
        caller.Invoke("Ping", 0.1f);

        Frames(scene, 5);
        Assert.Empty(Only(caller, "Ping"));

        scene.Time.TimeScale = 1f;
        scene.Step(0.1f);
        // Frames 0 to 4 added no game time, so the 0.1 s delay ends in frame 5.
        Assert.Equal(new[] { "Ping@5" }, Only(caller, "Ping"));
    }

    [Fact]
    public void InvokeRepeatingRunsAtItsRateUntilCancelled()
    {
        var (scene, caller) = NewCaller();
        // Calls fall due at 0.1, 0.3 and 0.5 s, which are frames 0, 2 and 4. Without the cancel,
        // frames 6 and 8 would follow.
        caller.InvokeRepeating("Ping", 0.1f, 0.2f);

        Frames(scene, 6);
        Assert.True(caller.IsInvoking("Ping"));
        caller.CancelInvoke("Ping");
        Frames(scene, 4);

        Assert.Equal(new[] { "Ping@0", "Ping@2", "Ping@4" }, Only(caller, "Ping"));
        Assert.False(caller.IsInvoking("Ping"));
    }

    [Theory]
    [InlineData("CancelInvoke(name)")]
    [InlineData("CancelInvoke()")]
    public void CancelInvokeStopsPendingCalls(string how)
    {
        var (scene, caller) = NewCaller();
        caller.Invoke("Ping", 0.2f);
        caller.Invoke("Secret", 0.2f);

        if (how == "CancelInvoke()")
            caller.CancelInvoke();
        else
            caller.CancelInvoke("Ping");
        Frames(scene, 3);

        Assert.Empty(Only(caller, "Ping"));
        // Cancelling by name leaves Secret to run once, while cancelling without a name clears
        // both.
        Assert.Equal(how == "CancelInvoke()" ? 0 : 1, Only(caller, "Secret").Count);
    }

    [Fact]
    public void AnUnknownNameOnlyLogs()
    {
        var (scene, caller) = NewCaller();

        caller.Invoke("Pnig", 0f);
        caller.InvokeRepeating("Update2", 0f, 0.1f);
        Frames(scene, 2);

        Assert.True(scene.LogBook.Contains(LogLevel.Warning, "Trying to Invoke method: Caller.Pnig couldn't be called."));
        Assert.True(scene.LogBook.Contains(LogLevel.Warning, "Trying to Invoke method: Caller.Update2 couldn't be called."));
        Assert.Equal(0, scene.DelayedCalls.Count);
        Assert.False(caller.IsInvoking("Pnig"));
        Assert.Equal(new[] { "U@0", "L@0", "U@1", "L@1" }, caller.Log);
    }

    [Fact]
    public void PrivateMethodsOfBaseClassesAreFound()
    {
        var scene = new Scene();
        var caller = scene.CreateObject("derived").AddComponent<DerivedCaller>();

        // Reflection on a derived type does not return the private methods of its base, so the
        // lookup has to visit the base classes too.
        caller.Invoke("Secret", 0f);
        scene.Step(0.1f);

        Assert.Equal(new[] { "Secret@0" }, Only(caller, "Secret"));
    }

    [Fact]
    public void RunsWhileTheComponentIsDisabled()
    {
        var (scene, caller) = NewCaller();
        // With the component disabled, Update and LateUpdate log nothing, so the whole log is the
        // single Ping.
        caller.Enabled = false;
        caller.Invoke("Ping", 0.1f);

        Frames(scene, 2);

        Assert.Equal(new[] { "Ping@0" }, caller.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DoesNotRunAfterDestruction(bool destroyObject)
    {
        var (scene, caller) = NewCaller();
        caller.Invoke("Ping", 0.15f);
        caller.InvokeRepeating("Ping", 0.25f, 0.1f);

        // The destruction takes effect at the end of frame 0, before the calls would fall due in
        // frames 1 and 2.
        if (destroyObject)
            scene.Destroy(caller.SceneObject);
        else
            scene.Destroy(caller);
        Frames(scene, 5);

        Assert.Empty(Only(caller, "Ping"));
        Assert.Equal(0, scene.DelayedCalls.Count);
    }

    [Fact]
    public void AThrowingCallIsLoggedAndTheOthersStillRun()
    {
        var (scene, caller) = NewCaller();
        caller.Invoke("Fail", 0f);
        // Both calls fall due in the same frame, so the exception from Fail must not keep Ping
        // from running.
        caller.Invoke("Ping", 0f);

        scene.Step(0.1f);

        Assert.Equal(new[] { "Ping@0" }, Only(caller, "Ping"));
        var error = Assert.Single(scene.LogBook.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Exception in Caller.Fail: System.InvalidOperationException: call broke", error.Text);
    }
}
