/*
 * Keeps each object's pose relative to its parent and derives the world pose from it on demand.
 * Local setters go through Changed, which marks this transform and its descendants dirty; the next
 * world read calls RefreshWorld, which refreshes dirty ancestors first. World setters convert the
 * value into the parent's space and then use the local setters. SetParent and SetSiblingIndex keep
 * the parent links, child lists and the world's root list in step.
 */
namespace Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of an object, and its place in the hierarchy.</summary>
public class Transform : Component
{
    internal Vec3 localPos;
    Quat localRot = Quat.Identity;
    Vec3 localScl = Vec3.One;
    /// <summary>
    /// Mirrors membership in the parent's children list. Code that changes it directly must update
    /// that list and mark the world pose dirty as well.
    /// </summary>
    internal Transform? parentT;
    internal readonly List<Transform> children = new(2);

    /// <summary>Bumped on every change of this transform's local pose; lets caches notice moves.</summary>
    public int version { get; private set; }

    // World pose, recomputed on first read after this transform or an ancestor changed. Invariant: a dirty
    // transform's descendants are all dirty, so marking stops at the first one already marked.
    Matrix4x4 worldMatrix, worldInverse;
    Quat worldRot;
    /// <summary>
    /// Separate flags because the inverse is costlier and read less widely: refreshing the matrix
    /// leaves inverseDirty set until worldToLocalMatrix is read.
    /// </summary>
    bool worldDirty = true, inverseDirty = true;

    void Changed()
    {
        // Counts even when the pose is already dirty. Descendants are only marked dirty, so their
        // version does not move when an ancestor does.
        version++;
        MarkWorldDirty();
    }

