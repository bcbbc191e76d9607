using System.Numerics;

namespace Brastow.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, and the parent link.</summary>
public class Transform
{
    private readonly List<Transform> _children = new();

    internal Transform(GameObject owner) => gameObject = owner;

    /// <summary>True for a UI object's transform: where it sits, turns and scales changes the laid-out UI.</summary>
    internal virtual bool IsUiTransform => false;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _local;
    private Matrix4x4 _world;
    private bool _localDirty = true;

    // A dirty transform has dirty descendants too (a child's world matrix is only ever worked out after its
    // parent's), so marking stops at the first transform that is dirty already.
    private bool _worldDirty = true;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; LocalChanged(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            // A UI object's turn and scale change where it draws.
            if (IsUiTransform && value != _localRotation) HierarchyChanges.Changed();
            _localRotation = value;
            LocalChanged();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (IsUiTransform && value != _localScale) HierarchyChanges.Changed();
            _localScale = value;
            LocalChanged();
        }
    }

    private void LocalChanged()
    {
        _localDirty = true;
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? 0;

    internal int GetChildIndex(Transform child) => _children.IndexOf(child);

    /// <summary>Moves the object to the end of its parent's children, so it draws on top.</summary>
    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent._children.Remove(this);
        parent._children.Add(this);
        HierarchyChanges.Changed();
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var wasActive = gameObject.activeInHierarchy;
        var world = worldPositionStays ? WorldMatrix : default;
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        MarkWorldDirty();
        gameObject.RefreshActiveInHierarchy();
        HierarchyChanges.OnParentChanged(this);
        if (worldPositionStays)
        {
            var parentInv = Matrix4x4.Identity;
            if (newParent != null) Matrix4x4.Invert(newParent.WorldMatrix, out parentInv);
            Matrix4x4.Decompose(world * parentInv, out var s, out var r, out var t);
            localScale = s; localRotation = r; localPosition = t;
        }
        var nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) ObjectRegistry.OnHierarchyActiveChanged(gameObject, nowActive);
    }

    /// <summary>Detaches without activation hooks; used when the object is already being destroyed.</summary>
    internal void SetParentSilently(Transform? newParent)
    {
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        MarkWorldDirty();
        gameObject.RefreshActiveInHierarchy();
        HierarchyChanges.OnParentChanged(this);
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (_localDirty)
            {
                _local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localDirty = false;
            }
            return _local;
        }
    }

    /// <summary>Local to world; kept until this transform or one above it moves or changes parent.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                _world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.WorldMatrix);
        set
        {
            if (parent == null) { localPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        // System.Numerics composes right to left (a * b turns by b, then by a): the local turn comes first.
        get => parent == null ? localRotation : parent.rotation * localRotation;
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => localRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Scale in world space (parent scales multiplied; rotation between them ignored).</summary>
    public Vector3 lossyScale => parent == null ? localScale : localScale * parent.lossyScale;

    /// <summary>A point of this object's space in world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, WorldMatrix);

    /// <summary>A world point in this object's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    /// <summary>A direction of this object's space in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, rotation);

    /// <summary>A world direction in this object's space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(rotation));

    /// <summary>Turns the object so <see cref="forward"/> points at <paramref name="worldTarget"/>, keeping <paramref name="worldUp"/> (default +Y) up.</summary>
    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var d = worldTarget - position;
        if (d.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(d), worldUp ?? Vector3.UnitY);
    }

    /// <summary>Turns by Euler degrees (pitch X, yaw Y, roll Z) about the object's own axes, or the world's with <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        if (worldSpace) rotation = Quaternion.Normalize(q * rotation);
        else localRotation = Quaternion.Normalize(localRotation * q);
    }

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/> (world space).</summary>
    public void Rotate(Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad) * rotation);
    }
}
