namespace Railshot.Platform.CameraRig;

/// <summary>
/// A set of weighted transforms whose own transform sits at their weighted centre, refreshed each
/// frame before the cameras move. Destroyed members drop out.
/// </summary>
public sealed class TargetGroup : Behaviour
{
    public List<TargetGroupMember> members = new();

    /// <summary>Radius of a sphere around the centre that holds every weighted member.</summary>
    internal float Radius { get; private set; }

    internal bool IsEmpty
    {
        get
        {
            foreach (var m in members)
                if (m.target != null && m.weight > 0f) return false;
            return true;
        }
    }

    /// <summary>Adds a member, or updates the weight and radius of one already there.</summary>
    public void AddMember(Transform target, float weight, float radius)
    {
        int i = FindMember(target);
        if (i >= 0)
        {
            members[i].weight = weight;
            members[i].radius = radius;
            return;
        }
        members.Add(new TargetGroupMember { target = target, weight = weight, radius = radius });
    }

    public void RemoveMember(Transform target)
    {
        int i = FindMember(target);
        if (i >= 0) members.RemoveAt(i);
    }

    internal int FindMember(Transform target)
    {
        for (int i = 0; i < members.Count; i++)
            if (ReferenceEquals(members[i].target, target)) return i;
        return -1;
    }

    internal override void SetLive(bool live)
    {
        var director = CameraDirector.Of(Engine.Current);
        if (live) director.Groups.Add(this);
        else director.Groups.Remove(this);
    }

    /// <summary>Moves the group's transform to the weighted centre of its members now.</summary>
    internal void Refresh()
    {
        members.RemoveAll(static m => m.target == null);
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var m in members)
        {
            if (m.weight <= 0f) continue;
            sum += m.target!.position * m.weight;
            total += m.weight;
        }
        if (total <= 0f)
        {
            Radius = 0f;
            return;
        }
        var centre = sum / total;
        float r = 0f;
        foreach (var m in members)
            if (m.weight > 0f) r = MathF.Max(r, Vector3.Distance(centre, m.target!.position) + m.radius);
        Radius = r;
        if (transform.position != centre) transform.position = centre;
    }
}
