using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// An impact effect with a decal on the hit surface. It comes and goes through the scene's
/// <see cref="TemplatePool"/>, so each appearance draws a fresh size and spin and is parked again after
/// <see cref="DestroyTime"/> seconds.
/// </summary>
public class BulletHole : Component
{
    private const float MinDrawnScale = 0.75f, MaxDrawnScale = 1.5f;
    /// <summary>How long a decal that cannot follow a moving object stays.</summary>
    private const float UnfollowableDecalSeconds = 0.1f;

    public Transform? BulletHoleDecal;
    /// <summary>Kept for configuration; the drawn scale uses the fixed range 0.75 to 1.5.</summary>
    public float MaxScale = 1f;
    public float MinScale = 0.75f;
    public bool RandomYRotation = true;
    public float DestroyTime = 10f;

    private float hideDecalAt = float.PositiveInfinity;

    public override void OnEnable()
    {
        var random = Random.Shared;
        Transform.LocalScale = Vector3.One * Lerp(MinDrawnScale, MaxDrawnScale, random.NextSingle());
        if (BulletHoleDecal.IsAlive())
        {
            BulletHoleDecal.SceneObject.SetActive(true);
            if (RandomYRotation)
            {
                var euler = BulletHoleDecal.LocalEulerAngles;
                BulletHoleDecal.LocalEulerAngles = new Vector3(euler.X, euler.Y, random.NextSingle() * 90f);
            }
        }
        if (TryGetComponent<AudioSource>(out var audio))
            audio.Pitch = Scene.Time.TimeScale;
        hideDecalAt = float.PositiveInfinity;
        TemplatePool.Of(Scene).Release(SceneObject, DestroyTime);
    }

    /// <summary>
    /// Makes the effect follow <paramref name="col"/> when the collider's transform has a uniform local scale. A decal
    /// that cannot follow a moving object vanishes at once (0.1 s); on static geometry it simply stays.
    /// </summary>
    public virtual void TryAttachTo(Collider? col)
    {
        if (!col.IsAlive())
            return;
        // Static geometry never moves, so there is nothing to follow: the effect stays at the scene root, which spares the
        // static body a rescan of its hierarchy for every hole.
        if (col.SceneObject.IsStatic)
            return;
        var scale = col.Transform.LocalScale;
        if (scale.X == scale.Y && scale.Y == scale.Z)
            Transform.SetParent(col.Transform);
        else
            hideDecalAt = Scene.Time.Now + UnfollowableDecalSeconds;
    }

    public override void Update()
    {
        if (Scene.Time.Now >= hideDecalAt && BulletHoleDecal.IsAlive())
        {
            BulletHoleDecal.SceneObject.SetActive(false);
            hideDecalAt = float.PositiveInfinity;
        }
    }

    /// <summary>Detaches the effect from what it stuck to and takes it away.</summary>
    public void DestroySelf()
    {
        Transform.SetParent(null);
        TemplatePool.Of(Scene).Release(SceneObject);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
