using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo;

/// <summary>
/// Knows a hand model's joint transforms, grouped by finger, and moves them toward <see cref="CurrentPose"/>: for
/// <see cref="maxEditorAnimationTime"/> seconds after each change of pose, or every frame with
/// <see cref="ContinuousUpdate"/>. Reads the live joints back into pose data, gives finger-tip positions, and
/// saves the live joints as a new pose asset in content/handposes.
/// </summary>
public class HandPoser : Component
{
    public bool ShowGizmos = true;

    /// <summary>Kept as data for authoring tools; poses are saved under the content folder's handposes instead.</summary>
    public string ResourcePath = "Assets/Arvo Framework/HandPoser/Poses/Resources/";

    public string PoseName = "Default";
    public HandPose? CurrentPose;
    public float AnimationSpeed = 15f;
    public Transform? WristJoint;
    public List<Transform> ThumbJoints = new();
    public List<Transform> IndexJoints = new();
    public List<Transform> MiddleJoints = new();
    public List<Transform> RingJoints = new();
    public List<Transform> PinkyJoints = new();
    public List<Transform> OtherJoints = new();

    protected HandPose? previousPose;
    protected bool doSingleAnimation;
    public bool ContinuousUpdate;
    protected float editorAnimationTime;
    protected float maxEditorAnimationTime = 2f;

    public HandPoseDefinition HandPoseJoints => GetHandPoseDefinition();

    /// <summary>True while a timed blend runs.</summary>
    public bool IsBlending => doSingleAnimation;

    public override void Start()
    {
        editorAnimationTime = 0f;
        doSingleAnimation = true;
    }

    public override void Update()
    {
        CheckForPoseChange();
        if (ContinuousUpdate || doSingleAnimation)
            DoPoseUpdate();
    }

    private void CheckForPoseChange()
    {
        if (previousPose == null || (CurrentPose != null && CurrentPose.Name != previousPose.Name))
        {
            OnPoseChanged();
            previousPose = CurrentPose;
        }
    }

    /// <summary>Starts a timed blend toward the current pose.</summary>
    public void OnPoseChanged()
    {
        editorAnimationTime = 0f;
        doSingleAnimation = true;
    }

    public virtual List<FingerJoint> GetJointsFromTransforms(List<Transform?>? jointTransforms)
    {
        var joints = new List<FingerJoint>();
        if (jointTransforms == null)
            return joints;
        foreach (var t in jointTransforms)
            if (GetJointFromTransform(t) is { } joint)
                joints.Add(joint);
        return joints;
    }

    public virtual FingerJoint? GetJointFromTransform(Transform? jointTransform) =>
        jointTransform == null ? null : new FingerJoint
        {
            TransformName = jointTransform.Name,
            LocalPosition = jointTransform.LocalPosition,
            LocalRotation = jointTransform.LocalRotation,
        };

    public virtual void UpdateHandPose(HandPoseDefinition? pose, bool lerp)
    {
        if (pose == null)
            return;
        UpdateJoint(pose.WristJoint, WristJoint, lerp);
        UpdateJoints(pose.ThumbJoints, ThumbJoints, lerp);
        UpdateJoints(pose.IndexJoints, IndexJoints, lerp);
        UpdateJoints(pose.MiddleJoints, MiddleJoints, lerp);
        UpdateJoints(pose.RingJoints, RingJoints, lerp);
        UpdateJoints(pose.PinkyJoints, PinkyJoints, lerp);
        UpdateJoints(pose.OtherJoints, OtherJoints, lerp);
    }

    public virtual void UpdateJoint(FingerJoint? fromJoint, Transform? toTransform, bool doLerp)
    {
        if (fromJoint == null || toTransform == null)
            return;
        if (!doLerp)
        {
            toTransform.SetLocalPositionAndRotation(fromJoint.LocalPosition, fromJoint.LocalRotation);
            return;
        }
        float t = MathX.Clamp01(Scene.Time.DeltaTime * AnimationSpeed);
        toTransform.SetLocalPositionAndRotation(Vector3.Lerp(toTransform.LocalPosition, fromJoint.LocalPosition, t),
            Quaternion.Lerp(toTransform.LocalRotation, fromJoint.LocalRotation, t));
    }

    /// <summary>Applies a pose list by index; by name when the lists differ in length, so unmatched joints stay as they are.</summary>
    public virtual void UpdateJoints(List<FingerJoint>? joints, List<Transform>? toTransforms, bool doLerp)
    {
        if (joints == null || toTransforms == null || joints.Count == 0)
            return;
        bool checkNames = joints.Count != toTransforms.Count;
        for (int i = 0; i < joints.Count && i < toTransforms.Count; i++)
        {
            var joint = joints[i];
            var transform = toTransforms[i];
            if (joint == null || transform == null)
                continue;
            if (!checkNames || joint.TransformName == transform.Name)
                UpdateJoint(joint, transform, doLerp);
        }
    }

