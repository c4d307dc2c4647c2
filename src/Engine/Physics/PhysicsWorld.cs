using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using SolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Engine;

/// <summary>
/// The physics layer. It keeps the enabled colliders and bodies, steps the simulation once a frame and
/// delivers trigger and collision contacts to the components of both objects after the step.
/// </summary>
/// <remarks>
/// The simulation is Aether's. Each rigid body is an Aether body; a collider with no rigid body on its
/// object or above it gets a kinematic body of its own that is placed at its transform before each step.
/// Changes to shapes, bodies and their membership are applied before a step and at the end of the frame,
/// never inside Aether's step, so contact calls may disable or destroy anything. Solid contacts come from
/// Aether's contact list; trigger overlaps are found here (broad phase query plus exact shape test),
/// because Aether makes no contact between bodies that are not dynamic.
/// </remarks>
public sealed class PhysicsWorld
{
    /// <summary>Length of one simulation step. Frames run as many whole steps as their (scaled) time holds.</summary>
    public const float StepSeconds = 1f / 60f;

    // A long frame (a stall) catches up at most this many steps; the rest of its time is dropped.
    private const int MaxStepsPerFrame = 5;

    private const float DefaultFriction = 0.4f;

    private readonly World world;
    private readonly AetherWorld aether;
    private readonly OutlineFitter outlines;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();

    // Engine-side state, in the order things were enabled (Aether bodies are made in this order too).
    private readonly List<BodyState> bodyStates = new();
    private readonly List<ColliderState> colliderStates = new();
    private bool structureDirty;
    private bool ownersDirty;
    private int nextColliderId;
    private double accumulator;

    // Contact bookkeeping: pairs of collider ids overlapping after the last step, and what is new after this one.
    private HashSet<long> triggerPairs = new(), nextTriggerPairs = new();
    private HashSet<long> solidPairs = new(), nextSolidPairs = new();
    private readonly List<NewPair> newTriggers = new();
    private readonly List<NewPair> newSolids = new();
    private readonly Dictionary<long, ContactInfo> begins = new();
    private readonly List<Shape> shapeScratch = new();
    private readonly List<Component> receivers = new();
    private readonly List<SceneObject> receiverObjects = new(2);

    // Aether's own iteration counts, and the same without position iterations for steps in which nothing touches.
    private readonly SolverIterations solving = new()
    {
        VelocityIterations = nkast.Aether.Physics2D.Settings.VelocityIterations,
        PositionIterations = nkast.Aether.Physics2D.Settings.PositionIterations,
        TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
        TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
        AutoClearForces = true,
    };
    private readonly SolverIterations freeFlight = new()
    {
        VelocityIterations = nkast.Aether.Physics2D.Settings.VelocityIterations,
        PositionIterations = 0,
        TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
        TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
        AutoClearForces = true,
    };

    // Solid fixtures added since the last step: Aether makes their contacts at the start of the next one.
    private readonly List<Fixture> addedSolids = new();

    // Shapes closer than this may touch in the coming step (Aether's manifolds count skins of a few slops).
    private const float TouchMargin = 10 * nkast.Aether.Physics2D.Settings.LinearSlop;

    // Near-shape query state, as for triggers.
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate nearQuery;
    private Fixture? nearFixture;
    private bool nearFound;

