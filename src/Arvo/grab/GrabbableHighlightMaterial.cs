using Arvo.Platform.Render;

namespace Arvo;

/// <summary>
/// Swaps a renderer's materials for <see cref="HighlightMaterials"/> while its grabbable is a hand's closest
/// candidate (near or remote, as the flags allow), and back to <see cref="StandardMaterials"/> when it stops being
/// one or is grabbed.
/// </summary>
public class GrabbableHighlightMaterial : GrabbableEvents
{
    public bool HighlightOnGrabbable = true;
    public bool HighlightOnRemoteGrabbable = true;
    public List<Material>? StandardMaterials;
    public List<Material>? HighlightMaterials;
    public Renderer? Renderer;

    // The renderer gets its own arrays, made once, so highlighting allocates nothing.
    private Material[] standard = [];
    private Material[] highlight = [];

    public override void Start()
    {
        if (Renderer == null)
            Renderer = GetComponentInChildren<Renderer>();
        if (Renderer == null)
            return;
        if (StandardMaterials == null || StandardMaterials.Count == 0)
            StandardMaterials = new List<Material>(Renderer.Materials);
        standard = StandardMaterials.ToArray();
        highlight = HighlightMaterials?.ToArray() ?? [];
    }

    public void HighlightItem()
    {
        if (Renderer != null)
            Renderer.Materials = highlight;
    }

    public void UnhighlightItem()
    {
        if (Renderer != null)
            Renderer.Materials = standard;
    }

    public override void OnGrab(Grabber grabber)
    {
        base.OnGrab(grabber);
        UnhighlightItem();
    }

    public override void OnBecomesClosestGrabbable(ControllerHand touchingHand)
    {
        if (HighlightOnGrabbable)
            HighlightItem();
    }

    public override void OnNoLongerClosestGrabbable(ControllerHand touchingHand)
    {
        if (HighlightOnGrabbable)
            UnhighlightItem();
    }

    public override void OnBecomesClosestRemoteGrabbable(ControllerHand touchingHand)
    {
        if (HighlightOnRemoteGrabbable)
            HighlightItem();
    }

    public override void OnNoLongerClosestRemoteGrabbable(ControllerHand touchingHand)
    {
        if (HighlightOnRemoteGrabbable)
            UnhighlightItem();
    }
}
