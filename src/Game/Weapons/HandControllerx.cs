using Railshot.Platform.Animation;

namespace Railshot.Game.Weapons;

/// <summary>A hand the player turns by dragging; its laser animation is on while the pointer is down.</summary>
public sealed class HandControllerx : Behaviour
{
    public float turnRotationSpeed;
    // Carried as settings; the hand is not clamped to them.
    public float HminRotation;
    public float HmaxRotation;
    public float VminRotation;
    public float VmaxRotation;
    public float H;
    public new float V;
    public Animator? anim;

    protected override void Start()
    {
        Cursor.visible = false;
        anim = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (Input.GetMouseButton(0))
        {
            anim?.SetBool("LaserON", true);
            anim?.SetBool("LaserOFF", false);
            H += Input.GetAxisRaw("Mouse X") * turnRotationSpeed * Time.deltaTime;
            V += Input.GetAxisRaw("Mouse Y") * turnRotationSpeed * Time.deltaTime;
            transform.eulerAngles = new Vector3(-V, H, 0f);
        }
        else
        {
            anim?.SetBool("LaserON", false);
            anim?.SetBool("LaserOFF", true);
        }
        if (Input.GetKeyDown(KeyCode.Escape)) Cursor.visible = !Cursor.visible;
    }
}
