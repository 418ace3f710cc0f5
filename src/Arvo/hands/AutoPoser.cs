using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Shapes a hand around the object its grabber holds, with no authored pose: each finger closes joint by joint,
/// root first, from <see cref="OpenHandPose"/> toward <see cref="ClosedHandPose"/>, each joint turning until the
/// finger beyond it would touch one of the held object's colliders (queried against those colliders only), so the
/// fingers wrap a mug, a ball or a plank. The shape goes to the <see cref="HandPoser"/> on this object, which
/// blends into it: once per <see cref="UpdateAutoPoseOnce"/> (made again while the object is still settling into the
/// hand, as a snap grab brings it in), or every frame while <see cref="UpdateContinuously"/>.
/// </summary>
public class AutoPoser : Component
{
    public HandPose? OpenHandPose;
    public HandPose? ClosedHandPose;

    /// <summary>Half the thickness of a finger: how near its bones may come to a collider.</summary>
    public float FingerTipRadius = 0.003f;

    public bool UpdateContinuously;

    /// <summary>The grabber whose held object the fingers close on; the hand controller's above this object when empty.</summary>
    public Grabber? grabber;

    private const int Steps = 12;
    private const int Refinements = 6;

    /// <summary>Frames after a one-off pose during which it is made again if the held object still moves in the hand (a snap grab travelling in).</summary>
    private const int SettleFrames = 60;

    private HandPoser? poser;
    private readonly HandPose result = new() { Name = "Auto Pose", PoseName = "Auto Pose" };
    private readonly List<Collider> colliders = new();
    private readonly List<Transform>[] fingers = new List<Transform>[5];
    private SceneObject? collidersOf;
    private bool poserWasContinuous, drivingContinuously;
    private int settling;
    private Vector3 heldAt;
    private Quaternion heldTurned;

    /// <summary>The shape found last, as pose data.</summary>
    public HandPose CollisionPose => result;

    public override void Start() => FindPoser();

    public override void Update()
    {
        if (UpdateContinuously)
        {
            if (!drivingContinuously && FindPoser() is { } p)
            {
                poserWasContinuous = p.ContinuousUpdate;
                p.ContinuousUpdate = true;
                drivingContinuously = true;
            }
            UpdateAutoPose();
        }
        else if (drivingContinuously)
        {
            drivingContinuously = false;
            if (poser != null)
                poser.ContinuousUpdate = poserWasContinuous;
        }
        else if (settling > 0)
            Settle();
    }

    /// <summary>Makes the one-off pose again while the held object is still moving into the hand.</summary>
    private void Settle()
    {
        settling--;
        var held = grabber?.HeldGrabbable;
        if (held == null)
        {
            settling = 0;
            return;
        }
        if (!HeldMoved(held.Transform))
            return;
        UpdateAutoPose();
        poser?.OnPoseChanged();
    }

    /// <summary>True when the held object has moved or turned in this hand's space since last seen (and remembers where it is now).</summary>
    private bool HeldMoved(Transform held)
    {
        var at = Transform.InverseTransformPoint(held.Position);
        var turned = Quaternion.Inverse(Transform.Rotation) * held.Rotation;
        bool moved = Vector3.DistanceSquared(at, heldAt) > 1e-6f || MathX.Angle(turned, heldTurned) > 1f;
        (heldAt, heldTurned) = (at, turned);
        return moved;
    }

    /// <summary>Finds the shape around the held object now and has the poser blend into it.</summary>
    public virtual void UpdateAutoPoseOnce()
    {
        UpdateAutoPose();
        poser?.OnPoseChanged();
        if (grabber?.HeldGrabbable is { } held)
        {
            HeldMoved(held.Transform);
            settling = SettleFrames;
        }
    }

    /// <summary>Closes the fingers onto the held object's colliders and hands the result to the poser.</summary>
    public virtual void UpdateAutoPose()
    {
        var p = FindPoser();
        if (p == null || OpenHandPose == null || ClosedHandPose == null)
            return;
        FindColliders();
        var open = OpenHandPose.Joints;
        var closed = ClosedHandPose.Joints;
        (fingers[0], fingers[1], fingers[2], fingers[3], fingers[4]) = (p.ThumbJoints, p.IndexJoints, p.MiddleJoints, p.RingJoints, p.PinkyJoints);
        var saved = p.CurrentPose;
        EnsureResultShape(p);
        Read(p, result.Joints); // keep the live shape to put back after the search
        var before = Copy(result.Joints);
        for (int f = 0; f < fingers.Length; f++)
            Close(fingers[f], Group(open, f), Group(closed, f));
        Read(p, result.Joints);
        p.UpdateHandPose(before, lerp: false);
        p.CurrentPose = result;
        if (saved != result)
            p.OnPoseChanged();
    }

    private HandPoseDefinition? snapshot;

    /// <summary>A reused copy of a definition (the shape before the search).</summary>
    private HandPoseDefinition Copy(HandPoseDefinition from)
    {
        snapshot ??= new HandPoseDefinition();
        CopyJoint(from.WristJoint, snapshot.WristJoint);
        CopyList(from.ThumbJoints, snapshot.ThumbJoints);
        CopyList(from.IndexJoints, snapshot.IndexJoints);
        CopyList(from.MiddleJoints, snapshot.MiddleJoints);
        CopyList(from.RingJoints, snapshot.RingJoints);
        CopyList(from.PinkyJoints, snapshot.PinkyJoints);
        CopyList(from.OtherJoints, snapshot.OtherJoints);
        return snapshot;
    }

