using System.Numerics;

namespace Digtown.Engine.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent,
/// ordered children. World values are derived and cached until something above changes.
/// Children stay listed until the end of the frame in which they are destroyed, so index
/// loops that destroy children are safe; lookups skip destroyed children.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity, _inverse;
    bool _dirty = true, _inverseReady;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>Rotation about the view axis in degrees, the usual rotation of 2D objects.</summary>
    public float LocalAngle
    {
        get => AngleOf(_localRotation);
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    public float Angle
    {
        get => AngleOf(Rotation);
        set => Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathF.PI / 180f);
    }

    static float AngleOf(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                            * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent == null ? local : local * Parent.LocalToWorld;
                _dirty = false;
                _inverseReady = false;
            }
            return _world;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorld"/>, kept until that changes: every body placed under a parent asks for its parent's each frame.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            var world = LocalToWorld;
            if (!_inverseReady)
            {
                _inverse = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
                _inverseReady = true;
            }
            return _inverse;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Quaternion.Concatenate(_localRotation, Parent.Rotation));
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation)));
    }

    /// <summary>World scale, ignoring any shear that rotated parents can add.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        set
        {
            var list = Parent?._children;
            if (list == null) { SceneObject.Scene?.MoveRoot(SceneObject, value); return; }
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene).
    /// With <paramref name="keepWorld"/> the world placement is kept, else the local values.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{SceneObject.Name}' under its own descendant '{parent!.SceneObject.Name}'");

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        if (Parent != null) Parent._children.Remove(this);
        else SceneObject.Scene?.RemoveRoot(SceneObject);

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SceneObject.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            var scene = SceneObject.Scene ?? SceneManager.SceneForNewObjects;
            scene?.AddRoot(SceneObject);
            SceneObject.SetSceneRecursive(scene);
        }

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        Runtime.RefreshActive(SceneObject);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Finds a descendant by a slash path of child names ("Panel/Close"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        // walked part by part over the string itself: animations bind their tracks with it every time they start
        Transform? current = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current!._children)
                if (!child.SceneObject.IsDestroyed && part.SequenceEqual(child.SceneObject.Name)) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    internal void DetachFromParentList()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void AttachClonedChild(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        foreach (var child in _children) child.MarkDirty();
    }
}
