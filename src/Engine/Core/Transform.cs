using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy (parent and ordered children).
///
/// Axes: +X right, +Y up, +Z forward. Rotations are System.Numerics quaternions; Euler angles are in degrees
/// and apply Z first, then X, then Y, so (0, 90, 0) turns forward into right and (90, 0, 0) turns it down.
/// The world pose is cached and recomputed lazily after a local change anywhere above: a move marks only the
/// transform itself, and a read compares each parent's pose number with the one it was computed from, so
/// moving a root with many parts costs the same as moving a leaf.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> ChildList = [];

    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The local pose changed since the world pose was computed.
    private bool _localDirty = true;

    // Goes up each time the world pose is computed anew; children compare it with the number they saw.
    private uint _worldVersion;
    private uint _parentVersionSeen;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    internal Transform? ParentInternal => _parent;

    // ----- hierarchy -----

    public Transform? Parent
    {
        get => Alive(_parent);
        set => SetParent(value);
    }

    public Transform Root
    {
        get
        {
            ThrowIfDestroyed();
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => Alive(ChildList.Count);

    public Transform GetChild(int index)
    {
        ThrowIfDestroyed();
        if ((uint)index >= (uint)ChildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{DisplayName}' has {ChildList.Count} children.");
        }

        return ChildList[index];
    }

    /// <summary>The first direct child with this name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.ChildList)
            {
                if (child.Owner.DisplayName == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        ThrowIfDestroyed();
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Index among the siblings, or among the scene's root objects for a root.</summary>
    public int GetSiblingIndex()
    {
        ThrowIfDestroyed();
        return Siblings().IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        ThrowIfDestroyed();
        var siblings = Siblings();
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (none: to its scene's root), last among its new siblings.
    /// With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (parent is not null)
        {
            if (parent.IsDestroyed || parent.Owner.IsDestroyed)
            {
                throw new DestroyedObjectException(parent.DisplayName);
            }

            if (parent.IsChildOf(this))
            {
                throw new InvalidOperationException($"'{DisplayName}' cannot become a child of its own descendant '{parent.DisplayName}'.");
            }

            if (!ReferenceEquals(parent.Owner.WorldInternal, Owner.WorldInternal))
            {
                throw new InvalidOperationException($"'{DisplayName}' and '{parent.DisplayName}' belong to different worlds.");
            }
        }

        if (ReferenceEquals(parent, _parent) && (parent is not null || Owner.SceneInternal is not null))
        {
            return;
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        DetachFromCurrentPlace();
        if (parent is null)
        {
            var scene = Owner.SceneInternal ?? Owner.WorldInternal.Scenes.ActiveSceneInternal;
            scene.AddRoot(Owner);
        }
        else
        {
            _parent = parent;
            parent.ChildList.Add(this);
            Owner.WorldInternal.Lifecycle.SetSceneRecursive(Owner, parent.Owner.SceneInternal);
        }

        if (worldPositionStays)
        {
            SetWorldPose(position, rotation, scale);
        }
        else
        {
            MarkDirty();
        }

        PhysicsWorld.HierarchyChanged(this);
        Owner.WorldInternal.Lifecycle.RefreshFrom(Owner);
    }

    internal void AttachNewChild(Transform child)
    {
        child._parent = this;
        ChildList.Add(child);
        child.Owner.SceneInternal = Owner.SceneInternal;
        child.MarkDirty();
    }

    /// <summary>Takes this transform out of its parent's children or its scene's roots, leaving it nowhere.</summary>
    internal void DetachFromCurrentPlace()
    {
        if (_parent is not null)
        {
            _parent.ChildList.Remove(this);
            _parent = null;
        }
        else
        {
            Owner.SceneInternal?.RemoveRoot(Owner);
        }
    }

    private List<Transform> Siblings() =>
        _parent?.ChildList ?? Owner.SceneInternal?.RootTransforms ?? throw new InvalidOperationException($"'{DisplayName}' is not in a scene.");

    // ----- local pose -----

    public Vector3 LocalPosition
    {
        get => Alive(_localPosition);
        set
        {
            _localPosition = Alive(value);
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => Alive(_localRotation);
        set
        {
            ThrowIfDestroyed();
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => Alive(_localScale);
        set
        {
            _localScale = Alive(value);
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    // ----- world pose -----

    public Vector3 Position
    {
        get
        {
            ThrowIfDestroyed();
            UpdateWorld();
            return _worldPosition;
        }
        set
        {
            ThrowIfDestroyed();
            if (_parent is null)
            {
                _localPosition = value;
            }
            else
            {
                _localPosition = _parent.InverseTransformPointInternal(value);
            }

            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            ThrowIfDestroyed();
            UpdateWorld();
            return _worldRotation;
        }
        set
        {
            ThrowIfDestroyed();
            var rotation = Quaternion.Normalize(value);
            _localRotation = _parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, as the product of the scales above (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            ThrowIfDestroyed();
            UpdateWorld();
            return _worldScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        ThrowIfDestroyed();
        UpdateWorld();
        return _worldPosition + Vector3.Transform(localPoint * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        ThrowIfDestroyed();
        return InverseTransformPointInternal(worldPoint);
    }

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its forward points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(direction, worldUp);
        }
    }

    /// <summary>Rotates by Euler angles in degrees, about local axes or, with <paramref name="world"/>, world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var delta = Rotations.Euler(eulerDegrees);
        if (world)
        {
            Rotation = delta * Rotation;
        }
        else
        {
            LocalRotation = LocalRotation * delta;
        }
    }

    /// <summary>Moves by a vector in local axes or, with <paramref name="world"/>, world axes.</summary>
    public void Translate(Vector3 offset, bool world = false) =>
        Position += world ? offset : Vector3.Transform(offset, Rotation);

    private Vector3 InverseTransformPointInternal(Vector3 worldPoint)
    {
        UpdateWorld();
        var local = Vector3.Transform(worldPoint - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDivide(local.X, _worldScale.X), SafeDivide(local.Y, _worldScale.Y), SafeDivide(local.Z, _worldScale.Z));
    }

    private static float SafeDivide(float value, float by) => MathF.Abs(by) < 1e-12f ? 0f : value / by;

    private void SetWorldPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = rotation;
            _localScale = scale;
        }
        else
        {
            _localPosition = _parent.InverseTransformPointInternal(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
            var parentScale = _parent.LossyScale;
            _localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }

        MarkDirty();
    }

    private void MarkDirty() => _localDirty = true;

    /// <summary>
    /// The world pose, brought up to date once for all three, and its number: the number changes whenever the
    /// pose is computed anew (after a local change here or anywhere above), and is never 0, so a cache of
    /// something computed from the pose can tell when it is stale.
    /// </summary>
    internal uint GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        UpdateWorld();
        position = _worldPosition;
        rotation = _worldRotation;
        scale = _worldScale;
        return _worldVersion;
    }

    private void UpdateWorld()
    {
        var parent = _parent;
        if (parent is null)
        {
            if (_localDirty)
            {
                _worldPosition = _localPosition;
                _worldRotation = _localRotation;
                _worldScale = _localScale;
                _localDirty = false;
                NextWorldVersion();
            }

            return;
        }

        parent.UpdateWorld();
        if (!_localDirty && _parentVersionSeen == parent._worldVersion)
        {
            return;
        }

        _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
        _worldScale = parent._worldScale * _localScale;
        _worldPosition = parent._worldPosition + Vector3.Transform(_localPosition * parent._worldScale, parent._worldRotation);
        _parentVersionSeen = parent._worldVersion;
        _localDirty = false;
        NextWorldVersion();
    }

    // 0 is left for "never computed", so a cache can start from it.
    private void NextWorldVersion() => _worldVersion = _worldVersion == uint.MaxValue ? 1 : _worldVersion + 1;
}
