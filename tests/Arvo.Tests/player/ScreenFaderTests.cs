/*
 * Pins down the overlay that a fader hangs before its camera: how it is built, how fast it fades,
 * and what happens on reversal, scene load and copying. The constructor makes a tagged main camera
 * with a fader and steps once, after which the overlay exists. A fade request takes its first step
 * inside the call and one more in each following frame, so the expected values are one step ahead
 * of the frame count.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Render;
using Arvo.Platform.UI;

namespace Arvo.Tests.Player;

public class ScreenFaderTests
{
    /// <summary>
    /// Opacity changes by 6 a second, so one frame of this length moves it by 0.1 and a full fade
    /// takes ten steps.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly Scene scene = new("fader");
    private readonly SceneObject camera;
    private readonly ScreenFader fader;

    public ScreenFaderTests()
    {
        camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        fader = camera.AddComponent<ScreenFader>();
        scene.Step(Frame);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            scene.Step(Frame);
    }

    [Fact]
    public void The_overlay_sits_3_cm_before_the_camera_and_is_not_a_pointer_target()
    {
        // The test gives the camera no children, so the only child is the one the fader made.
        var overlay = Assert.Single(camera.Transform.Children).SceneObject;
        Assert.Same(overlay, fader.FadeObject);
        Assert.Equal("ScreenFader", overlay.Name);
        Assert.Equal(new Vector3(0, 0, 0.03f), overlay.Transform.LocalPosition);
        Assert.Equal(100, overlay.GetComponent<Canvas>()!.SortingOrder);
        var image = overlay.GetComponent<Image>()!;
        Assert.Equal(new Color(0, 0, 0, 1), image.Color);
        Assert.False(image.RaycastTarget);
        Assert.False(overlay.GetComponent<CanvasGroup>()!.Interactable);
    }

    [Fact]
    public void A_full_fade_takes_a_sixth_of_a_second_and_a_clear_overlay_is_switched_off()
    {
        fader.DoFadeIn();
        Frames(5);
        // The call itself adds 0.1 and the five frames add 0.5, which gives about 0.6.
        Assert.InRange(fader.CurrentFade, 0.55f, 0.65f);
        Frames(5);
        Assert.Equal(1f, fader.CurrentFade);
        Assert.True(fader.FadeObject!.ActiveSelf);

        fader.DoFadeOut();
        Frames(10);
        Assert.Equal(0f, fader.CurrentFade);
        Assert.False(fader.FadeObject.ActiveSelf);

        fader.DoFadeIn();
        // Read without stepping a frame: the overlay must be switched on by the call itself, or
        // the fade would start unseen.
        Assert.True(fader.FadeObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_in_half_way_through_a_fade_out_reverses_from_the_current_opacity()
    {
        fader.DoFadeIn();
        Frames(11);
        fader.DoFadeOut();
        // With the step taken in the call this makes five steps down from 1, so the opacity is
        // about 0.5.
        Frames(4);
        float halfWay = fader.CurrentFade;
        Assert.InRange(halfWay, 0.4f, 0.6f);

        fader.DoFadeIn();
        // Going on from the current opacity, not from 0, is what keeps a reversal from flickering.
        Assert.Equal(halfWay + Frame * 6f, fader.CurrentFade, 4);
        Frames(1);
        Assert.Equal(halfWay + 2 * Frame * 6f, fader.CurrentFade, 4);
    }

    [Fact]
    public void Fading_to_the_current_opacity_waits_one_end_of_frame_and_applies_it_again()
    {
        fader.SetFadeLevel(0.3f);
        Frames(12);
        Assert.False(fader.IsFading);

        fader.SetFadeLevel(0.3f);
        // Nothing is left to change, yet the request still counts as a fade until the frame ends,
        // so code that waits on IsFading sees it start and finish.
        Assert.True(fader.IsFading);
        Frames(1);
        Assert.False(fader.IsFading);
        Assert.Equal(0.3f, fader.CurrentFade);
    }

    [Fact]
    public void A_loaded_scene_stays_covered_for_a_second_then_clears_in_a_sixth()
    {
        var folder = Directory.CreateTempSubdirectory("arvo-fader");
        Directory.CreateDirectory(Path.Combine(folder.FullName, "scenes"));
        File.WriteAllText(Path.Combine(folder.FullName, "scenes", "next.json"), """{ "objects": [] }""");
        using var content = ContentRoot.Use(folder.FullName);
        // Without this the load would remove the camera, and the fader under test with it.
        camera.KeepOnLoad = true;

        scene.LoadScene("next");
        Frames(1);
        Assert.Equal(1f, fader.CurrentFade);
        // Together with the frame above this checks 59 frames, or 0.983 s, one short of the full
        // second. The 13 after the loop reach 1.2 s, beyond the 1.167 s at which the overlay is
        // clear.
        for (int i = 0; i < 58; i++)
        {
            Frames(1);
            Assert.Equal(1f, fader.CurrentFade);
        }
        Frames(13);
        Assert.Equal(0f, fader.CurrentFade);
        Assert.False(fader.FadeObject!.ActiveSelf);
        folder.Delete(recursive: true);
    }

    [Fact]
    public void A_copied_camera_keeps_one_overlay_and_its_fader_drives_it()
    {
        var copy = scene.Instantiate(camera);
        Frames(1);
        Assert.False(copy.IsDestroyed);
        var copiedFader = copy.GetComponent<ScreenFader>()!;
        // The copy brings the overlay child along, so a fader that simply built another would
        // leave two.
        var overlay = Assert.Single(copy.Transform.Children).SceneObject;
        Assert.Same(overlay, copiedFader.FadeObject);

        copiedFader.SetFadeLevel(1f);
        Frames(11);
        // Read from the copy's own overlay and not from the fader, which proves that the copied
        // fader drives this one and not the first camera's.
        Assert.Equal(1f, overlay.GetComponent<CanvasGroup>()!.Alpha);
    }
}