    private static void CopyList(List<FingerJoint> from, List<FingerJoint> to)
    {
        while (to.Count < from.Count)
            to.Add(new FingerJoint());
        if (to.Count > from.Count)
            to.RemoveRange(from.Count, to.Count - from.Count);
        for (int i = 0; i < from.Count; i++)
            CopyJoint(from[i], to[i]);
    }

    private static void CopyJoint(FingerJoint from, FingerJoint to)
    {
        to.TransformName = from.TransformName;
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
    }

    private static List<FingerJoint> Group(HandPoseDefinition d, int finger) => finger switch
    {
        0 => d.ThumbJoints,
        1 => d.IndexJoints,
        2 => d.MiddleJoints,
        3 => d.RingJoints,
        _ => d.PinkyJoints,
    };

    private HandPoser? FindPoser()
    {
        if (poser == null || poser.IsDestroyed)
            poser = GetComponent<HandPoser>() ?? GetComponentInChildren<HandPoser>();
        return poser;
    }

    private void FindColliders()
    {
        grabber ??= GetComponentInParent<HandController>()?.grabber;
        var held = grabber?.HeldGrabbable?.SceneObject;
        if (held == collidersOf && held != null)
            return;
        collidersOf = held;
        colliders.Clear();
        held?.GetComponentsInChildren(colliders);
        for (int i = colliders.Count - 1; i >= 0; i--)
            if (colliders[i].IsTrigger)
                colliders.RemoveAt(i);
    }

    /// <summary>
    /// Opens the finger, then turns each joint but the tip toward its closed rotation as far as it goes without
    /// the bones beyond it touching a collider: coarse steps, then halving the last step.
    /// </summary>
    private void Close(List<Transform> joints, List<FingerJoint> open, List<FingerJoint> closed)
    {
        for (int i = 0; i < joints.Count; i++)
            if (Find(open, joints[i].Name) is { } o)
                joints[i].SetLocalPositionAndRotation(o.LocalPosition, o.LocalRotation);
        if (colliders.Count == 0)
            return;
        for (int k = 0; k < joints.Count - 1; k++)
        {
            var joint = joints[k];
            var from = joint.LocalRotation;
            if (Find(closed, joint.Name) is not { } c)
                continue;
            var to = c.LocalRotation;
            float free = 0f, hit = -1f;
            for (int s = 1; s <= Steps; s++)
            {
                float t = s / (float)Steps;
                joint.LocalRotation = Quaternion.Slerp(from, to, t);
                if (Touches(joints, k))
                {
                    hit = t;
                    break;
                }
                free = t;
            }
            if (hit > 0f)
                for (int r = 0; r < Refinements; r++)
                {
                    float mid = (free + hit) * 0.5f;
                    joint.LocalRotation = Quaternion.Slerp(from, to, mid);
                    if (Touches(joints, k))
                        hit = mid;
                    else
                        free = mid;
                }
            joint.LocalRotation = Quaternion.Slerp(from, to, free);
        }
    }

    private static FingerJoint? Find(List<FingerJoint> joints, string name)
    {
        for (int i = 0; i < joints.Count; i++)
            if (joints[i].TransformName == name)
                return joints[i];
        return null;
    }

    /// <summary>True when a bone from joint <paramref name="from"/> to the tip comes within the finger radius of a held collider.</summary>
    private bool Touches(List<Transform> joints, int from)
    {
        for (int i = from; i < joints.Count - 1; i++)
        {
            var a = joints[i].Position;
            var b = joints[i + 1].Position;
            for (int s = i == from ? 1 : 0; s <= 4; s++)
            {
                var point = Vector3.Lerp(a, b, s * 0.25f);
                for (int c = 0; c < colliders.Count; c++)
                    if (colliders[c].IsActiveAndEnabled && Vector3.DistanceSquared(colliders[c].ClosestPoint(point), point) < FingerTipRadius * FingerTipRadius)
                        return true;
            }
        }
        return false;
    }

    private void EnsureResultShape(HandPoser p)
    {
        var d = result.Joints;
        Size(d.ThumbJoints, p.ThumbJoints.Count);
        Size(d.IndexJoints, p.IndexJoints.Count);
        Size(d.MiddleJoints, p.MiddleJoints.Count);
        Size(d.RingJoints, p.RingJoints.Count);
        Size(d.PinkyJoints, p.PinkyJoints.Count);
        Size(d.OtherJoints, p.OtherJoints.Count);
    }

    private static void Size(List<FingerJoint> list, int count)
    {
        while (list.Count < count)
            list.Add(new FingerJoint());
        if (list.Count > count)
            list.RemoveRange(count, list.Count - count);
    }

    /// <summary>The live joints into <paramref name="into"/>, reusing its records.</summary>
    private static void Read(HandPoser p, HandPoseDefinition into)
    {
        ReadJoint(p.WristJoint, into.WristJoint);
        ReadList(p.ThumbJoints, into.ThumbJoints);
        ReadList(p.IndexJoints, into.IndexJoints);
        ReadList(p.MiddleJoints, into.MiddleJoints);
        ReadList(p.RingJoints, into.RingJoints);
        ReadList(p.PinkyJoints, into.PinkyJoints);
        ReadList(p.OtherJoints, into.OtherJoints);
    }

    private static void ReadList(List<Transform> from, List<FingerJoint> into)
    {
        for (int i = 0; i < from.Count && i < into.Count; i++)
            ReadJoint(from[i], into[i]);
    }

    private static void ReadJoint(Transform? from, FingerJoint into)
    {
        if (from == null)
            return;
        if (!ReferenceEquals(into.TransformName, from.Name))
            into.TransformName = from.Name;
        into.LocalPosition = from.LocalPosition;
        into.LocalRotation = from.LocalRotation;
    }
}
