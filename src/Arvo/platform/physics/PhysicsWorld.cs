using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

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
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<IDynamicTreeProxy> proxyScratch = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly DynamicTree.SweepCastFilterPre sweepFilter;
    private readonly Comparison<RaycastHit> byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);
    private World jitter = null!;
    private ContactTracker contacts = null!;
    private TriggerTracker triggerTracker = null!;
    private CharacterMover characters = null!;
    private long nextColliderId;
    private LayerMask queryMask;
    private bool queryTriggers;
    private Collider? queryIgnore;

    public PhysicsWorld()
    {
        rayFilter = AcceptForQuery;
        sweepFilter = AcceptForQuery;
    }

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

    public const int DefaultSubsteps = 4;

    /// <summary>Contact pairs currently touching.</summary>
    public int ContactPairCount => contacts.Count;

    protected internal override void Attached()
    {
        // Four substeps keep joint limits and stiff drives tight at the default 50 Hz step.
        jitter = new World { SubstepCount = DefaultSubsteps };
        Rules = new CollisionRules(this);
        jitter.BroadPhaseFilter = Rules;
        contacts = new ContactTracker(this, jitter);
        triggerTracker = new TriggerTracker(this);
        characters = new CharacterMover(this);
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
        a.Body?.J.SetActivationState(true);
        b.Body?.J.SetActivationState(true);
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
                b.J.SetActivationState(true);
    }

    // ---- registration ----------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        EnsureId(c);
        if (!pendingColliders.Contains(c))
            pendingColliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        pendingColliders.Remove(c);
        if (!c.Registered)
            return;
        c.Registered = false;
        contacts.Forget(c);
        triggerTracker.Forget(c);
        triggers.Remove(c);
        Unbind(c);
    }

    internal void AddBody(RigidBody rb)
    {
        if (!pendingBodies.Contains(rb))
            pendingBodies.Add(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        pendingBodies.Remove(rb);
        var body = rb.Body;
        if (body == null)
            return;
        rb.Body = null;
        bodies.Remove(body);
        foreach (var c in body.Colliders)
        {
            UnmapShapes(c);
            c.Body = null;
            if (c.Registered)
                pendingColliders.Add(c);
        }
        body.Colliders.Clear();
        foreach (var j in joints)
            j.BodyRemoved(body);
        jitter.Remove(body.J);
    }

    internal void AddJoint(Joint j)
    {
        if (!joints.Contains(j))
            joints.Add(j);
    }

    internal void RemoveJoint(Joint j) => joints.Remove(j);

    /// <summary>Creates the bodies and binds the colliders added since the last call; queries and steps call it first.</summary>
    internal void Flush()
    {
        if (pendingBodies.Count == 0 && pendingColliders.Count == 0)
            return;
        for (int i = 0; i < pendingBodies.Count; i++)
            CreateBody(pendingBodies[i]);
        pendingBodies.Clear();
        for (int i = 0; i < pendingColliders.Count; i++)
            Bind(pendingColliders[i]);
        pendingColliders.Clear();
        foreach (var b in bodies)
            if (b.ShapesDirty)
                b.RebuildShapes(this, shapeScratch);
        foreach (var b in statics)
            if (b.ShapesDirty)
                b.RebuildShapes(this, shapeScratch);
    }

    private void CreateBody(RigidBody rb)
    {
        if (rb.Body != null || !rb.IsActiveAndEnabled)
            return;
        var j = jitter.CreateRigidBody();
        var body = new PhysicsBody(j, rb, rb.Transform);
        rb.Body = body;
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].Depth > body.Depth)
            at--;
        bodies.Insert(at, body);
        ApplySettings(body, force: true);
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
            var j = jitter.CreateRigidBody();
            // A character controller is moved by its own sweeps; bodies meet it as a kinematic one.
            j.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
            body = new PhysicsBody(j, null, c.Transform);
            statics.Add(body);
        }
        Attach(c, body);
        if (c.IsTrigger && !triggers.Contains(c))
            triggers.Add(c);
    }

    private static void Attach(Collider c, PhysicsBody body)
    {
        c.Body = body;
        body.Colliders.Add(c);
        body.ShapesDirty = true;
    }

    /// <summary>Takes a collider off its body; a static collider's own body goes with it.</summary>
    private void Unbind(Collider c)
    {
        var body = c.Body;
        if (body == null)
            return;
        UnmapShapes(c);
        foreach (var s in c.Shapes)
            body.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        c.Shapes.Clear();
        body.Colliders.Remove(c);
        c.Body = null;
        if (body.Component == null && body.Colliders.Count == 0)
        {
            statics.Remove(body);
            jitter.Remove(body.J);
        }
        else
            body.ShapesDirty = true;
    }

    private static PhysicsBody? FindBodyFor(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { IsActiveAndEnabled: true } rb)
                    return rb.Body;
        }
        return null;
    }

    internal void MapShapes(Collider c)
    {
        foreach (var s in c.Shapes)
            shapeOwners[s.ShapeId] = c;
    }

    internal void UnmapShapes(Collider c)
    {
        foreach (var s in c.Shapes)
            shapeOwners.Remove(s.ShapeId);
    }

    internal Collider? ColliderOf(RigidBodyShape shape) => shapeOwners.GetValueOrDefault(shape.ShapeId);

    internal Collider? ColliderOf(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);

    internal static PhysicsBody? BodyOf(JBody j) => j.Tag as PhysicsBody;

    // ---- the step ----------------------------------------------------------------------------------

    protected internal override void FixedStep(float deltaTime)
    {
        Flush();
        var g = Scene.Settings.Gravity;
        if (JitterMath.IsFinite(g))
            jitter.Gravity = g.ToJ();
        for (int i = 0; i < statics.Count; i++)
            SyncStatic(statics[i]);
        for (int i = 0; i < bodies.Count; i++)
            PreStep(bodies[i], deltaTime);
        for (int i = 0; i < joints.Count; i++)
            joints[i].PreStep(deltaTime);

        contacts.BeginImpulses();
        jitter.Step(deltaTime, multiThread: false);

        for (int i = 0; i < bodies.Count; i++)
            PostStep(bodies[i]);
        for (int i = joints.Count - 1; i >= 0; i--)
            joints[i].PostStep(deltaTime);
        contacts.Step();
        triggerTracker.Step(triggers);
    }

    private void SyncStatic(PhysicsBody body)
    {
        if (body.ShapesDirty || body.GeometryChanged())
            body.RebuildShapes(this, shapeScratch);
        else if (body.TransformMoved())
        {
            if (!TransformIsFinite(body))
                return;
            body.TeleportToTransform();
        }
    }

    private void PreStep(PhysicsBody body, float dt)
    {
        var rb = body.Component!;
        ApplySettings(body, force: false);
        if (body.ShapesDirty || body.GeometryChanged())
            body.RebuildShapes(this, shapeScratch);
        else if (body.TransformMoved() && TransformIsFinite(body))
        {
            var v = body.J.Velocity;
            var w = body.J.AngularVelocity;
            body.TeleportToTransform();
            if (body.IsDynamic)
            {
                body.J.Velocity = v;
                body.J.AngularVelocity = w;
            }
        }

        var j = body.J;
        if (body.IsKinematic)
        {
            body.ReadPose(out var pos, out var rot);
            var linear = Vector3.Zero;
            var angular = Vector3.Zero;
            if (rb.HasMoveTarget)
                linear = (rb.MoveTarget - pos) / dt;
            if (rb.HasRotateTarget)
                angular = AngularVelocityBetween(rot, rb.RotateTarget, dt);
            // The library turns the body about its centre of mass; keep the transform origin on its path.
            if (rb.HasRotateTarget && body.CenterOfMass != Vector3.Zero)
            {
                var targetPos = rb.HasMoveTarget ? rb.MoveTarget : pos;
                var comNow = j.Position.ToV();
                var comThen = targetPos + Vector3.Transform(body.CenterOfMass, rb.RotateTarget);
                linear = (comThen - comNow) / dt;
            }
            else if (rb.HasMoveTarget)
                linear = (rb.MoveTarget + Vector3.Transform(body.CenterOfMass, rot) - j.Position.ToV()) / dt;
            j.Velocity = linear.ToJ();
            j.AngularVelocity = angular.ToJ();
        }
        else if (body.IsDynamic)
        {
            if (rb.HasMoveTarget || rb.HasRotateTarget)
            {
                body.ReadPose(out var pos, out var rot);
                var v = j.Velocity;
                var w = j.AngularVelocity;
                body.WritePose(rb.HasMoveTarget ? rb.MoveTarget : pos, rb.HasRotateTarget ? rb.RotateTarget : rot);
                body.TeleportToTransform();
                j.Velocity = v;
                j.AngularVelocity = w;
            }
            ApplyPendingForces(body, rb, dt);
            float maxW = rb.MaxAngularVelocity;
            var av = j.AngularVelocity.ToV();
            if (float.IsFinite(maxW) && maxW >= 0f && av.LengthSquared() > maxW * maxW)
                j.AngularVelocity = (Vector3.Normalize(av) * maxW).ToJ();
        }
        rb.HasMoveTarget = rb.HasRotateTarget = false;
        body.PreStepVelocity = j.Velocity.ToV();
        body.PreStepAngularVelocity = j.AngularVelocity.ToV();
    }

    private static void ApplyPendingForces(PhysicsBody body, RigidBody rb, float dt)
    {
        if (rb.PendingForce == Vector3.Zero && rb.PendingTorque == Vector3.Zero)
            return;
        var j = body.J;
        j.Velocity += (rb.PendingForce * (dt / rb.AppliedMass)).ToJ();
        var torque = (rb.PendingTorque * dt).ToJ();
        var inverse = j.Data.InverseInertiaWorld;
        j.AngularVelocity += JVector.Transform(torque, inverse);
        rb.PendingForce = rb.PendingTorque = Vector3.Zero;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
            delta = -delta;
        float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    private void PostStep(PhysicsBody body)
    {
        var j = body.J;
        body.PreviousPosition = body.CurrentPosition;
        body.PreviousRotation = body.CurrentRotation;
        if (!j.IsActive && !body.IsKinematic)
            return;
        if (!JitterMath.IsFinite(j.Position.ToV()) || !JitterMath.IsFinite(j.Orientation.ToQ()) || !JitterMath.IsFinite(j.Velocity.ToV()))
        {
            Log.Warning($"{body.Component}: the simulation produced a non-finite state; the body is put back to its last good pose.");
            body.TeleportToTransform();
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        if (body.IsKinematic)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        body.ReadPose(out var pos, out var rot);
        body.CurrentPosition = pos;
        body.CurrentRotation = rot;
        body.WritePose(pos, rot);
    }

    private static bool TransformIsFinite(PhysicsBody body)
    {
        if (JitterMath.IsFinite(body.Transform.Position) && JitterMath.IsFinite(body.Transform.Rotation))
            return true;
        Log.Warning($"{body.Transform}: refused a non-finite transform pose; the body keeps its last good state.");
        body.ReadPose(out var pos, out var rot);
        body.WritePose(pos, rot);
        return false;
    }

    /// <summary>Applies the rigid body's fields to the library when they changed (every step is cheap: one comparison).</summary>
    internal void ApplySettings(PhysicsBody body, bool force)
    {
        var rb = body.Component!;
        var material = FirstMaterial(body);
        var wanted = new BodySettings(rb.Mass, rb.Drag, rb.AngularDrag, rb.UseGravity, rb.IsKinematic, rb.Constraints,
            rb.CollisionDetection, material?.DynamicFriction ?? DefaultFriction, material?.Bounciness ?? 0f, Scene.Time.FixedDeltaTime);
        if (!force && wanted == rb.AppliedSettings)
            return;
        rb.AppliedSettings = wanted;
        var j = body.J;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != type)
        {
            j.MotionType = type;
            if (type == MotionType.Kinematic)
            {
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
        }
        float mass = Positive(rb.Mass, 1e-7f, rb, "mass");
        rb.AppliedMass = mass;
        if (!body.ShapesDirty)
            body.ApplyMass(mass);
        float dt = wanted.StepSeconds;
        j.Damping = (DragToDamping(NonNegative(rb.Drag, rb, "drag"), dt), DragToDamping(NonNegative(rb.AngularDrag, rb, "angular drag"), dt));
        j.AffectedByGravity = rb.UseGravity;
        j.EnableCcd = rb.CollisionDetection != CollisionDetectionMode.Discrete;
        j.AllowedMotion = AllowedMotion(rb.Constraints);
        j.Friction = NonNegative(wanted.Friction, rb, "friction");
        j.Restitution = Math.Clamp(float.IsFinite(wanted.Bounciness) ? wanted.Bounciness : 0f, 0f, 1f);
    }

    internal const float DefaultFriction = 0.6f;

    private static PhysicsMaterial? FirstMaterial(PhysicsBody body)
    {
        foreach (var c in body.Colliders)
            if (!c.IsTrigger && c.Material != null)
                return c.Material;
        return null;
    }

    private static float DragToDamping(float drag, float dt) => 1f - 1f / (1f + drag * dt);

    private static float Positive(float value, float minimum, RigidBody rb, string what)
    {
        if (float.IsFinite(value) && value >= minimum)
            return value;
        Log.Warning($"{rb}: {what} must be a positive number; {value} is clamped to {minimum}.");
        return minimum;
    }

    private static float NonNegative(float value, RigidBody rb, string what)
    {
        if (float.IsFinite(value) && value >= 0f)
            return value;
        Log.Warning($"{rb}: {what} must not be negative; {value} is clamped to 0.");
        return 0f;
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    protected internal override void BeforeRender()
    {
        float t = Math.Clamp(Scene.Time.FixedStepFraction, 0f, 1f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.Component!.Interpolation != RigidbodyInterpolation.Interpolate || body.IsStatic || body.TransformMoved())
                continue;
            body.WritePose(Vector3.Lerp(body.PreviousPosition, body.CurrentPosition, t),
                Quaternion.Slerp(body.PreviousRotation, body.CurrentRotation, t));
        }
    }

    // ---- debug view ----------------------------------------------------------------------------------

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
        foreach (var pair in contacts.Pairs)
        {
            if (pair.Dead)
                continue;
            foreach (var point in pair.ForA.Contacts)
                drawer.DrawContact(point.Point, point.Normal);
        }
        foreach (var joint in joints)
            if (joint.Constraints.Count > 0)
                drawer.DrawLine(joint.WorldAnchor, joint.WorldConnectedAnchor, PhysicsDebugColor.Joint);
    }

    // ---- queries -------------------------------------------------------------------------------------

    private bool AcceptForQuery(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape)
            return false;
        var c = ColliderOf(shape);
        return c != null && c != queryIgnore && (!c.IsTrigger || queryTriggers) && queryMask.Contains(c.SceneObject.Layer);
    }

    private void BeginQuery(LayerMask mask, QueryTriggerInteraction triggerRule, Collider? ignore = null)
    {
        Flush();
        queryMask = mask;
        queryTriggers = triggerRule == QueryTriggerInteraction.Collide || (triggerRule == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        queryIgnore = ignore;
    }

    private static bool ValidRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance) || direction.LengthSquared() < 1e-20f)
            return false;
        direction = Vector3.Normalize(direction);
        if (maxDistance < 0f)
            return false;
        maxDistance = MathF.Min(maxDistance, 1e7f);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out _, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/> of the origin.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, ref maxDistance))
            return false;
        BeginQuery(layerMask, triggers);
        if (!jitter.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, rayFilter, null, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal.ToV(), Distance = lambda, Collider = ColliderOf((RigidBodyShape)proxy!)! };
        return true;
    }

    /// <summary>Every collider the ray meets, nearest first (a new array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, LayerMask? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var results = new List<RaycastHit>();
        RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with one hit per collider, nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!ValidRay(origin, ref direction, ref maxDistance))
            return 0;
        BeginQuery(layerMask ?? DefaultRaycastLayers, triggers);
        var sink = new ProxySink(proxyScratch);
        var o = origin.ToJ();
        var d = direction.ToJ();
        proxyScratch.Clear();
        jitter.DynamicTree.Query(ref sink, o, d);
        foreach (var proxy in proxyScratch)
        {
            if (!AcceptForQuery(proxy))
                continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.RayCast(o, d, out var normal, out float lambda) || lambda > maxDistance)
                continue;
            var c = ColliderOf(shape)!;
            var hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal.ToV(), Distance = lambda, Collider = c };
            int existing = IndexOf(results, c);
            if (existing < 0)
                results.Add(hit);
            else if (results[existing].Distance > lambda)
                results[existing] = hit;
        }
        results.Sort(byDistance);
        return results.Count;
    }

    private static int IndexOf(List<RaycastHit> hits, Collider c)
    {
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].Collider == c)
                return i;
        return -1;
    }

    /// <summary>Sweeps a sphere from <paramref name="origin"/>; the hit is the first collider it touches.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, ref maxDistance) || !float.IsFinite(radius) || radius <= 0f)
            return false;
        BeginQuery(layerMask ?? DefaultRaycastLayers, triggers);
        var o = origin.ToJ();
        var d = direction.ToJ();
        if (!jitter.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepFilter, null, out var proxy, out _, out var onShape, out var normal, out float lambda))
            return false;
        var n = -normal.ToV();
        // A sphere that starts touching has no defined normal; report the hit at the start, facing the cast.
        n = JitterMath.IsFinite(n) && n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
        var point = JitterMath.IsFinite(onShape.ToV()) ? onShape.ToV() : origin;
        hit = new RaycastHit { Point = point, Normal = n, Distance = lambda, Collider = ColliderOf((RigidBodyShape)proxy!)! };
        return true;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask, triggers);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, LayerMask? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
            return 0;
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        return Overlap(ref sphere, center, Quaternion.Identity, new Vector3(radius), results, layerMask ?? LayerMask.All, triggers);
    }

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, LayerMask? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var results = new List<Collider>();
        OverlapBox(center, halfExtents, orientation, results, layerMask, triggers);
        return results.ToArray();
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, LayerMask? layerMask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!JitterMath.IsFinite(center) || !JitterMath.IsFinite(halfExtents) || !JitterMath.IsFinite(orientation))
            return 0;
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-6f));
        orientation = orientation.LengthSquared() > 1e-12f ? Quaternion.Normalize(orientation) : Quaternion.Identity;
        var box = SupportPrimitives.CreateBox(half.ToJ());
        float reach = half.Length();
        return Overlap(ref box, center, orientation, new Vector3(reach), results, layerMask ?? LayerMask.All, triggers);
    }

    public bool CheckSphere(Vector3 center, float radius, LayerMask? layerMask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(center, radius, colliderScratch, layerMask, triggers) > 0;

    private int Overlap<T>(ref T support, Vector3 center, Quaternion orientation, Vector3 reach, List<Collider> results, LayerMask mask,
        QueryTriggerInteraction triggers) where T : ISupportMappable
    {
        BeginQuery(mask, triggers);
        QueryBox(new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ()), proxyScratch);
        var oa = orientation.ToJ();
        var pa = center.ToJ();
        foreach (var proxy in proxyScratch)
        {
            if (!AcceptForQuery(proxy))
                continue;
            var shape = (RigidBodyShape)proxy;
            var c = ColliderOf(shape)!;
            if (results.Contains(c))
                continue;
            var ob = shape.RigidBody.Orientation;
            var pb = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(support, shape, oa, ob, pa, pb))
                results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the shapes whose bounds touch the box.</summary>
    internal void QueryBox(JBoundingBox box, List<IDynamicTreeProxy> results)
    {
        results.Clear();
        var sink = new ProxySink(results);
        jitter.DynamicTree.Query(ref sink, box);
    }

    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        Flush();
        if (!JitterMath.IsFinite(position) || c.Shapes.Count == 0)
            return position;
        var point = SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        var pa = position.ToJ();
        var best = position;
        float bestDistance = float.PositiveInfinity;
        foreach (var s in c.Shapes)
        {
            var shape = s;
            var ob = shape.RigidBody.Orientation;
            var pb = shape.RigidBody.Position;
            if (!NarrowPhase.Distance(point, shape, identity, ob, pa, pb, out _, out var onShape, out _, out float distance))
                return position;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape.ToV();
            }
        }
        return best;
    }

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
