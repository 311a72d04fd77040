namespace Railshot.Platform.CameraRig;

/// <summary>
/// Runs the camera rig after the behaviours' late updates: target groups find their centres, the live
/// virtual camera of highest priority moves, and the real camera (tagged "MainCamera") takes its place,
/// plus any impulse shake. The renderer reads <see cref="FieldOfView"/> from here.
/// </summary>
public sealed class CameraDirector : EngineSystem
{
    private struct Impulse
    {
        public float Amplitude;
        public float Duration;
        public float Age;
        public float Seed;
    }

    private readonly Engine _engine;
    private readonly List<Impulse> _impulses = new();
    private Transform? _mainCamera;
    private int _liveCounter;
    private float _shakeClock;

    internal readonly List<TargetGroup> Groups = new();
    internal readonly List<VirtualCamera> Cameras = new();

    internal CameraDirector(Engine engine) => _engine = engine;

    public static CameraDirector Of(Engine engine) => engine.Service(static e => new CameraDirector(e));

    /// <summary>The virtual camera being followed; the latest of the highest priority.</summary>
    internal VirtualCamera? ActiveCamera
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in Cameras)
                if (best is null || c.Priority > best.Priority || c.Priority == best.Priority && c.LiveOrder > best.LiveOrder) best = c;
            return best;
        }
    }

    /// <summary>The field of view the live camera asks for; null when no virtual camera is live.</summary>
    internal float? FieldOfView => ActiveCamera?.Lens.FieldOfView;

    /// <summary>Current shake offset added to the real camera (zero when calm).</summary>
    internal Vector3 ShakeOffset { get; private set; }

    internal void AddCamera(VirtualCamera c)
    {
        c.LiveOrder = ++_liveCounter;
        Cameras.Add(c);
    }

    /// <summary>The player's screen-shake switch: off, shakes are not started.</summary>
    internal bool ShakeEnabled { get; set; } = true;

    /// <summary>A small decaying shake of the real camera: <paramref name="amplitude"/> world units, fading over <paramref name="duration"/> seconds.</summary>
    public void Shake(float amplitude = 0.12f, float duration = 0.3f)
    {
        if (!ShakeEnabled || amplitude <= 0f || duration <= 0f) return;
        _impulses.Add(new Impulse { Amplitude = amplitude, Duration = duration, Seed = _impulses.Count * 1.7f + _shakeClock });
    }

    public override void LateUpdate(float dt)
    {
        for (int i = 0; i < Groups.Count; i++) Groups[i].Refresh();

        var cam = ActiveCamera;
        if (cam is null) return;
        cam.Advance(dt);

        var main = MainCamera();
        if (main is null || ReferenceEquals(main, cam.transform)) return;
        var ct = cam.transform;
        var pos = ct.position;
        var rot = ct.rotation;
        var shake = StepShake(dt);
        ShakeOffset = shake;
        if (shake != Vector3.Zero)
        {
            pos += Vector3.Transform(new Vector3(shake.X, shake.Y, 0f), rot);
            rot *= Rotations.AngleAxis(shake.Z, Vector3.UnitZ);
        }
        main.SetPositionAndRotation(pos, rot);
    }

    private Transform? MainCamera()
    {
        if (_mainCamera != null && _mainCamera!.gameObject.activeInHierarchy && _mainCamera.CompareTag("MainCamera")) return _mainCamera;
        _mainCamera = GameObject.FindWithTag("MainCamera")?.transform;
        return _mainCamera;
    }

    // x and y: sideways and up offsets; z: roll in degrees. Sums of sines, so the game's random numbers stay untouched.
    private Vector3 StepShake(float dt)
    {
        if (_impulses.Count == 0) return Vector3.Zero;
        _shakeClock += dt;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < _impulses.Count; i++)
        {
            var imp = _impulses[i];
            imp.Age += dt;
            if (imp.Age >= imp.Duration)
            {
                _impulses.RemoveAt(i--);
                continue;
            }
            _impulses[i] = imp;
            float k = 1f - imp.Age / imp.Duration;
            float a = imp.Amplitude * k * k;
            float t = imp.Age + imp.Seed;
            sum += new Vector3(
                a * (MathF.Sin(t * 71f) * 0.6f + MathF.Sin(t * 113f) * 0.4f),
                a * (MathF.Sin(t * 83f + 1.3f) * 0.6f + MathF.Sin(t * 127f) * 0.4f),
                a * 10f * MathF.Sin(t * 59f + 0.7f));
        }
        return sum;
    }
}
