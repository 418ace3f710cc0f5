using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;

namespace Arvo;

/// <summary>
/// A stand-alone laser: after each frame's updates it casts along its forward axis up to
/// <see cref="MaxRange"/> against <see cref="ValidLayers"/> (triggers ignored), draws its line to the hit (or
/// the full range) and puts <see cref="LaserEnd"/> at the hit, facing along the hit normal.
/// </summary>
public class LaserPointer : Component
{
    public float MaxRange = 25f;
    public LayerMask ValidLayers;
    public Transform? LaserEnd;
    public bool Active = true;
    public LineRenderer? line;

    public override void Start() => line = GetComponent<LineRenderer>();

    public override void LateUpdate()
    {
        if (!Active)
        {
            LaserEnd?.SceneObject.SetActive(false);
            if (line != null)
                line.Enabled = false;
            return;
        }
        if (line != null)
            line.Enabled = true;
        var origin = Transform.Position;
        if (Scene.Physics.Raycast(origin, Transform.Forward, out var hit, MaxRange, ValidLayers, QueryTriggerInteraction.Ignore))
        {
            SetLine(worldSpace: true, origin, hit.Point);
            if (LaserEnd != null)
            {
                LaserEnd.SceneObject.SetActive(true);
                LaserEnd.Position = hit.Point;
                LaserEnd.Rotation = MathX.FromToRotation(Vector3.UnitZ, hit.Normal);
            }
        }
        else
        {
            SetLine(worldSpace: false, Transform.LocalPosition, new Vector3(0f, 0f, MaxRange));
            LaserEnd?.SceneObject.SetActive(false);
        }
    }

    private void SetLine(bool worldSpace, Vector3 from, Vector3 to)
    {
        if (line == null)
            return;
        line.UseWorldSpace = worldSpace;
        line.PositionCount = 2;
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }
}
