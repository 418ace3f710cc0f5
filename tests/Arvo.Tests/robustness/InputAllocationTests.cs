using Arvo.Soak;

namespace Arvo.Tests.Robustness;

/// <summary>Frames of the grab scene under each kind of input, in steady state, allocate nothing (the first use may).</summary>
public class InputAllocationTests
{
    public static TheoryData<string> Scenarios => new(InputScenarios.Names);

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Steady_frames_under_input_allocate_nothing(string scenario)
    {
        long allocated = -1;
        string? failure = null;
        // On a thread of its own: the rig's class-wide events keep listeners per thread, and scenes other tests left
        // on a pool thread would make every grab's subscription a new combined delegate.
        var thread = new Thread(() =>
        {
            try
            {
                var play = new InputScenarios();
                for (int i = 0; i < 3; i++)
                    if (!play.Run(scenario))
                        failure = $"the {scenario} scenario did not do what it is named for";
                allocated = SteadyState.AllocatedBytes(() => play.Run(scenario));
            }
            catch (Exception e)
            {
                failure = e.ToString();
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        Assert.Equal(0, allocated);
    }
}
