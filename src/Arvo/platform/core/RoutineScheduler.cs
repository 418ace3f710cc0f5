using System.Collections;

namespace Arvo.Platform;

/// <summary>Keeps a scene's routines and resumes them in the frame phases they wait for.</summary>
public sealed class RoutineScheduler
{
    private readonly Scene scene;
    private readonly List<Routine> routines = new();

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because the object '{owner.Name}' is inactive.");
            routine.Stop();
            return routine;
        }
        routine.Advance(scene.Time);
        if (!routine.IsDone)
            routines.Add(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner)
                r.Stop();
    }

    /// <summary>Stops the routines of every component of an object that leaves the active hierarchy.</summary>
    internal void StopAll(SceneObject sceneObject)
    {
        foreach (var r in routines)
            if (r.Owner.SceneObject == sceneObject)
                r.Stop();
    }

    /// <summary>Resumes every routine due in this phase. Routines started meanwhile wait for a later phase.</summary>
    internal void Resume(Routine.Wait phase)
    {
        var clock = scene.Time;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone)
                continue;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (IsDue(r, phase, clock))
                Advance(r, clock);
        }
        routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>Advances a routine; when it finishes, the routines waiting for it continue at once.</summary>
    private void Advance(Routine r, Clock clock)
    {
        r.Advance(clock);
        if (!r.IsDone)
            return;
        for (int i = 0; i < routines.Count; i++)
        {
            var waiter = routines[i];
            if (!waiter.IsDone && waiter.WaitKind == Routine.Wait.Other && waiter.Awaited == r && !waiter.Owner.IsDestroyed)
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
