using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railshot.Platform.Physics;

// Jitter bodies and shapes handed back by destroyed bodies and colliders, kept for the next ones: a fresh Jitter
// body, its shape and the contact sets it grows in its first steps were most of what a burst of loose pieces allocated.
public sealed partial class PhysicsWorld
{
    // A scene's worth: beyond this a handed-back body leaves the world as before.
    private const int SpareRoom = 2048;

    // Spares kept awake for the next bodies. A fresh body takes part in its very first step's contacts; a woken spare
    // only from its second (it wakes within that step, after the contacts were found), as is fine for a body that
    // moves less than a piece's size in a step: what it missed it meets in the next. A fast body (a shot) takes an
    // awake spare or a new body. Every awake spare costs each step a little (about 0.3 microseconds): a few stay awake.
    private const int AwakeSpares = 32;

    // How far a body may go in its first step to start from a sleeping spare.
    private const float SlowStartTravel = 0.1f;

    private static readonly TimeSpan DefaultDeactivationTime = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan NeverSleep = TimeSpan.FromDays(365);

    // Oldest first: the spares woken last frame are at the back until their step has woken them.
    private readonly Queue<RigidBody> _awake = new(SpareRoom);
    private readonly Stack<RigidBody> _asleep = new(SpareRoom);

    // Spares and bodies made ready as a new scene starts, for the bursts to come: before the first pieces of a
    // fight come back there would be none.
    private const int SpareStock = 1024;
    private const int RigidbodyStock = 2048;

    private Scene? _stockedFor;
    private Scene? _stockSeen;

    // Shapes of colliders that left the world, by kind, for the next collider of that kind.
    private readonly Stack<SphereProxy> _spareSpheres = new(SpareRoom);
    private readonly Stack<BoxProxy> _spareBoxes = new(SpareRoom);
    private readonly Stack<CapsuleProxy> _spareCapsules = new(SpareRoom);

    /// <summary>Jitter bodies waiting to be used again (the tests read it).</summary>
    internal int SpareCount => _awake.Count + _asleep.Count;

    /// <summary>
    /// A body for a new rigid body or static collider: an awake spare, a sleeping one for a <paramref name="slow"/>
    /// body, else a new body.
    /// </summary>
    private RigidBody TakeBody(object tag, bool slow)
    {
        RigidBody body;
        // While the spares lie in the warm-up pile they are not to be had.
        if (!_warming && _awake.Count > 0 && _awake.Peek().IsActive) body = _awake.Dequeue();
        else if (!_warming && slow && _asleep.Count > 0) body = _asleep.Pop();
        else body = _world.CreateRigidBody();
        body.DeactivationTime = DefaultDeactivationTime;
        body.Tag = tag;
        return body;
    }

    /// <summary>A dynamic body that starts slower than <see cref="SlowStartTravel"/> a step.</summary>
    private bool SlowStart(Rigidbody rb, Vector3 velocity)
    {
        if (rb.isKinematic) return false;
        float dt = _engine.Clock.fixedDeltaTime;
        var push = rb.ForceQueued ? rb.PendingForce * (dt / rb.mass) : Vector3.Zero;
        return (velocity + push).Length() * dt + _gravity.Length() * dt * dt <= SlowStartTravel;
    }

    /// <summary>Takes back a body whose shapes are gone: it waits kinematic and still; spares beyond the room leave the world.</summary>
    private void GiveBack(RigidBody body)
    {
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
        body.Tag = null;
        if (SpareCount >= SpareRoom || body.Shapes.Count > 0)
        {
            _world.Remove(body);
            return;
        }
        body.EnableCcd = false;
        if (body.MotionType != MotionType.Kinematic) body.MotionType = MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.AffectedByGravity = false;
        if (_awake.Count < AwakeSpares) KeepAwake(body);
        else
        {
            body.DeactivationTime = DefaultDeactivationTime;
            body.SetActivationState(false);
            _asleep.Push(body);
        }
    }

    private void KeepAwake(RigidBody body)
    {
        body.DeactivationTime = NeverSleep;
        body.SetActivationState(true);
        _awake.Enqueue(body);
    }

    /// <summary>The shape for a collider joining the world: a spare of its kind brought to its size, or a new one.</summary>
    private RigidBodyShape MakeShape(Collider c, Vector3 scale)
    {
        RigidBodyShape? spare = null;
        switch (c)
        {
            case SphereCollider when _spareSpheres.TryPop(out var sphere):
                sphere.Collider = c;
                spare = sphere;
                break;
            case BoxCollider or PlaneCollider when _spareBoxes.TryPop(out var box):
                box.Collider = c;
                spare = box;
                break;
            case CapsuleCollider when _spareCapsules.TryPop(out var capsule):
                capsule.Collider = c;
                spare = capsule;
                break;
        }
        if (spare is null) return c.CreateShape(scale);
        c.ResizeShape(spare, scale);
        return spare;
    }

