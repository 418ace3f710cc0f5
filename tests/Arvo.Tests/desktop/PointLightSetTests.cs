/*
 * Checks which of a scene's lights PointLightSet.Pick puts in its limited slots, and in what form.
 * The tests fill a scene through AddLight, pass the RenderWorld's lights and a viewpoint at the
 * origin to Pick, then read the set's count, positions and colours. The main light is read from
 * the RenderWorld, not from the set.
 */
using System.Numerics;
using Arvo.Desktop;
using Arvo.Platform;
using Arvo.Platform.Render;

namespace Arvo.Tests.Desktop;

public class PointLightSetTests
{
    private static Light AddLight(Scene scene, LightType type, Vector3 position, float intensity = 1f)
    {
        var o = scene.CreateObject($"{type} at {position.Z}");
        o.Transform.Position = position;
        var light = o.AddComponent<Light>();
        light.Type = type;
        light.Intensity = intensity;
        return light;
    }

    [Fact]
    public void The_nearest_lit_point_lights_fill_the_slots_nearest_first_and_the_sun_stays_the_main_light()
    {
        var scene = new Scene();
        foreach (float z in new[] { 9f, 2f, 7f, 1f, 5f, 3f })
            AddLight(scene, LightType.Point, new Vector3(0f, 0f, z));
        // This dark light and the sun below are nearer than the others, so they would take the
        // first slots if Pick did not pass them over.
        AddLight(scene, LightType.Point, new Vector3(0f, 0f, 0.5f), intensity: 0f);
        var sun = AddLight(scene, LightType.Directional, new Vector3(0f, 0f, 0.1f));
        var world = scene.GetSystem<RenderWorld>();
        var set = new PointLightSet();

        set.Pick(world.Lights, Vector3.Zero);

        Assert.Same(sun, world.MainLight);
        // Six lit point lights compete for four slots: those at 1, 2, 3 and 5 get in, while 7 and
        // 9 are left out.
        Assert.Equal(PointLightSet.Capacity, set.Count);
        // The GPU's frame mirrors Z.
        Assert.Equal(new[] { -1f, -2f, -3f, -5f }, set.Positions.Select(p => p.Z));
    }

    [Fact]
    public void Unused_slots_are_black_and_a_scene_without_a_directional_light_has_no_main_light()
    {
        var scene = new Scene();
        AddLight(scene, LightType.Point, new Vector3(0f, 0f, 4f), intensity: 2f).Color = new Color(1f, 0.5f, 0f);
        var world = scene.GetSystem<RenderWorld>();
        var set = new PointLightSet();

        set.Pick(world.Lights, Vector3.Zero);

        Assert.Null(world.MainLight);
        Assert.Equal(1, set.Count);
        // The stored colour is multiplied by the intensity: (1, 0.5, 0) times 2 gives (2, 1, 0).
        Assert.Equal(new Vector3(2f, 1f, 0f), set.Colors[0]);
        for (int i = 1; i < PointLightSet.Capacity; i++)
            Assert.Equal(Vector3.Zero, set.Colors[i]);
    }
}
