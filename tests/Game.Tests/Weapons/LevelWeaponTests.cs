/*
 * Checks weapons inside a whole level, with its camera, enemies and scene objects. Equipped stores
 * a gun index in the level's preferences, confirms which gun sits at that index and presses start.
 * Each test then steps the level by frames or seconds and reads the weapon, its sound or the
 * objects it made. Each test owns its LevelHost and disposes it when it ends.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Combat;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Audio;
using Railshot.Platform.Particles;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Weapons;

/// <summary>The level's own weapons, as the shared camera rig wires them.</summary>
public sealed class LevelWeaponTests
{
    private static LevelHost Equipped(string name)
    {
        // The array repeats the order of the level's guns list, because the saved preference is a
        // position and not a name. A name missing here gives -1, and a changed order fails the
        // name check below.
        int index = Array.IndexOf(new[] { "BasketGun", "BaseBallGun", "AxeThrower", "SnakeGun", "SlinGun", "RocketLauncher", "ShotGun", "GrenadeGun", "MiniGun" }, name);
        var level = new LevelHost(prefs: p => p.SetInt(SaveKeys.GunIndex, index));
        Assert.Equal(name, level.Flow.guns[index].name);
        level.PressStart();
        return level;
    }

    [Fact]
    public void The_minigun_whirrs_and_its_stream_wounds_what_it_is_held_on()
    {
        using var level = Equipped("MiniGun");
        var gun = (Minigun)level.Gun();
        // Only the stream this time: the weapon's thrown shots would wound the enemy as well.
        gun.projectile = null;
        var enemy = level.Enemy("Enemy03");
        level.StepUntil(() => enemy.enemyState == EnemyStates.isRunning, "the enemy runs");
        level.StepSeconds(0.5f);
        var body = enemy.Part("X-BODY");
        // The pointer needs screen coordinates, so a point 0.2 above the torso's own position is
        // projected through the main camera.
        var s = Camera.main!.WorldToScreenPoint(body.transform.position + new Vector3(0f, 0.2f, 0f));
        level.Host.Input.PointerDown(s.X, s.Y);
        level.StepUntil(() => body.health < 2f, "a stream particle strikes the torso", 60);
        Assert.True(gun.Audiox!.isPlaying);
        Assert.Equal("minigun", gun.Audiox.clip!.name);
        Assert.True(gun.Audiox.loop);
        Assert.True(gun.bullets!.isPlaying);
        Assert.NotNull(gun.bullets.GetComponent<MinigunBullets>());

        level.Host.Input.PointerUp();
        level.Step(2);
        Assert.False(gun.Audiox.isPlaying);
        Assert.False(gun.bullets.isPlaying);
    }

    [Fact]
    public void Routines_named_by_scene_data_run_on_the_weapon_and_the_aim_marker()
    {
        using var level = Equipped("SnakeGun");
        var gun = level.Gun();
        var head = new GameObject("SnakeHead");
        gun.snakeHead = head;
        gun.gameObject.SendMessage("Snakerx");
        Assert.False(head.activeSelf, "the snake head hides for one fire interval");
        // The extra 0.05 s carries the wait just past the fire interval, so the head's return is
        // not judged on the boundary frame.
        level.StepSeconds(gun.fireRate + 0.05f);
        Assert.True(head.activeSelf);

        var marker = level.All<AimHere>().First();
        var target = new GameObject("Target");
        MethodCalls.Call(marker, "Destroyer", target);
        // The two waits bracket the 3 s delay: the target is still there at 2.9 s and gone by 3.1
        // s.
        level.StepSeconds(2.9f);
        Assert.True(target != null);
        level.StepSeconds(0.2f);
        Assert.True(target == null, "the marker's routine destroys what it was handed after 3 s");
    }

    [Fact]
    public void The_snake_gun_fires_snakes()
    {
        using var level = Equipped("SnakeGun");
        level.StepSeconds(0.3f);
        var cam = Camera.main!.transform;
        level.TapAt(cam.position + cam.forward * 10f);
        level.Step(2);
        var snake = Assert.Single(level.All<Snaker>());
        // The position is taken after the snake exists, so the distance below measures its own
        // flight over five steps and not its spawn offset.
        var from = snake.transform.position;
        level.Step(5);
        Assert.True(snake.transform.parent == null, $"the snake flies free, not stuck to {snake.transform.parent?.name}");
        Assert.True(Vector3.Distance(from, snake.transform.position) > 1f, "the snake flies on");
    }
}
