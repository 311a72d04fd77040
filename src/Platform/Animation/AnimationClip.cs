namespace Railshot.Platform.Animation;

/// <summary>The local transform property a curve animates.</summary>
public enum ClipProperty
{
    Position,
    /// <summary>Euler degrees (applied Z, X, Y).</summary>
    Rotation,
    Scale,
}

/// <summary>Keyframes of one property of one named transform.</summary>
public sealed class ClipCurve
{
    public ClipCurve(string path, ClipProperty property, float[] times, Vector3[] values, bool smooth)
    {
        Path = path;
        Property = property;
        Times = times;
        Values = values;
        Smooth = smooth;
    }

    /// <summary>Name of a transform below the animator (searched depth first), a path "A/B", or "" for the animator's own.</summary>
    public string Path { get; }

    public ClipProperty Property { get; }

    public float[] Times { get; }

    public Vector3[] Values { get; }

    /// <summary>Catmull-Rom between keys instead of straight lines.</summary>
    public bool Smooth { get; }

    /// <summary>Slot in the controller's binding table.</summary>
    internal int Binding;

    /// <summary>Set for looping clips whose first and last keys match: tangents run across the seam.</summary>
    internal bool Wraps;

    public Vector3 Evaluate(float t)
    {
        var times = Times;
        int n = times.Length;
        if (n == 1 || t <= times[0]) return Values[0];
        if (t >= times[n - 1]) return Values[n - 1];
        int i = 0;
        while (i < n - 2 && t >= times[i + 1]) i++;
        float span = times[i + 1] - times[i];
        float u = span > 1e-9f ? (t - times[i]) / span : 1f;
        var a = Values[i];
        var b = Values[i + 1];
        if (!Smooth) return a + (b - a) * u;
        var p0 = i > 0 ? Values[i - 1] : Wraps && n > 2 ? Values[n - 2] : a - (b - a);
        var p3 = i + 2 < n ? Values[i + 2] : Wraps && n > 2 ? Values[1] : b + (b - a);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * a + (-p0 + b) * u + (2f * p0 - 5f * a + 4f * b - p3) * u2 + (-p0 + 3f * a - 3f * b + p3) * u3);
    }
}

/// <summary>A call made when a clip's time passes <see cref="Time"/>: a method by name on the animator's object.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, object? argument)
    {
        Time = time;
        Function = function;
        Argument = argument;
    }

    public float Time { get; }

    public string Function { get; }

    /// <summary>Passed when the method takes one argument (a number, text or flag).</summary>
    public object? Argument { get; }
}

/// <summary>Keyframed poses of named transforms, played by an animator state.</summary>
public sealed class AnimationClip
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
