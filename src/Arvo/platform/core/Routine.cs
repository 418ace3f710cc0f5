using System.Collections;

namespace Arvo.Platform;

/// <summary>
/// A running routine: an iterator that a component started and the scene resumes as its yields say.
/// Yielding another <see cref="IEnumerator"/> runs it to completion first; yielding a <see cref="Routine"/>
/// waits for it to finish.
/// </summary>
public sealed class Routine
{
    internal enum Wait
    {
        NextFrame,
        Seconds,
        RealSeconds,
        Until,
        While,
        EndOfFrame,
        FixedStep,
        Other,
    }

    // The iterator running now, and the ones it was yielded from (made only when a routine nests one).
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        top = body;
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    /// <summary>Counts the runs of this object: the scheduler's entries of an earlier run are stale once it is started again.</summary>
    internal int Run;

    /// <summary>Inside <see cref="Advance"/>: its iterator is running and must not be replaced.</summary>
    internal bool Advancing;

    internal Wait WaitKind;
    internal double ResumeAt;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal int YieldedFrame;

    public void Stop() => IsDone = true;

    /// <summary>Makes this finished routine run <paramref name="body"/> from its start, as a new one would.</summary>
    internal void Restart(IEnumerator body)
    {
        Run++;
        IsDone = false;
        top = body;
        outer?.Clear();
        Condition = null;
        Awaited = null;
    }

    /// <summary>
    /// Whether what the routine waits for has come, in the phase given. Frame waits are never met in the
    /// frame the routine yielded in, so a routine resumes at the earliest in the next frame.
    /// </summary>
    internal bool IsDue(Wait phase, Clock clock)
    {
        if (WaitKind is Wait.EndOfFrame or Wait.FixedStep)
            return phase == WaitKind;
        if (phase != Wait.NextFrame || YieldedFrame >= clock.FrameCount)
            return false;
        return WaitKind switch
        {
            Wait.NextFrame => true,
            Wait.Seconds => clock.Now >= ResumeAt - 1e-6,
            Wait.RealSeconds => clock.UnscaledNow >= ResumeAt - 1e-6,
            Wait.Until => Condition!(),
            Wait.While => !Condition!(),
            _ => Awaited!.IsDone,
        };
    }

    /// <summary>Runs the routine up to its next yield and records what it waits for.</summary>
    internal void Advance(Clock clock)
    {
        Advancing = true;
        try
        {
            Step(clock);
        }
        finally
        {
            Advancing = false;
        }
    }

    private void Step(Clock clock)
    {
        while (!IsDone && top != null)
        {
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Exception in routine of {Owner}: {e}");
                IsDone = true;
                return;
            }
            if (!more)
            {
                top = outer is { Count: > 0 } ? outer.Pop() : null;
                if (top == null)
                    IsDone = true;
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                (outer ??= new Stack<IEnumerator>()).Push(top);
                top = nested;
                continue;
            }
            Expect(top.Current, clock);
            return;
        }
    }

    private void Expect(object? yielded, Clock clock)
    {
        YieldedFrame = clock.InFrame ? clock.FrameCount : clock.FrameCount - 1; // from between frames, the next frame is the next one
        Condition = null;
        Awaited = null;
        switch (yielded)
        {
            case WaitForSeconds w:
                WaitKind = Wait.Seconds;
                ResumeAt = clock.Now + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                WaitKind = Wait.RealSeconds;
                ResumeAt = clock.UnscaledNow + w.Seconds;
                break;
            case WaitForEndOfFrame:
                WaitKind = Wait.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                WaitKind = Wait.FixedStep;
                break;
            case WaitUntil w:
                WaitKind = Wait.Until;
                Condition = w.Condition;
                break;
            case WaitWhile w:
                WaitKind = Wait.While;
                Condition = w.Condition;
                break;
            case Routine r:
                WaitKind = Wait.Other;
                Awaited = r;
                break;
            default:
                WaitKind = Wait.NextFrame;
                break;
        }
    }
}
