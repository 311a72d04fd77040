using Railshot.Platform.Particles;

namespace Railshot.Game.Weapons;

/// <summary>
/// A projectile's first landing throws up a small puff where it struck, whatever it struck; only a look,
/// the projectile carries on as it would.
/// </summary>
public sealed class ImpactPuff : Behaviour
{
    /// <summary>The puff's effect ("impact puff").</summary>
    public ParticleSettings? settings;

    /// <summary>Seconds the puff's object outlives its burst.</summary>
    public float lifetime = 0.8f;

    /// <summary>
    /// The puff kept as a template whose copies are made on the start screen (see <see cref="Stock"/>); set on the
    /// shot's template before its own copies are made, so each copy knows it.
    /// </summary>
    public GameObject? puffTemplate;

    private bool _landed;

    // One puff template for each shot template of the run.
    private static readonly PerEngine<Dictionary<GameObject, GameObject>> _templates = new();

    /// <summary>
    /// Copies of this shot's puff made ahead, where nobody is playing: a puff built at the landing (an object and
    /// its effect) was much of what a fight frame with a landing allocated. Call it before the shot's own copies are made.
    /// </summary>
    public static void Stock(GameObject shot, int count)
    {
        if (shot.GetComponent<ImpactPuff>() is not { settings: { } settings } puff) return;
        var templates = _templates.Value ??= new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
        if (!templates.TryGetValue(shot, out var template) || template == null)
        {
            template = Build(settings);
            EngineObject.MakeTemplate(template);
            // Kept among the templates it wakes in no scene: its copies start active, as a puff built anew does.
            template.SetActive(true);
            templates[shot] = template;
        }
        puff.puffTemplate = template;
        CopyStock.Of(Engine.Current).Fill(template, count);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_landed || settings == null) return;
        _landed = true;
        GameObject puff;
        if (puffTemplate != null)
        {
            puff = Instantiate(puffTemplate, collision.point, Quaternion.Identity);
            puff.name = "Puff";
        }
        else
        {
            puff = Build(settings);
            puff.transform.position = collision.point;
            puff.SetActive(true);
        }
        Destroy(puff, lifetime);
    }

    /// <summary>A puff's object, still inactive: set up so it never starts with a system's default settings.</summary>
    private static GameObject Build(ParticleSettings settings)
    {
        var puff = new GameObject("Puff");
        puff.SetActive(false);
        puff.AddComponent<ParticleSystem>().settings = settings;
        return puff;
    }
}
