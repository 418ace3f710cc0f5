using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Tests.Controls;

public class ControlsSceneTests
{
    [Fact]
    public void TheControlsScenesSteadyFramesAllocateNothing()
    {
        var scene = new Scene("controls");
        SceneFile.Load(scene, "controls");
        for (int i = 0; i < 120; i++)
            scene.Step(1f / 60f);
        // Every control reports each frame, every zone and ring looks at its volume, every readout is bound.
        Assert.Equal(0, SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 60; i++)
                scene.Step(1f / 60f);
        }));
        Assert.Equal(50f, scene.FindFirst<Slider>()!.SlidePercentage);
        Assert.Same(scene.FindByName("Marker")!.GetComponent<Grabbable>(), scene.FindByName("Copier")!.GetComponent<SnapZone>()!.HeldItem);
    }
}
