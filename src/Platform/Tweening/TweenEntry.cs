namespace Railshot.Platform.Tweening;

/// <summary>One tween of a <see cref="TweenAnimation"/>, as set in scene data.</summary>
[Serializable]
public sealed class TweenEntry
{
    /// <summary>Name used by the by-id operations ("2" for the chest's hit wobble, for example).</summary>
    public string id = "";

    /// <summary>Move, LocalMove, Scale, Rotate, LocalRotate, Jump or Fade.</summary>
    public TweenKind kind = TweenKind.Scale;

    /// <summary>The object driven; the animation's own object when empty.</summary>
    public GameObject? target;

    /// <summary>The end position, scale or Euler angles.</summary>
    public Vector3 endValue = Vector3.One;

    /// <summary>The end alpha of a fade.</summary>
    public float endAlpha;

    public float duration = 1f;

    public float delay;

    public Ease ease = Ease.OutQuad;

    /// <summary>The end value is an offset from the start value.</summary>
    public bool relative;

    /// <summary>Runs from the end value to the current one.</summary>
    public bool backwards;

    /// <summary>Passes to run; -1 for ever.</summary>
    public int loops = 1;

    public LoopMode loopMode = LoopMode.Restart;

    /// <summary>Plays on the component's first frame.</summary>
    public bool autoPlay = true;

    public bool unscaled;

    /// <summary>Jumps only: bounce height and count.</summary>
    public float jumpHeight = 1f;

    public int jumps = 1;

    /// <summary>Calls made when this tween finishes.</summary>
    public SceneEvent onComplete = new();
}
