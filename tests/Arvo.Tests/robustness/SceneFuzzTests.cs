using Arvo.Soak;
using CsCheck;

namespace Arvo.Tests.Robustness;

/// <summary>
/// The shipped scenes, mutated: each loads and runs 30 frames with every pose finite and no exception escaping, or
/// fails with the file, a JSON path and a reason. (A component that throws in a hook is logged and the frame goes
/// on; the soak tool counts those.)
/// </summary>
public class SceneFuzzTests
{
    [Fact]
    public void A_mutated_shipped_scene_loads_sound_or_is_refused_clearly()
    {
        SceneFuzz.Mutations.Sample(mutation =>
        {
            var outcome = SceneFuzz.Try(mutation, out var detail, out _);
            Assert.True(outcome is not (FuzzOutcome.Crashed or FuzzOutcome.NonFinite), $"{outcome}: {detail}");
        }, iter: 400, threads: 1);
    }

    [Fact]
    public void A_short_soak_of_the_grab_scene_under_random_input_throws_nothing_and_stays_finite()
    {
        var report = SoakRun.Run("grab", frames: 900, seed: 7, warmUp: 60);
        Assert.True(report.Exceptions == 0, report.ToString());
        Assert.Equal(0, report.NonFiniteFrames);
        Assert.DoesNotContain("PlayerRig", report.OutsideNames);
    }
}
