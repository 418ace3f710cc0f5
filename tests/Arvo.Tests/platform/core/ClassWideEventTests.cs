/*
 * Checks an event that needs no scene: adding, invoking and removing listeners, and keeping the
 * listeners of one thread apart from those of another.
 */
using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

public class ClassWideEventTests
{
    private readonly ClassWideEvent<Action> heard = new();

    [Fact]
    public void Listeners_are_added_and_removed_with_no_scene_and_unknown_or_null_ones_change_nothing()
    {
        var counter = new Counter();
        Action listener = counter.Hit;
        heard.Add(listener);
        heard.Add(null);
        // This lambda is a different delegate from the one added, so removing it must leave the
        // listener in place.
        heard.Remove(() => { });
        heard.Listeners?.Invoke();
        Assert.Equal(1, counter.Calls);
        Assert.True(heard.HasListenerOn(counter));

        heard.Remove(listener);
        heard.Remove(listener);
        // Once the last listener is gone the property is null, hence the ?. where it is invoked.
        Assert.Null(heard.Listeners);
        Assert.False(heard.HasListenerOn(counter));
    }

    private sealed class Counter
    {
        public int Calls;

        public void Hit() => Calls++;
    }

    [Fact]
    public void Each_thread_hears_only_its_own_listeners()
    {
        int here = 0, there = 0;
        heard.Add(() => here++);
        var other = new Thread(() =>
        {
            heard.Add(() => there++);
            heard.Listeners?.Invoke();
        });
        other.Start();
        // Join lets the other thread finish before both counters are read.
        other.Join();
        heard.Listeners?.Invoke();
        Assert.Equal((1, 1), (here, there));
    }
}
