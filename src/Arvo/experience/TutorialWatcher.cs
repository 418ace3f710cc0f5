using Arvo.Platform;

namespace Arvo;

/// <summary>
/// What the tutorial waits for, as flags its graph reads: the user looked around (the head turned 30 degrees
/// from where it started), picked something up, teleported and turned. Each stays set once done.
/// </summary>
public class TutorialWatcher : Component
{
    /// <summary>How far the head must turn, in degrees, to count as looking around.</summary>
    public const float LookDegrees = 30f;

    /// <summary>The user's head (the rig's camera).</summary>
    public Transform? Head;

    public Grabber? LeftGrabber;

    public Grabber? RightGrabber;

    public bool looked;

    public bool grabbed;

    public bool teleported;

    public bool turned;

    private float startYaw = float.NaN;
    private PlayerTeleport.OnAfterTeleportAction? onTeleport;
    private PlayerRotation.OnAfterRotateAction? onTurn;

    public override void OnEnable()
    {
        onTeleport ??= () => teleported = true;
        onTurn ??= () => turned = true;
        PlayerTeleport.OnAfterTeleport += onTeleport;
        PlayerRotation.OnAfterRotate += onTurn;
    }

    public override void OnDisable()
    {
        PlayerTeleport.OnAfterTeleport -= onTeleport;
        PlayerRotation.OnAfterRotate -= onTurn;
    }

    public override void Update()
    {
        if (Head != null)
        {
            float yaw = Head.EulerAngles.Y;
            if (float.IsNaN(startYaw))
                startYaw = yaw;
            else if (MathF.Abs(MathX.DeltaAngle(startYaw, yaw)) > LookDegrees)
                looked = true;
        }
        if (LeftGrabber is { HoldingItem: true } || RightGrabber is { HoldingItem: true })
            grabbed = true;
    }
}
