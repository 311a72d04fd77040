/*
 * Carries poses, velocities and forces between transforms and Jitter bodies around each step.
 * FixedStep calls SyncBeforeStep before the solve and WriteBack after it. A transform whose
 * Version differs from SeenVersion has changed since the last sync; WriteBack stores the version
 * its own write produced, so simulated motion is not taken for a move by game code. Scale and
 * owner changes go through Refresh or Rebuild before forces are applied.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Railshot.Platform.Physics.JitterMath;

namespace Railshot.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Before the step: transforms that game code moved go to their bodies, forces become velocity.</summary>
    private void SyncBeforeStep(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.transform;
            int version = t.Version;
            if (version != rb.SeenVersion)
            {
                rb.SeenVersion = version;
                var p = t.position;
                var q = t.rotation;
                if (rb.isKinematic) Drive(rb, body, p, q, dt, invDt);
                else
                {
                    body.Position = ToJ(p);
                    body.Orientation = ToJ(q);
                    body.SetActivationState(true);
                }
                CheckOwnScale(rb, t);
            }
            else if (rb.Driven)
            {
                // The transform stood still this time, so the velocity from the last drive must
                // go: 0.1 units in 0.02 s left 5 units/s, which would carry the body another 0.1
                // past its target.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.Driven = false;
            }
            rb.StepVelocity = ToN(body.Velocity);
        }

        for (int i = 0; i < _tracked.Count; i++)
        {
            var c = _tracked[i];
            if (c.transform.Version == c.SeenVersion) continue;
            // Reparenting may hand the collider to another body.
            if (!ReferenceEquals(FindLiveOwner(c.transform), c.Owner) || !Refresh(c)) Rebuild(c);
        }
        // Applies the rebuilds queued above so the solve sees them, and settles masses before
        // torque uses the inertia.
        Flush();

        for (int i = 0; i < _forceQueue.Count; i++)
        {
            var rb = _forceQueue[i];
            rb.ForceQueued = false;
            // A force of 10 on mass 2 over 0.02 s adds 0.1 to the velocity. If the body is missing
            // or kinematic, the pending force is dropped below, not kept for later.
            if (rb.Body is { } body && !rb.isKinematic)
            {
                // A continuous force acts over this one step.
                body.Velocity += ToJ(rb.PendingForce * (dt / rb.mass));
                if (rb.PendingTorque != Vector3.Zero) body.AngularVelocity += ToJ(InverseInertiaTimes(body, rb.PendingTorque) * dt);
                body.SetActivationState(true);
                // Taken again because the force changed the velocity after the first loop recorded
                // it.
                rb.StepVelocity = ToN(body.Velocity);
            }
            rb.PendingForce = rb.PendingTorque = Vector3.Zero;
        }
        _forceQueue.Clear();

        UpdateSweeps(dt);
    }

    /// <summary>A kinematic body travels to its transform during the step, so it pushes what lies in its way.</summary>
    private static void Drive(Rigidbody rb, RigidBody body, Vector3 target, Quaternion targetRotation, float dt, float invDt)
    {
        var from = ToN(body.Position);
        // Covering more than 5 units in a 0.02 s step would take over 250 units/s, and whatever
        // lay in the way would be struck at that speed.
        if (Vector3.DistanceSquared(from, target) > TeleportDistance * TeleportDistance)
        {
            body.Position = ToJ(target);
            body.Orientation = ToJ(targetRotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.Driven = false;
            return;
        }
        body.Velocity = ToJ((target - from) * invDt);
        body.AngularVelocity = ToJ(AngularVelocity(ToN(body.Orientation), targetRotation, dt));
        body.SetActivationState(true);
        rb.Driven = true;
    }

    /// <summary>A body's own colliders share its transform; a new scale resizes them.</summary>
    private void CheckOwnScale(Rigidbody rb, Transform t)
    {
        var cols = rb.Colliders;
        if (cols.Count == 0) return;
        Vector3 scale = default;
        bool have = false;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            // Colliders with a track index are checked by the _tracked loop in SyncBeforeStep.
            if (c.TrackIndex >= 0) continue;
            if (!have)
            {
                scale = Abs(t.lossyScale);
                have = true;
            }
            if (scale == c.SeenScale) continue;
            if (!Refresh(c)) Rebuild(c);
        }
    }

    /// <summary>Sweeps dynamic bodies only in steps where they would travel further than their own size.</summary>
    private void UpdateSweeps(float dt)
    {
        var active = _world.RigidBodies.Active;
        float dt2 = dt * dt;
        for (int i = 0; i < active.Length; i++)
        {
            var body = active[i];
            if (body.Tag is not Rigidbody rb || rb.isKinematic) continue;
            // Comparing squares spares a root: at 20 units/s and 0.02 s a body travels 0.4, so a
            // SweepDistance of 0.3 turns sweeping on. The initial value of infinity never does.
            bool sweep = rb.collisionDetectionMode != CollisionDetectionMode.Discrete
                         || body.Velocity.LengthSquared() * dt2 > rb.SweepDistance * rb.SweepDistance;
            if (body.EnableCcd != sweep) body.EnableCcd = sweep;
        }
    }

    /// <summary>After the step: moving dynamic bodies write their pose to their transforms.</summary>
    private void WriteBack()
    {
        var active = _world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            var body = active[i];
            // Kinematic bodies are left out because their transform leads and the body follows.
            if (body.MotionType != MotionType.Dynamic || body.Tag is not Rigidbody rb) continue;
            var t = rb.transform;
            var p = ToN(body.Position);
            var q = ToN(body.Orientation);
            // Without a parent, local and world pose are the same.
            if (t.parent is null) t.SetLocalPositionAndRotation(p, q);
            else t.SetPositionAndRotation(p, q);
            rb.SeenVersion = t.Version;
        }
    }
}
