/*
 * Places an object in a tree of transforms: local position, rotation and scale are the stored
 * values, and the world matrix and rotation are a cache derived from them. Changes go through
 * MarkDirty, which flags this transform and its descendants; the next world read calls Refresh,
 * which brings the parents up to date first. World setters convert the value into the parent's
 * space and store it as local. SetParent also keeps the scene's roots and the object's active
 * state in step with the tree.
 */
using System.Numerics;

namespace Railshot.Platform.Core;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. The world is left-handed:
/// +X right, +Y up, +Z forward; Euler angles are degrees, applied Z, then X, then Y.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Sibling order is list order. A link is held twice, here and in the child's _parent, so both
    /// ends have to change together.
    /// </summary>
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>Grows whenever this transform's world placement may have changed.</summary>
    internal int Version;

    internal Transform() { }

    // A list, not an interface, so walking it allocates no enumerator: searches run every frame.
    internal List<Transform> Children => _children;

    /// <summary>Set on every change; cleared by whoever consumes it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent is null ? gameObject.scene.IndexOfRoot(gameObject) : _parent._children.IndexOf(this);

    internal void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        // Removal comes first, so the index counts places among the other siblings: A moved to 1
        // in A, B, C gives B, A, C, and an index of 9 is clamped to 2, the end.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent is null) localPosition = value;
            else localPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent * local, so the parent's part is cancelled from the left;
            // swapping the factors would give a different turn.
            if (_parent is null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    internal Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value, MathUtil.Up);
    }

    public Vector3 up
    {
        get => Vector3.Transform(MathUtil.Up, rotation);
        set => rotation = Rotations.FromToRotation(MathUtil.Up, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Local-to-world matrix (row-vector convention: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    internal Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    internal void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes the fields directly and marks once, where SetPositionAndRotation goes through two
        // setters and raises Version twice.
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this transform under <paramref name="newParent"/>; keeps its world placement when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        // IsChildOf counts the transform itself, so parenting to itself is refused here too. A
        // loop would leave root walking up without end.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {name} under its own descendant {newParent.name}.");

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            // Read before the links change, since these values are worked out through the old
            // parent.
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }

        bool wasActive = gameObject.activeInHierarchy;
        var oldParent = _parent;
        var scenes = Engine.Current.Scenes;
        if (oldParent is null) scenes.DetachRoot(gameObject);
        else oldParent._children.Remove(this);

        _parent = newParent;
        // AttachRoot takes the old parent's scene if that is still loaded, and the active scene
        // otherwise.
        if (newParent is null) scenes.AttachRoot(gameObject, oldParent?.gameObject.scene);
        else newParent._children.Add(this);

        // The fields are written directly, leaving the one MarkDirty below to cover all three.
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = wp;
                _localRotation = wr;
                _localScale = ws;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                // The parent's scale is divided out on each axis: a world scale of 2 under a
                // parent of 4 is stored as 0.5.
                _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
                _localPosition = newParent.InverseTransformPoint(wp);
            }
        }
        MarkDirty();

        bool nowActive = gameObject.activeInHierarchy;
        // Runs last, so that what it triggers meets the new parent and placement. It is needed,
        // for example, when an active object moves under an inactive parent.
        if (wasActive != nowActive) Engine.Current.Lifecycle.HierarchyActivationChanged(gameObject, nowActive);
    }

    /// <summary>Unhooks from the parent without any activation bookkeeping (the object is going away).</summary>
    internal void SetParentRaw(Transform? newParent)
    {
        // Local values are kept, so the world placement may jump. Scene roots are not updated and
        // loops are not checked for here.
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// A parent axis scaled to about zero cannot be divided out; the world value is then stored as
    /// it is, which avoids an infinite or NaN scale.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>A descendant by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Each part is looked for among direct children only, and the first match is taken without
        // going back: if two children are called A and only the second holds B, the path A/B gives
        // null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>First descendant with the name, searched depth first.</summary>
    internal Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    internal Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    internal Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    internal Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    internal void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Rotations.Euler(eulerDegrees);
        // Quaternion products apply the right factor first. In self space the turn is therefore
        // about the object's own axes; in world space it follows the present rotation and is about
        // the world axes.
        if (space == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void LookAt(Transform target) => LookAt(target.position, MathUtil.Up);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, MathUtil.Up);

    /// <summary>Turns so that forward points at the point and up leans toward <paramref name="worldUp"/>.</summary>
    internal void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // Closer than 1e-6 units there is no usable direction, so the rotation stays as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotations.LookRotation(dir, worldUp);
    }

    private void MarkDirty()
    {
        hasChanged = true;
        // Refresh cleans parents before children, so a dirty transform has only dirty descendants
        // and the walk down can end here.
        if (_dirty)
        {
            Version++;
            return;
        }
        _dirty = true;
        Version++;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        hasChanged = true;
        // Raised before the check, so a change that reaches an already dirty child is still
        // counted.
        Version++;
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Row vectors meet the leftmost matrix first: scale, then rotation, then translation. With
        // scale 2, no rotation and position (10, 0, 0), the local point (1, 0, 0) becomes (12, 0,
        // 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, and so on up to the nearest clean
            // ancestor. Local stands on the left for matrices but on the right for quaternions, as
            // their products apply in opposite orders.
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
    }
}
