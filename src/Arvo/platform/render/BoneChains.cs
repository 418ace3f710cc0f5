namespace Arvo.Platform.Render;

/// <summary>
/// Gives a skeleton that a model file keeps flat (every joint a sibling) its chains of bones, so turning a joint
/// carries the joints after it: each chain, "wrist/thumb-metacarpal/thumb-phalanx-proximal", puts every joint
/// under the one before it, keeping where each is. Joints are found by name below this object when it wakes.
/// </summary>
public sealed class BoneChains : Component
{
    public string[] Chains = [];

    public override void Awake()
    {
        foreach (var chain in Chains)
        {
            Transform? previous = null;
            foreach (var name in chain.Split('/'))
            {
                var joint = Transform.Find(name);
                if (joint == null)
                {
                    Log.Warning($"{this}: no joint named \"{name}\" below it.");
                    break;
                }
                if (previous != null && joint.Parent != previous)
                    joint.SetParent(previous, worldPositionStays: true);
                previous = joint;
            }
        }
    }
}
