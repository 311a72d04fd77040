/*
 * Each frame handles a press or release first, then casts the beam's ray, then turns the weapon,
 * so a touch already counts for that frame's ray. The visible beam is a spawned copy of a
 * template, while contact comes from a separate ray out of FirePoint, so props are grabbed and
 * pushed even when no template exists. canPull, isPulled and pushForce carry the mode between
 * these steps: a press arms the grab, a release switches to pushing, and a coroutine lifts the
 * block on grabbing one second later.
 */
using System.Collections;
using Railshot.Platform.CameraRig;
using Railshot.Platform.Particles;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Weapons;

/// <summary>
/// A grab-and-throw beam: while the finger is down, a prop caught in the beam is retagged "Bullet" and drawn
/// to the pull point; on release the beam goes out and whatever is in its line is pushed along it. It keeps
/// turning toward the nearest aim marker and points the virtual camera at it.
/// </summary>
public sealed class LaserPointer : Behaviour
{
    public GameObject? FirePoint;
    public Camera? Cam;
    public float MaxLength;
    public GameObject[] Prefabs = Array.Empty<GameObject>();
    public GameObject[] Enemies = Array.Empty<GameObject>();
    public float aimSpeed = 0.05f;
    public VirtualCamera? camcam;
    public Ray RayMouse;
    public Vector3 direction;
    public Quaternion rotation = Quaternion.Identity;
    public int Prefab;
    public GameObject? Instance;
    public Beam? LaserScript;
    public Transform? pullPoint;
    public bool isPulled;
    public float buttonSaver;
    public float pushForce;
    public GameObject? prop;
    public float pullSpeedo = 0.7f;
    public bool canPull;

    /// <summary>Props retagged by the beam and pushes given (the playground's counters read them).</summary>
    [NonSerialized] public int Grabs;
    [NonSerialized] public int Pushes;

    private bool _toldNoBeam;
    /// <summary>
    /// Instance ids already logged as having no body, so a beam resting on one does not log each
    /// frame.
    /// </summary>
    private readonly HashSet<int> _toldNoBody = new();
    /// <summary>
    /// Instance ids counted in Pushes since the last touch. It limits the count only; the force
    /// itself is applied each frame.
    /// </summary>
    private readonly HashSet<int> _pushedSinceTouch = new();

    /// <summary>
    /// Zero until the first touch, whatever the scene set, so a prop in the line before then gets
    /// no push.
    /// </summary>
    protected override void Start() => pushForce = 0f;

    protected override void Update()
    {
        buttonSaver += Time.deltaTime;
        if (Input.GetMouseButtonDown(0)) Touch();
        if (Input.GetMouseButtonUp(0)) Release();
        if (Cam != null) BeamContact();
        Turn();
    }

    private void Touch()
    {
        // Set before the template check below, so a missing beam still leaves the grab and push
        // working.
        pushForce = 320f;
        canPull = true;
        _pushedSinceTouch.Clear();
        if (Instance != null) Destroy(Instance);
        Instance = null;
        LaserScript = null;
        var template = Prefab >= 0 && Prefab < Prefabs.Length ? Prefabs[Prefab] : null;
        if (template == null)
        {
            if (!_toldNoBeam) Log.Info($"LaserPointer '{name}': no beam template at index {Prefab} of Prefabs ({Prefabs.Length} entries); no beam is shown");
            _toldNoBeam = true;
            return;
        }
        var from = FirePoint != null ? FirePoint.transform : transform;
        Instance = Instantiate(template, from.position, from.rotation);
        // Keeps the world pose while parenting, so the beam starts at the muzzle and then follows
        // the weapon's turning.
        Instance.transform.SetParent(transform, true);
        LaserScript = Instance.GetComponent<Beam>() ?? Instance.GetComponentInChildren<Beam>();
    }

    private void Release()
    {
        canPull = false;
        isPulled = true;
        StartCoroutine(delayer());
        LaserScript?.PrepareToDisable();
        // Instance keeps pointing at the old beam during this second; a new touch in that time
        // destroys it at once.
        if (Instance != null) Destroy(Instance, 1f);
    }

    private void BeamContact()
    {
        if (FirePoint == null) return;
        var from = FirePoint.transform;
        if (!Physics.Raycast(from.position, from.forward, out var hit, MaxLength) || hit.collider is not { } k) return;
        // "Bullet" must pass too: the grab retags the prop, and without it the prop would be
        // ignored from the next frame on.
        if (!k.CompareTag("Props") && !k.CompareTag("Bullet")) return;
        var body = k.GetComponent<Rigidbody>() ?? k.attachedRigidbody;
        if (body == null)
        {
            if (_toldNoBody.Add(k.gameObject.GetInstanceID()))
                Log.Info($"LaserPointer '{name}': '{k.gameObject.name}' has no rigid body; the beam leaves it alone");
            return;
        }
        if (!isPulled && canPull)
        {
            // Read before the retag below, so a prop held over many frames counts once.
            if (!k.CompareTag("Bullet")) Grabs++;
            k.gameObject.tag = "Bullet";
            prop = k.gameObject;
            body.useGravity = false;
            body.velocity = Vector3.Zero;
            if (pullPoint != null)
            {
                var t = body.transform;
                // Covers a share of the remaining distance each frame: at 0.7, a prop 10 units
                // away is 3 away after one frame and 0.9 after two.
                t.position = Vector3.Lerp(t.position, pullPoint.position, pullSpeedo);
            }
        }
        else
        {
            if (pushForce > 0f && _pushedSinceTouch.Add(k.gameObject.GetInstanceID())) Pushes++;
            // Repeated each frame the prop stays in the line: 320 over a 0.02 s frame is an
            // impulse of 6.4.
            body.AddForce(from.forward * pushForce * Time.deltaTime, ForceMode.Impulse);
            body.useGravity = true;
        }
    }

    private void Turn()
    {
        var target = FindClosestTarget();
        if (target == null) return;
        var look = Rotations.LookRotation(target.position - transform.position, MathUtil.Up);
        // A share of the remaining angle per frame: at 0.05, a 90 degree gap closes by 4.5
        // degrees, then by less.
        transform.rotation = Quaternion.Slerp(transform.rotation, look, aimSpeed);
        if (camcam != null) camcam.LookAt = target;
    }

    /// <summary>The nearest object tagged "AimHere"; the first found wins a tie.</summary>
    public Transform? FindClosestTarget()
    {
        Enemies = GameObject.FindGameObjectsWithTag(AimMarkers.Tag);
        return AimMarkers.Closest(Enemies, transform.position);
    }

    private IEnumerator delayer()
    {
        // While this second runs, a new touch pushes instead of grabbing, because BeamContact
        // needs isPulled to be false.
        yield return new WaitForSeconds(1f);
        isPulled = false;
    }

    public void PullProp() { }

    public void RotateToMouseDirection(GameObject obj, Vector3 destination)
    {
        direction = destination - obj.transform.position;
        rotation = Rotations.LookRotation(direction, MathUtil.Up);
        obj.transform.localRotation = rotation;
    }
}
