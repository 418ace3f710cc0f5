/*
 * Turns a trigger pull into a shot and its after-effects. OnTrigger re-arms or fires and reads the
 * buttons; Shoot checks rate, chamber, slide lock and muzzle in that order, then sends a ray or
 * projectile, kicks, chambers the next round and starts the animation, which LateUpdate steps on
 * later frames. The chamber flags and slideForcedBack are shared with the path that starts at the
 * WeaponSlide child, which calls OnWeaponCharged when the slide is worked and is locked from here
 * when rounds run out. Start must run first, since it finds the rigid body and the slide.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A hit-scan gun on the same object as its <see cref="Grabbable"/>: the holding hand's trigger fires a ray along the
/// muzzle. It keeps its chamber (live round, spent casing or nothing), draws rounds from one of three sources, kicks
/// back, animates its slide, flashes, ejects casings, leaves impact effects, pushes bodies and deals damage; in slow
/// motion it can fire a physical projectile instead. An unheld gun does nothing.
/// </summary>
public class RaycastWeapon : GrabbableEvents
{
    /// <summary>
    /// The gap between the two thresholds keeps a trigger hovering near one value from firing
    /// repeatedly: a pull to 0.8 fires, easing to 0.6 leaves a semi gun unready, and only 0.5 or
    /// less re-arms it.
    /// </summary>
    private const float TriggerReArm = 0.5f, TriggerFire = 0.75f, TriggerDegrees = 15f;
    private const float ProjectileLifetime = 20f, CasingLifetime = 5f;

    /// <summary>
    /// Casings of one template lying about at once, across all guns: beyond it the oldest is picked up first. One
    /// automatic gun's five seconds of casings fit; many guns firing together do not pile up a thousand bodies.
    /// </summary>
    public const int MaxCasings = 64;
    private const int InfiniteBulletCount = 9999;
    private const float FlashSeconds = 0.05f;

    public float MaxRange = 25f;
    public float Damage = 25f;
    public FiringType FiringMethod = FiringType.Semi;
    public ReloadType ReloadMethod = ReloadType.InfiniteAmmo;
    /// <summary>Minimum seconds between shots at normal time scale.</summary>
    public float FiringRate = 0.2f;
    private float lastShotTime;
    public float BulletImpactForce = 1000f;
    public float InternalAmmo;
    public float MaxInternalAmmo = 10f;
    public bool AutoChamberRounds = true;
    /// <summary>
    /// When set, Shoot refuses with an empty chamber; when clear, an empty chamber alone does not
    /// stop a shot, and the locked slide is what does.
    /// </summary>
    public bool MustChamberRounds;
    public bool AlwaysFireProjectile;
    public bool FireProjectileInSlowMo = true;
    public float SlowMoRateOfFire = 0.3f;
    public float ShotForce = 10f;
    public float BulletCasingForce = 3f;
    /// <summary>Recoil velocity change in the muzzle's local axes; zero switches recoil off.</summary>
    public Vector3 RecoilForce;
    public float RecoilDuration = 0.3f;
    private RigidBody? weaponRigid;
    public LayerMask ValidLayers;
    public Transform? TriggerTransform;
    public Transform? SlideTransform;
    public Transform? MuzzlePointTransform;
    public Transform? EjectPointTransform;
    public Transform? ChamberedBullet;
    public SceneObject? MuzzleFlashObject;
    public Template? BulletCasingPrefab;
    public Template? ProjectilePrefab;
    public Template? HitFXPrefab;
    public AudioClip? GunShotSound;
    public float GunShotVolume = 0.75f;
    public AudioClip? EmptySound;
    public float EmptySoundVolume = 1f;
    /// <summary>
    /// Local z the animated slide runs back to. Its rest is taken to be local zero on all three
    /// axes, so SlideTransform needs a parent placed at the rest point.
    /// </summary>
    public float SlideDistance = -0.028f;
    public bool ForceSlideBackOnLastShot = true;
    public float slideSpeed = 1f;
    private const float minSlideDistance = 0.001f;
    public List<GrabbedControllerBinding> EjectInput = [GrabbedControllerBinding.Button2Down];
    public List<GrabbedControllerBinding> ReleaseSlideInput = [GrabbedControllerBinding.Button1Down];
    public List<GrabbedControllerBinding> ReloadInput = [GrabbedControllerBinding.Button2Down];
    public bool BulletInChamber;
    public bool EmptyBulletInChamber;
    public EngineEvent onShootEvent = new();
    public EngineEvent onAttachedAmmoEvent = new();
    public EngineEvent onDetachedAmmoEvent = new();
    public EngineEvent onWeaponChargedEvent = new();
    public FloatEvent onDealtDamageEvent = new();
    public RaycastHitEvent onRaycastHitEvent = new();
    /// <summary>
    /// Set by ChamberNextRound and cleared by OnWeaponCharged; the shot animation reads it after
    /// the casing flies to decide whether the slide returns.
    /// </summary>
    private bool slideForcedBack;
    private WeaponSlide? ws;
    private bool readyToShoot = true;
    private bool playedEmptySound;

    /// <summary>
    /// Scratch list reused by CountBullets and RemoveBullet to save an allocation per call; both
    /// clear it so it keeps no reference to spent rounds.
    /// </summary>
    private readonly List<Bullet> bullets = new();
    private readonly Random random = new();

    /// <summary>The slide is held back after the last round left the gun.</summary>
    public bool SlideForcedBack => slideForcedBack;

    public override void Start()
    {
        weaponRigid = GetComponent<RigidBody>();
        if (MuzzleFlashObject.IsAlive())
            MuzzleFlashObject.SetActive(false);
        ws = GetComponentInChildren<WeaponSlide>(includeInactive: true);
        updateChamberedBullet();
    }

    public override void OnTrigger(float triggerValue)
    {
        triggerValue = Math.Clamp(triggerValue, 0f, 1f);
        if (TriggerTransform.IsAlive())
            TriggerTransform.LocalEulerAngles = new Vector3(triggerValue * TriggerDegrees, 0f, 0f);
        if (triggerValue <= TriggerReArm)
        {
            readyToShoot = true;
            playedEmptySound = false;
        }
        if (triggerValue >= TriggerFire && readyToShoot)
        {
            Shoot();
            // A semi gun spends its pull even when Shoot returned early, for example inside the
            // firing interval; an automatic one stays ready and tries again on the next call.
            readyToShoot = FiringMethod == FiringType.Automatic;
        }
        if (AnyBinding(ReleaseSlideInput))
            UnlockSlide();
        if (AnyBinding(EjectInput))
            EjectMagazine();
        CheckReloadInput();
        updateChamberedBullet();
        base.OnTrigger(triggerValue);
    }

    /// <summary>
    /// False without a holding hand or input, and for an empty list, which switches that control
    /// off.
    /// </summary>
    private bool AnyBinding(List<GrabbedControllerBinding> bindings)
    {
        if (input == null || thisGrabber == null)
            return false;
        foreach (var binding in bindings)
            if (input.GetGrabbedControllerBinding(binding, thisGrabber.HandSide))
                return true;
        return false;
    }

    public virtual void CheckReloadInput()
    {
        if (ReloadMethod == ReloadType.InternalAmmo && AnyBinding(ReloadInput))
            Reload();
    }

    public virtual void UnlockSlide() => ws?.UnlockBack();

    public virtual void EjectMagazine() => GetComponentInChildren<MagazineSlide>()?.EjectMagazine();

    public virtual void Shoot()
    {
        float now = Scene.Time.Now;
        // Any time scale below 1 uses the slow-motion interval: with the defaults, a shot at 5.0 s
        // allows the next from about 5.2 s normally or 5.3 s slowed. A refused shot leaves
        // lastShotTime alone, so an empty click does not delay the next one.
        float interval = Scene.Time.TimeScale < 1f ? SlowMoRateOfFire : FiringRate;
        if (now - lastShotTime < interval)
            return;

        if (!BulletInChamber && MustChamberRounds)
        {
            // One click per pull: playedEmptySound is cleared only when the trigger re-arms, so an
            // automatic gun held down stays quiet after the first.
            if (!playedEmptySound)
            {
                VRUtils.Instance?.PlaySpatialClipAt(EmptySound, Transform.Position, EmptySoundVolume, 0.5f);
                playedEmptySound = true;
            }
            return;
        }
        if (ws != null && ws.LockedBack)
        {
            VRUtils.Instance?.PlaySpatialClipAt(EmptySound, Transform.Position, EmptySoundVolume, 0.5f);
            return;
        }
        // Checked before any sound or round is spent; FireProjectile and OnRaycastHit dereference
        // the muzzle relying on this test.
        if (!MuzzlePointTransform.IsAlive())
            return;

        VRUtils.Instance?.PlaySpatialClipAt(GunShotSound, Transform.Position, GunShotVolume, 1f);
        if (thisGrabber != null && grab != null && grab.BeingHeld)
            input?.VibrateController(0.1f, 0.2f, 0.1f, thisGrabber.HandSide);

        bool slowMo = Scene.Time.TimeScale < 1f;
        if (AlwaysFireProjectile || (FireProjectileInSlowMo && slowMo))
            FireProjectile();
        else if (Scene.Physics.Raycast(MuzzlePointTransform.Position, MuzzlePointTransform.Forward, out var hit, MaxRange, ValidLayers, QueryTriggerInteraction.Ignore))
            OnRaycastHit(hit);

        ApplyRecoil();
        // Must come before StartShotAnimation, whose later stages read slideForcedBack, and before
        // the event, so listeners see the gun with its next round already chambered.
        ChamberNextRound();
        onShootEvent?.Invoke();

        lastShotTime = now;
        // A shot that overtakes the last animation drops its remaining stages, including a casing
        // not yet thrown, and starts anew.
        if (ShotAnimationRunning)
        {
            ShowFlash(false);
            StopShotAnimation();
        }
        StartShotAnimation();
    }

    private void FireProjectile()
    {
        if (ProjectilePrefab == null)
            return;
        var pool = TemplatePool.Of(Scene);
        var projectile = pool.Spawn(ProjectilePrefab, MuzzlePointTransform!.Position, MuzzlePointTransform.Rotation);
        ProjectileLauncher.Launch(projectile, MuzzlePointTransform.Forward * ShotForce);
        // Only a projectile that replaces the ray in slow motion is marked; a gun that always
        // fires projectiles leaves them unmarked.
        if (!AlwaysFireProjectile && projectile.TryGetComponent<Projectile>(out var p))
            p.MarkAsRaycastBullet();
        pool.Release(projectile, ProjectileLifetime);
    }

    /// <summary>
    /// Moves a round from the source to the chamber after a shot. With one chambered and two in the
    /// source, shot one leaves 1, shot two leaves 0 with the last round chambered, and shot three
    /// finds none, empties the chamber and locks the slide if ForceSlideBackOnLastShot is set.
    /// </summary>
    private void ChamberNextRound()
    {
        BulletInChamber = false;
        if (AutoChamberRounds && GetBulletCount() > 0)
        {
            RemoveBullet();
            BulletInChamber = true;
            return;
        }
        // Reached by a self-loading gun that ran dry and by a hand-worked gun after each shot; the
        // latter keeps its spent casing until OnWeaponCharged ejects it.
        if (!AutoChamberRounds)
            EmptyBulletInChamber = true;
        slideForcedBack = ForceSlideBackOnLastShot;
        if (slideForcedBack)
            ws?.LockBack();
    }

    public virtual void ApplyRecoil()
    {
        if (weaponRigid == null || RecoilForce == Vector3.Zero || !MuzzlePointTransform.IsAlive())
            return;
        grab?.RequestSpringTime(RecoilDuration);
        weaponRigid.AddForceAtPosition(MuzzlePointTransform.TransformDirection(RecoilForce), MuzzlePointTransform.Position, ForceMode.VelocityChange);
    }

    public virtual void OnRaycastHit(RaycastHit hit)
    {
        // Turns the effect's +Z onto the surface normal, so it faces out of the surface hit.
        ApplyParticleFX(hit.Point, MathX.FromToRotation(Vector3.UnitZ, hit.Normal), hit.Collider);
        var body = hit.Collider.AttachedRigidbody;
        if (body != null)
            body.AddForceAtPosition(BulletImpactForce * MuzzlePointTransform!.Forward, hit.Point);
        // Damageable is looked up on the collider's own object, not on the attached body's. The
        // damage event comes before the hit event, which is raised whether or not the target can
        // take damage.
        var other = hit.Collider.SceneObject;
        if (other.TryGetComponent<Damageable>(out var target))
        {
            target.DealDamage(Damage, hit.Point, hit.Normal, true, SceneObject, other);
            onDealtDamageEvent?.Invoke(Damage);
        }
        onRaycastHitEvent?.Invoke(hit);
    }

    public virtual void ApplyParticleFX(Vector3 position, Quaternion rotation, Collider attachTo)
    {
        if (HitFXPrefab == null)
            return;
        var fx = TemplatePool.Of(Scene).Spawn(HitFXPrefab, position, rotation);
        if (fx.TryGetComponent<BulletHole>(out var hole))
            hole.TryAttachTo(attachTo);
    }

    /// <summary>
    /// Refreshes the visible round and tells listeners; it chambers nothing, so a gun with
    /// MustChamberRounds and an empty chamber still needs its slide worked.
    /// </summary>
    public virtual void OnAttachedAmmo()
    {
        updateChamberedBullet();
        onAttachedAmmoEvent?.Invoke();
    }

    public virtual void OnDetachedAmmo()
    {
        updateChamberedBullet();
        onDetachedAmmoEvent?.Invoke();
    }

    /// <summary>
    /// Rounds left in the source, without the one already chambered. InternalAmmo is cut to a whole
    /// number: 2.5 gives 2.
    /// </summary>
    public virtual int GetBulletCount() => ReloadMethod switch
    {
        ReloadType.InfiniteAmmo => InfiniteBulletCount,
        ReloadType.ManualClip => CountBullets(),
        _ => (int)InternalAmmo,
    };

    private int CountBullets()
    {
        SceneObject.GetComponentsInChildren(bullets);
        int count = 0;
        // Rounds switched off by RemoveBullet may still be in the hierarchy until the frame ends,
        // so only active ones count.
        foreach (var b in bullets)
            if (b.IsActiveAndEnabled)
                count++;
        bullets.Clear();
        return count;
    }

    /// <summary>
    /// Takes one round from the source and leaves chambering to the caller. It does not test for an
    /// empty source: the counter would go from 0 to -1, so ChamberNextRound and OnWeaponCharged
    /// check GetBulletCount first.
    /// </summary>
    public virtual void RemoveBullet()
    {
        if (ReloadMethod == ReloadType.InfiniteAmmo)
            return;
        if (ReloadMethod == ReloadType.ManualClip)
        {
            SceneObject.GetComponentsInChildren(bullets);
            foreach (var b in bullets)
                if (b.IsActiveAndEnabled)
                {
                    // Off at once so the count drops now; the object goes at the end of the frame.
                    b.SceneObject.SetActive(false);
                    Destroy(b.SceneObject);
                    break;
                }
            bullets.Clear();
        }
        else
            InternalAmmo -= 1f;
        updateChamberedBullet();
    }

    public virtual void Reload() => InternalAmmo = MaxInternalAmmo;

    /// <summary>The slide was worked: pulled fully back (<paramref name="allowCasingEject"/> true) or released from its lock (false).</summary>
    public virtual void OnWeaponCharged(bool allowCasingEject)
    {
        // A full pull with a live round throws that round away: with 3 in the source, the pull
        // ejects it, chambers another and leaves 2. A lock release passes false and ejects
        // nothing.
        if (BulletInChamber && allowCasingEject)
            ejectCasing();
        else if (EmptyBulletInChamber && allowCasingEject)
        {
            ejectCasing();
            EmptyBulletInChamber = false;
        }
        if (GetBulletCount() > 0)
        {
            RemoveBullet();
            BulletInChamber = true;
        }
        else
            BulletInChamber = false;
        slideForcedBack = false;
        updateChamberedBullet();
        onWeaponChargedEvent?.Invoke();
    }

    public virtual void ejectCasing()
    {
        if (BulletCasingPrefab == null || !EjectPointTransform.IsAlive())
            return;
        var pool = TemplatePool.Of(Scene);
        var casing = pool.Spawn(BulletCasingPrefab, EjectPointTransform.Position, EjectPointTransform.Rotation, MaxCasings);
        ProjectileLauncher.Launch(casing, casing.Transform.TransformDirection(Vector3.UnitX * BulletCasingForce));
        pool.Release(casing, CasingLifetime);
    }

    protected void updateChamberedBullet()
    {
        if (ChamberedBullet.IsAlive())
            ChamberedBullet.SceneObject.SetActive(BulletInChamber || EmptyBulletInChamber);
    }

    private void ShowFlash(bool shown)
    {
        if (MuzzleFlashObject.IsAlive())
            MuzzleFlashObject.SetActive(shown);
    }

    private void RandomiseFlash()
    {
        if (!MuzzleFlashObject.IsAlive())
            return;
        var t = MuzzleFlashObject.Transform;
        // Scale runs from 0.75 to just under 1.5 and roll from 0 to just under 90 degrees: draws
        // of 0.5 give 1.125 and 45.
        t.LocalScale = Vector3.One * (0.75f + random.NextSingle() * 0.75f);
        t.LocalEulerAngles = new Vector3(0f, 0f, random.NextSingle() * 90f);
    }

    /// <summary>
    /// The shot animations run as a small state machine stepped once a frame (no routine per shot, so a gun
    /// firing all the time allocates nothing). <c>doMuzzleFlash</c>: flash, 0.05 s, new flash shape, 0.05 s, dark.
    /// <c>animateSlideAndEject</c>: the slide runs back (flash on the first frame, dark on the second), the casing
    /// flies, and the slide returns unless the gun ran dry and holds it back.
    /// </summary>
    private enum ShotStage { None, FlashShown, FlashRandomised, SlideBack, SlideArrived, NoSlideWait, NoSlideRandomised, NoSlideDark, Ejected, SlideReturn }

    private ShotStage shotStage;
    private float shotStageTime;
    private int slideFrames;
    private int shotFrame = -1;

    private bool ShotAnimationRunning => shotStage != ShotStage.None;

    private void StopShotAnimation() => shotStage = ShotStage.None;

    private void StartShotAnimation()
    {
        ShowFlash(true);
        shotStageTime = Scene.Time.Now;
        shotFrame = Scene.Time.FrameCount;
        // A hand-worked gun animates only its flash; its casing waits for the slide to be pulled.
        if (!AutoChamberRounds)
        {
            shotStage = ShotStage.FlashShown;
            return;
        }
        slideFrames = 0;
        shotStage = SlideTransform.IsAlive() ? ShotStage.SlideBack : ShotStage.NoSlideWait;
        // The first step is taken at once, within the shot's frame; shotFrame keeps LateUpdate
        // from taking a second one in it.
        StepShotAnimation();
    }

    /// <summary>Steps after the frame of the shot has been drawn, so the flash shows in it.</summary>
    public override void LateUpdate()
    {
        if (shotStage != ShotStage.None && Scene.Time.FrameCount != shotFrame)
            StepShotAnimation();
    }

    /// <summary>One frame of the running shot animation.</summary>
    private void StepShotAnimation()
    {
        var destination = new Vector3(0f, 0f, SlideDistance);
        float step = Scene.Time.DeltaTime * slideSpeed;
        switch (shotStage)
        {
            case ShotStage.FlashShown when Scene.Time.Now - shotStageTime >= FlashSeconds:
                RandomiseFlash();
                shotStageTime = Scene.Time.Now;
                shotStage = ShotStage.FlashRandomised;
                break;
            case ShotStage.FlashRandomised when Scene.Time.Now - shotStageTime >= FlashSeconds:
                ShowFlash(false);
                shotStage = ShotStage.None;
                break;
            case ShotStage.SlideBack:
                if (!SlideTransform.IsAlive())
                {
                    shotStage = ShotStage.None;
                    break;
                }
                // The slide gets at most two frames of travel, then is snapped to the end. With
                // 0.01 s frames and the default speed and distance it stands at -0.01, -0.02, then
                // -0.028; a longer frame may arrive in one step.
                if (Vector3.Distance(SlideTransform.LocalPosition, destination) > minSlideDistance && slideFrames < 2)
                {
                    SlideTransform.LocalPosition = MathX.MoveTowards(SlideTransform.LocalPosition, destination, step);
                    if (slideFrames == 0)
                        RandomiseFlash();
                    else
                        ShowFlash(false);
                    slideFrames++;
                    break;
                }
                SlideTransform.LocalPosition = destination;
                shotStage = ShotStage.SlideArrived;
                break;
            // Without a slide these three stages only time the flash, then join the common path to
            // throw the casing.
            case ShotStage.NoSlideWait:
                shotStage = ShotStage.NoSlideRandomised;
                break;
            case ShotStage.NoSlideRandomised:
                RandomiseFlash();
                shotStage = ShotStage.NoSlideDark;
                break;
            case ShotStage.NoSlideDark:
                ShowFlash(false);
                shotStage = ShotStage.SlideArrived;
                break;
            case ShotStage.SlideArrived:
                // Needed when the slide arrived in a single step, since the second movement frame
                // that darkens the flash was then skipped.
                ShowFlash(false);
                ejectCasing();
                shotStage = ShotStage.Ejected;
                break;
            case ShotStage.Ejected:
                if (slideForcedBack || !SlideTransform.IsAlive())
                {
                    shotStage = ShotStage.None;
                    break;
                }
                shotStage = ShotStage.SlideReturn;
                goto case ShotStage.SlideReturn;
            case ShotStage.SlideReturn:
                if (!SlideTransform.IsAlive() || Vector3.Distance(SlideTransform.LocalPosition, Vector3.Zero) <= minSlideDistance)
                {
                    shotStage = ShotStage.None;
                    break;
                }
                SlideTransform.LocalPosition = MathX.MoveTowards(SlideTransform.LocalPosition, Vector3.Zero, step);
                break;
        }
    }
}
