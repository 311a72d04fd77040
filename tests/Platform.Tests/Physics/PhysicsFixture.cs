/*
 * Gives the physics tests a headless host of their own, helpers that place a ground plane, a ball
 * or a block, and a Recorder that logs contacts. A test places its objects, adds recorders, steps
 * Host and then reads the log. At 0.02 seconds a frame there is one physics step per frame, which
 * the tests' arithmetic relies on; a test that changes the frame time loses that. The helpers are
 * static and take no host, so objects go to the engine that is current.
 */
using Railshot.Platform.Physics;

namespace Railshot.Platform.Tests.PhysicsSystem;

/// <summary>A headless host at one physics step per frame, and a few ways to put things in it.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost Host = new(frameTime: 0.02f);

    public void Dispose() => Host.Dispose();

    protected PhysicsWorld World => PhysicsWorld.Of(Host.Engine);

    protected static GameObject Ground(float y = 0f)
    {
        var go = new GameObject("Ground");
        go.transform.position = new Vector3(0f, y, 0f);
        go.AddComponent<PlaneCollider>();
        return go;
    }

    protected static GameObject Ball(string name, Vector3 at, float radius = 0.5f, bool body = true)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        // Without a body the collider is static: it does not fall but can still be hit.
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    protected static GameObject Block(string name, Vector3 at, Vector3 size, bool body = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>Writes down every physics callback it gets, as "enter:Other" and the like.</summary>
    protected sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        public readonly List<Collision> Collisions = new();
        /// <summary>
        /// Runs after the call is logged and receives the shared instance, so a handler that needs
        /// the data later must copy it.
        /// </summary>
        public Action<Collision>? OnEnter;

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Calls.Add("enter:" + collision.gameObject.name);
            // The world refills one instance for every callback: keep a copy.
            Collisions.Add(new Collision(collision.collider, collision.point, collision.normal, collision.relativeVelocity));
            OnEnter?.Invoke(collision);
        }

        protected internal override void OnCollisionExit(Collision collision) => Calls.Add("exit:" + collision.gameObject.name);

        protected internal override void OnTriggerEnter(Collider other) => Calls.Add("trigger:" + other.gameObject.name);

        protected internal override void OnTriggerExit(Collider other) => Calls.Add("untrigger:" + other.gameObject.name);

        /// <summary>
        /// Counts exact matches, so "enter:ball" does not count "enter:ball2".
        /// </summary>
        public int Count(string call) => Calls.Count(c => c == call);
    }
}