    internal void MarkWorldDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        inverseDirty = true;
        var c = children;
        for (int i = 0; i < c.Count; i++) c[i].MarkWorldDirty();
    }

    void RefreshWorld()
    {
        var p = parentT;
        if (p == null)
        {
            worldMatrix = localMatrix;
            worldRot = localRot;
        }
        else
        {
            // The parent must be clean first, both for its matrix and because a clean transform
            // may not sit below a dirty one.
            if (p.worldDirty) p.RefreshWorld();
            worldMatrix = localMatrix * p.worldMatrix;
            // The order is the reverse of the matrix line: row-vector matrices apply the left
            // factor first, quaternion products the right one.
            worldRot = Quat.Normalize(p.worldRot * localRot);
        }
        worldDirty = false;
    }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    /// <summary>
    /// Other members read the position through this property, not the field, so an override takes
    /// part in the matrices. World matrices are cached, so a change in the returned value must
    /// reach Changed.
    /// </summary>
    public virtual Vec3 localPosition
    {
        get => localPos;
        set { localPos = value; Changed(); }
    }

    public Quat localRotation
    {
        get => localRot;
        // Normalizing here keeps rounding from building up over repeated Rotate calls.
        set { localRot = Quat.Normalize(value); Changed(); }
    }

    public Vec3 localScale
    {
        get => localScl;
        set { localScl = value; Changed(); }
    }

    public Vec3 localEulerAngles
    {
        get => Rotations.ToEuler(localRot);
        set => localRotation = Rotations.Euler(value);
    }

    public Vec3 position
    {
        get => parentT == null ? localPosition : Vec3.Transform(localPosition, parentT.localToWorldMatrix);
        set => localPosition = parentT == null ? value : parentT.InverseTransformPoint(value);
    }

    public Quat rotation
    {
        get
        {
            if (parentT == null) return localRot;
            if (worldDirty) RefreshWorld();
            return worldRot;
        }
        // World rotation is parent * local, so local is inverse(parent) * world: under a parent
        // turned 90 about Y, a world turn of 120 is stored as 30.
        set => localRotation = parentT == null ? value : Quat.Inverse(parentT.rotation) * value;
    }

    public Vec3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vec3 lossyScale => parentT == null ? localScl : parentT.lossyScale * localScl;

    public Vec3 right => Vec3.Transform(Vec3.UnitX, rotation);
    public Vec3 up => Vec3.Transform(Vec3.UnitY, rotation);
    public Vec3 forward
    {
        get => Vec3.Transform(Vec3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value);
    }

    /// <summary>
    /// Scale, then rotation, then translation, in row-vector order. Built anew on each read; only
    /// the world matrix is cached.
    /// </summary>
    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Row-vector matrix: world = local * localToWorldMatrix.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty) RefreshWorld();
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (worldDirty) RefreshWorld();
            if (inverseDirty)
            {
                Matrix4x4.Invert(worldMatrix, out worldInverse);
                inverseDirty = false;
            }
            return worldInverse;
        }
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentT != null) t = t.parentT;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public IEnumerable<Transform> Children()
    {
        // Reads the live list by index, so changing it mid-loop does not throw, but removing the
        // current child makes the loop pass over the next one.
        for (int i = 0; i < children.Count; i++) yield return children[i];
    }

    /// <summary>
    /// Points take scale, rotation and translation, vectors drop the translation, directions take
    /// rotation only. At (10, 0, 0) with scale 2, (1, 0, 0) becomes (12, 0, 0), (2, 0, 0) and (1,
    /// 0, 0) respectively.
    /// </summary>
    public Vec3 TransformPoint(Vec3 p) => Vec3.Transform(p, localToWorldMatrix);
    public Vec3 InverseTransformPoint(Vec3 p) => Vec3.Transform(p, worldToLocalMatrix);
    public Vec3 TransformDirection(Vec3 d) => Vec3.Transform(d, rotation);
    public Vec3 InverseTransformDirection(Vec3 d) => Vec3.Transform(d, Quat.Inverse(rotation));
    public Vec3 TransformVector(Vec3 v) => Vec3.TransformNormal(v, localToWorldMatrix);
    public Vec3 InverseTransformVector(Vec3 v) => Vec3.TransformNormal(v, worldToLocalMatrix);

    public void SetPositionAndRotation(Vec3 pos, Quat rot)
    {
        rotation = rot;
        position = pos;
    }

    public void SetLocalPositionAndRotation(Vec3 pos, Quat rot)
    {
        localRotation = rot;
        localPosition = pos;
    }

    public void Translate(Vec3 translation, Space relativeTo = Space.Self)
    {
        // In Self space the step follows the object's axes but not its scale, so its length is in
        // world units.
        position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    public void Translate(Vec3 translation, Transform relativeTo) => position += relativeTo.TransformDirection(translation);

    public void Rotate(Vec3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotations.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; on the left, as below, about
        // the world's.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vec3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Rotations.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vec3 point, Vec3 axis, float angle)
    {
        var q = Rotations.AngleAxis(angle, axis);
        // The offset from the pivot is turned first, then the object itself: around the origin, 90
        // degrees about Y carries (0, 0, 1) to (1, 0, 0).
        position = point + Vec3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vec3 worldPosition) => LookAt(worldPosition, Vec3.UnitY);

    public void LookAt(Vec3 worldPosition, Vec3 worldUp)
    {
        var d = worldPosition - position;
        // A target at the object's own position gives no direction; skipping it keeps the current
        // rotation, where LookRotation would return identity.
        if (d.LengthSquared() > 1e-12f) rotation = Rotations.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Reparents; with worldPositionStays the world pose and scale are kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        // Starts at newParent itself, so parenting to oneself is refused too. A cycle would make
        // the upward walks endless; checking before any change leaves the hierarchy intact on a
        // throw.
        for (var t = newParent; t != null; t = t.parentT)
            if (t == this) throw new InvalidOperationException($"Cannot parent {name} under its own descendant");
        Vec3 wp = default, ws = default;
        Quat wr = default;
        // Must be read before the links change, since all three go through parentT.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var g = gameObject;
        if (parentT != null) parentT.children.Remove(this);
        else if (g.inScene) g.world.RemoveRoot(g);
        parentT = newParent;
        if (newParent != null) newParent.children.Add(this);
        else if (g.inScene) g.world.AddRoot(g);
        if (worldPositionStays)
        {
            rotation = wr;
            var ps = newParent?.lossyScale ?? Vec3.One;
            // Divides out the new parent's scale: a world scale of 2 under a parent of 4 becomes
            // 0.5.
            localScale = new Vec3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            position = wp;
        }
        // Needed when the local values were left alone: they now mean another world pose, and the
        // new parent may be dirty while this transform is still clean.
        Changed();
        OnParentChanged();
        // Comes last so that enable and disable hooks see the new parent and the final pose.
        g.world.RefreshActive(g);
    }

    /// <summary>
    /// A parent axis scaled to zero cannot be divided out, so the value is kept instead of becoming
    /// infinite.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex()
    {
        if (parentT != null) return parentT.children.IndexOf(this);
        return gameObject.world.roots.IndexOf(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        var list = parentT?.children;
        if (list != null)
        {
            list.Remove(this);
            // Clamped after the removal, so index is the final place: moving A to 2 in A, B, C
            // gives B, C, A, and int.MaxValue means last.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (gameObject.inScene)
        {
            var roots = gameObject.world.roots;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
        }
        // The order changed but the pose did not, so the version moves without marking anything
        // dirty.
        version++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Direct child by name, or a path "a/b".</summary>
    public Transform? Find(string path)
    {
        // Each part must equal a child's name exactly; among equal names the first in sibling
        // order wins, and inactive children count.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk begins with this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parentT)
            if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Backwards because SetParent removes the child from this list. World poses are kept, and
        // children in the scene join the roots in reverse order.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }
}
