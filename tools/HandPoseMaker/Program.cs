/*
 * Loads the hand model once, attaches joint chains and a poser to it, and keeps the pose it loads
 * with as `rest`. A trial bend of one index joint then finds which sign of rotation curls a
 * finger. The loop over the table turns the joints from `rest` by the listed angles, captures the
 * result through the poser and writes it as JSON. The poses share this one hand instance, so it
 * has to return to `rest` before each is built.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Render;

// Writes the hand pose assets of content/handposes from the hand model's rest pose: each pose curls the finger
// joints toward the palm by the angles below (degrees; metacarpal, proximal, intermediate, distal; the thumb has
// no intermediate joint). Run from the repository: dotnet run --project tools/HandPoseMaker
var poses = new (string Name, float[] Thumb, float[] Index, float[] Middle, float[] Ring, float[] Pinky)[]
{
    ("Open", [0, 0, 0], [0, 0, 0, 0], [0, 0, 0, 0], [0, 0, 0, 0], [0, 0, 0, 0]),
    ("Fist", [28, 45, 55], [0, 80, 100, 65], [0, 85, 100, 65], [3, 85, 100, 65], [6, 85, 95, 60]),
    ("Default", [5, 10, 10], [0, 12, 15, 10], [0, 15, 18, 10], [0, 18, 20, 12], [0, 20, 22, 12]),
    ("Generic", [20, 25, 20], [0, 50, 60, 40], [0, 55, 65, 40], [2, 58, 65, 40], [4, 60, 65, 40]),
    ("PingPongBall", [25, 25, 25], [0, 40, 35, 25], [0, 70, 80, 50], [3, 80, 95, 60], [6, 85, 95, 60]),
    ("Controller", [10, 20, 15], [0, 25, 30, 15], [0, 65, 75, 45], [2, 70, 75, 45], [4, 70, 75, 45]),
    ("Rock", [22, 30, 30], [0, 60, 65, 45], [0, 62, 68, 45], [2, 64, 68, 45], [4, 66, 68, 45]),
    ("PistolGrip", [15, 35, 25], [0, 12, 12, 6], [0, 75, 85, 55], [2, 80, 88, 55], [4, 82, 88, 55]),
    ("MugHandle", [10, 15, 10], [0, 70, 85, 50], [0, 72, 85, 50], [2, 75, 88, 50], [4, 78, 88, 50]),
    ("MugRim", [20, 20, 20], [0, 40, 45, 30], [0, 42, 45, 30], [2, 44, 45, 30], [4, 46, 45, 30]),
};
// Rows follow the finger order of the pose tuples, and each runs from root to tip. A row has one
// name more than its finger has angles, because the tip is not turned.
string[][] names =
[
    ["thumb-metacarpal", "thumb-phalanx-proximal", "thumb-phalanx-distal", "thumb-tip"],
    ["index-finger-metacarpal", "index-finger-phalanx-proximal", "index-finger-phalanx-intermediate", "index-finger-phalanx-distal", "index-finger-tip"],
    ["middle-finger-metacarpal", "middle-finger-phalanx-proximal", "middle-finger-phalanx-intermediate", "middle-finger-phalanx-distal", "middle-finger-tip"],
    ["ring-finger-metacarpal", "ring-finger-phalanx-proximal", "ring-finger-phalanx-intermediate", "ring-finger-phalanx-distal", "ring-finger-tip"],
    ["pinky-finger-metacarpal", "pinky-finger-phalanx-proximal", "pinky-finger-phalanx-intermediate", "pinky-finger-phalanx-distal", "pinky-finger-tip"],
];

var content = ContentRoot.Path;
var scene = new Scene();
var hand = GltfImporter.Load(Path.Combine(content, "models", "hand-right.glb")).Instantiate(scene);
var chains = hand.AddComponent<BoneChains>();
// Each chain becomes a nested path, such as wrist/thumb-metacarpal/thumb-phalanx-proximal and on
// to the tip.
chains.Chains = names.Select(finger => "wrist/" + string.Join('/', finger)).ToArray();
chains.Awake();
var poser = hand.AddComponent<HandPoser>();
var joints = hand.AddComponent<HandJoints>();
(joints.Thumb, joints.Index, joints.Middle, joints.Ring, joints.Pinky) = (names[0], names[1], names[2], names[3], names[4]);
joints.Awake();
var rest = poser.GetHandPoseDefinition();
var fingers = new[] { poser.ThumbJoints, poser.IndexJoints, poser.MiddleJoints, poser.RingJoints, poser.PinkyJoints };

// Which way a turn about a joint's own X axis curls toward the palm (the palm faces away from the joints' up).
var probe = poser.IndexJoints[1];
var palm = -poser.MiddleJoints[0].Up;
var tipBefore = poser.IndexJoints[^1].Position;
probe.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
// The 0.3 radian trial turn moves the fingertip; a positive dot product with the palm direction
// means it moved palmward, so positive angles curl.
float sign = Vector3.Dot(poser.IndexJoints[^1].Position - tipBefore, palm) > 0f ? 1f : -1f;
// Undoes the trial turn.
poser.UpdateHandPose(rest, lerp: false);

foreach (var (name, thumb, index, middle, ring, pinky) in poses)
{
    // The turns below multiply onto the current rotation, so without this reset Default's 12
    // degrees at the index proximal joint would add to Fist's 80 and give 92.
    poser.UpdateHandPose(rest, lerp: false);
    var angles = new[] { thumb, index, middle, ring, pinky };
    for (int f = 0; f < fingers.Length; f++)
        for (int j = 0; j < angles[f].Length; j++)
            fingers[f][j].LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, sign * angles[f][j] * MathF.PI / 180f);
    var pose = poser.GetHandPoseScriptableObject();
    pose.Name = pose.PoseName = name;
    var file = ContentRoot.FileFor(HandPose.Folder, name, ".json")!;
    ContentRoot.WriteAtomically(file, pose.ToJson() + "\n");
    Console.WriteLine($"{file}: tips at {string.Join(" ", fingers.Select(f => f[^1].Position.ToString("F3")))}");
}