    public virtual HandPoseDefinition GetHandPoseDefinition() => new()
    {
        WristJoint = GetWristJoint() ?? new FingerJoint(),
        ThumbJoints = GetThumbJoints(),
        IndexJoints = GetIndexJoints(),
        MiddleJoints = GetMiddleJoints(),
        RingJoints = GetRingJoints(),
        PinkyJoints = GetPinkyJoints(),
        OtherJoints = GetOtherJoints(),
    };

    public FingerJoint? GetWristJoint() => GetJointFromTransform(WristJoint);
    public List<FingerJoint> GetThumbJoints() => GetJointsFromTransforms(ThumbJoints!);
    public List<FingerJoint> GetIndexJoints() => GetJointsFromTransforms(IndexJoints!);
    public List<FingerJoint> GetMiddleJoints() => GetJointsFromTransforms(MiddleJoints!);
    public List<FingerJoint> GetRingJoints() => GetJointsFromTransforms(RingJoints!);
    public List<FingerJoint> GetPinkyJoints() => GetJointsFromTransforms(PinkyJoints!);
    public List<FingerJoint> GetOtherJoints() => GetJointsFromTransforms(OtherJoints!);

    public static Transform? GetTip(List<Transform>? transforms) => transforms is { Count: > 0 } ? transforms[^1] : null;
    public Transform? GetThumbTip() => GetTip(ThumbJoints);
    public Transform? GetIndexTip() => GetTip(IndexJoints);
    public Transform? GetMiddleTip() => GetTip(MiddleJoints);
    public Transform? GetRingTip() => GetTip(RingJoints);
    public Transform? GetPinkyTip() => GetTip(PinkyJoints);

    /// <summary>
    /// The centre of a sphere of <paramref name="tipRadius"/> whose surface touches the finger's tip, set back along
    /// its last bone; the tip itself for a one-joint finger; zero for no finger.
    /// </summary>
    public static Vector3 GetFingerTipPositionWithOffset(List<Transform>? jointTransforms, float tipRadius)
    {
        if (jointTransforms == null || jointTransforms.Count == 0 || jointTransforms[^1] == null)
            return Vector3.Zero;
        var tip = jointTransforms[^1].Position;
        if (jointTransforms.Count == 1 || jointTransforms[^2] == null)
            return tip;
        var back = jointTransforms[^2].Position - tip;
        return back.LengthSquared() == 0f ? tip : tip + Vector3.Normalize(back) * tipRadius;
    }

    /// <summary>One blend step toward the current pose, and the timed blend's clock.</summary>
    public virtual void DoPoseUpdate()
    {
        if (CurrentPose != null)
            UpdateHandPose(CurrentPose.Joints, lerp: true);
        if (doSingleAnimation)
        {
            editorAnimationTime += Scene.Time.DeltaTime;
            if (editorAnimationTime >= maxEditorAnimationTime)
            {
                editorAnimationTime = 0f;
                doSingleAnimation = false;
            }
        }
    }

    /// <summary>Saves the live joints as a new pose asset (<see cref="CreateUniquePose"/>).</summary>
    public virtual HandPose? SavePoseAsScriptablObject(string poseName) => CreateUniquePose(poseName);

    /// <summary>
    /// Writes the live joints to content/handposes/NAME.json under a name no pose file has yet: the given name (or
    /// "Pose"), else that name with " 0", " 1"... A name that is not a plain file name is refused with a warning.
    /// </summary>
    public virtual HandPose? CreateUniquePose(string poseName)
    {
        var baseName = string.IsNullOrEmpty(poseName) ? "Pose" : poseName;
        var name = baseName;
        var file = ContentRoot.FileFor(HandPose.Folder, name, ".json");
        if (file == null)
        {
            Log.Warning($"{this}: cannot save a hand pose named \"{baseName}\": a pose name is a plain file name.");
            return null;
        }
        for (int counter = 0; File.Exists(file); counter++)
        {
            name = $"{baseName} {counter}";
            file = ContentRoot.FileFor(HandPose.Folder, name, ".json")!;
        }
        var pose = GetHandPoseScriptableObject();
        pose.Name = name;
        pose.PoseName = name;
        ContentRoot.WriteAtomically(file, pose.ToJson());
        Assets.Register(name, pose);
        Log.Info($"Saved hand pose \"{name}\" to {file}.");
        return pose;
    }

    /// <summary>The live joints as a pose named <see cref="PoseName"/>, not yet saved.</summary>
    public virtual HandPose GetHandPoseScriptableObject() => new() { Name = PoseName, PoseName = PoseName, Joints = GetHandPoseDefinition() };

    /// <summary>Destroys, at once, every editor handle below this hand.</summary>
    public virtual void ResetEditorHandles() => EditorHandle.DestroyAllBelow(this);
}
