using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Audio;
using Railshot.Platform.Physics;

namespace Railshot.Game.Tests.Combat;

/// <summary>Shooting at enemies on a loaded level and finding their parts, shared by the combat tests.</summary>
internal static class Combat
{
    /// <summary>The equipped weapon (the only active one).</summary>
    public static Gun Gun(this LevelHost level) => level.All<Gun>().Single();

    public static NullAudioBackend Sounds(this LevelHost level) =>
        AudioSystem.Of(level.Engine).Recorder ?? throw new Xunit.Sdk.XunitException("the headless engine should record sounds");

    public static Enemy Enemy(this LevelHost level, string name) =>
        level.Named(name).GetComponent<Enemy>() ?? throw new Xunit.Sdk.XunitException($"'{name}' is no enemy");

    /// <summary>Level 1 started, its nearest enemy ("Enemy03") running for <paramref name="settle"/> seconds.</summary>
    public static LevelHost RunningLevel(out Enemy enemy, float settle)
    {
        var level = new LevelHost();
        level.PressStart();
        var e = enemy = level.Enemy("Enemy03");
        level.StepUntil(() => e.enemyState == EnemyStates.isRunning, "the nearest enemy runs");
        level.StepSeconds(settle);
        return level;
    }

    /// <summary>The health-bearing part "CombinedMeshes_" + <paramref name="code"/> of an enemy.</summary>
    public static MeshSplit Part(this Enemy enemy, string code) =>
        enemy.GetComponentsInChildren<MeshSplit>(true).Single(s => s.name == "CombinedMeshes_" + code);

    /// <summary>
    /// Takes the head-shot zone off an enemy. A bullet at the head also strikes that zone, which zeroes the
    /// torso, so tests about the head part itself (or any part near it) need it out of the way.
    /// </summary>
    public static void WithoutHeadshotZone(this Enemy enemy) =>
        enemy.GetComponentInChildren<Marker>(true)!.gameObject.SetActive(false);

    /// <summary>
    /// Level 1's "Enemy01", its head-shot zone off, shot from the front level with the gap between chin and chest:
    /// the shot is wider than the gap and meets head and torso both. Returns once it has touched both parts.
    /// </summary>
    public static (GameObject Shot, MeshSplit Head, MeshSplit Body) ShotAcrossTheNeck(this LevelHost level)
    {
        var enemy = level.Enemy("Enemy01");
        enemy.WithoutHeadshotZone();
        var head = enemy.Part("X-HEAD");
        var body = enemy.Part("X-BODY");
        var probes = new[] { head.gameObject.AddComponent<ContactProbe>(), body.gameObject.AddComponent<ContactProbe>() };
        float seam = (head.transform.position.Y - 0.17f + body.transform.position.Y + 0.25f) / 2f;
        var at = new Vector3(body.transform.position.X, seam, body.transform.position.Z);
        var shot = level.Fire(at + enemy.transform.forward * 1.2f, at);
        level.StepUntil(() => probes.All(p => p.Contacts.Any(c => c.Other == shot)), "the shot meets both parts", 30);
        return (shot, head, body);
    }

    /// <summary>
    /// Launches a copy of the equipped weapon's projectile from <paramref name="from"/> at <paramref name="at"/>
    /// the way a shot leaves a muzzle: the aim point goes on the line beyond the target at the weapon's aim
    /// depth, so the projectile's own launch sends it through the target at full speed.
    /// </summary>
    public static GameObject Fire(this LevelHost level, Vector3 from, Vector3 at, GameObject? template = null)
    {
        var gun = level.Gun();
        var dir = MathUtil.Normalized(at - from);
        gun.Hand!.position = at + dir * gun.rangeSpeed;
        var shot = EngineObject.Instantiate(template ?? gun.projectile!, from, Quaternion.Identity);
        shot.transform.LookAt(gun.Hand);
        return shot;
    }

    /// <summary>
    /// Fires at a part from a little over a unit away along <paramref name="side"/> (the enemy's front by
    /// default) and waits until the part is hit. The spent shot is then cleared: it bounces off and lingers,
    /// and would stop the next one.
    /// </summary>
    public static void Hit(this LevelHost level, Enemy enemy, MeshSplit part, Vector3? side = null)
    {
        float before = part.health;
        var at = part.transform.position;
        var shot = level.Fire(at + (side ?? enemy.transform.forward) * 1.2f, at);
        level.StepUntil(() => part.health < before, $"{part.name} of {enemy.name} hit", 30);
        if (shot != null) EngineObject.DestroyImmediate(shot);
        level.Step();
    }
}

/// <summary>Records what strikes the object it sits on, so a test can tell that a contact happened at all.</summary>
internal sealed class ContactProbe : Behaviour
{
    public readonly List<(GameObject Other, float FixedTime)> Contacts = new();

    protected override void OnCollisionEnter(Collision collision) => Contacts.Add((collision.gameObject, Time.fixedTime));
}
