/*
 * Checks which graphics a ray through the camera's centre pixel hits and in what order they are
 * reported. Tests build canvases with UiFixture at given distances along +Z, where 1000 canvas
 * units make 1 m, aim the camera if needed and compare the names of the results. RaycastCentre
 * goes through the event system and so covers sorting across canvases; the last test also calls
 * one canvas's raycaster directly with a world ray.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo.Tests.Platform.UI;

public class GraphicRaycasterTests
{
    private static string[] Names(List<RaycastResult> results) => results.Select(r => r.Object!.Name).ToArray();

    [Fact]
    public void Results_come_nearest_first_across_canvases_then_by_sorting_order_then_drawn_on_top_first()
    {
        var ui = new UiFixture();
        // The farthest canvas has the highest sorting order and must still come last: sorting
        // order only decides between canvases at the same distance.
        var far = ui.Canvas("Far", 3f, sortingOrder: 5);
        var near = ui.Canvas("Near", 2f);
        var low = ui.Canvas("SameDistanceLow", 2.5f, sortingOrder: 1);
        var high = ui.Canvas("SameDistanceHigh", 2.5f, sortingOrder: 2);
        UiFixture.Image(far, "FarImage", Vector2.Zero, new Vector2(200, 200));
        var back = UiFixture.Image(near, "NearBack", Vector2.Zero, new Vector2(200, 200));
        UiFixture.Image(back, "NearFront", Vector2.Zero, new Vector2(50, 50));
        UiFixture.Image(low, "LowImage", Vector2.Zero, new Vector2(200, 200));
        UiFixture.Image(high, "HighImage", Vector2.Zero, new Vector2(200, 200));

        var results = ui.RaycastCentre();

        Assert.Equal(["NearFront", "NearBack", "HighImage", "LowImage", "FarImage"], Names(results));
        Assert.Equal(1.99f, results[0].Distance, 4); // camera rays start on the near plane, 0.01 m out
        Assert.Equal(new Vector3(0, 0, 2), results[0].WorldPosition);
        // An unrotated canvas faces -Z, back toward the camera at the origin.
        Assert.Equal(-Vector3.UnitZ, results[0].WorldNormal);
    }

    [Fact]
    public void Many_stacked_hits_keep_the_same_order_as_one_by_one_comparison()
    {
        // Enough hits for the merge sort: three canvases, two at one distance with different sorting orders, each
        // with a stack of graphics on one spot; the order must be what the comparer gives, equal results kept stable.
        var ui = new UiFixture();
        // The images made below are 200 units wide and shifted by at most 2, so the centre ray
        // goes through every one of them.
        var canvases = new[] { ui.Canvas("A", 2.5f, sortingOrder: 1), ui.Canvas("B", 2f), ui.Canvas("C", 2.5f, sortingOrder: 3) };
        foreach (var canvas in canvases)
            for (int i = 0; i < 30; i++)
                UiFixture.Image(canvas, $"{canvas.SceneObject.Name}{i}", new Vector2(i % 3, 0f), new Vector2(200, 200));
        // Two more canvases with one graphic each, alike in all but their name: equal results, kept in finding order.
        foreach (var name in new[] { "D", "E" })
            UiFixture.Image(ui.Canvas(name, 3f, sortingOrder: 2), $"{name}0", Vector2.Zero, new Vector2(200, 200));
        var results = ui.RaycastCentre();
        // Three canvases with 30 images each, plus D0 and E0: 3 * 30 + 2 = 92.
        Assert.Equal(92, results.Count);
        // OrderBy is a stable sort, so it gives the reference order, with equal results left as
        // they were found.
        var expected = results.OrderBy(r => r, RaycastResultComparer.Instance).Select(r => r.Object!.Name).ToArray();
        Assert.Equal(expected, Names(results));
        // B is nearest at 2 m, and within a canvas the image drawn last comes first, hence 29
        // before 28.
        Assert.Equal(new[] { "B29", "B28" }, Names(results)[..2]);
        // The 30 hits of B fill indexes 0 to 29; C and A share 2.5 m, and C's sorting order of 3
        // beats A's 1.
        Assert.Equal("C29", Names(results)[30]);
        Assert.Equal(new[] { "D0", "E0" }, Names(results)[^2..]);
    }

    /// <summary>
    /// Names what is changed after the first hit check. OutOfThePlane has no case in the switch, so
    /// it repeats the check with the image left where it was.
    /// </summary>
    public enum Placement { OutOfThePlane, MovedByItsRect, BelowAPlainTransform, CanvasMoved }

    /// <summary>
    /// A canvas the ray passes by is skipped whole, by a box around its graphics: wherever a graphic is (out of the
    /// canvas plane, beyond its rect, moved later by its rect or by a transform without one), it is still hit.
    /// </summary>
    [Theory]
    [InlineData(Placement.OutOfThePlane)]
    [InlineData(Placement.MovedByItsRect)]
    [InlineData(Placement.BelowAPlainTransform)]
    [InlineData(Placement.CanvasMoved)]
    public void A_graphic_is_hit_wherever_it_lies_about_its_canvas(Placement placement)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas", 2f);
        // Holder has no RectTransform, which puts a plain transform between the canvas and the
        // image in the BelowAPlainTransform case.
        var holder = ui.Scene.CreateObject("Holder", canvas.SceneObject);
        var image = UiFixture.Image(placement == Placement.BelowAPlainTransform ? holder : canvas.SceneObject, "Image",
            new Vector2(700f, 0f), new Vector2(100f, 100f));
        // At x 700 the image lies beyond the canvas's half width of 500, and z -400 brings it 0.4
        // m toward the camera, to a depth of 1.6 m.
        image.Transform.LocalPosition = new Vector3(700f, 0f, -400f);
        image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // The ray to the image meets the canvas plane near x 875, far from this one, so a hit on
        // Middle would show that the ray is tested wrongly.
        UiFixture.Image(canvas, "Middle", Vector2.Zero, new Vector2(100f, 100f));
        ui.Step();
        ui.Aim(image.Transform.Position);
        Assert.Equal(["Image"], Names(ui.RaycastCentre()));

        switch (placement)
        {
            // Moves the image to the opposite side of the canvas, so bounds kept from the first
            // raycast would no longer contain it.
            case Placement.MovedByItsRect: image.RectTransform!.AnchoredPosition = new Vector2(-700f, 300f); break;
            // The image keeps its own x of 700 below the holder, so it ends at 700 - 1400 = -700,
            // the same place as in the rect case.
            case Placement.BelowAPlainTransform: holder.Transform.LocalPosition = new Vector3(-1400f, 300f, 0f); break;
            case Placement.CanvasMoved: canvas.Transform.Position = new Vector3(1f, 0.5f, 3f); break;
        }
        // The step comes between the move and the aim, so that layout has run before the image's
        // world position is read.
        ui.Step();
        ui.Aim(image.Transform.Position);
        Assert.Equal(["Image"], Names(ui.RaycastCentre()));
        // This ray passes 3 m above the axis at 2 m depth, while the image reaches no higher than
        // 0.55 m in any placement, so nothing may be hit.
        ui.Aim(new Vector3(0f, 3f, 2f));
        Assert.Empty(ui.RaycastCentre());
    }

    /// <summary>
    /// A 200-unit square reaches 100 units from its centre, so 99 is inside and 101 outside; the
    /// edge itself is left untested.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(99f, -99f, true)]
    [InlineData(101f, 0f, false)]
    [InlineData(0f, -101f, false)]
    public void Only_the_rectangle_of_a_graphic_is_hit(float x, float y, bool hit)
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas", 2f);
        UiFixture.Image(canvas, "Image", Vector2.Zero, new Vector2(200, 200));
        ui.Aim(canvas, new Vector2(x, y));

        Assert.Equal(hit, ui.RaycastCentre().Count == 1);
    }

    [Fact]
    public void Graphics_that_are_not_raycast_targets_inactive_disabled_or_seen_from_behind_are_not_hit()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas", 2f);
        // Each graphic here would lie on the camera's axis and is ruled out by one property of its
        // own, so a single empty result covers all the cases.
        UiFixture.Image(canvas, "NotTarget", Vector2.Zero, new Vector2(200, 200)).RaycastTarget = false;
        UiFixture.Image(canvas, "Inactive", Vector2.Zero, new Vector2(200, 200)).SceneObject.SetActive(false);
        UiFixture.Image(canvas, "Disabled", Vector2.Zero, new Vector2(200, 200)).Enabled = false;
        var behind = ui.Canvas("Behind", -2f);
        UiFixture.Image(behind, "BehindCamera", Vector2.Zero, new Vector2(200, 200));
        var reversed = ui.Canvas("Reversed", 3f);
        // A half turn about Y points the back of the canvas at the camera.
        reversed.Transform.Rotation = MathX.FromEuler(0, 180, 0);
        UiFixture.Image(reversed, "Reversed", Vector2.Zero, new Vector2(200, 200));

        Assert.Empty(ui.RaycastCentre());

        // Only this flag changes, so the hit that follows shows that facing away was what hid the
        // image, and that the others stay hidden for their own reasons.
        reversed.GetComponent<GraphicRaycaster>()!.IgnoreReversedGraphics = false;
        Assert.Equal(["Reversed"], Names(ui.RaycastCentre()));
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_hides_its_subtree_unless_a_lower_group_ignores_it()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas", 2f);
        var panel = UiFixture.Image(canvas, "Panel", Vector2.Zero, new Vector2(400, 400));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        UiFixture.Image(panel, "Inner", Vector2.Zero, new Vector2(200, 200));
        var isolated = UiFixture.Image(panel, "Isolated", Vector2.Zero, new Vector2(100, 100));
        // Ignoring parent groups cuts this object off from the panel's group, so the setting made
        // on that group below doesn't reach it.
        isolated.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;

        group.BlocksRaycasts = false;
        Assert.Equal(["Isolated"], Names(ui.RaycastCentre()));

        // A disabled group has no effect even though BlocksRaycasts is still false, so Panel and
        // Inner are hit again.
        group.Enabled = false;
        Assert.Equal(["Isolated", "Inner", "Panel"], Names(ui.RaycastCentre()));
    }

    [Fact]
    public void A_rect_mask_clips_raycasts_to_its_rectangle()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas", 2f);
        // The viewport has a rect and a mask but no graphic, so it never appears in the results
        // itself.
        var viewport = UiFixture.Rect(canvas.SceneObject, "Viewport", Vector2.Zero, new Vector2(200, 200));
        viewport.SceneObject.AddComponent<RectMask>();
        // The item spans y 50 to 350 and the viewport ends at y 100, so y 90 lies in both, while y
        // 150 lies in the item but is clipped.
        UiFixture.Image(viewport.SceneObject, "Item", new Vector2(0, 200), new Vector2(200, 300));

        ui.Aim(canvas, new Vector2(0, 90));
        Assert.Equal(["Item"], Names(ui.RaycastCentre()));
        ui.Aim(canvas, new Vector2(0, 150));
        Assert.Empty(ui.RaycastCentre());
    }

    [Fact]
    public void A_canvas_without_an_event_camera_is_not_hit_through_the_screen_but_is_by_a_world_ray()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas("Canvas", 2f);
        canvas.WorldCamera = null;
        UiFixture.Image(canvas, "Image", Vector2.Zero, new Vector2(200, 200));
        Assert.Empty(ui.RaycastCentre());

        var results = new List<RaycastResult>();
        // The ray is given in world space, so no camera is needed. It starts at z 1 and the canvas
        // is at z 2, so the distance is 1 in world units, whatever the length of the vector passed
        // second.
        canvas.GetComponent<GraphicRaycaster>()!.Raycast(new Vector3(0, 0, 1), new Vector3(0, 0, 5), 10f, Vector2.Zero, results);
        Assert.Equal(1f, Assert.Single(results).Distance, 4);
    }
}
