using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Names a hand model's joints once, finger by finger (root first, tip last), and fills the joint lists of the
/// <see cref="HandPoser"/> and <see cref="AutoPoser"/> on its object with the transforms of those names below it.
/// A model placed from a file makes its joints when it wakes, after the scene's references are resolved, so its
/// joints are named here rather than referenced.
/// </summary>
public class HandJoints : Component
{
    public string Wrist = "wrist";
    public string[] Thumb = [];
    public string[] Index = [];
    public string[] Middle = [];
    public string[] Ring = [];
    public string[] Pinky = [];
    public string[] Other = [];

    public override void Awake()
    {
        var poser = GetComponent<HandPoser>();
        if (poser == null)
            return;
        poser.WristJoint = Find(Wrist);
        Fill(poser.ThumbJoints, Thumb);
        Fill(poser.IndexJoints, Index);
        Fill(poser.MiddleJoints, Middle);
        Fill(poser.RingJoints, Ring);
        Fill(poser.PinkyJoints, Pinky);
        Fill(poser.OtherJoints, Other);
    }

    private void Fill(List<Transform> into, string[] names)
    {
        into.Clear();
        foreach (var name in names)
            if (Find(name) is { } joint)
                into.Add(joint);
    }

    private Transform? Find(string name)
    {
        var joint = Transform.Find(name);
        if (joint == null)
            Log.Warning($"{this}: no joint named \"{name}\" below it.");
        return joint;
    }
}
