using Jitter2.Dynamics;

namespace Railshot.Platform.Physics;

/// <summary>One touching (or about to touch) pair of solid colliders, as the world tracks it.</summary>
internal sealed class ContactPair
{
    public const byte Pending = 0;
    public const byte Touching = 1;
    public const byte Separating = 2;

    public Collider A = null!;
    public Collider B = null!;
    public ArbiterKey Key;
    public Arbiter? Arbiter;
    public byte State;
    public bool Dead;
    public bool Watched;
    public int Since;

    /// <summary>Velocity of B relative to A when Jitter first saw them close.</summary>
    public Vector3 RelativeVelocity;

    public void Reset()
    {
        A = null!;
        B = null!;
        Arbiter = null;
        Key = default;
        State = Pending;
        Dead = false;
        Watched = false;
        Since = 0;
        RelativeVelocity = Vector3.Zero;
    }
}
