using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Copies world rotations from one skeleton's bones onto another's each frame, by <see cref="weight"/>: each
/// destination bone but the last of its chain turns toward its target bone's world rotation.
/// </summary>
public class BoneMapping : Component
{
    /// <summary>Data only: the mapping always matches rotations.</summary>
    public enum Mode
    {
        FromToRotation = 0,
        MatchRotation = 1,
    }

    public float weight = 1f;
    public BoneObject[] Fingers = [];
    public bool ShowGizmos = true;

    public override void Update()
    {
        if (weight <= 0f)
            return;
        foreach (var finger in Fingers)
        {
            if (finger == null)
                continue;
            var destinations = finger.destinationBones;
            var targets = finger.targetBones;
            for (int i = 0; i < destinations.Length - 1 && i < targets.Length; i++)
            {
                var destination = destinations[i];
                var target = targets[i];
                if (destination == null || target == null)
                    continue;
                var delta = Quaternion.Inverse(destination.Rotation) * target.Rotation;
                if (weight < 1f)
                    delta = Quaternion.Slerp(Quaternion.Identity, delta, weight);
                destination.Rotation = destination.Rotation * delta;
            }
        }
    }
}
