using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Railshot.Platform.Physics;

// Jitter bodies handed back by destroyed bodies and colliders, kept for the next ones: a fresh Jitter body
// and the contact sets it grows in its first steps were most of what a burst of loose pieces allocated.
public sealed partial class PhysicsWorld
{
    // A scene's worth: beyond this a handed-back body leaves the world as before.
    private const int SpareRoom = 1024;

    private static readonly TimeSpan DefaultDeactivationTime = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan NeverSleep = TimeSpan.FromDays(365);

    // Oldest first: by the time a spare is taken it has been awake for a step, as a fresh body is from its first.
    private readonly Queue<RigidBody> _spares = new(SpareRoom);

    // Spares made ready on a new scene's first frames (its start screen), a batch a frame, for the bursts to come:
    // before the first pieces of a fight come back there would be none.
    private const int SpareStock = 512;
    private const int SparesPerFrame = 32;

    private Scene? _stockedFor;

    /// <summary>Jitter bodies waiting to be used again (the tests read it).</summary>
    internal int SpareCount => _spares.Count;

    /// <summary>
    /// A body for a new rigid body or static collider: a spare when one is awake, so that its first step sees
    /// what a fresh body's would (a sleeping body misses its first step's contacts with sleeping and static ones).
    /// </summary>
    private RigidBody TakeBody(object tag)
    {
        RigidBody body;
        if (_spares.Count > 0 && _spares.Peek().IsActive)
        {
            body = _spares.Dequeue();
            body.DeactivationTime = DefaultDeactivationTime;
        }
        else body = _world.CreateRigidBody();
        body.Tag = tag;
        return body;
    }

    public override void EndFrame()
    {
        if (_disposed) return;
        var scene = _engine.Scenes.GetActiveScene();
        if (ReferenceEquals(scene, _stockedFor) || !scene.isLoaded) return;
        for (int i = 0; i < SparesPerFrame && _spares.Count < SpareStock; i++)
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            body.DeactivationTime = NeverSleep;
            MakeRoom(body);
            _spares.Enqueue(body);
        }
        if (_spares.Count >= SpareStock) _stockedFor = scene;
    }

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

    /// <summary>
    /// Takes back a body whose shapes are gone: it waits kinematic, still and awake, and never sleeps, so it is
    /// ready as soon as it is asked for; spares beyond the room leave the world.
    /// </summary>
    private void GiveBack(RigidBody body)
    {
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
        body.Tag = null;
        if (_spares.Count >= SpareRoom || body.Shapes.Count > 0)
        {
            _world.Remove(body);
            return;
        }
        body.EnableCcd = false;
        if (body.MotionType != MotionType.Kinematic) body.MotionType = MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.AffectedByGravity = false;
        body.DeactivationTime = NeverSleep;
        body.SetActivationState(true);
        _spares.Enqueue(body);
    }
}
