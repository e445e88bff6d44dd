using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the tree links.
/// World space is 2D with y up; z is depth (a smaller z is nearer the viewer). Rotation is in
/// degrees about the axis facing the viewer, counter-clockwise positive.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new(0);
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool dirty = true;

    public Transform? Parent { get; private set; }

    /// <summary>The children in sibling order (later ones draw over earlier ones in the interface).</summary>
    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation in degrees, read back in 0..360 like an Euler angle.</summary>
    public float LocalRotation
    {
        get => Normalize(localRotation);
        set
        {
            localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            // A parent scaled to nothing (a dialog about to grow in) has no inverse; keep the offset.
            LocalPosition = Matrix4x4.Invert(Parent.WorldMatrix, out var inverse)
                ? Vector3.Transform(value, inverse)
                : value - Parent.Position;
        }
    }

    /// <summary>World rotation in degrees (the sum of the local rotations up the tree), in 0..360.</summary>
    public float Rotation
    {
        get
        {
            var sum = 0f;
            for (var t = this; t is not null; t = t.Parent)
                sum += t.localRotation;
            return Normalize(sum);
        }
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    /// <summary>The world scale (product of the local scales up the tree; rotation ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = Vector3.One;
            for (var t = this; t is not null; t = t.Parent)
                s *= t.localScale;
            return s;
        }
    }

    /// <summary>Local to world, for row vectors (v * M), as System.Numerics uses them.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (dirty)
            {
                var local = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateRotationZ(localRotation * (MathF.PI / 180f))
                    * Matrix4x4.CreateTranslation(localPosition);
                world = Parent is null ? local : local * Parent.WorldMatrix;
                dirty = false;
            }
            return world;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        return Matrix4x4.Invert(WorldMatrix, out var inverse)
            ? Vector3.Transform(worldPoint, inverse)
            : worldPoint - Position;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: a root of its screen). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent || IsDestroyed)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"{GameObject.Name} cannot become a child of its own descendant");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var go = GameObject;
        var wasActive = go.ActiveInHierarchy;
        var oldOwner = go.Owner;

        if (Parent is null)
            oldOwner?.RemoveRoot(go);
        else
            Parent.children.Remove(this);

        Parent = parent;
        if (parent is null)
        {
            // A template's child stays outside the screens; a scene child becomes a root of its screen.
            go.Owner?.AddRoot(go);
        }
        else
        {
            parent.children.Add(this);
            SetOwnerRecursive(parent.GameObject.Owner);
        }
        MarkDirty();

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            Rotation = worldRot;
            Position = worldPos;
        }

        var nowActive = go.ActiveInHierarchy;
        if (wasActive != nowActive)
            (nowActive ? go.Owner : oldOwner)?.ActivationChanged(go, nowActive);
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
            return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    internal void SetParentRaw(Transform parent)
    {
        Parent = parent;
        parent.children.Add(this);
        MarkDirty();
    }

    internal void DetachRaw()
    {
        Parent?.children.Remove(this);
        Parent = null;
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    private void SetOwnerRecursive(SceneGraph? owner)
    {
        GameObject.Owner = owner;
        foreach (var child in children)
            child.SetOwnerRecursive(owner);
    }

    private void MarkDirty()
    {
        // A dirty transform's descendants are already dirty: they were marked with it.
        if (dirty)
            return;
        dirty = true;
        foreach (var child in children)
            child.MarkDirty();
    }

    private static float Normalize(float degrees)
    {
        var r = degrees % 360f;
        return r < 0 ? r + 360f : r;
    }
}
