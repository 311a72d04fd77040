using Railshot.Game.Enemies;
using Railshot.Game.Weapons;
using Railshot.Platform.Animation;
using Railshot.Platform.Audio;
using Railshot.Platform.Particles;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Weapons;

/// <summary>
/// An empty headless world with just what a weapon reads: a flow controller (its hooks off, so the
/// stage flags stay where a test puts them), a final round, a camera, an aim point and one weapon.
/// One frame is one physics step, so steps can be counted.
/// </summary>
internal sealed class WeaponRig : IDisposable
{
    /// <summary>Triggers and bools of every weapon model, and no transitions: what a weapon fires stays set to be read.</summary>
    private const string ParametersOnly = """
        { "parameters": [
            {"name": "ShootLeft", "type": "trigger"}, {"name": "ShootRight", "type": "trigger"},
            {"name": "Shoot", "type": "trigger"}, {"name": "SingleFire", "type": "trigger"},
            {"name": "Throw", "type": "trigger"}, {"name": "LeftThrow", "type": "trigger"},
            {"name": "RightThrow", "type": "trigger"},
            {"name": "isRunning", "type": "bool"}, {"name": "isShooting", "type": "bool"}, {"name": "sad", "type": "bool"} ],
          "layers": [ { "name": "Base", "defaultState": "Idle",
            "states": [ {"name": "Idle", "clip": "Still"}, {"name": "LeftThrow", "clip": "Still"}, {"name": "RightThrow", "clip": "Still"} ] } ],
          "clips": { "Still": { "length": 1, "loop": true, "curves": [] } } }
        """;

    /// <summary>A throw rig: each throw trigger plays a 0.3 s throw that lets go at 0.1 s and re-arms at its end.</summary>
    private const string Throwing = """
        { "parameters": [
            {"name": "Throw", "type": "trigger"}, {"name": "LeftThrow", "type": "trigger"}, {"name": "RightThrow", "type": "trigger"},
            {"name": "Shoot", "type": "trigger"}, {"name": "isRunning", "type": "bool"} ],
          "layers": [ { "name": "Base", "defaultState": "Idle",
            "states": [ {"name": "Idle", "clip": "Still"}, {"name": "LeftThrow", "clip": "Throw"},
                        {"name": "RightThrow", "clip": "Throw"}, {"name": "Throw", "clip": "Throw"}, {"name": "Sling", "clip": "Sling"} ],
            "transitions": [
              {"from": "Idle", "to": "LeftThrow", "when": [{"param": "LeftThrow"}]},
              {"from": "Idle", "to": "RightThrow", "when": [{"param": "RightThrow"}]},
              {"from": "Idle", "to": "Throw", "when": [{"param": "Throw"}]},
              {"from": "Idle", "to": "Sling", "when": [{"param": "Shoot"}]},
              {"from": "LeftThrow", "to": "Idle", "exitTime": 1}, {"from": "RightThrow", "to": "Idle", "exitTime": 1},
              {"from": "Throw", "to": "Idle", "exitTime": 1}, {"from": "Sling", "to": "Idle", "exitTime": 1} ] } ],
          "clips": {
            "Still": { "length": 1, "loop": true, "curves": [] },
            "Throw": { "length": 0.3, "loop": false, "curves": [],
                       "events": [ {"time": 0.1, "function": "Throw"}, {"time": 0.28, "function": "Reset"} ] },
            "Sling": { "length": 0.3, "loop": false, "curves": [], "events": [ {"time": 0.2, "function": "Throw"} ] } } }
        """;

