namespace Arvo.Platform.Animations;

/// <summary>Fires a clip's events passed between two play times, through the by-name call of delayed calls.</summary>
internal static class AnimationEvents
{
    /// <summary>Just before a clip's start, so an event at time 0 fires as playback begins.</summary>
    public const float BeforeStart = -1e-6f;

    /// <summary>
    /// Calls each event whose time falls in (<paramref name="from"/>, <paramref name="to"/>], counted in seconds
    /// since the clip started; a looping clip's events come again every <see cref="AnimationClip.Length"/>
    /// seconds, so each fires once per run through it.
    /// </summary>
    public static void Fire(AnimationClip clip, float from, float to, bool loops, SceneObject receiver)
    {
        var events = clip.Events;
        if (events.Count == 0 || to <= from)
            return;
        float length = clip.Length;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!loops || length <= 0f)
            {
                if (e.Time > from && e.Time <= to)
                    Call(e.Operation, receiver);
                continue;
            }
            float lap = MathF.Max(0f, MathF.Floor((from - e.Time) / length) + 1f);
            for (int n = 0; n < 8; n++, lap++) // a frame longer than eight runs fires each event eight times at most
            {
                float at = e.Time + lap * length;
                if (at > to)
                    break;
                if (at > from)
                    Call(e.Operation, receiver);
            }
        }
    }

    private static void Call(string operation, SceneObject receiver)
    {
        bool heard = false;
        var components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is not Transform && !components[i].IsDestroyed)
                heard |= DelayedCalls.CallNow(components[i], operation);
        if (!heard)
            Log.Warning($"Animation event '{operation}' on {receiver.Name} has no receiver.");
    }
}
