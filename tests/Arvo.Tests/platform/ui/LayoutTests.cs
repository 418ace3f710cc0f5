/*
 * Checks how a canvas places rects, lists its graphics and passes on group alpha and pixel
 * density. Most tests build a small scene by hand, without a camera or event system, change it,
 * and call Canvas.Refresh before reading the results, since that call brings positions and the
 * graphics list up to date. The scaler test steps the scene instead, and the alpha test reads the
 * draw colour directly.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo.Tests.Platform.UI;

public class LayoutTests
{
    /// <summary>
    /// The size is the parent's size times the anchor span, plus sizeDelta: full stretch with (-20,
    /// -20) gives 400 - 20 = 380 by 200 - 20 = 180. The position is where the pivot lands, measured
    /// from the parent's centre: an anchor at the top right corner is (200, 100), and an anchored
    /// position of (-5, -5) makes it (195, 95).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Anchorings => new()
    {
        // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> local position, size (parent 400 x 200, centre pivot)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(10, 20), new(10, 20), new(100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 200) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-20, -20), Vector2.Zero, Vector2.Zero, new(380, 180) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 50), Vector2.Zero, new(-200, -100), new(100, 50) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, 40), Vector2.Zero, new(0, 100), new(400, 40) },
        { Vector2.One, Vector2.One, Vector2.One, new(100, 50), new(-5, -5), new(195, 95), new(100, 50) },
    };

    [Theory]
    [MemberData(nameof(Anchorings))]
    public void Anchors_pivot_and_size_delta_place_a_rect_inside_its_parent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 sizeDelta, Vector2 anchoredPosition, Vector2 expectedPosition, Vector2 expectedSize)
    {
        var scene = new Scene();
        var root = scene.CreateObject("Root");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
        root.AddComponent<Canvas>();
        var child = scene.CreateObject("Child", root).AddComponent<RectTransform>();
        (child.AnchorMin, child.AnchorMax, child.Pivot, child.SizeDelta, child.AnchoredPosition) = (anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition);

        root.GetComponent<Canvas>()!.Refresh();

        Assert.Equal(expectedSize, child.Size);
        // Only X and Y are compared, because layout leaves local Z alone.
        Assert.Equal(expectedPosition, new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y));
    }

    [Fact]
    public void Offsets_move_the_corners_and_layout_keeps_local_z_and_scale()
    {
        var scene = new Scene();
        var root = scene.CreateObject("Root");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
        var canvas = root.AddComponent<Canvas>();
        var child = scene.CreateObject("Child", root).AddComponent<RectTransform>();
        child.Stretch();
        // OffsetMin is measured from the parent's bottom left corner and OffsetMax from its top
        // right. The child then runs from x -190 to 170 and from y -80 to 60, which gives a size
        // of 360 by 140 and a centre of (-10, -10).
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // Refresh replaces the zero X and Y with the laid-out position, but -5 has to survive.
        child.Transform.LocalPosition = new Vector3(0, 0, -5);
        // Scale isn't part of the rect's size, so Size stays 360 by 140 rather than doubling.
        child.Transform.LocalScale = new Vector3(2);

        canvas.Refresh();

        Assert.Equal(new Vector2(360, 140), child.Size);
        Assert.Equal(new Vector3(-10, -10, -5), child.Transform.LocalPosition);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        Assert.Equal(new Vector3(2), child.Transform.LocalScale);
    }

    [Fact]
    public void A_canvas_lists_its_graphics_in_drawing_order_and_leaves_nested_canvases_to_themselves()
    {
        var scene = new Scene();
        var root = scene.CreateObject("Root");
        var canvas = root.AddComponent<Canvas>();
        var a = scene.CreateObject("A", root).AddComponent<Image>();
        // B is a child of A, so the expected list shows a parent drawn before its children and
        // those before the parent's next sibling.
        var b = scene.CreateObject("B", a.SceneObject).AddComponent<Text>();
        var nested = scene.CreateObject("Nested", root);
        nested.AddComponent<Canvas>();
        // This image belongs to the nested canvas, so the outer one must leave it out.
        scene.CreateObject("InNested", nested).AddComponent<Image>();
        var c = scene.CreateObject("C", root).AddComponent<Image>();

        canvas.Refresh();

        Assert.Equal(new Graphic[] { a, b, c }, canvas.Graphics);
        // Depth is the index in the list, with no gap where the nested canvas stands between B and
        // C.
        Assert.Equal([0, 1, 2], canvas.Graphics.Select(g => g.Depth));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_into_the_draw_colour()
    {
        var scene = new Scene();
        var root = scene.CreateObject("Root");
        root.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = scene.CreateObject("Panel", root);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = scene.CreateObject("Image", panel).AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);

        // Both groups count: 0.5 * 0.5 * 0.8 = 0.2. Once the panel ignores its parents, only its
        // own alpha is left: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.2f, image.DrawColor.A, 5);
        panel.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true;
        Assert.Equal(0.4f, image.DrawColor.A, 5);
    }

    [Fact]
    public void A_canvas_scaler_sets_the_canvas_pixel_density()
    {
        var scene = new Scene();
        var o = scene.CreateObject("Canvas");
        var canvas = o.AddComponent<Canvas>();
        var scaler = o.AddComponent<CanvasScaler>();
        Assert.Equal(1f, canvas.ScaleFactor);
        scaler.DynamicPixelsPerUnit = 4f;
        // The scaler hands its value to the canvas during a scene step, not when the property is
        // set.
        scene.Step(0.02f);
        Assert.Equal(4f, canvas.ScaleFactor);
    }

    [Theory]
    [InlineData("anchored position")]
    [InlineData("moved by hand")]
    [InlineData("parent size")]
    [InlineData("sibling order")]
    [InlineData("graphic disabled")]
    [InlineData("object deactivated")]
    [InlineData("graphic added")]
    [InlineData("reparented")]
    public void A_canvas_lays_out_again_after_any_change_it_depends_on(string change)
    {
        // A refresh with nothing changed skips the work; every kind of change must still show at the next one.
        var scene = new Scene();
        var root = scene.CreateObject("Root");
        var rootRect = root.AddComponent<RectTransform>();
        rootRect.SizeDelta = new Vector2(400, 200);
        var canvas = root.AddComponent<Canvas>();
        var a = scene.CreateObject("A", root).AddComponent<Image>();
        var b = scene.CreateObject("B", root).AddComponent<Image>();
        // Anchors at zero with the default centre pivot put A on the parent's bottom left corner,
        // so its position depends on the parent's size.
        var aRect = a.SceneObject.AddComponent<RectTransform>();
        (aRect.AnchorMin, aRect.AnchorMax) = (Vector2.Zero, Vector2.Zero);
        // Other lies outside the root, so an object moved below it leaves the canvas.
        var other = scene.CreateObject("Other");
        canvas.Refresh();
        // The second call finds nothing changed, so the change made below must be noticed from a
        // settled state.
        canvas.Refresh();
        Assert.Equal(new Vector3(-200, -100, 0), aRect.Transform.LocalPosition);

        // These are the results with no change; each case overrides just the one it affects, so
        // the other is checked to have stayed the same.
        Graphic[] expected = [a, b];
        var expectedPosition = new Vector3(-200, -100, 0);
        switch (change)
        {
            case "anchored position":
                aRect.AnchoredPosition = new Vector2(30, 0);
                expectedPosition = new Vector3(-170, -100, 0);
                break;
            case "moved by hand":
                aRect.Transform.LocalPosition = new Vector3(5, 5, 1);
                // Layout takes X and Y back, while the Z set by hand is kept.
                expectedPosition = new Vector3(-200, -100, 1);
                break;
            case "parent size":
                rootRect.SizeDelta = new Vector2(100, 50);
                // The bottom left corner of a 100 by 50 parent is at (-50, -25) from its centre.
                expectedPosition = new Vector3(-50, -25, 0);
                break;
            case "sibling order":
                // Moving B to the first place among its siblings makes it drawn before A.
                b.Transform.SetSiblingIndex(0);
                expected = [b, a];
                break;
            case "graphic disabled":
                b.Enabled = false;
                expected = [a];
                break;
            case "object deactivated":
                b.SceneObject.SetActive(false);
                expected = [a];
                break;
            case "graphic added":
                // The new image is created while this array is built, so it exists before the
                // refresh below.
                expected = [a, b, scene.CreateObject("C", root).AddComponent<Image>()];
                break;
            case "reparented":
                b.Transform.SetParent(other.Transform);
                expected = [a];
                break;
        }
        canvas.Refresh();

        Assert.Equal(expected, canvas.Graphics);
        Assert.Equal(expectedPosition, aRect.Transform.LocalPosition);
    }
}
