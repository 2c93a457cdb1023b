using System.Collections;
using System.Numerics;

namespace TramTangle.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Space is left-handed:
/// x right, y up, z away from the viewer; Euler angles are degrees, applied z, then x, then y (yaw).
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;
    // The inverse is kept until the transform moves: effects that place many points in its space
    // each frame would otherwise invert the same matrix once per point.
    private Matrix4x4 inverseMatrix = Matrix4x4.Identity;
    private bool inverseDirty = true;
    // The world rotation likewise: tweens, shadows and collider boxes read it every frame, and
    // each read multiplied the rotations up to the root.
    private Quaternion worldRotation = Quaternion.Identity;
    private bool rotationDirty = true;

    /// <summary>Changes whenever this transform or an ancestor moves, turns or scales: code that
    /// follows a transform can skip its work while the number stays the same.</summary>
    public int Version
    {
        get
        {
            Seen();
            return version;
        }
    }

    private int version;

    // Set by a move for the transform and its whole subtree, and cleared up the line of ancestors
    // as soon as one of them is looked at (its matrix worked out or its version read). While it is
    // set, the subtree is already marked moved since anybody last looked at it, so a further move
    // need not walk it again: a tween that sets x and y in turn, or one moving a passenger's
    // pieces that no one reads, marks the subtree once.
    private bool movedUnseen;

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => parent;
    public ChildList Children => new(children);
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root => parent == null ? this : parent.Root;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.RootIndex;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { GameObject.SetRootIndex(index); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.ToEuler(localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
        Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row vectors: p_world = p_local * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                worldMatrix = parent == null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
                worldDirty = false;
                movedUnseen = false;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            var toWorld = LocalToWorld;
            if (inverseDirty)
            {
                inverseMatrix = Matrix4x4.Invert(toWorld, out var inv) ? inv : Matrix4x4.Identity;
                inverseDirty = false;
            }
            return inverseMatrix;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent == null) return localRotation;
            if (rotationDirty)
            {
                // A look, as at a version: the next move of this transform or an ancestor marks it again.
                Seen();
                worldRotation = Quaternion.Normalize(localRotation * parent.Rotation);
                rotationDirty = false;
            }
            return worldRotation;
        }
        set => LocalRotation = parent == null ? value : value * Quaternion.Inverse(parent.Rotation);
    }

    public Vector3 EulerAngles
    {
        get => Euler.ToEuler(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring skew (the product of local scales).</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Changes the parent; with worldPositionStays the object keeps its place in the world.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own child.");

        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;

        var wasRoot = parent == null;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        GameObject.OnParentChanged(wasRoot);

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        else
        {
            MarkDirty();
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null);
    }

    internal void MarkDirty()
    {
        if (movedUnseen) return;
        movedUnseen = true;
        worldDirty = true;
        inverseDirty = true;
        rotationDirty = true;
        version++;
        if (GameObject.ColliderCount > 0) GameObject.Context.Physics.OnObjectChanged(GameObject);
        foreach (var c in children) c.MarkDirty();
    }

    // Whatever looks at a transform sees its ancestors too; what it saw must be marked again by the next move.
    private void Seen()
    {
        for (var t = this; t != null && t.movedUnseen; t = t.parent) t.movedUnseen = false;
    }

    internal void RemoveChildForDestroy(Transform child) => children.Remove(child);
    internal void ClearParentForDestroy() => parent = null;

    /// <summary>A transform's children, read-only; a foreach over them allocates nothing.</summary>
    public readonly struct ChildList : IReadOnlyList<Transform>
    {
        private readonly List<Transform> items;

        internal ChildList(List<Transform> items) => this.items = items;

        public int Count => items.Count;
        public Transform this[int index] => items[index];
        public List<Transform>.Enumerator GetEnumerator() => items.GetEnumerator();
        IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => items.GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
    }
}
