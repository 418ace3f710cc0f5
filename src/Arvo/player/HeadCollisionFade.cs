using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Partly darkens the view while the head is pushed into geometry: this object is the head's collider, a body that
/// follows the tracked camera and is stopped by walls, so its separation from the camera tells how deep the head is
/// in. Held objects, jointed objects and the player's own body never cause a fade.
/// </summary>
public class HeadCollisionFade : Component
{
    protected ScreenFader? fader;

    /// <summary>Overwritten each frame with the measured separation (m).</summary>
    public float FadeDistance;

    public float FadeOutDistance = 0.045f;
    public float MinFade = 0.5f;
    public float MaxFade = 0.95f;
    public float FadeSpeed = 1f;
    public bool CheckOnlyIfHMDActive;
    public bool IgnoreHeldGrabbables = true;

    /// <summary>The tracked camera to measure against.</summary>
    public Transform? DistanceTransform;

    protected int cols;
    protected float currentFade, lastFade;
    protected List<Collider> collisions = new();

    public float CurrentFade => currentFade;

    public override void Start() => fader = Scene.FindWithTag("MainCamera")?.GetComponent<ScreenFader>();

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (IgnoreHeldGrabbables && HeldGrabbableOf(other) != null)
        {
            Scene.Physics.IgnoreCollision(other, collision.ThisCollider);
            return;
        }
        if (other.GetComponent<Joint>() != null || other.GetComponent<CharacterController>() != null)
        {
            Scene.Physics.IgnoreCollision(other, collision.ThisCollider);
            return;
        }
        if (!collisions.Contains(other))
            collisions.Add(other);
        cols++;
    }

    private static Grabbable? HeldGrabbableOf(Collider collider)
    {
        var grabbable = collider.GetComponent<Grabbable>() ?? collider.AttachedRigidbody?.GetComponent<Grabbable>();
        return grabbable is { BeingHeld: true } ? grabbable : null;
    }

    public override void OnCollisionExit(Collision collision)
    {
        collisions.Remove(collision.Collider);
        cols--;
    }

    public override void LateUpdate()
    {
        bool touching = !(CheckOnlyIfHMDActive && !InputBridge.Instance.HMDActive) && AnyTouching();
        float separation = touching && DistanceTransform != null
            ? System.Numerics.Vector3.Distance(Transform.Position, DistanceTransform.Position)
            : 0f;
        FadeDistance = separation;
        if (!fader.IsAlive())
            return;

        float dt = Scene.Time.DeltaTime;
        if (separation > FadeOutDistance)
        {
            currentFade += dt * FadeSpeed;
            if (touching && currentFade < MinFade)
                currentFade = MinFade;
            if (currentFade > MaxFade)
                currentFade = MaxFade;
        }
        else
            currentFade = MathF.Max(0f, currentFade - dt * FadeSpeed);

        if (currentFade != lastFade)
        {
            fader.SetFadeLevel(currentFade);
            lastFade = currentFade;
        }
    }

    private bool AnyTouching()
    {
        for (int i = 0; i < collisions.Count; i++)
            if (collisions[i] is { IsDestroyed: false, IsActiveAndEnabled: true })
                return true;
        return false;
    }
}
