using System.Numerics;

namespace Orvane.Engine.Core;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> and its place in the object tree. Every
/// object owns exactly one; it is not in the component list. World space is y-up; rotations follow the
/// usual Euler order (about z, then x, then y) with angles in degrees.
/// </summary>
/// <remarks>
/// Matrices use System.Numerics' row-vector convention: <c>Vector3.Transform(point, LocalToWorldMatrix)</c>.
/// World matrices are cached and rebuilt lazily when this transform or an ancestor changed, so reads
/// never allocate. Subclasses (the interface's rect transform) hook <see cref="OnTransformChanged"/>
/// and <see cref="OnParentChanged"/>.
/// </remarks>
public class Transform
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    // Most transforms are leaves: the list is made with the first child, and leaves read a shared empty one.
    private static readonly List<Transform> NoChildren = new(0);

    private List<Transform>? _children;
    private GameObject? _gameObject;
    private Transform? _parent;

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Invariant: when a transform is dirty, all its descendants are dirty too, so marking can stop
    // at an already-dirty node and cleaning walks up to the first clean ancestor.
    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    /// <summary>The object this transform belongs to.</summary>
    public GameObject GameObject =>
        _gameObject ?? throw new InvalidOperationException("This transform is not attached to a GameObject yet.");

    /// <summary>Whether a GameObject owns this transform (false only between construction and attachment).</summary>
    public bool IsAttached => _gameObject != null;

    /// <summary>The owning object's name.</summary>
    public string Name => GameObject.Name;

    // ---- local values ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value)
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normalized = NormalizeOrIdentity(value);
            if (_localRotation == normalized)
            {
                return;
            }

            _localRotation = normalized;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value)
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEulerDegrees(_localRotation);
        set => LocalRotation = FromEulerDegrees(value);
    }

    // ---- world values ----

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            CleanWorld();
            return _localToWorld.Translation;
        }
        set
        {
            LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        // Worked out up the tree when asked, as the world matrix's cache would have it: few transforms
        // are ever asked, and every one would carry the room.
        get => _parent == null ? _localRotation : NormalizeOrIdentity(_parent.Rotation * _localRotation);
        set
        {
            var normalized = NormalizeOrIdentity(value);
            LocalRotation = _parent == null ? normalized : Quaternion.Inverse(_parent.Rotation) * normalized;
        }
    }

    /// <summary>World rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => ToEulerDegrees(Rotation);
        set => Rotation = FromEulerDegrees(value);
    }

    /// <summary>
    /// World scale as the product of the local scales up the tree. Like any engine's lossy scale it is
    /// exact only when no rotated ancestor has a non-uniform scale.
    /// </summary>
    public Vector3 LossyScale
    {
        get => _parent == null ? _localScale : _parent.LossyScale * _localScale;
    }

    /// <summary>Row-vector matrix from local to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            CleanWorld();
            return _localToWorld;
        }
    }

    /// <summary>Row-vector matrix from world to local space (inverse of <see cref="LocalToWorldMatrix"/>).</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Worked out when asked rather than kept: few transforms ever need it, and every one would
            // carry the room for it.
            CleanWorld();
            if (!Matrix4x4.Invert(_localToWorld, out var worldToLocal))
            {
                // A zero scale squashes space flat; there is no way back, so map everything to the origin.
                return new Matrix4x4();
            }

            return worldToLocal;
        }
    }

    /// <summary>The local y axis in world space; setting it turns the object the shortest way.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>The local x axis in world space; setting it turns the object the shortest way.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>The local z axis in world space.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    // ---- hierarchy ----

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The top of this transform's tree (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => _children?.Count ?? 0;

    /// <summary>Makes room for <paramref name="count"/> children, so parenting up to that many here allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => (_children ??= OwnedListPool<Transform>.Rent()).EnsureCapacity(count);

    public Transform GetChild(int index)
    {
        if (_children == null || (uint)index >= (uint)_children.Count)
        {
            throw new ArgumentOutOfRangeException(
                nameof(index), index, $"'{NameOrUnattached}' has {ChildCount} children.");
        }

        return _children[index];
    }

    /// <summary>Whether this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the top of its scene). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept; otherwise the
    /// local values are kept and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException(
                $"Cannot make '{parent.NameOrUnattached}' the parent of '{NameOrUnattached}': it is its own descendant.");
        }

        if (_gameObject != null && _gameObject.IsDestroyed)
        {
            throw new InvalidOperationException($"GameObject '{_gameObject.Name}' was destroyed.");
        }

        if (parent?._gameObject is { IsDestroyed: true } destroyedParent)
        {
            throw new InvalidOperationException($"GameObject '{destroyedParent.Name}' was destroyed.");
        }

        Vector3 worldPosition = default;
        Quaternion worldRotation = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        var oldParent = _parent;
        oldParent?._children?.Remove(this);
        _parent = parent;
        if (parent != null)
        {
            (parent._children ??= OwnedListPool<Transform>.Rent()).Add(this);
        }

        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = Vector3.Transform(worldPosition, parent.WorldToLocalMatrix);
                _localRotation = NormalizeOrIdentity(Quaternion.Inverse(parent.Rotation) * worldRotation);
                _localScale = SafeDivide(worldScale, parent.LossyScale);
            }
        }

        MarkDirty();
        _gameObject?.OnParentChanged(oldParent, parent);
        OnParentChanged(oldParent);
    }

    /// <summary>
    /// The child named <paramref name="path"/>; a path with slashes ("Panel/Button") walks down several
    /// levels. Null when there is none. Inactive children are found too.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var remaining = path.AsSpan();
        while (current != null)
        {
            var slash = remaining.IndexOf('/');
            var segment = slash < 0 ? remaining : remaining[..slash];
            Transform? next = null;
            foreach (var child in current.Children)
            {
                if (child._gameObject != null && segment.SequenceEqual(child._gameObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (slash < 0 || next == null)
            {
                return next;
            }

            current = next;
            remaining = remaining[(slash + 1)..];
        }

        return null;
    }

    /// <summary>Position among the parent's children (or among the scene's top objects).</summary>
    public int GetSiblingIndex()
    {
        if (_parent != null)
        {
            return _parent.Children.IndexOf(this);
        }

        return _gameObject?.Scene.IndexOfRoot(_gameObject) ?? 0;
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped to the range).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            MoveWithin(_parent.Children, this, index);
            OnSiblingOrderChanged();
            return;
        }

        if (_gameObject != null)
        {
            _gameObject.Scene.MoveRoot(_gameObject, index);
            OnSiblingOrderChanged();
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    // ---- conversions ----

    /// <summary>A point from local to world space (position, rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A direction from local to world space (rotation only; length kept).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>A direction from world to local space (rotation only; length kept).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>A vector from local to world space (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>A vector from world to local space (rotation and scale, no translation).</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    // ---- helpers ----

    /// <summary>Moves by <paramref name="offset"/> in world space.</summary>
    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>Turns by Euler angles (degrees) about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * FromEulerDegrees(eulerDegrees);

    /// <summary>Sets local position and rotation at once.</summary>
    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = NormalizeOrIdentity(localRotation);
        MarkDirty();
    }

    /// <summary>Quaternion for Euler angles in degrees: about z first, then x, then y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 degrees) =>
        FromYawPitchRoll(degrees.Y * DegToRad, degrees.X * DegToRad, degrees.Z * DegToRad);

    /// <summary>
    /// The rotation <see cref="Quaternion.CreateFromYawPitchRoll"/> makes (radians; roll about z, then pitch
    /// about x, then yaw about y), from scalar sines: the library's own goes through vector sine code that
    /// is compiled again for wide vectors once the call gets hot, which cost a landing frame about 5 ms.
    /// </summary>
    public static Quaternion FromYawPitchRoll(float yaw, float pitch, float roll)
    {
        var (sr, cr) = MathF.SinCos(roll * 0.5f);
        var (sp, cp) = MathF.SinCos(pitch * 0.5f);
        var (sy, cy) = MathF.SinCos(yaw * 0.5f);
        return new Quaternion(
            (cy * sp * cr) + (sy * cp * sr),
            (sy * cp * cr) - (cy * sp * sr),
            (cy * cp * sr) - (sy * sp * cr),
            (cy * cp * cr) + (sy * sp * sr));
    }

    /// <summary>Euler angles in degrees, each in [0, 360), that rebuild <paramref name="rotation"/>.</summary>
    public static Vector3 ToEulerDegrees(Quaternion rotation)
    {
        var q = NormalizeOrIdentity(rotation);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;

        // Rotation matrix entries (column-vector form) needed for the z-x-y decomposition.
        var m12 = 2f * ((y * z) - (x * w));
        var m02 = 2f * ((x * z) + (y * w));
        var m22 = 1f - (2f * ((x * x) + (y * y)));
        var m10 = 2f * ((x * y) + (z * w));
        var m11 = 1f - (2f * ((x * x) + (z * z)));

        var sinPitch = Math.Clamp(-m12, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            // Looking straight up or down: yaw and roll turn about the same axis, so put it all in yaw.
            var m00 = 1f - (2f * ((y * y) + (z * z)));
            var m20 = 2f * ((x * z) - (y * w));
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-m20, m00);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(m02, m22);
            roll = MathF.Atan2(m10, m11);
        }

        return new Vector3(WrapDegrees(pitch * RadToDeg), WrapDegrees(yaw * RadToDeg), WrapDegrees(roll * RadToDeg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        var wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        // Rounding can land a tiny negative angle exactly on 360; that is 0. Adding zero turns -0 into 0.
        return wrapped >= 360f ? 0f : wrapped + 0f;
    }

    /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            // Opposite directions: any axis at right angles will do; prefer the one closest to z so a
            // flat object turns within the screen plane.
            var axis = Vector3.UnitZ - (a * a.Z);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.UnitX - (a * a.X);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    // ---- subclass hooks and engine plumbing ----

    /// <summary>
    /// Called after this transform's own local values changed or it moved to another parent. Children
    /// are not told when an ancestor moves; their world values are simply recomputed on the next read.
    /// </summary>
    protected virtual void OnTransformChanged()
    {
    }

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged(Transform? oldParent)
    {
    }

    /// <summary>Called after this transform's sibling index changed.</summary>
    protected virtual void OnSiblingOrderChanged()
    {
    }

    /// <summary>
    /// Marks the cached world values stale for this transform and all below it, then tells this
    /// transform (only) through <see cref="OnTransformChanged"/>.
    /// </summary>
    protected void MarkDirty()
    {
        InvalidateWorld();
        OnTransformChanged();
    }

    internal void Attach(GameObject gameObject)
    {
        if (_gameObject != null)
        {
            throw new InvalidOperationException(
                $"This transform already belongs to GameObject '{_gameObject.Name}'; each object needs its own.");
        }

        _gameObject = gameObject;
    }

    /// <summary>The children, for reading (a leaf gives a shared empty list: never add to it).</summary>
    internal List<Transform> Children => _children ?? NoChildren;

    /// <summary>Gives the child list back once the whole tree is destroyed.</summary>
    internal void ReleaseChildren()
    {
        if (_children != null)
        {
            OwnedListPool<Transform>.Return(_children);
            _children = null;
        }
    }

    internal void DetachFromParentForDestroy()
    {
        _parent?._children?.Remove(this);
        _parent = null;
    }

    private void InvalidateWorld()
    {
        if (_worldDirty)
        {
            return; // already stale, and so is everything below
        }

        _worldDirty = true;
        foreach (var child in Children)
        {
            child.InvalidateWorld();
        }
    }

    private string NameOrUnattached => _gameObject?.Name ?? "(unattached transform)";

    private void CleanWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
        }
        else
        {
            _parent.CleanWorld();
            _localToWorld = local * _parent._localToWorld;
        }

        _worldDirty = false;
    }

    private static Quaternion NormalizeOrIdentity(Quaternion q)
    {
        var lengthSquared = q.LengthSquared();
        if (lengthSquared < 1e-12f || float.IsNaN(lengthSquared))
        {
            return Quaternion.Identity;
        }

        return MathF.Abs(lengthSquared - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0f ? 0f : a.X / b.X, b.Y == 0f ? 0f : a.Y / b.Y, b.Z == 0f ? 0f : a.Z / b.Z);

    internal static void MoveWithin<T>(List<T> list, T item, int index)
    {
        var current = list.IndexOf(item);
        if (current < 0)
        {
            return;
        }

        list.RemoveAt(current);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, item);
    }
}