    /// <summary>Keeps the shape of a collider that left the world, when it is a plain one no body holds.</summary>
    private void GiveBack(RigidBodyShape? shape)
    {
        if (shape is null || shape.RigidBody is not null) return;
        // A spare lets go of its collider: it would keep the whole scene it came from alive.
        switch (shape)
        {
            case SphereProxy sphere when _spareSpheres.Count < SpareRoom:
                sphere.Collider = null!;
                _spareSpheres.Push(sphere);
                break;
            case BoxProxy box when _spareBoxes.Count < SpareRoom:
                box.Collider = null!;
                _spareBoxes.Push(box);
                break;
            case CapsuleProxy capsule when _spareCapsules.Count < SpareRoom:
                capsule.Collider = null!;
                _spareCapsules.Push(capsule);
                break;
        }
    }

    public override void EndFrame()
    {
        if (_disposed) return;
        if (_warming) EndWarmPile();
        // The awake spares handed out are made up from the sleeping ones (awake from the next step).
        while (_awake.Count < AwakeSpares && _asleep.Count > 0) KeepAwake(_asleep.Pop());
        var scene = _engine.Scenes.GetActiveScene();
        // Only levels stock up: a world made for a test or a tool plays exactly what it was given.
        if (ReferenceEquals(scene, _stockedFor) || !scene.isLoaded || scene.buildIndex < 0) return;
        // Not in the switch frame, which has the whole level to build: in the next, before the collections that
        // move the new level to the old generation (see SceneSystem), so the stock goes with it.
        if (!ReferenceEquals(scene, _stockSeen))
        {
            _stockSeen = scene;
            return;
        }
        _stockedFor = scene;
        while (SpareCount < SpareStock)
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            MakeRoom(body);
            GiveBack(body);
        }
        // Every loose piece of a burst gets a body of its own.
        ComponentStock.Of(_engine).Fill<Rigidbody>(RigidbodyStock);
        if (!_warmed) StartWarmPile();
    }

    // A fresh world grows its contact pools, tables and islands through its first crowded fight, a little in each
    // step. Once per world, on a start screen, the spares lie far below everything for one step in little heaps of
    // eight, touching each other and nothing else and reporting to nobody: the world keeps what it grew for them.
    private const float WarmPileDepth = -10000f;
    private const float WarmRadius = 0.1f;
    private const float WarmHeapsApart = 2f;
    private bool _warmed;
    private bool _warming;
    private readonly List<RigidBody> _warmPile = new(SpareStock);

    private void StartWarmPile()
    {
        _warmed = true;
        _warming = true;
        while (_asleep.Count > 0) _warmPile.Add(_asleep.Pop());
        while (_awake.Count > 0) _warmPile.Add(_awake.Dequeue());
        int heaps = _warmPile.Count / 8;
        int across = (int)MathF.Ceiling(MathF.Sqrt(heaps));
        for (int i = 0; i < _warmPile.Count; i++)
        {
            var body = _warmPile[i];
            int heap = i / 8, k = i % 8;
            var corner = new JVector(heap % across, 0f, heap / across) * WarmHeapsApart + new JVector(0f, WarmPileDepth, 0f);
            // Closer than two radii: each touches the three others along the heap's edges.
            body.Position = corner + new JVector(k & 1, (k >> 1) & 1, (k >> 2) & 1) * (WarmRadius * 1.8f);
            var shape = _spareSpheres.Count > 0 ? _spareSpheres.Pop() : new SphereProxy(null!, WarmRadius);
            shape.Radius = WarmRadius;
            body.MotionType = MotionType.Dynamic;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(1f);
            body.SetActivationState(true);
        }
    }

    private void EndWarmPile()
    {
        _warming = false;
        foreach (var body in _warmPile)
        {
            var shapes = body.Shapes;
            while (shapes.Count > 0)
            {
                var shape = shapes[shapes.Count - 1];
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                GiveBack(shape);
            }
            GiveBack(body);
        }
        _warmPile.Clear();
        MakeIslandRoom();
    }

    // An island gathers the bodies that touch each other; one that grows past its room in a fight allocates anew
    // (the pieces of a burst falling together, then parting). Every island of the world, and every one waiting
    // in its pool, gets a burst's room once, on the start screen.
    private const int IslandRoom = 32;

    private void MakeIslandRoom()
    {
        try
        {
            var islands = _world.Islands;
            for (int i = 0; i < islands.Count; i++) IslandBodies(islands[i]).EnsureCapacity(IslandRoom);
            foreach (var island in IslandPool(_world)) IslandBodies(island).EnsureCapacity(IslandRoom);
        }
        catch (MissingFieldException)
        {
            // Another Jitter2 keeps them otherwise: the islands grow as they did.
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    // Room for a loose piece's contacts (the ground, its neighbours) from the start: a fresh body's sets start
    // empty and grow through its first steps, which was most of what a fight's step allocated.
    private const int ContactRoomPerBody = 8;

    private static void MakeRoom(RigidBody body)
    {
        try
        {
            Contacts(body).EnsureCapacity(ContactRoomPerBody);
            Connections(body).EnsureCapacity(ContactRoomPerBody);
        }
        catch (MissingFieldException)
        {
            // Another Jitter2 keeps them otherwise: the sets grow as they did.
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);
}
