/*
 * Sends scripted pointer and key input to Player and HandControllerx and checks the shots, copies,
 * throws and turns that result. The constructor sets up a Gun, whose speed and cadence the Player
 * takes over, and the templates it spawns from; MakePlayer adds the camera and the player in
 * either its shooting or its push-pull mode. Time moves only when a test steps the host, 0.02 s a
 * frame, so cadence and lifetimes are checked by counting steps.
 */
using Railshot.Game.Weapons;
using Railshot.Platform.Input;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Weapons;

public sealed class PlayerInputTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 1, prefs: new MemoryPrefsStore(), frameTime: 0.02f);
    private readonly GameObject _shot;
    private readonly GameObject _spawn;
    private readonly Transform _parent;

    public PlayerInputTests()
    {
        _host.Engine.MakeCurrent();
        var gun = new GameObject("Gun").AddComponent<Gun>();
        // Values unlike the player's own, so the first test can tell that ForceForward and
        // fireRate came from the weapon.
        gun.bulletSpeed = 12f;
        gun.fireRate = 0.1f;
        _shot = Template("Shot");
        _spawn = Template("Spawned");
        _parent = new GameObject("Bullets").transform;
    }

    public void Dispose() => _host.Dispose();

    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<SphereCollider>().radius = 0.1f;
        // No gravity, so what happens to a spawned body's velocity comes from the player and not
        // from falling.
        go.AddComponent<Rigidbody>().useGravity = false;
        EngineObject.MakeTemplate(go);
        return go;
    }

    private Player MakePlayer(bool pushPull)
    {
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var go = new GameObject("Player");
        var muzzle = new GameObject("Muzzle").transform;
        muzzle.SetParent(go.transform, false);
        // The muzzle sits below and ahead of the player's origin, so a shot has to be turned to
        // look at the pointer.
        muzzle.localPosition = new Vector3(0f, -0.5f, 1f);
        var p = go.AddComponent<Player>();
        p.shootPoint = muzzle;
        p.mainCamera = cam;
        p.projectile = _shot;
        p.projectile3 = _shot;
        p.playerx = _spawn;
        p.bulletParent = _parent;
        p.pushPull = pushPull;
        return p;
    }

    /// <summary>
    /// Counts live bodies by the start of their name, so a copy with a suffix counts too. The
    /// templates are left out: a test expects 0 shots while the Shot template exists.
    /// </summary>
    private static int Count(string name) => EngineObject.FindObjectsOfType<Rigidbody>().Count(r => r.gameObject.name.StartsWith(name, StringComparison.Ordinal));

    [Fact]
    public void Both_buttons_spawn_a_shot_and_a_copy_in_one_step_then_wait_the_weapons_cadence()
    {
        var player = MakePlayer(pushPull: false);
        // The player's own rate holds until its first step, when the weapon's 0.1 s replaces it.
        Assert.Equal(10f, player.fireRate);
        _host.Input.PointerDown(320, 240, 0);
        _host.Input.PointerDown(320, 240, 1);
        _host.Step();
        Assert.Equal(0.1f, player.fireRate);
        Assert.Equal(12f, player.ForceForward);
        Assert.Equal(1, Count("Shot"));
        Assert.Equal(1, Count("Spawned"));
        var shot = _parent.GetChild(0);
        Assert.True(Vector3.Dot(shot.forward, Vector3.Normalize(player.Hand - shot.position)) > 0.999f, "the shot looks at the pointer");
        // Four steps are 0.08 s, still inside the cadence of 0.1 s; three more make 0.14 s, time
        // for a second round but not a third.
        _host.Step(4);
        Assert.Equal(1, Count("Shot"));
        _host.Step(3);
        Assert.Equal(2, Count("Shot"));
        Assert.Equal(2, Count("Spawned"));

        // Both buttons go up before the wait, otherwise new shots would keep the count above zero.
        // After 4.1 s the shots have expired while the spawned copies remain.
        _host.Input.PointerUp(0);
        _host.Input.PointerUp(1);
        _host.StepSeconds(4.1f);
        Assert.Equal(0, Count("Shot"));
        Assert.Equal(2, Count("Spawned"));
    }

    [Fact]
    public void The_secondary_button_alone_spawns_a_copy_and_then_waits_the_weapons_cadence()
    {
        MakePlayer(pushPull: false);
        _host.Input.PointerDown(320, 240, 1);
        _host.Step();
        Assert.Equal((0, 1), (Count("Shot"), Count("Spawned")));
        // A step is 0.02 s and the cadence 0.1 s: nothing more for four steps, the next copy on the sixth.
        _host.Step(4);
        Assert.Equal(1, Count("Spawned"));
        _host.Step(2);
        Assert.Equal((0, 2), (Count("Shot"), Count("Spawned")));
    }

    [Fact]
    public void Push_pull_throws_once_then_the_throw_follows_the_held_pointer_and_is_flung_on_release()
    {
        var player = MakePlayer(pushPull: true);
        // Releases with nothing thrown must not count as a fling, so two are sent before the first
        // throw.
        _host.Input.PointerUp(0);
        _host.Step();
        _host.Input.PointerUp(0);
        _host.Step();
        Assert.False(player.BallisOut);
        Assert.Equal(0, player.Flings);

        _host.Input.Tap(320, 240);
        _host.Step();
        var thrown = player.projectileINGame!;
        Assert.True(player.BallisOut);

        // With a throw already out, a second tap must not spawn another shot.
        _host.Input.Tap(320, 240);
        _host.Step();
        Assert.Equal(1, Count("Shot"));
        // The press that throws is the primary button held too: the throw is caught at once, its push undone.
        Assert.Equal(Vector3.Zero, thrown.GetComponent<Rigidbody>()!.velocity);

        _host.Input.PointerDown(320, 240);
        _host.Step();
        var before = thrown.transform.position;
        _host.Step();
        // The held throw moves at most 1 unit a step, with a small allowance for rounding; the ten
        // steps that follow let it catch up with the pointer.
        Assert.True(Vector3.Distance(before, thrown.transform.position) <= 1f + 1e-4f);
        _host.Step(10);
        Assert.True(Vector3.Distance(player.Hand, thrown.transform.position) < 0.3f, "held at the pointer");
        Assert.False(player.Pushed);

        _host.Input.PointerUp();
        _host.Step();
        Assert.True(player.Pushed);
        Assert.Equal(1, player.Flings);
        // The velocity is read one step after the release, once the physics has had a step to act
        // on the push.
        _host.Step();
        var v = thrown.GetComponent<Rigidbody>()!.velocity;
        Assert.True(v.Z > 5f && v.Y > 0f, $"flung forward and up: {v}");
        // DeltaAngle brings the yaw into the range around zero, so 270 degrees reads as -90.
        Assert.Equal(-90f, MathUtil.DeltaAngle(0f, thrown.transform.eulerAngles.Y), 2);
    }

    [Fact]
    public void Dragging_the_hand_turns_it_by_the_pointer_travel_and_escape_shows_the_cursor()
    {
        var hand = new GameObject("Hand").AddComponent<HandControllerx>();
        _host.Input.PointerDown(100, 100);
        _host.Step();
        Assert.False(Cursor.visible);
        _host.Input.MoveTo(150, 120);
        _host.Step();
        // The first drag leaves the hand where it was: it turns only once turnRotationSpeed is
        // set.
        Assert.Equal(0f, hand.H);
        Assert.Equal(Quaternion.Identity, hand.transform.rotation);

        hand.turnRotationSpeed = 100f;
        _host.Input.MoveTo(200, 140);
        _host.Step();
        // 50 px is 5 axis units: 5 x 100 x 0.02 s = 10 degrees of yaw, 4 of pitch input.
        Assert.Equal(10f, hand.H, 3);
        Assert.Equal(4f, hand.V, 3);
        // Dragging up by 20 px adds 4 to V, and the sign flips on the way to the X rotation.
        Assert.Equal(-4f, MathUtil.DeltaAngle(0f, hand.transform.eulerAngles.X), 2);
        Assert.Equal(10f, hand.transform.eulerAngles.Y, 2);

        _host.Input.PointerUp();
        // A large move with the button up must leave H at 10, since only a drag turns the hand.
        _host.Input.MoveTo(400, 400);
        _host.Step();
        Assert.Equal(10f, hand.H, 3);
        _host.Input.PressKey(KeyCode.Escape);
        _host.Step();
        Assert.True(Cursor.visible);
    }
}