    public WeaponRig(Type weaponType, bool throwAnimation = false)
    {
        Host = new HeadlessHost(seed: 1, prefs: new MemoryPrefsStore(), frameTime: 0.02f);
        Engine.MakeCurrent();

        // On while the weapon looks it up, off before the first frame.
        Flow = new GameObject("Flow").AddComponent<GameManager>();
        Flow.canPlay = true;
        Round = Parked<FinalRound>("Round");

        var cam = new GameObject("Camera") { tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        Hand = new GameObject("Hand").transform;

        var shot = new GameObject("Shot") { tag = "Bullet" };
        shot.AddComponent<ShotMark>();
        shot.AddComponent<Rigidbody>().useGravity = false;
        EngineObject.MakeTemplate(shot);
        Projectile = shot;

        // Built inactive so that the weapon finds its parts when it comes alive.
        var root = new GameObject("Weapon");
        root.SetActive(false);
        root.transform.position = new Vector3(0f, -0.3f, 0.7f);
        var muzzle = new GameObject("Muzzle").transform;
        muzzle.SetParent(root.transform, false);
        muzzle.localPosition = new Vector3(0.2f, 0f, 0.3f);
        Muzzle = muzzle;
        Effect = Child<ParticleSystem>(root, "MuzzleFlash");
        Effect.playOnAwake = false;
        root.AddComponent<AudioSource>().playOnAwake = false;
        root.AddComponent<Animator>().runtimeAnimatorController = Controller(throwAnimation);
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var volume = root.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(2f, 2f, 2f);

        Gun = (Gun)root.AddComponent(weaponType);
        Gun.Hand = Hand;
        Gun.mainCamera = Camera;
        Gun.shootPoint = Gun.leftHandShootPoint = Gun.rightHandShootPoint = muzzle;
        Gun.projectile = shot;
        Gun.shootFX = Effect;
        Gun.shootSFX = Clip("bang");
        root.SetActive(true);
        Flow.enabled = false;
    }

    public static AnimatorController Controller(bool throwAnimation = false) =>
        AnimatorControllerLoader.FromJson(throwAnimation ? Throwing : ParametersOnly, "weapon");

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public GameManager Flow { get; }

    public FinalRound Round { get; }

    public Camera Camera { get; }

    public Transform Hand { get; }

    public Transform Muzzle { get; }

    public ParticleSystem Effect { get; }

    public GameObject Projectile { get; }

    public Gun Gun { get; }

    public Animator Anim => Gun.GetComponent<Animator>()!;

    public NullAudioBackend Sounds => AudioSystem.Of(Engine).Recorder!;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Tap(float x = 270f, float y = 480f) => Host.Tap(x, y);

    /// <summary>The projectiles in flight (copies of the template).</summary>
    public ShotMark[] Shots => EngineObject.FindObjectsOfType<ShotMark>();

    public bool IsSet(string parameter) => Anim.GetBool(parameter);

    public static AudioClip Clip(string name) => new(name, new float[64], 44100);

    /// <summary>A component on an object of its own, its hooks switched off.</summary>
    private static T Parked<T>(string name) where T : Behaviour, new()
    {
        var c = new GameObject(name).AddComponent<T>();
        c.enabled = false;
        return c;
    }

    public static T Child<T>(GameObject parent, string name) where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>
    /// An enemy in <paramref name="state"/> whose one body part (tagged "Head") sits off to the side,
    /// ready to be moved into the weapon's volume. Its hooks are off, so the state holds.
    /// </summary>
    public (Enemy Enemy, GameObject Part) Enemy(EnemyStates state, bool split = true)
    {
        var enemy = Parked<Enemy>("Enemy");
        enemy.enemyState = state;
        var part = new GameObject("Part") { tag = "Head" };
        part.transform.SetParent(enemy.transform, false);
        part.transform.position = new Vector3(20f, 0f, 20f);
        part.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        var rb = part.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        if (split)
        {
            var meshSplit = part.AddComponent<MeshSplit>();
            meshSplit.enabled = false;
            meshSplit.enemy = enemy;
        }
        return (enemy, part);
    }

    /// <summary>Puts an object inside the weapon's volume and lets the physics see it.</summary>
    public void Reach(GameObject part)
    {
        part.transform.position = Gun.transform.position;
        Step(2);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Marks the rig's projectile copies.</summary>
internal sealed class ShotMark : Behaviour;
