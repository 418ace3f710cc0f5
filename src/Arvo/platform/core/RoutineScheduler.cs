using System.Collections;

namespace Arvo.Platform;

/// <summary>Keeps a scene's routines and resumes them in the frame phases they wait for.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene scene;
    // A routine with the run it was listed for: a routine started again is listed anew, and its old entry skipped.
    private readonly record struct Entry(Routine Routine, int Run)
    {
        public bool IsLive => !Routine.IsDone && Run == Routine.Run;
    }

    private readonly List<Entry> routines = new();

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body) => Begin(new Routine(owner, body));

    /// <summary>
    /// Runs <paramref name="body"/> on <paramref name="reuse"/> when that is a finished routine of the same owner, so
    /// that a routine repeated in steady state allocates nothing; otherwise on a new routine.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body, Routine? reuse)
    {
        if (reuse == null || reuse.Owner != owner || !reuse.IsDone || reuse.Advancing)
            return Start(owner, body);
        reuse.Restart(body);
        return Begin(reuse);
    }

    private Routine Begin(Routine routine)
    {
        var owner = routine.Owner;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because the object '{owner.Name}' is inactive.");
            routine.Stop();
            return routine;
        }
        routine.Advance(scene.Time);
        if (!routine.IsDone)
            routines.Add(new Entry(routine, routine.Run));
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var e in routines)
            if (e.Routine.Owner == owner)
                e.Routine.Stop();
    }

    /// <summary>Stops the routines of every component of an object that leaves the active hierarchy.</summary>
    internal void StopAll(SceneObject sceneObject)
    {
        foreach (var e in routines)
            if (e.Routine.Owner.SceneObject == sceneObject)
                e.Routine.Stop();
    }

    /// <summary>Resumes every routine due in this phase. Routines started meanwhile wait for a later phase.</summary>
    internal void Resume(Routine.Wait phase)
    {
        var clock = scene.Time;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            if (!routines[i].IsLive)
                continue;
            var r = routines[i].Routine;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (IsDue(r, phase, clock))
                Advance(r, clock);
        }
        routines.RemoveAll(static e => !e.IsLive);
    }

    /// <summary>Advances a routine; when it finishes, the routines waiting for it continue at once.</summary>
    private void Advance(Routine r, Clock clock)
    {
        r.Advance(clock);
        if (!r.IsDone)
            return;
        for (int i = 0; i < routines.Count; i++)
        {
            var waiter = routines[i].Routine;
            if (routines[i].IsLive && waiter.WaitKind == Routine.Wait.Other && waiter.Awaited == r && !waiter.Owner.IsDestroyed)
                Advance(waiter, clock);
        }
    }

    private static bool IsDue(Routine r, Routine.Wait phase, Clock clock)
    {
        try
        {
            return r.IsDue(phase, clock);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in routine condition of {r.Owner}: {e}");
            r.Stop();
            return false;
        }
    }

    internal void Clear() => routines.Clear();
}
