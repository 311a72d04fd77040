/*
 * Copies a Rigidbody's settings onto its Jitter body, both at creation and when a setting changes.
 * ApplyMotion sets the motion type and then reapplies damping and constraints, because both come
 * out differently for kinematic bodies. Mass goes through a queue, since it depends on the
 * attached shapes as well as on rb.mass. Gravity and damping are worked out for the current
 * fixedDeltaTime.
 */
using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Railshot.Platform.Physics.JitterMath;

namespace Railshot.Platform.Physics;

// Body settings: mass, motion type, gravity, damping and constraints copied onto the Jitter bodies.
public sealed partial class PhysicsWorld
{
    // ---- body settings ---------------------------------------------------------------------------

    private void MarkMass(Rigidbody rb)
    {
        // Set on every call, while InMassQueue keeps the body from being listed twice.
        rb.MassDirty = true;
        if (rb.InMassQueue) return;
        rb.InMassQueue = true;
        _massQueue.Add(rb);
    }

    private static void ApplyMass(Rigidbody rb, RigidBody body)
    {
        body.SetMassInertia(rb.mass);
        rb.SweepDistance = SweepDistance(rb);
    }

    /// <summary>How far the body may travel in one step before it is swept: half its smallest extent and half the thinnest part.</summary>
    private static float SweepDistance(Rigidbody rb)
    {
        // Boxes of 1 x 0.4 x 2 and 1 x 1 x 0.3 give 0.2 and 0.15, so the result is 0.15 plus half
        // of ThinnestPart. Triggers don't count; with no other shape the limit is infinite.
        float smallest = float.PositiveInfinity;
        foreach (var c in rb.Colliders)
        {
            if (c.Raw is null || c.BuiltTrigger) continue;
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            c.Raw.CalculateBoundingBox(identity, zero, out var box);
            var ext = ToN(box.Max - box.Min);
            smallest = MathF.Min(smallest, MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)) * 0.5f);
        }
        return float.IsPositiveInfinity(smallest) ? float.PositiveInfinity : smallest + ThinnestPart * 0.5f;
    }

    private void ApplyMotion(Rigidbody rb, RigidBody body, bool fresh)
    {
        // Used to load one step of gravity ahead: -9.81 at 0.02 s is -0.1962 m/s.
        float dt = _engine.Clock.fixedDeltaTime;
        if (rb.isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            // Clears any gravity already loaded for the next step while the body was dynamic.
            body.Data.DeltaVelocity = JVector.Zero;
            body.EnableCcd = false;
        }
        else
        {
            if (!fresh)
            {
                // Leave from where the transform says the body is, at rest.
                var t = rb.transform;
                body.Position = ToJ(t.position);
                body.Orientation = ToJ(t.rotation);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.SeenVersion = t.Version;
            }
            body.MotionType = MotionType.Dynamic;
            body.AffectedByGravity = rb.useGravity;
            // Gravity acts in the very next step, not one step late.
            body.Data.DeltaVelocity = rb.useGravity ? ToJ(_gravity * dt) : JVector.Zero;
        }
        rb.Driven = false;
        ApplyDamping(rb);
        ApplyConstraints(rb);
        body.SetActivationState(true);
    }

    internal void MotionChanged(Rigidbody rb)
    {
        var body = rb.Body!;
        ApplyMotion(rb, body, fresh: false);
        if (!rb.isKinematic) MarkMass(rb);
        // Jitter drops some contacts of a body whose motion changes, silently: recheck them after the step.
        if (!rb.MotionQueued)
        {
            // Stays set until RecheckMotionChanged, so a body toggled twice in between is listed
            // once.
            rb.MotionQueued = true;
            _motionChanged.Add(rb);
        }
    }

    /// <summary>
    /// Call once per real change, after useGravity is set: each call adds or removes a full step of
    /// gravity. Switching off at 0.02 s adds 0.1962 on Y to cancel -0.1962. A kinematic body needs
    /// nothing, as ApplyMotion reads the flag when it turns dynamic.
    /// </summary>
    internal void GravityFlagChanged(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.isKinematic) return;
        body.AffectedByGravity = rb.useGravity;
        float dt = _engine.Clock.fixedDeltaTime;
        // The next step's velocity change already holds (or lacks) this step's gravity: fix it up.
        body.Data.DeltaVelocity += ToJ((rb.useGravity ? _gravity : -_gravity) * dt);
        body.SetActivationState(true);
    }

    internal static void ApplyDamping(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.isKinematic)
        {
            body.Damping = (0f, 0f);
            return;
        }
        float dt = Engine.CurrentOrNull?.Clock.fixedDeltaTime ?? 0.02f;
        // Drag per second becomes a share per step, capped at 1: drag 0.5 at 0.02 s gives 0.01,
        // and 50 or more gives 1. It goes stale if the step length changes.
        body.Damping = (MathUtil.Clamp01(rb.drag * dt), MathUtil.Clamp01(rb.angularDrag * dt));
    }

    internal static void ApplyConstraints(Rigidbody rb)
    {
        var body = rb.Body!;
        var c = rb.constraints;
        // Starts from all axes so that a cleared flag frees its axis again. Kinematic bodies keep
        // all six.
        var axes = MotionAxes.All;
        if (!rb.isKinematic)
        {
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        }
        body.AllowedMotion = axes;
    }

    /// <summary>
    /// Turns a world-space torque into angular acceleration; multiply by time to get a velocity
    /// change.
    /// </summary>
    internal static Vector3 InverseInertiaTimes(RigidBody body, Vector3 torque)
    {
        var t = ToJ(torque);
        return ToN(JVector.Transform(t, body.Data.InverseInertiaWorld));
    }
}
