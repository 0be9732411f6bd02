using System.Numerics;

namespace Plicata.Engine.Scene;

/// <summary>
/// Placement of a scene object in its parent's space (local position, rotation, scale) and in the world.
/// Rotations follow the right-handed rules of the board: a positive angle turns x toward y about +z,
/// y toward z about +x and z toward x about +y. Euler angles are degrees, applied z, then x, then y.
/// World values are derived from the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform
{
    // Most transforms are leaves (a plate's picture, a shade, a button's label): their list is made with their first
    // child, and until then every read goes to the one shared empty list, which nothing ever adds to.
    private static readonly List<Transform> NoChildren = [];
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => sceneObject = owner;

    public SceneObject sceneObject { get; }

    public string name => sceneObject.name;

    public Transform? parent { get; private set; }

    /// <summary>The children in sibling order; a foreach over them allocates nothing.</summary>
    public ChildList Children => new(_children ?? NoChildren);

    /// <summary>The list behind <see cref="Children"/>, for the engine's own walks; never changed through this.</summary>
    internal List<Transform> ChildrenList => _children ?? NoChildren;

    public int childCount => _children?.Count ?? 0;

    public Transform GetChild(int index) => ChildrenList[index];

    /// <summary>Incremented whenever this transform's world placement may have changed; renderers cache on it.</summary>
    public int Version { get; private set; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => localRotation = EulerMath.FromEuler(value);
    }

    /// <summary>Local space to world space, rows as in System.Numerics (points are row vectors).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = parent == null ? local : local * parent.localToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            if (parent == null)
            {
                localPosition = value;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion rotation
    {
        get => parent == null ? _localRotation : Quaternion.Normalize(parent.rotation * _localRotation);
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The world scale, ignoring skew from rotated parents.</summary>
    public Vector3 lossyScale => parent == null ? _localScale : parent.lossyScale * _localScale;

    public Vector3 right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));

    public Vector3 up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));

    public Vector3 forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>Turns this transform about the world line through <paramref name="point"/> along <paramref name="axis"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * (MathF.PI / 180f));
        var offset = position - point;
        position = point + Vector3.Transform(offset, q);
        rotation = Quaternion.Normalize(q * rotation);
    }

    /// <summary>Turns this transform by Euler angles in its own space (relativeToWorld false) or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToWorld = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        rotation = relativeToWorld ? q * rotation : rotation * q;
    }

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>Moves this transform under a new parent; with <paramref name="worldPositionStays"/> it keeps its world placement.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }
        for (var t = newParent; t != null; t = t.parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"Cannot parent {name} under its own descendant {newParent!.name}.");
            }
        }
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var wasActive = sceneObject.activeInHierarchy;
        parent?._children!.Remove(this);
        parent = newParent;
        newParent?.AddChild(this);
        if (newParent != null && newParent.sceneObject.scene != sceneObject.scene && !sceneObject.IsTemplate)
        {
            sceneObject.world.MoveToScene(sceneObject, newParent.sceneObject.scene);
        }
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        sceneObject.world.OnParentChanged(sceneObject, wasActive);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => parent == null ? sceneObject.world.RootSiblingIndex(sceneObject) : parent._children!.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            sceneObject.world.SetRootSiblingIndex(sceneObject, index);
            return;
        }
        var siblings = parent._children!;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name; a path "a/b" walks one level per part. Direct children are searched only.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.ChildrenList)
            {
                if (child.name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Finds the first descendant with this name, depth first.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var child in ChildrenList)
        {
            if (child.name == childName)
            {
                return child;
            }
            var found = child.FindDeep(childName);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    internal void AttachForClone(Transform newParent)
    {
        parent = newParent;
        newParent.AddChild(this);
        MarkDirty();
    }

    internal void DetachForDestroy()
    {
        parent?._children!.Remove(this);
        parent = null;
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    /// <summary>Makes the child list at <paramref name="count"/> places when there will be children: a copy of a
    /// template knows how many its objects get, and a list grown one add at a time would leave its first arrays.</summary>
    internal void ReserveChildren(int count)
    {
        if (count > 0)
        {
            (_children ??= new List<Transform>(count)).EnsureCapacity(count);
        }
    }

    private void AddChild(Transform child) => (_children ??= []).Add(child);

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        if (_children == null)
        {
            return;
        }
        foreach (var child in _children)
        {
            child.MarkDirty();
        }
    }

    public override string ToString() => name;
}

/// <summary>A transform's children as a read-only list whose enumerator is a struct.</summary>
public readonly struct ChildList(List<Transform> children) : IReadOnlyList<Transform>
{
    public int Count => children.Count;

    public Transform this[int index] => children[index];

    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => children.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => children.GetEnumerator();
}
