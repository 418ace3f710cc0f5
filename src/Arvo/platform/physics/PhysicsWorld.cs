using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>
/// A scene's physics: the simulated world, its bodies and colliders, contact and trigger reports, ray casts and
/// overlap queries, the layer collision matrix and ignored pairs. Each fixed step it reads edits made to transforms
/// and bodies, steps the simulation, writes poses back and raises the contact and trigger hooks.
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    /// <summary>Every layer but "Ignore Raycast": what queries test when no mask is given.</summary>
    public static readonly LayerMask DefaultRaycastLayers = new(~(1 << LayerNames.IgnoreRaycast));

    private readonly List<PhysicsBody> bodies = new();
    private readonly List<PhysicsBody> statics = new();
    private readonly List<RigidBody> pendingBodies = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Joint> joints = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<(ulong, ulong)> dropScratch = new();
    private readonly List<Collider> rebinds = new();
    // Bodies that something changed since the last step (settings read again, moved, forced), the work list of a
    // step (awake or changed bodies, parents first) and the bodies whose poses the last step wrote.
    private readonly List<PhysicsBody> touched = new();
    private readonly List<PhysicsBody> stepBodies = new();
    private readonly List<PhysicsBody> written = new();
    private List<PhysicsBody> moving = new(), movingBefore = new();
    private readonly List<PhysicsBody> sortScratch = new();
    private int stepStamp;
    private readonly PhysicsQueries queries;
    private World jitter = null!;
    private ContactTracker contacts = null!;
    private TriggerTracker triggerTracker = null!;
    private CharacterMover characters = null!;
    private ColliderSurfaces surfaces = null!;
    private long nextColliderId;

    /// <summary>Four substeps keep joint limits and stiff drives tight at the default 50 Hz step.</summary>
    public const int DefaultSubsteps = 4;

    internal const float DefaultFriction = 0.6f;

    /// <summary>
    /// The largest distance from the origin, and the largest half-size of a collider, in metres, that the simulation
    /// takes: scene files beyond it are refused at load, bodies beyond it at run time.
    /// </summary>
    public const float WorldLimit = 1e6f;

    /// <summary>Whether every component of <paramref name="v"/> lies within <see cref="WorldLimit"/> of zero.</summary>
    /// <summary>Whether <paramref name="q"/> is finite and of unit length (a transform normalises what it is given; an overflow leaves zero).</summary>
    internal static bool IsRotation(Quaternion q) => JitterMath.IsFinite(q) && MathF.Abs(q.LengthSquared() - 1f) < 1e-3f;

    public static bool WithinWorld(Vector3 v) => MathF.Abs(v.X) <= WorldLimit && MathF.Abs(v.Y) <= WorldLimit && MathF.Abs(v.Z) <= WorldLimit;

    public PhysicsWorld() => queries = new PhysicsQueries(this);

    /// <summary>A list for building shapes, reused.</summary>
    internal List<RigidBodyShape> ShapeScratch { get; } = new();

    internal CollisionRules Rules { get; private set; } = null!;

    internal World Jitter => jitter;

    /// <summary>Whether queries given <see cref="QueryTriggerInteraction.UseGlobal"/> report trigger volumes.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver iterations per step; more make stacks and joints stiffer.</summary>
    public int SolverIterations
    {
        get => jitter.SolverIterations.solver;
        set => jitter.SolverIterations = (Math.Max(1, value), jitter.SolverIterations.relaxation);
    }

    public int SubstepCount
    {
        get => jitter.SubstepCount;
        set => jitter.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether bodies at rest fall asleep (and cost nothing until something wakes them).</summary>
    public bool AllowSleeping
    {
        get => jitter.AllowDeactivation;
        set => jitter.AllowDeactivation = value;
    }

    /// <summary>The gravity of the scene's settings.</summary>
    public Vector3 Gravity
    {
        get => Scene.Settings.Gravity;
        set
        {
            if (JitterMath.IsFinite(value))
                Scene.Settings.Gravity = value;
            else
                Log.Warning("Physics: refused a non-finite gravity; the last good value is kept.");
        }
    }

    /// <summary>Contact pairs currently touching.</summary>
    public int ContactPairCount => contacts.Count;

    protected internal override void Attached()
    {
        jitter = new World { SubstepCount = DefaultSubsteps };
        Rules = new CollisionRules(this, jitter);
        jitter.DynamicTree.Filter = MayPair;
        contacts = new ContactTracker(this, jitter);
        triggerTracker = new TriggerTracker(this);
        characters = new CharacterMover(this);
        surfaces = new ColliderSurfaces(this, jitter);
    }

    /// <summary>
    /// Which overlapping shapes the tree keeps as a pair (asked for every pair in every step): not two of one body, as
    /// the library's own filter does, and not two static ones, which never meet (a thousand overlapping static
    /// colliders made half a million pairs otherwise).
    /// </summary>
    private static bool MayPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb)
            return true;
        var ja = sa.RigidBody;
        var jb = sb.RigidBody;
        return ja != jb && (ja.MotionType != MotionType.Static || jb.MotionType != MotionType.Static);
    }

    internal CharacterMover.Result MoveCharacter(CharacterController controller, Vector3 motion, bool wasGrounded)
    {
        Flush();
        return characters.Move(controller, motion, wasGrounded);
    }

    // ---- layers and ignored pairs ----------------------------------------------------------------

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or >= LayerNames.Count || layerB is < 0 or >= LayerNames.Count)
            throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0..31");
        Rules.SetLayers(layerA, layerB, !ignore);
        DropFilteredContacts();
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Rules.LayersCollide(layerA, layerB);

    /// <summary>Stops (or restores) contacts between two colliders; a touching pair ends at the next step.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        EnsureId(a);
        EnsureId(b);
        Rules.SetIgnored(a, b, ignore);
        DropFilteredContacts();
        a.Body?.J.SetActivationState(true);
        b.Body?.J.SetActivationState(true);
    }

    /// <summary>Removes existing contacts the collision rules now forbid; the library would otherwise keep solving them.</summary>
    internal void DropFilteredContacts()
    {
        dropScratch.Clear();
        var all = jitter.RawData.Contacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            var a = ColliderOf(cd.Key.Key1);
            var b = ColliderOf(cd.Key.Key2);
            if (a != null && b != null && !Rules.MayTouch(a, b))
                dropScratch.Add((cd.Key.Key1, cd.Key.Key2));
        }
        foreach (var (k1, k2) in dropScratch)
            if (jitter.GetArbiter(k1, k2, out var arbiter))
                jitter.Remove(arbiter);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && Rules.IsIgnored(a, b);

    private void EnsureId(Collider c)
    {
        if (c.Id == 0)
            c.Id = ++nextColliderId;
    }

    private void WakeAll()
    {
        foreach (var b in bodies)
            if (!b.IsStatic)
            {
                b.J.SetActivationState(true);
                b.Touch();
            }
    }

    internal void CountMixedSurfaces(int change) => surfaces.MixedBodies += change;

    /// <summary>A body was set to continuous collision detection at some time (its impacts are told by summed impulses).</summary>
    internal bool ContinuousBodiesAdded;

    /// <summary>The body whose pose physics is writing to its transform: that change is its own, not an edit.</summary>
    internal PhysicsBody? Writing;

    /// <summary>Queues a body for the next step's work (and a shape rebuild at the next flush, when it needs one).</summary>
    internal void Touch(PhysicsBody body)
    {
        if (body.TouchedStamp == stepStamp || body.Removed)
            return;
        body.TouchedStamp = stepStamp;
        touched.Add(body);
    }

    /// <summary>A transform carrying a body or collider changed (it or a parent was moved, turned, scaled or re-parented).</summary>
    internal void TransformChanged(Transform t)
    {
        if (Writing?.Transform == t)
            return;
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var body = components[i] switch
            {
                RigidBody rb => rb.Body,
                Collider c => c.Body,
                _ => null,
            };
            if (body != null && body != Writing)
                Touch(body);
        }
    }

    // ---- registration ----------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        EnsureId(c);
        QueueBind(c);
    }

    /// <summary>Binds the collider at the next flush; queued twice, it is bound once (a flag, not a search).</summary>
    private void QueueBind(Collider c)
    {
        if (c.PendingBind)
            return;
        c.PendingBind = true;
        pendingColliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        c.PendingBind = false;
        if (!c.Registered)
            return;
        c.Registered = false;
        contacts.Forget(c);
        triggerTracker.Forget(c);
        RemoveTrigger(c);
        Unbind(c, keepSpare: true);
    }

    /// <summary>A destroyed collider: its ignored pairs and the body it kept for being enabled again go.</summary>
    internal void ForgetCollider(Collider c)
    {
        Rules.Forget(c);
        ReleaseSpare(c);
    }

    /// <summary>
    /// Takes a body out of the simulation but keeps its library body for when its owner (a disabled rigid body or
    /// lone collider) is enabled again. Without shapes it meets nothing; at rest and without gravity it stays put
    /// until the library lets it fall asleep. (Asking the library to put it to sleep now would outlast the wake-up
    /// asked for when it comes back in the next step.)
    /// </summary>
    private static void Park(PhysicsBody body)
    {
        body.Removed = true;
        if (body.IsStatic)
            return;
        body.J.Velocity = JVector.Zero;
        body.J.AngularVelocity = JVector.Zero;
        body.J.AffectedByGravity = false;
    }

    /// <summary>A parked body back in use; null when none was kept.</summary>
    private static PhysicsBody? TakeSpare(ref PhysicsBody? spare)
    {
        var body = spare;
        if (body == null)
            return null;
        spare = null;
        body.Reuse();
        return body;
    }

    private void ReleaseSpare(ref PhysicsBody? spare)
    {
        if (spare == null)
            return;
        jitter.Remove(spare.J);
        spare = null;
    }

    private void ReleaseSpare(Collider c)
    {
        c.SpareShapes?.Clear();
        ReleaseSpare(ref c.SpareBody);
    }

    /// <summary>Takes the collider's shapes off its body, keeping them with the collider for when it is bound again.</summary>
    private static void KeepShapes(Collider c, PhysicsBody body)
    {
        var spare = c.SpareShapes ??= new();
        spare.Clear();
        foreach (var s in c.Shapes)
        {
            body.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            spare.Add(s);
        }
        c.Shapes.Clear();
    }

    private void AddTrigger(Collider c)
    {
        if (c.TriggerIndex >= 0)
            return;
        c.TriggerIndex = triggers.Count;
        triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        int at = c.TriggerIndex;
        if (at < 0)
            return;
        c.TriggerIndex = -1;
        int last = triggers.Count - 1;
        if (at != last)
        {
            triggers[at] = triggers[last];
            triggers[at].TriggerIndex = at;
        }
        triggers.RemoveAt(last);
    }

    /// <summary>Adds a body to a list of bodies or statics, remembering where, so removal takes constant time.</summary>
    private static void AddTo(List<PhysicsBody> list, PhysicsBody body)
    {
        body.ListIndex = list.Count;
        list.Add(body);
    }

    private static void RemoveFrom(List<PhysicsBody> list, PhysicsBody body)
    {
        int at = body.ListIndex, last = list.Count - 1;
        if (at < 0 || at > last || list[at] != body)
            return;
        if (at != last)
        {
            list[at] = list[last];
            list[at].ListIndex = at;
        }
        list.RemoveAt(last);
        body.ListIndex = -1;
    }

    internal void AddBody(RigidBody rb)
    {
        if (rb.PendingCreate)
            return;
        rb.PendingCreate = true;
        pendingBodies.Add(rb);
    }

    /// <summary>
    /// A disabled rigid body: its colliders go back to being bound (to a body above, or static), keeping their shapes,
    /// and its library body is parked with the component, so a pooled object coming back builds nothing.
    /// </summary>
    internal void RemoveBody(RigidBody rb)
    {
        rb.PendingCreate = false;
        var body = rb.Body;
        if (body == null)
            return;
        rb.Body = null;
        if (body.MixedSurfaces)
        {
            CountMixedSurfaces(-1);
            body.MixedSurfaces = false;
        }
        RemoveFrom(bodies, body);
        foreach (var c in body.Colliders)
        {
            UnmapShapes(c);
            KeepShapes(c, body);
            c.Body = null;
            if (c.Registered)
                QueueBind(c);
        }
        body.Colliders.Clear();
        foreach (var j in joints)
            j.BodyRemoved(body);
        Park(body);
        rb.SpareBody = body;
    }

    /// <summary>A destroyed rigid body: the library body it kept for being enabled again goes.</summary>
    internal void ForgetBody(RigidBody rb) => ReleaseSpare(ref rb.SpareBody);

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j))
            joints.Add(j);
    }

    internal void RemoveJoint(Joint j) => joints.Remove(j);

    /// <summary>Creates the bodies and binds the colliders added since the last call; queries and steps call it first.</summary>
    internal void Flush()
    {
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            if (!rb.PendingCreate)
                continue; // removed again before it was made
            rb.PendingCreate = false;
            CreateBody(rb);
        }
        pendingBodies.Clear();
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            if (!c.PendingBind)
                continue;
            c.PendingBind = false;
            Bind(c);
        }
        pendingColliders.Clear();
        // Only touched bodies can have shapes to make: setting the flag touches the body.
        for (int i = 0; i < touched.Count; i++)
        {
            var b = touched[i];
            if (b.ShapesDirty && !b.Removed)
                b.RebuildShapes(this, ShapeScratch);
        }
    }

    /// <summary>A collider whose place in the hierarchy may now put it on another body (or none).</summary>
    internal void QueueRebind(Collider c)
    {
        if (!rebinds.Contains(c))
            rebinds.Add(c);
    }

    private void Rebind()
    {
        foreach (var c in rebinds)
        {
            c.BoundParent = c.Transform.Parent;
            if (!c.Registered || FindBodyFor(c) == c.Body)
                continue;
            Unbind(c);
            QueueBind(c);
        }
        rebinds.Clear();
        Flush();
    }

    private void CreateBody(RigidBody rb)
    {
        if (rb.Body != null || !rb.IsActiveAndEnabled)
            return;
        var body = TakeSpare(ref rb.SpareBody) ?? new PhysicsBody(this, jitter.CreateRigidBody(), rb, rb.Transform);
        var j = body.J;
        rb.Body = body;
        AddTo(bodies, body);
        BodyConfiguration.Apply(body, Scene.Time.FixedDeltaTime, force: true);
        j.SetActivationState(true); // a parked body may have fallen asleep
        rb.TakeStoredVelocities(out var v, out var w);
        if (body.IsDynamic)
        {
            j.Velocity = v.ToJ();
            j.AngularVelocity = w.ToJ();
        }
        // Colliders below that now belong to this body move over.
        rb.SceneObject.GetComponentsInChildren(colliderScratch, includeInactive: false);
        foreach (var c in colliderScratch)
        {
            if (!c.Registered || c.Body == body || FindBodyFor(c) != body)
                continue;
            Unbind(c);
            Attach(c, body);
        }
        body.ShapesDirty = true;
    }

    private void Bind(Collider c)
    {
        if (!c.IsActiveAndEnabled || c.Registered && c.Body != null)
            return;
        c.Registered = true;
        var body = FindBodyFor(c);
        if (body == null)
        {
            body = TakeSpare(ref c.SpareBody);
            if (body == null)
            {
                var j = jitter.CreateRigidBody();
                // A character controller is moved by its own sweeps; bodies meet it as a kinematic one.
                j.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
                body = new PhysicsBody(this, j, null, c.Transform);
            }
            AddTo(statics, body);
        }
        else
            ReleaseSpare(ref c.SpareBody); // its shapes may still serve on this body
        Attach(c, body);
        if (c.IsTrigger)
            AddTrigger(c);
    }

    private static void Attach(Collider c, PhysicsBody body)
    {
        c.Body = body;
        c.Transform.PhysicsWatched = true;
        c.BoundParent = c.Transform.Parent;
        body.Colliders.Add(c);
        body.ShapesDirty = true;
    }

    /// <summary>
    /// Takes a collider off its body; a static collider's own body goes with it. With <paramref name="keepSpare"/> (the
    /// collider is being disabled) the collider keeps its shapes, and a static collider its body, parked, for when it
    /// is enabled again.
    /// </summary>
    private void Unbind(Collider c, bool keepSpare = false)
    {
        var body = c.Body;
        if (body == null)
            return;
        UnmapShapes(c);
        if (keepSpare)
            KeepShapes(c, body);
        else
        {
            foreach (var s in c.Shapes)
                body.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.Shapes.Clear();
        }
        body.Colliders.Remove(c);
        c.Body = null;
        if (body.Component != null || body.Colliders.Count > 0)
        {
            body.ShapesDirty = true;
            return;
        }
        RemoveFrom(statics, body);
        if (keepSpare)
        {
            Park(body);
            c.SpareBody = body;
        }
        else
        {
            body.Removed = true;
            jitter.Remove(body.J);
        }
    }

    /// <summary>The body of the nearest active, enabled rigid body on the collider's object or above it.</summary>
    internal static PhysicsBody? FindBodyFor(Collider c)
    {
        // A character controller is its own (kinematic) body.
        if (c is CharacterController)
            return null;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { IsActiveAndEnabled: true } rb)
                    return rb.Body;
        }
        return null;
    }

    /// <summary>Moves whenever shapes are mapped to colliders or forgotten: what was found through the map before may have changed.</summary>
    internal int ShapeMapVersion;

    internal void MapShapes(Collider c)
    {
        ShapeMapVersion++;
        foreach (var s in c.Shapes)
            shapeOwners[s.ShapeId] = c;
    }

    /// <summary>Forgets the collider's shapes, which are being replaced or removed: its contact pairs must be reported again to last.</summary>
    internal void UnmapShapes(Collider c)
    {
        ShapeMapVersion++;
        foreach (var s in c.Shapes)
            shapeOwners.Remove(s.ShapeId);
        contacts.Wake(c);
    }

    /// <summary>The collider a shape belongs to; a body with one collider answers without a lookup.</summary>
    internal Collider? ColliderOf(RigidBodyShape shape)
    {
        if (shape.RigidBody?.Tag is PhysicsBody { OnlyShape: { Shapes: [var own] } only } && own == shape)
            return only;
        return shapeOwners.GetValueOrDefault(shape.ShapeId);
    }

    internal Collider? ColliderOf(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);

    // ---- the step ----------------------------------------------------------------------------------

    protected internal override void FixedStep(float deltaTime)
    {
        Flush();
        var g = Scene.Settings.Gravity;
        if (JitterMath.IsFinite(g))
            jitter.Gravity = g.ToJ();
        for (int i = 0; i < statics.Count; i++)
            BodyStep.SyncStatic(this, statics[i]);
        ListStepBodies();
        for (int i = 0; i < stepBodies.Count; i++)
            BodyStep.Before(this, stepBodies[i], deltaTime);
        if (rebinds.Count > 0)
            Rebind();
        for (int i = 0; i < joints.Count; i++)
        {
            try
            {
                joints[i].PreStep(deltaTime);
            }
            catch (Exception e)
            {
                joints[i].Fail(e);
            }
        }

        contacts.BeginImpulses();
        surfaces.BeginStep();
        jitter.Step(deltaTime, multiThread: false);

        ListWrittenBodies();
        for (int i = 0; i < written.Count; i++)
            BodyStep.After(written[i]);
        for (int i = joints.Count - 1; i >= 0; i--)
            joints[i].PostStep(deltaTime);
        contacts.Step();
        triggerTracker.Step(triggers);
    }

    /// <summary>
    /// The bodies this step works on: those the library has awake and those touched since the last step. A sleeping
    /// body nobody touched costs nothing.
    /// </summary>
    private void ListStepBodies()
    {
        stepStamp++;
        stepBodies.Clear();
        var active = jitter.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
            if (active[i].Tag is PhysicsBody { Component: not null } body)
                ListOnce(stepBodies, body);
        for (int i = 0; i < touched.Count; i++)
            if (touched[i].Component != null)
                ListOnce(stepBodies, touched[i]);
        touched.Clear();
        ParentsFirst(stepBodies);
    }

    /// <summary>
    /// The bodies whose poses go to their transforms after the step: those worked on and those the library woke
    /// during it, and once more those of the step before (one more write settles a body that just fell asleep).
    /// </summary>
    private void ListWrittenBodies()
    {
        (moving, movingBefore) = (movingBefore, moving);
        moving.Clear();
        stepStamp++;
        for (int i = 0; i < stepBodies.Count; i++)
            ListOnce(moving, stepBodies[i]);
        var active = jitter.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
            if (active[i].Tag is PhysicsBody { Component: not null } body)
                ListOnce(moving, body);
        written.Clear();
        written.AddRange(moving);
        for (int i = 0; i < movingBefore.Count; i++)
            ListOnce(written, movingBefore[i]);
        ParentsFirst(written);
    }

    private void ListOnce(List<PhysicsBody> list, PhysicsBody body)
    {
        if (body.ListedStamp == stepStamp || body.Removed)
            return;
        body.ListedStamp = stepStamp;
        list.Add(body);
    }

    /// <summary>
    /// Orders a list parents first when bodies sit below other bodies (a stable counting sort by depth, so it
    /// allocates nothing); a flat list stays as it is.
    /// </summary>
    private void ParentsFirst(List<PhysicsBody> list)
    {
        int maxDepth = 0;
        bool mixed = false;
        for (int i = 0; i < list.Count; i++)
        {
            mixed |= list[i].Depth != list[0].Depth;
            maxDepth = Math.Max(maxDepth, list[i].Depth);
        }
        if (!mixed)
            return;
        sortScratch.Clear();
        sortScratch.AddRange(list);
        list.Clear();
        for (int depth = 0; depth <= maxDepth; depth++)
            for (int i = 0; i < sortScratch.Count; i++)
                if (sortScratch[i].Depth == depth)
                    list.Add(sortScratch[i]);
    }

    protected internal override void BeforeRender()
    {
        float t = Math.Clamp(Scene.Time.FixedStepFraction, 0f, 1f);
        for (int i = 0; i < written.Count; i++)
        {
            var body = written[i];
            if (body.Component!.Interpolation != RigidbodyInterpolation.Interpolate || body.IsStatic || body.TransformMoved())
                continue;
            body.WritePose(Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, t),
                Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, t));
        }
    }

    // ---- debug view ----------------------------------------------------------------------------------

    /// <summary>Whether the host should draw <see cref="DebugDraw"/> over the scene (a switch for the window; off by default).</summary>
    public bool DebugViewEnabled { get; set; }

    /// <summary>
    /// Hands every collider's outline (as line segments, by kind of body), every contact point with its normal and a
    /// line between each joint's anchors to <paramref name="drawer"/>. For a debug view; it allocates.
    /// </summary>
    public void DebugDraw(IPhysicsDebugDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        Flush();
        var adapter = new DebugDrawAdapter { Target = drawer };
        foreach (var list in new[] { statics, bodies })
            foreach (var body in list)
                foreach (var c in body.Colliders)
                {
                    adapter.Kind = c.IsTrigger ? PhysicsDebugColor.Trigger
                        : body.IsStatic ? PhysicsDebugColor.StaticCollider
                        : !body.J.IsActive ? PhysicsDebugColor.SleepingBody
                        : body.IsKinematic ? PhysicsDebugColor.KinematicBody : PhysicsDebugColor.DynamicBody;
                    foreach (var shape in c.Shapes)
                        shape.DebugDraw(adapter);
                }
        foreach (ref var cd in jitter.RawData.Contacts)
        {
            var p1 = cd.Body1.Data.Position.ToV();
            var p2 = cd.Body2.Data.Position.ToV();
            for (int k = 0; k < 4; k++)
                if ((cd.UsageMask & (1u << k)) != 0)
                {
                    ref var c = ref ContactTracker.ContactAt(ref cd, k);
                    drawer.DrawContact((p1 + c.RelativePosition1.ToV() + p2 + c.RelativePosition2.ToV()) * 0.5f, c.Normal.ToV());
                }
        }
        foreach (var joint in joints)
            if (joint.Constraints.Count > 0)
                drawer.DrawLine(joint.WorldAnchor, joint.WorldConnectedAnchor, PhysicsDebugColor.Joint);
    }

    // ---- queries -------------------------------------------------------------------------------------

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        queries.Raycast(origin, direction, out _, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        queries.Raycast(origin, direction, out hit, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/> of the origin.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, LayerMask? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        float length = delta.Length();
        hit = default;
        return length >= 1e-9f && queries.Raycast(start, delta, out hit, length, layerMask ?? DefaultRaycastLayers, triggers);
    }

    /// <summary>Every collider the ray meets, nearest first (a new array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var results = new List<RaycastHit>();
        queries.RaycastAll(origin, direction, results, maxDistance, layerMask ?? DefaultRaycastLayers, triggers);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with one hit per collider, nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.RaycastAll(origin, direction, results, maxDistance, layerMask ?? DefaultRaycastLayers, triggers);

    /// <summary>Sweeps a sphere from <paramref name="origin"/>; the hit is the first collider it touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask ?? DefaultRaycastLayers, triggers);

    /// <summary>
    /// Casts against static geometry only: solid colliders without a rigid body (not a character's capsule). A sphere
    /// cast (<paramref name="radius"/> above 0) ignores what the sphere already overlaps at its start; a ray (radius 0)
    /// ignores a collider it starts inside.
    /// </summary>
    public bool CastStatic(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance) => radius > 0f
        ? queries.SphereCast(origin, radius, direction, out hit, maxDistance, LayerMask.All, QueryTriggerInteraction.Ignore, onlyStatic: true)
        : queries.Raycast(origin, direction, out hit, maxDistance, LayerMask.All, QueryTriggerInteraction.Ignore, onlyStatic: true);

    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var results = new List<Collider>();
        queries.OverlapSphere(center, radius, results, layerMask ?? LayerMask.All, triggers);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.OverlapSphere(center, radius, results, layerMask ?? LayerMask.All, triggers);

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, LayerMask? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var results = new List<Collider>();
        queries.OverlapBox(center, halfExtents, orientation, results, layerMask ?? LayerMask.All, triggers);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the box; returns the count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, LayerMask? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.OverlapBox(center, halfExtents, orientation, results, layerMask ?? LayerMask.All, triggers);

    public bool CheckSphere(Vector3 center, float radius, LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        queries.OverlapSphere(center, radius, colliderScratch, layerMask ?? LayerMask.All, triggers) > 0;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the shapes whose bounds touch the box.</summary>
    internal void QueryBox(JBoundingBox box, List<IDynamicTreeProxy> results) => queries.QueryBox(box, results);

    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        Flush();
        return queries.ClosestPoint(c, position);
    }
}
