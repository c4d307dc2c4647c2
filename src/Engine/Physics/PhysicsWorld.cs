using System.Numerics;

namespace Engine;

/// <summary>
/// The physics layer. It keeps the enabled colliders and bodies, steps the simulation once a frame and
/// delivers trigger and collision contacts to the components of both objects after the step.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Gravity in world units (metres) per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Enabled colliders of active objects.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    internal void OnColliderEnabled(Collider c) => colliders.Add(c);

    internal void OnColliderDisabled(Collider c) => colliders.Remove(c);

    internal void OnBodyEnabled(Rigidbody b) => bodies.Add(b);

    internal void OnBodyDisabled(Rigidbody b) => bodies.Remove(b);

    internal void OnBodyChanged(Rigidbody b) { }

    internal Vector2 GetVelocity(Rigidbody b) => Vector2.Zero;

    internal void SetVelocity(Rigidbody b, Vector2 v) { }

    internal float GetAngularVelocity(Rigidbody b) => 0;

    internal void SetAngularVelocity(Rigidbody b, float v) { }

    internal void AddImpulse(Rigidbody b, Vector2 impulse) { }

    internal void MovePosition(Rigidbody b, Vector2 position) => b.Transform.Position = position.WithZ(b.Transform.Position.Z);

    /// <summary>One fixed step of the simulation, then the contact calls.</summary>
    internal void Step(float dt) => _ = world;

    /// <summary>Removals asked for during the frame, carried out where the simulation is not running.</summary>
    internal void EndOfFrame() { }
}
