namespace Railshot.Game.Playground;

/// <summary>
/// Puts a playground prop back where it started (tag, place, still, gravity as it was) some seconds after
/// it was last moved away, so a station can be tried again and again.
/// </summary>
public sealed class ReturnHome : Behaviour
{
    public float after = 4f;
    public float farEnough = 0.4f;

    private Vector3 _home;
    private Quaternion _homeRotation;
    private string _tag = "";
    private bool _gravity;
    private float _away;

    protected override void Start()
    {
        _home = transform.position;
        _homeRotation = transform.rotation;
        _tag = gameObject.tag;
        _gravity = GetComponent<Rigidbody>()?.useGravity ?? false;
    }

    protected override void Update()
    {
        if (Vector3.Distance(transform.position, _home) < farEnough)
        {
            _away = 0f;
            return;
        }
        _away += Time.deltaTime;
        if (_away < after) return;
        _away = 0f;
        transform.position = _home;
        transform.rotation = _homeRotation;
        gameObject.tag = _tag;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.useGravity = _gravity;
        }
    }
}
