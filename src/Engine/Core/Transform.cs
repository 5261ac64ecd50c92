using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;

    /// <summary>The parent transform, or nil at the scene root (`SetParent` changes it).</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The child transforms in sibling order.</summary>
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The child list itself, for engine loops that must not allocate an enumerator.</summary>
    internal List<Transform> ChildList => _children;

    /// <summary>How many children the transform has.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The top-most transform above this one (itself at the scene root).</summary>
    public Transform Root { get { var t = this; while (t.Parent is not null) t = t.Parent; return t; } }

    /// <summary>The child at a 0-based sibling index.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The position relative to the parent.</summary>
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; OnTransformChanged(); } }
    /// <summary>The rotation relative to the parent.</summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; OnTransformChanged(); } }
    /// <summary>The scale relative to the parent.</summary>
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; OnTransformChanged(); } }
    /// <summary>The rotation relative to the parent, as angles in degrees.</summary>
    public Vector3 LocalEulerAngles { get => _localRotation.eulerAngles; set => LocalRotation = Quaternion.Euler(value); }

    /// <summary>The position in the world.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>The rotation in the world.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>The rotation in the world, as angles in degrees.</summary>
    public Vector3 EulerAngles { get => Rotation.eulerAngles; set => Rotation = Quaternion.Euler(value); }

    /// <summary>The world x axis; setting it turns the transform the shortest way onto it.</summary>
    public Vector3 Right { get => Rotation * Vector3.right; set => Rotation = Quaternion.FromToRotation(Vector3.right, value); }

    /// <summary>The world y axis; setting it turns the transform the shortest way onto it.</summary>
    public Vector3 Up { get => Rotation * Vector3.up; set => Rotation = Quaternion.FromToRotation(Vector3.up, value); }

    /// <summary>The scale in the world (approximate under rotated parents).</summary>
    public Vector3 LossyScale
    {
        get { var s = _localScale; for (var p = Parent; p is not null; p = p.Parent) s = Vector3.Scale(s, p._localScale); return s; }
    }

    /// <summary>The matrix from this transform's local space to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = LocalMatrix();
            return Parent is null ? m : m * Parent.LocalToWorldMatrix;
        }
    }

    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(_localScale.x, _localScale.y, _localScale.z)
        * Matrix4x4.CreateFromQuaternion(_localRotation.ToNumerics())
        * Matrix4x4.CreateTranslation(_localPosition.x, _localPosition.y, _localPosition.z);

    /// <summary>A point in this transform's space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        var r = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(p.x, p.y, p.z), LocalToWorldMatrix);
        return new(r.X, r.Y, r.Z);
    }

    /// <summary>A world point, in this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
        var r = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(p.x, p.y, p.z), inv);
        return new(r.X, r.Y, r.Z);
    }

    /// <summary>Moves this transform under a new parent (null: to the root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this) throw new InvalidOperationException("a transform cannot be its own parent");
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("cannot parent a transform under its own child");
        if (ReferenceEquals(Parent, parent)) return;
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        var wasRoot = Parent is null;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (wasRoot && parent is not null) World.RemoveRoot(SceneObject);
        else if (!wasRoot && parent is null) World.AddRoot(SceneObject);
        if (worldPositionStays)
        {
            _localPosition = parent is null ? wp : parent.InverseTransformPoint(wp);
            _localRotation = parent is null ? wr : Quaternion.Inverse(parent.Rotation) * wr;
            var ps = parent?.LossyScale ?? Vector3.one;
            _localScale = new(ps.x != 0 ? ws.x / ps.x : 0, ps.y != 0 ? ws.y / ps.y : 0, ps.z != 0 ? ws.z / ps.z : 0);
        }
        SceneObject.RefreshActive();
        ParentChangeKeptWorld = worldPositionStays;
        OnParentChanged();
        OnTransformChanged();
        ParentChangeKeptWorld = true;
    }

    /// <summary>During a parent change: whether the world pose is being kept (false: local values are kept).</summary>
    protected bool ParentChangeKeptWorld { get; private set; } = true;

    internal void DetachFromParent()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        var old = Parent;
        Parent = null;
        old.OnChildrenChanged();
    }

    /// <summary>The 0-based position among the parent's children.</summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? World.RootIndex(SceneObject);

    /// <summary>Moves the transform to that position among its siblings (drawn in that order).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.OnChildrenChanged();
    }

    /// <summary>Moves the transform first among its siblings (drawn behind them).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the transform last among its siblings (drawn in front of them).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by child name or "a/b" path, inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Whether the transform is the given one or below it.</summary>
    public bool IsChildOf(Transform? parent)
    {
        for (var t = this; t is not null; t = t.Parent) if (t == parent) return true;
        return false;
    }

    internal virtual void CopyFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Parent = other.Parent;
        if (Parent is not null) Parent._children[Parent._children.IndexOf(other)] = this;
        _children.AddRange(other._children);
        foreach (var c in _children) c.Parent = this;
    }

    /// <summary>Called after local position, rotation or scale changed.</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged() { Parent?.OnChildrenChanged(); }

    /// <summary>Called after a child was added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged() { }
}
