namespace Railshot.Platform.Animation;

/// <summary>Keyframed poses of named transforms, played by an animator state.</summary>
internal sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, bool additive, ClipCurve[] curves, AnimationEvent[] events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Additive = additive;
        Curves = curves;
        Events = events.OrderBy(e => e.Time).ToArray();
        if (loop)
            foreach (var c in curves)
                c.Wraps = c.Values.Length > 2 && Vector3.DistanceSquared(c.Values[0], c.Values[^1]) < 1e-8f;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Values are offsets from the rest pose (added positions, rotations after the rest rotation, scale factors).</summary>
    public bool Additive { get; }

    public ClipCurve[] Curves { get; }

    /// <summary>In time order.</summary>
    public AnimationEvent[] Events { get; }
}
