using Railshot.Platform.UI;

namespace Railshot.Platform.Tweening;

/// <summary>
/// Starting tweens. Each call starts at once (from the next frame) with the out-quad curve, in scaled
/// time; chain <see cref="Tween.WithEase"/>, <see cref="Tween.WithDelay"/>, <see cref="Tween.OnComplete"/>...
/// </summary>
public static class TweenCalls
{
    private static TweenSystem Sys => TweenSystem.Of(Engine.Current);

    private static Tween Start(Tween t)
    {
        t.Play();
        return t;
    }

    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Transform transform, Vector3 to, float duration)
        => Start(new Tween(Sys, TweenKind.Move, transform, transform, null, null, to, duration));

    internal static Tween TweenLocalMove(this Transform transform, Vector3 to, float duration)
        => Start(new Tween(Sys, TweenKind.LocalMove, transform, transform, null, null, to, duration));

    public static Tween TweenScale(this Transform transform, Vector3 to, float duration)
        => Start(new Tween(Sys, TweenKind.Scale, transform, transform, null, null, to, duration));

    internal static Tween TweenScale(this Transform transform, float to, float duration)
        => transform.TweenScale(new Vector3(to), duration);

    internal static Tween TweenLocalRotate(this Transform transform, Vector3 eulerDegrees, float duration)
        => Start(new Tween(Sys, TweenKind.LocalRotate, transform, transform, null, null, eulerDegrees, duration));

    /// <summary>
    /// Moves to a world position in <paramref name="jumps"/> bounces that rise <paramref name="height"/> above
    /// the straight line; lands exactly on <paramref name="to"/> at the end.
    /// </summary>
    public static Tween TweenJump(this Transform transform, Vector3 to, float height, int jumps, float duration)
    {
        var t = new Tween(Sys, TweenKind.Jump, transform, transform, null, null, to, duration)
        {
            JumpHeight = height,
            JumpCount = Math.Max(1, jumps),
        };
        return Start(t);
    }

    /// <summary>Fades an alpha (canvas group, image, text) to <paramref name="to"/>.</summary>
    public static Tween TweenFade(this IFadeable fadeable, float to, float duration)
        => Start(new Tween(Sys, TweenKind.Fade, fadeable as EngineObject, null, fadeable, null, new Vector3(to, 0f, 0f), duration));

    /// <summary>Any float from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/>; stops with <paramref name="owner"/> if given.</summary>
    internal static Tween TweenValue(float from, float to, float duration, Action<float> setter, EngineObject? owner = null)
        => Start(new Tween(Sys, TweenKind.Value, owner, null, null, setter, new Vector3(to, 0f, 0f), duration, from));

    /// <summary>Stops the tweens of an object (or of the object a component sits on); optionally jumping them to their ends.</summary>
    internal static int KillTweens(this EngineObject target, bool complete = false) => Sys.Kill(target, complete);

    /// <summary>True while some tween of this object is running or paused.</summary>
    internal static bool IsTweening(this EngineObject target) => Sys.HasTweensOn(target);

    internal static Tween Make(TweenKind kind, Transform? transform, IFadeable? fadeable, Vector3 to, float duration)
        => new(Sys, kind, (EngineObject?)transform ?? fadeable as EngineObject, transform, fadeable, null, to, duration);
}
