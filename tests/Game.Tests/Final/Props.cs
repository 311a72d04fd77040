using Railshot.Platform.Audio;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Final;

/// <summary>
/// An empty headless world for hazards the level scene does not hold (or holds only one way):
/// props are put together in code, next to the projectiles that hit them.
/// </summary>
internal sealed class PropsHost : IDisposable
{
    public PropsHost()
    {
        Host = new HeadlessHost(seed: 1, prefs: new MemoryPrefsStore());
        Engine.MakeCurrent();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public NullAudioBackend Sounds => AudioSystem.Of(Engine).Recorder!;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public int CountLog(string line) => Host.LogLines.Count(l => l == line);

    /// <summary>A small fast projectile with continuous collision; tagged "Bullet" unless told otherwise.</summary>
    public static GameObject Projectile(string name, Vector3 at, Vector3 velocity, string tag = "Bullet", float radius = 0.15f)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        rb.velocity = velocity;
        return go;
    }

    /// <summary>A still object with one box collider; a trigger when asked.</summary>
    public static GameObject Box(string name, Vector3 at, Vector3 size, bool trigger = false, bool enabled = true)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        box.enabled = enabled;
        return go;
    }

    /// <summary>A renderer with a material of its own, so a tint can be read back.</summary>
    public static MeshRenderer Painted(GameObject go)
    {
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.material = new Material();
        return r;
    }

    public static AudioClip Clip(string name) => new(name, new float[64], 44100);

    public void Dispose() => Host.Dispose();
}
