namespace Railshot.Platform.Animation;

/// <summary>Keyframes of one property of one named transform.</summary>
internal sealed class ClipCurve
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