    // Trigger query state (one delegate, no allocation per query).
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate triggerQuery;
    private ColliderState? queryTrigger;
    private Fixture? queryFixture;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        aether = new AetherWorld(XVector2.Zero);
        aether.ContactManager.BeginContact = OnBeginContact;
        // Aether can solve on several threads past these counts; one thread keeps runs repeatable.
        aether.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        aether.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        aether.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        triggerQuery = TestTriggerCandidate;
        nearQuery = TestNearCandidate;
        outlines = new OutlineFitter(world);
        world.Resources.OutlineFitter = outlines.Fit;
        world.Scenes.SceneLoaded += outlines.BeginFits;
    }

    /// <summary>Gravity in world units (metres) per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Enabled colliders of active objects.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Lets bodies that have come to rest sleep (skipped by the solver until something touches them).</summary>
    internal bool SleepingAllowed
    {
        get => sleepingAllowed;
        set
        {
            sleepingAllowed = value;
            foreach (var b in bodyStates)
                if (b.Body is not null) b.Body.SleepingAllowed = value;
        }
    }

    private bool sleepingAllowed = true;

    /// <summary>The outlines of fitted colliders (for tests).</summary>
    internal OutlineFitter Outlines => outlines;

    /// <summary>Bodies in the simulation, those of lone colliders included.</summary>
    internal int SimulatedBodyCount => aether.BodyList.Count;

    // ---- Components report in ----------------------------------------------------------------

    internal void OnColliderEnabled(Collider c)
    {
        colliders.Add(c);
        if (c.PhysicsHandle is not ColliderState cs) c.PhysicsHandle = cs = new ColliderState(c);
        // A fresh id per enable: pairs of the old id are gone, so a re-enabled collider reports again.
        cs.Id = ++nextColliderId;
        cs.Live = true;
        cs.NeedsRebuild = true;
        if (!cs.Listed)
        {
            cs.Listed = true;
            colliderStates.Add(cs);
        }
    }

    internal void OnColliderDisabled(Collider c)
    {
        colliders.Remove(c);
        if (c.PhysicsHandle is not ColliderState cs) return;
        cs.Live = false;
        structureDirty = true;
    }

    internal void OnBodyEnabled(Rigidbody b)
    {
        bodies.Add(b);
        var bs = StateOf(b);
        bs.Live = true;
        bs.PropsDirty = true;
        if (!bs.Listed)
        {
            bs.Listed = true;
            bodyStates.Add(bs);
        }
        ownersDirty = true;
    }

    internal void OnBodyDisabled(Rigidbody b)
    {
        bodies.Remove(b);
        if (b.PhysicsHandle is not BodyState bs) return;
        bs.Live = false;
        structureDirty = true;
        ownersDirty = true;
    }

    internal void OnBodyChanged(Rigidbody b)
    {
        if (b.PhysicsHandle is not BodyState bs) return;
        bs.PropsDirty = true;
        // Applied at once where possible, so an impulse right after turning a body dynamic is not lost.
        if (bs.Body is not null && !aether.IsLocked) ApplyBodySettings(bs);
    }

    /// <summary>A reused copy's body keeps its Aether body, but nothing asked of it in its past life.</summary>
    internal void OnBodyReused(Rigidbody b)
    {
        if (b.PhysicsHandle is not BodyState bs) return;
        bs.HasPendingMotion = false;
        bs.PendingVelocity = null;
        bs.PendingAngular = null;
        bs.PendingImpulse = Vector2.Zero;
        bs.MoveRequest = null;
        bs.Moving = false;
        bs.MotionVelocity = Vector2.Zero;
    }

    private static BodyState StateOf(Rigidbody b)
    {
        if (b.PhysicsHandle is not BodyState bs) b.PhysicsHandle = bs = new BodyState(b, null);
        return bs;
    }

    // ---- Velocities, impulses, moves ------------------------------------------------------------

    // A body made this frame is not in the simulation until the next step: what is asked of it waits there.
    private static bool Direct(BodyState bs) => bs.Body is not null && !bs.PropsDirty && !bs.HasPendingMotion;

    internal Vector2 GetVelocity(Rigidbody b)
    {
        var bs = StateOf(b);
        if (Direct(bs)) return ToN(bs.Body!.LinearVelocity);
        var v = bs.PendingVelocity ?? (bs.Body is null ? Vector2.Zero : ToN(bs.Body.LinearVelocity));
        return b.BodyType == BodyType.Dynamic ? v + bs.PendingImpulse / MathF.Max(b.Mass, 1e-4f) : v;
    }

    internal void SetVelocity(Rigidbody b, Vector2 v)
    {
        var bs = StateOf(b);
        if (Direct(bs))
        {
            bs.Body!.LinearVelocity = ToX(v);
            return;
        }
        bs.PendingVelocity = v;
        bs.PendingImpulse = Vector2.Zero;
        bs.HasPendingMotion = true;
    }

    internal float GetAngularVelocity(Rigidbody b)
    {
        var bs = StateOf(b);
        if (Direct(bs)) return bs.Body!.AngularVelocity * MathUtil.Rad2Deg;
        return (bs.PendingAngular ?? bs.Body?.AngularVelocity ?? 0) * MathUtil.Rad2Deg;
    }

    internal void SetAngularVelocity(Rigidbody b, float degreesPerSecond)
    {
        var bs = StateOf(b);
        float w = degreesPerSecond * MathUtil.Deg2Rad;
        if (Direct(bs))
        {
            bs.Body!.AngularVelocity = w;
            return;
        }
        bs.PendingAngular = w;
        bs.HasPendingMotion = true;
    }

    internal void AddImpulse(Rigidbody b, Vector2 impulse)
    {
        var bs = StateOf(b);
        if (Direct(bs))
        {
            bs.Body!.ApplyLinearImpulse(ToX(impulse));
            return;
        }
        bs.PendingImpulse += impulse;
        bs.HasPendingMotion = true;
    }

    internal void MovePosition(Rigidbody b, Vector2 position)
    {
        var bs = StateOf(b);
        if (!bs.Live)
        {
            // Not simulated: nothing to move but the transform.
            b.Transform.Position = position.WithZ(b.Transform.Position.Z);
            return;
        }
        bs.MoveRequest = position;
    }

    // ---- The step --------------------------------------------------------------------------------

    /// <summary>Runs the whole fixed steps that <paramref name="dt"/> (scaled frame time) completes, each followed by its contact calls.</summary>
    internal void Step(float dt)
    {
        if (dt > 0) accumulator += dt;
        int steps = (int)Math.Floor(accumulator / StepSeconds + 1e-3);
        if (steps <= 0) return;
        accumulator -= steps * (double)StepSeconds;
        if (accumulator < StepSeconds * 1e-3) accumulator = 0;
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            accumulator = 0;
        }
        for (int i = 0; i < steps; i++) SingleStep(steps - i);
    }

    /// <summary>Removals asked for during the frame, carried out where the simulation is not running.</summary>
    internal void EndOfFrame()
    {
        if (structureDirty) RemoveDead();
    }

    private void SingleStep(int stepsLeftInFrame)
    {
        Sync();
        PrepareBodies(stepsLeftInFrame);
        begins.Clear();
        var iterations = NothingCanTouch() ? freeFlight : solving;
        aether.Step(StepSeconds, ref iterations);
        addedSolids.Clear();
        FinishBodies();
        FindTriggerPairs();
        FindSolidPairs();
        Deliver();
    }

    /// <summary>
    /// Whether no body can touch another in the coming step, so that Aether's position solver has nothing to
    /// correct: no solid contact touches or has its shapes near enough to touch where the bodies stand now
    /// (Aether makes a contact as soon as two shapes' boxes meet, and finds it touching at the start of the
    /// step, before solving), no solid shape added since the last step is near another, and every awake body
    /// moves too fast to fall asleep (a sleep waits on a solved position). The solver makes garbage at every
    /// call, even with nothing to solve, so things in free flight (falling balls, thrown fruit) step without it.
    /// </summary>
    private bool NothingCanTouch()
    {
        var head = aether.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (c.FixtureA.IsSensor || c.FixtureB.IsSensor) continue;
            if (c.IsTouching || MayTouch(c.FixtureA, c.FixtureB)) return false;
        }
        foreach (var f in addedSolids)
        {
            if (f.Body is null || f.Tag is not ColliderState) continue;
            f.Body.GetTransform(out var xf);
            f.Shape.ComputeAABB(out var box, ref xf, 0);
            var grow = new XVector2(TouchMargin);
            box.LowerBound -= grow;
            box.UpperBound += grow;
            nearFixture = f;
            nearFound = false;
            aether.QueryAABB(nearQuery, ref box);
            nearFixture = null;
            if (nearFound) return false;
        }
        const float linear = nkast.Aether.Physics2D.Settings.LinearSleepTolerance;
        const float angular = nkast.Aether.Physics2D.Settings.AngularSleepTolerance;
        for (int i = 0; i < bodyStates.Count; i++)
        {
            // A body new to the simulation has no time towards sleep yet; a still kinematic body that only
            // carries triggers (one moved by its transform) touches nothing and goes nowhere, asleep or not.
            var bs = bodyStates[i];
            if (bs.Body is not { } b || b.BodyType == AetherBodyType.Static || !b.Awake || !b.Enabled || bs.New) continue;
            if (b.BodyType == AetherBodyType.Kinematic && b.LinearVelocity == XVector2.Zero && b.AngularVelocity == 0 && bs.CarriesOnlyTriggers) continue;
            if (b.LinearVelocity.LengthSquared() <= linear * linear && b.AngularVelocity * b.AngularVelocity <= angular * angular) return false;
        }
        return true;
    }

    // ---- Keeping Aether in line with the components ---------------------------------------------

    private void Sync()
    {
        if (structureDirty) RemoveDead();

        // Bodies first, so colliders have something to hang their shapes on.
        for (int i = 0; i < bodyStates.Count; i++)
        {
            var bs = bodyStates[i];
            if (bs.Rigidbody is not null && bs.Live && bs.Body is null) CreateBody(bs);
        }

        bool recheckOwners = ownersDirty;
        ownersDirty = false;
        for (int i = 0; i < colliderStates.Count; i++) SyncCollider(colliderStates[i], recheckOwners);

        for (int i = 0; i < bodyStates.Count; i++)
        {
            var bs = bodyStates[i];
            if (!bs.Live || bs.Body is null) continue;
            if (bs.PropsDirty) ApplyBodySettings(bs);
            else if (bs.MassDirty) RecomputeMass(bs);
            FollowTransform(bs);
            if (bs.HasPendingMotion) ApplyPendingMotion(bs);
        }
    }

    private void RemoveDead()
    {
        structureDirty = false;
        bool anyCollider = false, anyBody = false;
        foreach (var cs in colliderStates)
        {
            if (cs.Live) continue;
            DetachShapes(cs);
            ReleaseLoneBody(cs);
            cs.Owner = null;
            cs.Listed = false;
            anyCollider = true;
        }
        if (anyCollider) colliderStates.RemoveAll(static cs => !cs.Listed);

        foreach (var bs in bodyStates)
        {
            if (bs.Live || bs.Rigidbody is null) continue;
            // Colliders that hung on this body move to their next owner at the next step.
            while (bs.Attached.Count > 0)
            {
                var cs = bs.Attached[0];
                DetachShapes(cs);
                bs.Attached.Remove(cs);
                cs.Owner = null;
            }
            DestroyBody(bs);
            bs.Listed = false;
            anyBody = true;
        }
        if (anyBody) bodyStates.RemoveAll(static bs => !bs.Listed);
    }

    private void SyncCollider(ColliderState cs, bool recheckOwner)
    {
        if (!cs.Live) return;
        var c = cs.Collider;
        var t = c.Transform;
        bool moved = t.Version != cs.SeenVersion;

        // A collider carried by its own rigid body keeps it; others look again when moved (they may have been
        // put under a rigid body).
        if (cs.Owner is null || recheckOwner || (moved && (cs.Owner.Rigidbody is null || cs.Owner.Transform != t)))
        {
            var rb = c.AttachedRigidbody;
            BodyState owner;
            if (rb is null)
            {
                if (cs.Lone is null)
                {
                    cs.Lone = cs.SpareLone ?? new BodyState(null, cs);
                    cs.SpareLone = null;
                    cs.Lone.Live = cs.Lone.Listed = true;
                    bodyStates.Add(cs.Lone);
                    CreateBody(cs.Lone);
                }
                owner = cs.Lone;
            }
            else
            {
                owner = StateOf(rb);
                if (owner.Body is null) CreateBody(owner);
                ReleaseLoneBody(cs);
            }
            if (owner != cs.Owner)
            {
                DetachShapes(cs);
                cs.Owner = owner;
                cs.NeedsRebuild = true;
            }
        }

        var key = c.Key;
        if (key != cs.Key) cs.NeedsRebuild = true;
        if (moved || cs.NeedsRebuild)
        {
            var toBody = ToBodySpace(t.LocalToWorld, FrameOf(cs.Owner!.Transform));
            if (cs.NeedsRebuild) BuildShapes(cs, toBody, key);
            else if (!Near(toBody, cs.ToBody) && !Reshape(cs, toBody)) BuildShapes(cs, toBody, key);
        }
        cs.SeenVersion = t.Version;
    }

    private void BuildShapes(ColliderState cs, in Matrix3x2 toBody, ShapeKey key)
    {
        DetachShapes(cs);
        var owner = cs.Owner!;
        var body = owner.Body!;
        bool trigger = cs.Collider.IsTrigger;
        if (cs.TakeBackSpare(key, toBody))
        {
            // The same shapes as the last ones built (a copy switched on again): no new fixtures.
            foreach (var f in cs.Fixtures)
            {
                f.Shape.Density = 1f;
                if (f.Shape is CircleShape circle && cs.Collider is CircleCollider cc && ShapeBuilder.Refit(cc, toBody, circle))
                    cs.ShapesChanged();
                body.Add(f);
                if (!trigger) addedSolids.Add(f);
            }
        }
        else
        {
            shapeScratch.Clear();
            ShapeBuilder.Build(cs.Collider, toBody, shapeScratch);
            foreach (var shape in shapeScratch)
            {
                var f = body.CreateFixture(shape);
                f.Tag = cs;
                f.Friction = DefaultFriction;
                if (trigger)
                {
                    // Triggers take no part in Aether's contacts at all: their overlaps are found here.
                    f.IsSensor = true;
                    f.CollisionCategories = Category.None;
                    f.CollidesWith = Category.None;
                }
                else addedSolids.Add(f);
                cs.Fixtures.Add(f);
            }
            cs.ShapesChanged();
            shapeScratch.Clear();
        }
        cs.ToBody = toBody;
        cs.Key = key;
        cs.Trigger = trigger;
        cs.NeedsRebuild = false;
        if (!owner.Attached.Contains(cs)) owner.Attached.Add(cs);
        owner.MassDirty = true;
        if (body.BodyType == AetherBodyType.Dynamic) body.Awake = true;
    }

    /// <summary>
    /// A shape that only moved, turned or grew within its body (an animated scale) is placed again in
    /// its fixtures without making new ones, where mass does not matter (a body that is not dynamic).
    /// False when it must be built anew.
    /// </summary>
    private static bool Reshape(ColliderState cs, in Matrix3x2 toBody)
    {
        var body = cs.Owner!.Body!;
        if (body.BodyType == AetherBodyType.Dynamic || cs.Fixtures.Count == 0) return false;
        if (!Matrix3x2.Invert(cs.ToBody, out var fromOld)) return false;
        var change = fromOld * toBody;
        // A mirrored change would turn the corners' order around: built anew.
        if (change.M11 * change.M22 - change.M12 * change.M21 <= 1e-6f) return false;
        foreach (var f in cs.Fixtures)
        {
            switch (f.Shape)
            {
                case CircleShape circle:
                    var c = Vector2.Transform(ToN(circle.Position), change);
                    circle.Position = ToX(c);
                    if (cs.Collider is CircleCollider cc) circle.Radius = MathF.Max(cc.WorldRadius, 0.005f);
                    break;
                case PolygonShape polygon:
                    var v = polygon.Vertices;
                    for (int i = 0; i < v.Count; i++) v[i] = ToX(Vector2.Transform(ToN(v[i]), change));
                    var n = polygon.Normals;
                    for (int i = 0; i < v.Count; i++)
                    {
                        var edge = v[i + 1 < v.Count ? i + 1 : 0] - v[i];
                        var normal = new XVector2(edge.Y, -edge.X);
                        normal.Normalize();
                        n[i] = normal;
                    }
                    break;
                default:
                    return false;
            }
        }
        cs.ToBody = toBody;
        cs.ShapesChanged();
        cs.Reshaped = true;
        // The broad phase takes the new extent at the next placement.
        body.SetTransform(body.Position, body.Rotation);
        return true;
    }

    private void DetachShapes(ColliderState cs)
    {
        var owner = cs.Owner;
        if (owner is null) return;
        owner.Attached.Remove(cs);
        if (cs.Fixtures.Count == 0 || owner.Body is null)
        {
            cs.Fixtures.Clear();
            cs.ShapesChanged();
            return;
        }
        WakeTouching(owner);
        foreach (var f in cs.Fixtures) owner.Body.Remove(f);
        cs.KeepAsSpare();
        owner.MassDirty = true;
        cs.NeedsRebuild = true;
    }

    private void ReleaseLoneBody(ColliderState cs)
    {
        if (cs.Lone is null) return;
        if (cs.Owner == cs.Lone) DetachShapes(cs);
        DestroyBody(cs.Lone);
        cs.Lone.Live = false;
        cs.Lone.Listed = false;
        bodyStates.Remove(cs.Lone);
        cs.SpareLone = cs.Lone;
        cs.Lone = null;
    }

    private void CreateBody(BodyState bs)
    {
        var frame = FrameOf(bs.Transform);
        var type = bs.Rigidbody is { } rb ? ToAether(rb.BodyType) : AetherBodyType.Kinematic;
        float euler = bs.Transform.EulerAngles.Z * MathUtil.Deg2Rad;
        bs.AngleOffset = WrapAngle(frame.Angle - euler);
        var body = bs.Parked;
        if (body is null) body = aether.CreateBody(ToX(frame.Position), euler + bs.AngleOffset, type);
        else
        {
            // Back in as a new body would be: placed, at rest, awake, with no time towards sleep.
            bs.Parked = null;
            aether.Add(body);
            body.BodyType = type;
            body.SetTransform(ToX(frame.Position), euler + bs.AngleOffset);
            body.ResetDynamics();
            body.Awake = false;
            body.Awake = true;
        }
        body.Tag = bs;
        body.IgnoreGravity = true;
        body.SleepingAllowed = sleepingAllowed;
        bs.Body = body;
        bs.New = true;
        bs.SyncedVersion = bs.Transform.Version;
        bs.LastPosition = body.Position;
        bs.LastAngle = body.Rotation;
        bs.PropsDirty = true;
    }

    private void DestroyBody(BodyState bs)
    {
        if (bs.Body is null) return;
        WakeTouching(bs);
        aether.Remove(bs.Body);
        // Kept for when it is switched on again (a copy used again), unless something still hangs on it.
        bs.Parked = bs.Body.FixtureList.Count == 0 ? bs.Body : null;
        bs.Body = null;
        bs.Moving = false;
        bs.MoveRequest = null;
    }

    private static void WakeTouching(BodyState bs)
    {
        for (var e = bs.Body?.ContactList; e is not null; e = e.Next)
            if (e.Other.BodyType == AetherBodyType.Dynamic) e.Other.Awake = true;
    }

    private void ApplyBodySettings(BodyState bs)
    {
        bs.PropsDirty = false;
        var body = bs.Body!;
        if (bs.Rigidbody is { } rb)
        {
            var type = ToAether(rb.BodyType);
            if (body.BodyType != type)
            {
                body.BodyType = type;
                // Kinematic bodies move only where they are moved: Aether would keep them coasting.
                if (type != AetherBodyType.Dynamic)
                {
                    body.LinearVelocity = XVector2.Zero;
                    body.AngularVelocity = 0;
                }
            }
            body.FixedRotation = rb.FreezeRotation;
            body.IgnoreCCD = !rb.Continuous;
            if (type != AetherBodyType.Dynamic) body.IsBullet = false;
        }
        RecomputeMass(bs);
        if (body.BodyType == AetherBodyType.Dynamic) body.Awake = true;
    }

    /// <summary>Spreads the rigid body's mass over its solid shapes by area (triggers weigh nothing).</summary>
    private static void RecomputeMass(BodyState bs)
    {
        bs.MassDirty = false;
        var body = bs.Body!;
        float area = 0;
        float minExtent = float.MaxValue;
        var identity = nkast.Aether.Physics2D.Common.Transform.Identity;
        foreach (var cs in bs.Attached)
        {
            foreach (var f in cs.Fixtures)
            {
                if (cs.Trigger) continue;
                area += f.Shape.MassData.Area;
                f.Shape.ComputeAABB(out var box, ref identity, 0);
                minExtent = MathF.Min(minExtent, MathF.Min(box.Width, box.Height));
            }
        }
        bs.MinExtent = minExtent == float.MaxValue ? 0.1f : minExtent;
        if (body.BodyType != AetherBodyType.Dynamic || bs.Rigidbody is null)
        {
            body.ResetMassData();
            return;
        }
        float mass = MathF.Max(bs.Rigidbody.Mass, 1e-4f);
        float density = area > 0 ? mass / area : 0;
        foreach (var cs in bs.Attached)
            foreach (var f in cs.Fixtures)
                f.Shape.Density = cs.Trigger ? 0 : density;
        body.ResetMassData();
        if (area <= 0) body.Mass = mass;
    }

    /// <summary>A body whose transform was moved by the game (tween, drag, parent) is placed where the transform says.</summary>
    private void FollowTransform(BodyState bs)
    {
        var t = bs.Transform;
        var body = bs.Body!;
        if (t.Version == bs.SyncedVersion)
        {
            bs.MotionVelocity = Vector2.Zero;
            return;
        }
        var frame = FrameOf(t);
        float euler = t.EulerAngles.Z * MathUtil.Deg2Rad;
        bs.AngleOffset = WrapAngle(frame.Angle - euler);
        var from = ToN(body.Position);
        body.SetTransform(ToX(frame.Position), euler + bs.AngleOffset);
        bs.MotionVelocity = (frame.Position - from) / StepSeconds;
        bs.SyncedVersion = t.Version;
        bs.LastPosition = body.Position;
        bs.LastAngle = body.Rotation;
        // Whatever rested on it may have lost its support.
        WakeTouching(bs);
        if (body.BodyType == AetherBodyType.Dynamic) body.Awake = true;
    }

    private static void ApplyPendingMotion(BodyState bs)
    {
        var body = bs.Body!;
        if (body.BodyType != AetherBodyType.Static)
        {
            if (bs.PendingVelocity is { } v) body.LinearVelocity = ToX(v);
            if (bs.PendingAngular is { } w) body.AngularVelocity = w;
            if (bs.PendingImpulse != Vector2.Zero) body.ApplyLinearImpulse(ToX(bs.PendingImpulse));
            body.Awake = true;
        }
        bs.HasPendingMotion = false;
        bs.PendingVelocity = null;
        bs.PendingAngular = null;
        bs.PendingImpulse = Vector2.Zero;
    }

    /// <summary>Gravity as a force (Aether has no gravity scale), moves as velocities, and bullets for what is fast for its size.</summary>
    private void PrepareBodies(int stepsLeftInFrame)
    {
        var g = Gravity;
        for (int i = 0; i < bodyStates.Count; i++)
        {
            var bs = bodyStates[i];
            var body = bs.Body;
            var rb = bs.Rigidbody;
            if (body is null || rb is null || !bs.Live) continue;

            if (bs.MoveRequest is { } target)
            {
                bs.MoveRequest = null;
                if (body.BodyType == AetherBodyType.Static)
                {
                    body.SetTransform(ToX(target), body.Rotation);
                    WakeTouching(bs);
                    WriteBack(bs);
                }
                else
                {
                    if (!bs.Moving) bs.VelocityBeforeMove = body.LinearVelocity;
                    bs.Moving = true;
                    bs.MoveStepsLeft = stepsLeftInFrame;
                    bs.MoveVelocity = ToX((target - ToN(body.Position)) / (stepsLeftInFrame * StepSeconds));
                }
            }
            if (bs.Moving)
            {
                body.LinearVelocity = bs.MoveVelocity;
                body.Awake = true;
            }

            if (body.BodyType != AetherBodyType.Dynamic) continue;
            if (!bs.Moving && body.Awake && rb.GravityScale != 0)
                body.ApplyForce(ToX(g * (rb.GravityScale * body.Mass)));
            if (rb.Continuous)
            {
                // Fast for its size: sweep it against other moving bodies too, not only against fixed ones.
                var v = body.LinearVelocity;
                body.IsBullet = v.Length() * StepSeconds > bs.MinExtent * 0.5f;
            }
        }
    }

    private void FinishBodies()
    {
        for (int i = 0; i < bodyStates.Count; i++)
        {
            var bs = bodyStates[i];
            bs.New = false;
            if (bs.Body is null || bs.Rigidbody is null || !bs.Live) continue;
            if (bs.Moving && --bs.MoveStepsLeft <= 0)
            {
                bs.Moving = false;
                bs.Body.LinearVelocity = bs.VelocityBeforeMove;
            }
            // Also asleep: the step that put a body to sleep still moved it a little.
            if (bs.Body.BodyType != AetherBodyType.Static) WriteBack(bs);
        }
    }

    /// <summary>Puts the body's placement on its transform, when it changed.</summary>
    private static void WriteBack(BodyState bs)
    {
        var body = bs.Body!;
        var p = body.Position;
        float a = body.Rotation;
        if (p == bs.LastPosition && a == bs.LastAngle) return;
        var t = bs.Transform;
        if (p != bs.LastPosition) t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        if (a != bs.LastAngle)
        {
            var e = t.EulerAngles;
            t.EulerAngles = new Vector3(e.X, e.Y, (a - bs.AngleOffset) * MathUtil.Rad2Deg);
        }
        bs.LastPosition = p;
        bs.LastAngle = a;
        bs.SyncedVersion = t.Version;
    }

    // ---- Contacts --------------------------------------------------------------------------------

    // Inside Aether's step: only note how the pair met, for the call after the step.
    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not ColliderState a || contact.FixtureB.Tag is not ColliderState b) return true;
        if (a.Id > b.Id) (a, b) = (b, a);
        long key = PairKey(a.Id, b.Id);
        if (!begins.ContainsKey(key)) begins[key] = Measure(contact, a, b);
        return true;
    }

    private static ContactInfo Measure(Contact contact, ColliderState a, ColliderState b)
    {
        contact.GetWorldManifold(out _, out var points);
        int n = Math.Max(1, contact.Manifold.PointCount);
        var point = XVector2.Zero;
        for (int i = 0; i < n && i < 2; i++) point += points[i];
        point /= n;
        var rel = VelocityAt(b, point) - VelocityAt(a, point);
        return new ContactInfo(ToN(point), rel);
    }

    private static Vector2 VelocityAt(ColliderState cs, XVector2 point)
    {
        var owner = cs.Owner;
        if (owner?.Body is null) return Vector2.Zero;
        return ToN(owner.Body.GetLinearVelocityFromWorldPoint(point)) + owner.MotionVelocity;
    }

    private void FindTriggerPairs()
    {
        (triggerPairs, nextTriggerPairs) = (nextTriggerPairs, triggerPairs);
        nextTriggerPairs.Clear();
        newTriggers.Clear();
        // triggerPairs now holds the pairs of the previous step.
        for (int i = 0; i < colliderStates.Count; i++)
        {
            var cs = colliderStates[i];
            if (!cs.Live || !cs.Trigger || cs.Owner?.Body is null) continue;
            queryTrigger = cs;
            cs.Owner.Body.GetTransform(out var xf);
            foreach (var f in cs.Fixtures)
            {
                queryFixture = f;
                // From the shape itself: the fixture's own box is not refreshed when a body is teleported.
                f.Shape.ComputeAABB(out var box, ref xf, 0);
                aether.QueryAABB(triggerQuery, ref box);
            }
        }
        queryTrigger = null;
        queryFixture = null;
        newTriggers.Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    private bool TestTriggerCandidate(Fixture other)
    {
        var cs = queryTrigger!;
        if (other.Tag is not ColliderState os || os == cs || !os.Live || os.Owner == cs.Owner) return true;
        var (a, b) = cs.Id < os.Id ? (cs, os) : (os, cs);
        long key = PairKey(a.Id, b.Id);
        if (nextTriggerPairs.Contains(key)) return true;
        var f = queryFixture!;
        f.Body.GetTransform(out var xfA);
        other.Body.GetTransform(out var xfB);
        if (!Overlap(cs.ProxyOf(f), xfA, os.ProxyOf(other), xfB)) return true;
        nextTriggerPairs.Add(key);
        if (!triggerPairs.Contains(key)) newTriggers.Add(new NewPair(key, a, b, default));
        return true;
    }

    private bool TestNearCandidate(Fixture other)
    {
        var f = nearFixture!;
        if (other.Body == f.Body || other.IsSensor || !MayTouch(f, other)) return true;
        nearFound = true;
        return false;
    }

    /// <summary>Whether two solid fixtures lie within <see cref="TouchMargin"/> of each other where their bodies stand; true when unknown.</summary>
    private static bool MayTouch(Fixture a, Fixture b)
    {
        if (a.Tag is not ColliderState ca || b.Tag is not ColliderState cb || a.Body is null || b.Body is null) return true;
        a.Body.GetTransform(out var xfA);
        b.Body.GetTransform(out var xfB);
        return Gap(ca.ProxyOf(a), xfA, cb.ProxyOf(b), xfB) < TouchMargin;
    }

    // Aether's own overlap test makes both shapes' outlines anew at every call; these are made once per shape.
    private static bool Overlap(in DistanceProxy a, in nkast.Aether.Physics2D.Common.Transform xfA, in DistanceProxy b,
        in nkast.Aether.Physics2D.Common.Transform xfB)
    {
        return Gap(a, xfA, b, xfB) < 10 * nkast.Aether.Physics2D.Settings.Epsilon;
    }

    /// <summary>The distance between two shapes' outlines, skins included (0 when they overlap).</summary>
    private static float Gap(in DistanceProxy a, in nkast.Aether.Physics2D.Common.Transform xfA, in DistanceProxy b,
        in nkast.Aether.Physics2D.Common.Transform xfB)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = xfA, TransformB = xfB, UseRadii = true };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance;
    }

    private void FindSolidPairs()
    {
        (solidPairs, nextSolidPairs) = (nextSolidPairs, solidPairs);
        nextSolidPairs.Clear();
        newSolids.Clear();
        var head = aether.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not ColliderState a || c.FixtureB.Tag is not ColliderState b) continue;
            if (!a.Live || !b.Live || a.Trigger || b.Trigger) continue;
            if (a.Id > b.Id) (a, b) = (b, a);
            long key = PairKey(a.Id, b.Id);
            if (!nextSolidPairs.Add(key) || solidPairs.Contains(key)) continue;
            var info = begins.TryGetValue(key, out var measured) ? measured : Measure(c, a, b);
            newSolids.Add(new NewPair(key, a, b, info));
        }
        newSolids.Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    /// <summary>Trigger enters, then collision enters, each in the order of the colliders' ids; both sides of a pair in turn.</summary>
    private void Deliver()
    {
        foreach (var p in newTriggers)
        {
            CallSide(p, p.A, p.B, null);
            CallSide(p, p.B, p.A, null);
        }
        foreach (var p in newSolids)
        {
            if (!PairValid(p)) continue;
            var info = p.Info;
            var forA = new Collision(p.B.Collider, p.A.Collider, info.RelativeVelocity, info.Point);
            CallSide(p, p.A, p.B, forA);
            if (!PairValid(p)) continue;
            var forB = new Collision(p.A.Collider, p.B.Collider, -info.RelativeVelocity, info.Point);
            CallSide(p, p.B, p.A, forB);
        }
        newTriggers.Clear();
        newSolids.Clear();
    }

    /// <summary>Calls every enabled component on <paramref name="self"/>'s object (and on its rigid body's object when that is another one).</summary>
    private void CallSide(NewPair pair, ColliderState self, ColliderState other, Collision? collision)
    {
        if (!PairValid(pair)) return;
        receiverObjects.Clear();
        receiverObjects.Add(self.Collider.SceneObject);
        if (self.Owner?.Rigidbody is { } rb && rb.SceneObject != self.Collider.SceneObject) receiverObjects.Add(rb.SceneObject);
        foreach (var o in receiverObjects)
        {
            receivers.Clear();
            receivers.AddRange(o.Components);
            foreach (var c in receivers)
            {
                // Each call may have disabled or destroyed anything: look again before every one.
                if (!PairValid(pair)) return;
                if (!c.IsActiveAndEnabled || world.IsDestroyPending(c.SceneObject)) continue;
                try
                {
                    if (collision is null) c.OnTriggerEnter(other.Collider);
                    else c.OnCollisionEnter(collision);
                }
                catch (Exception e)
                {
                    world.ReportException(c.ToString(), e);
                }
            }
        }
        receivers.Clear();
    }

    /// <summary>Both colliders still enabled as they were when the pair was found, and neither object on its way out.</summary>
    private bool PairValid(in NewPair p) =>
        Valid(p.A, p.IdA) && Valid(p.B, p.IdB);

    private bool Valid(ColliderState cs, int id) =>
        cs.Live && cs.Id == id && cs.Collider.IsActiveAndEnabled && !world.IsDestroyPending(cs.Collider.SceneObject);

    private static long PairKey(int a, int b) => ((long)a << 32) | (uint)b;

    // ---- Geometry helpers ------------------------------------------------------------------------

    private readonly record struct Frame(Vector2 Position, float Angle);

    /// <summary>Where a transform puts a body: its world position and the direction of its x axis.</summary>
    private static Frame FrameOf(Transform t)
    {
        var m = t.LocalToWorld;
        return new Frame(new Vector2(m.M41, m.M42), MathF.Atan2(m.M12, m.M11));
    }

    /// <summary>From a collider's local space to its body's: scale, shear and child placement stay in the shapes.</summary>
    private static Matrix3x2 ToBodySpace(in Matrix4x4 localToWorld, Frame frame)
    {
        var world2 = new Matrix3x2(localToWorld.M11, localToWorld.M12, localToWorld.M21, localToWorld.M22,
            localToWorld.M41, localToWorld.M42);
        var inverseFrame = Matrix3x2.CreateTranslation(-frame.Position) * Matrix3x2.CreateRotation(-frame.Angle);
        return world2 * inverseFrame;
    }

    /// <summary>Equal but for float noise (a body's write-back recomputes its children's matrices every step).</summary>
    private static bool Near(in Matrix3x2 a, in Matrix3x2 b) =>
        Near(a.M11, b.M11) && Near(a.M12, b.M12) && Near(a.M21, b.M21) && Near(a.M22, b.M22) &&
        Near(a.M31, b.M31) && Near(a.M32, b.M32);

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-4f * (1f + MathF.Abs(a));

    private static float WrapAngle(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }

    private static AetherBodyType ToAether(BodyType t) => t switch
    {
        BodyType.Static => AetherBodyType.Static,
        BodyType.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };

    private static XVector2 ToX(Vector2 v) => new(v.X, v.Y);

    private static Vector2 ToN(XVector2 v) => new(v.X, v.Y);

    // ---- State kept per component ----------------------------------------------------------------

    private sealed class ColliderState(Collider collider)
    {
        public readonly Collider Collider = collider;
        public List<Fixture> Fixtures { get; private set; } = new(1);
        private List<DistanceProxy> proxies = new(1);
        private bool proxiesStale = true;
        public int Id;
        public bool Live, Listed, NeedsRebuild, Trigger;
        public BodyState? Owner;

        /// <summary>The kinematic body of a collider that has no rigid body, placed at its transform.</summary>
        public BodyState? Lone;

        /// <summary>Its last lone body, kept with its Aether body for when it needs one again.</summary>
        public BodyState? SpareLone;

        public int SeenVersion = -1;
        public ShapeKey Key;
        public Matrix3x2 ToBody;

        /// <summary>Its shapes were placed again in place, so they are no longer exactly what a build at <see cref="ToBody"/> makes.</summary>
        public bool Reshaped;

        // The fixtures last taken off a body, with their outlines, and what they were built from.
        private List<Fixture> spare = new(1);
        private List<DistanceProxy> spareProxies = new(1);
        private bool spareProxiesStale = true, spareExact;
        private ShapeKey spareKey;
        private Matrix3x2 spareToBody;

        /// <summary>Its fixtures were made, placed again or removed: their outlines for overlap tests are made again when next asked.</summary>
        public void ShapesChanged() => proxiesStale = true;

        /// <summary>Its fixtures were taken off their body: kept, in case the same shapes are asked for again.</summary>
        public void KeepAsSpare()
        {
            (Fixtures, spare) = (spare, Fixtures);
            (proxies, spareProxies) = (spareProxies, proxies);
            (proxiesStale, spareProxiesStale) = (true, proxiesStale);
            Fixtures.Clear();
            spareExact = !Reshaped;
            spareKey = Key;
            spareToBody = ToBody;
        }

        /// <summary>
        /// Makes the spare fixtures its own again when a build from <paramref name="key"/> at
        /// <paramref name="toBody"/> would make their shapes, or a circle that can be made so; otherwise drops them.
        /// </summary>
        public bool TakeBackSpare(in ShapeKey key, in Matrix3x2 toBody)
        {
            // A lone circle is placed again in its shape exactly as a build would place it.
            bool same = spare.Count > 0 && spareExact && key == spareKey &&
                (toBody == spareToBody || Collider is CircleCollider && spare.Count == 1 && spare[0].Shape is CircleShape);
            Reshaped = false;
            if (!same)
            {
                spare.Clear();
                return false;
            }
            (Fixtures, spare) = (spare, Fixtures);
            (proxies, spareProxies) = (spareProxies, proxies);
            (proxiesStale, spareProxiesStale) = (spareProxiesStale, true);
            spare.Clear();
            return true;
        }

        /// <summary>The outline of one of its fixtures, as the overlap test takes it.</summary>
        public DistanceProxy ProxyOf(Fixture f)
        {
            if (proxiesStale)
            {
                proxies.Clear();
                foreach (var fixture in Fixtures) proxies.Add(new DistanceProxy(fixture.Shape, 0));
                proxiesStale = false;
            }
            int i = Fixtures.IndexOf(f);
            return i >= 0 ? proxies[i] : new DistanceProxy(f.Shape, 0);
        }
    }

    private sealed class BodyState
    {
        public BodyState(Rigidbody? rigidbody, ColliderState? lone)
        {
            Rigidbody = rigidbody;
            Transform = rigidbody?.Transform ?? lone!.Collider.Transform;
        }

        public readonly Rigidbody? Rigidbody;
        public readonly Transform Transform;
        public readonly List<ColliderState> Attached = new(1);
        public nkast.Aether.Physics2D.Dynamics.Body? Body;

        /// <summary>Its Aether body while it is switched off, out of the simulation, to be put back when switched on.</summary>
        public nkast.Aether.Physics2D.Dynamics.Body? Parked;
        public bool Live, Listed, PropsDirty, MassDirty;

        /// <summary>Made or put back in the simulation since the last step.</summary>
        public bool New;

        public bool CarriesOnlyTriggers
        {
            get
            {
                foreach (var cs in Attached)
                    if (!cs.Trigger && cs.Fixtures.Count > 0) return false;
                return true;
            }
        }

        public int SyncedVersion;
        public XVector2 LastPosition;
        public float LastAngle;

        /// <summary>Body angle minus transform angle (radians): π for a picture mirrored in x, else 0.</summary>
        public float AngleOffset;

        public float MinExtent = 0.1f;

        /// <summary>How fast the transform carried the body in the last step (lone colliders only move that way).</summary>
        public Vector2 MotionVelocity;

        public bool HasPendingMotion;
        public Vector2? PendingVelocity;
        public float? PendingAngular;
        public Vector2 PendingImpulse;

        public Vector2? MoveRequest;
        public bool Moving;
        public int MoveStepsLeft;
        public XVector2 MoveVelocity, VelocityBeforeMove;
    }

    private readonly record struct ContactInfo(Vector2 Point, Vector2 RelativeVelocity);

    private readonly record struct NewPair(long Key, ColliderState A, ColliderState B, ContactInfo Info)
    {
        public int IdA { get; } = A.Id;
        public int IdB { get; } = B.Id;
    }
}
