using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Playground;

/// <summary>A click on the ground moves the launch target there; the solver draws its path and a ball flies it.</summary>
public sealed class SolverStation : Behaviour
{
    public BallLauncheLib? launcher;
    public Camera? cam;
    public GameObject? ball;

    /// <summary>Scene entry point (the station's try).</summary>
    public void Aim()
    {
        if (launcher == null || launcher.Target == null || cam == null) return;
        var p = Input.mousePosition;
        var near = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 1f));
        var dir = Vector3.Normalize(near - cam.transform.position);
        if (Physics.Raycast(cam.transform.position, dir, out var hit, 200f) && hit.point.Y < 0.5f)
            launcher.Target.position = hit.point;
        Launch();
    }

    /// <summary>Draws the path to the target and sends a ball along it.</summary>
    public void Launch()
    {
        if (launcher == null || launcher.Target == null) return;
        launcher.startDrawPath();
        PlaygroundCounters.Add("solver", "paths drawn");
        var from = launcher.transform.position;
        var to = launcher.Target.position;
        var arc = BallLauncheLib.FixedSpeed(from, to, launcher.InitialSpeed, Physics.gravity)
                  ?? BallLauncheLib.FixedApex(from, to, launcher.TopHeight, launcher.v_gravity);
        var v = arc.initialVelocity;
        if (ball == null || !float.IsFinite(v.X + v.Y + v.Z)) return;
        var copy = Instantiate(ball, from, Quaternion.Identity);
        if (copy.GetComponent<Rigidbody>() is { } body) body.velocity = v;
        Destroy(copy, MathF.Min(arc.timeToTarget + 1.5f, 12f));
        PlaygroundCounters.Add("solver", "balls launched");
    }
}
