/*
 * Stores local position, rotation and scale, and derives the world matrix and rotation from them
 * on demand. Setters write local values and call MarkDirty, which flags the subtree; a world read
 * goes through EnsureWorld, which first brings the stale ancestors up to date. World setters
 * convert their value into the parent's space and then use the local setters. SetParent hands the
 * relinking to World.Reparent, which calls AttachTo and keeps scene roots and activity flags in
 * step, and afterwards restores the world pose if asked.
 */
using System.Collections;

namespace ZelvonDrift.Engine;

/// <summary>
/// Position, rotation and scale of an object and its place in the hierarchy.
/// World values are cached and recomputed lazily when this or any parent changes.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    internal Vector3 localPos;
    internal Quaternion localRot = Quaternion.Identity;
    internal Vector3 localScl = Vector3.One;
    internal Transform? parentTransform;
    internal readonly List<Transform> children = new();
    /// <summary>
    /// While this is set, the whole subtree below is stale too; MarkDirty relies on that to stop
    /// early. It starts true so that the first world read computes the cache.
    /// </summary>
    private bool dirty = true;

    // Counts the times the world pose went stale. Whoever reads the pose after noting the count can tell it is
    // unchanged while the count is: the physics skips bodies and static colliders nothing has moved.
    internal int moves;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    /// <summary>Set whenever the transform changes; game code clears it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => GetLocalPosition();
        set
        {
            SetLocalPosition(value);
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set
        {
            // Normalizing on the way in keeps the rotation a pure turn; a default, all-zero
            // quaternion becomes identity.
            localRot = Normalized(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScl;
        set
        {
            localScl = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => localRot.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return worldMatrix.Translation;
        }
        set
        {
            // The value is converted with the parent's matrix alone, so this transform's own
            // rotation and scale play no part.
            if (parentTransform is null) localPosition = value;
            else localPosition = parentTransform.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
        set
        {
            // Undoing the parent's rotation first makes parent * local give back the requested
            // world rotation.
            if (parentTransform is null) localRotation = value;
            else localRotation = Quaternion.Inverse(parentTransform.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale as far as it can be told apart from rotation (exact without skew).</summary>
    public Vector3 lossyScale
    {
        get
        {
            // Multiplies scales component by component up to the root: 2 under a parent of 3 gives
            // 6 on that axis. Rotations between the levels are ignored.
            var s = localScl;
            for (var p = parentTransform; p is not null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Local-to-world matrix in System.Numerics' row-vector form (<c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            // A zero scale on an axis leaves the matrix without an inverse. Identity is returned
            // then, so InverseTransformPoint gives its point back unchanged.
            return Matrix4x4.Invert(worldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each setter consults only the parent's pose, so the first write does not disturb the
        // second.
        this.rotation = rotation;
        this.position = position;
    }

    public void GetPositionAndRotation(out Vector3 position, out Quaternion rotation)
    {
        position = this.position;
        rotation = this.rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        // Writes both values before a single MarkDirty, so the subtree is walked at most once.
        SetLocalPosition(localPosition);
        localRot = Normalized(localRotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);
    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));
    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));

    /// <summary>Like <see cref="TransformDirection(Vector3)"/> but scaled.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Self space uses the rotation only, so scale does not stretch the step: (0, 0, 3) moves
        // an object of scale 2 by 3 world units along its forward axis.
        position += relativeTo == Space.World ? translation : TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform? relativeTo)
    {
        position += relativeTo is null ? translation : relativeTo.TransformDirection(translation);
    }

    /// <summary>Rotates by Euler angles (degrees, Z then X then Y) about local or world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's. Swapping the operands would swap the two modes.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) => Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // A local axis is first brought into world space, so one world-space multiplication below
        // serves both modes.
        if (relativeTo == Space.Self) axis = TransformDirection(axis);
        // An axis of nearly zero length has no direction to normalize, so the call does nothing.
        if (axis.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.AngleAxis(angle, Vector3.Normalize(axis)) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.AngleAxis(angle, Vector3.Normalize(axis));
        // Turns the offset from the pivot and adds it back. With the pivot at (1, 0, 0), the
        // object at (3, 0, 0) and 180 degrees about Y, the offset (2, 0, 0) becomes (-2, 0, 0) and
        // the object lands at (-1, 0, 0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    /// <summary>Turns +Z toward the point with +Y as close to <paramref name="worldUp"/> as it can be.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target within about a millionth of a unit gives no usable direction; the present
        // rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (ReferenceEquals(parent, parentTransform)) return;
        // A cycle would make the upward walks, such as root and lossyScale, run forever, so it is
        // refused before anything changes.
        if (parent is not null && (ReferenceEquals(parent, this) || parent.IsChildOf(this)))
        {
            Debug.LogError($"Cannot parent '{name}' under its own child '{parent.name}'");
            return;
        }
        if (parent is not null && parent.destroyed)
        {
            Debug.LogError($"Cannot parent '{name}' under destroyed '{parent.name}'");
            return;
        }
        // The world pose has to be read while the old parent is still linked; after Reparent the
        // same properties would answer relative to the new one.
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        World.Reparent(this, parent);
        if (worldPositionStays)
        {
            var parentScale = parent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 6 under a parent of 3 becomes a
            // local 2. An axis where the parent's scale is zero takes the world value as it is.
            localScl = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            localRot = parent is null ? worldRot : Normalized(Quaternion.Inverse(parent.rotation) * worldRot);
            // Reparent can switch scripts on or off, and those may read the pose and refresh the
            // cache; the new scale and rotation must therefore be flagged again.
            MarkDirty();
            position = worldPos;
        }
        else
        {
            MarkDirty();
        }
    }

    // Hierarchy bookkeeping only; callers fix up local values.
    internal void AttachTo(Transform? parent, int index = -1)
    {
        // Cached walks compare this counter, so relinking has to bump it. A negative index, or one
        // past the end, appends. Scene roots and activity are not touched here; World.Reparent
        // handles them.
        World.hierarchyVersion++;
        parentTransform?.children.Remove(this);
        parentTransform = parent;
        if (parent is not null)
        {
            if (index < 0 || index > parent.children.Count) parent.children.Add(this);
            else parent.children.Insert(index, this);
        }
        MarkDirty();
    }

    public bool IsChildOf(Transform parent)
    {
        // The walk starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    /// <summary>A child by name, or a path like "Body/Wheel FL" below this transform.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Leading, trailing and doubled slashes yield empty parts, which are skipped:
            // "/Body//Wheel FL" finds the same child as "Body/Wheel FL".
            if (part.Length == 0) continue;
            Transform? next = null;
            // Looks at direct children only, and the first with the name wins. There is no
            // backtracking into a later sibling of the same name if the rest of the path is
            // missing.
            foreach (var c in t.children)
            {
                if (c.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex()
    {
        if (parentTransform is not null) return parentTransform.children.IndexOf(this);
        // Roots have no parent list, so their order is that of the scene's root list. The result
        // is -1 for an object that is not in it.
        return go.sceneData.roots.IndexOf(go);
    }

    public void SetSiblingIndex(int index)
    {
        var list = parentTransform?.children;
        World.hierarchyVersion++;
        if (list is not null)
        {
            // By reference: List.Remove would make the runtime's default comparer for Transform on first use.
            var at = list.Count - 1;
            while (at >= 0 && !ReferenceEquals(list[at], this)) at--;
            if (at >= 0) list.RemoveAt(at);
            // The range is taken after the removal. Among three siblings two remain, so
            // int.MaxValue clamps to 2 and the transform goes last.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            var roots = go.sceneData.roots;
            var at = roots.Count - 1;
            while (at >= 0 && !ReferenceEquals(roots[at], go)) at--;
            // A root that is not in the scene's list has no place to change, so hasChanged and the
            // order notice are skipped.
            if (at < 0) return;
            roots.RemoveAt(at);
            roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        }
        hasChanged = true;
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // Iterates a copy, because each SetParent removes an entry from the live list.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>Children in order; safe against children leaving during the loop.</summary>
    public IEnumerator<Transform> GetEnumerator()
    {
        for (var i = 0; i < children.Count; i++) yield return children[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Called when the order of this transform among its siblings changed (draw order in interfaces).</summary>
    internal virtual void OnSiblingOrderChanged() { }

    /// <summary>
    /// Position goes through this virtual pair so that a subclass can store it in another form;
    /// EnsureWorld must use it too, not localPos.
    /// </summary>
    internal virtual Vector3 GetLocalPosition() => localPos;

    internal virtual void SetLocalPosition(Vector3 value) => localPos = value;

    /// <summary>Copies local placement from a transform of the same kind (used by copies of trees).</summary>
    internal virtual void CopyLocalFrom(Transform source)
    {
        // Writes the fields without MarkDirty, so a pose already cached on this transform stays
        // until something marks it.
        localPos = source.localPos;
        localRot = source.localRot;
        localScl = source.localScl;
    }

    internal void MarkDirty()
    {
        // Set before the early return, so a write is noted even when the pose is already stale.
        // Below that return, moves grows only on the step from fresh to stale: ten writes between
        // two reads count once.
        hasChanged = true;
        if (dirty) return;
        dirty = true;
        moves++;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!dirty) return;
        // With row vectors the leftmost factor acts first: scale, then rotate, then move. Scale 2
        // and position (5, 0, 0) without rotation take the point (1, 0, 0) to (7, 0, 0).
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(GetLocalPosition());
        if (parentTransform is null)
        {
            worldMatrix = local;
            worldRotation = localRot;
        }
        else
        {
            // The parent must be fresh before its matrix is used. This also ensures that a fresh
            // transform has fresh ancestors, which the early stop in MarkDirty depends on.
            parentTransform.EnsureWorld();
            worldMatrix = local * parentTransform.worldMatrix;
            // Rotation is carried separately because the matrix mixes it with scale. Renormalizing
            // keeps rounding errors from building up down a deep chain.
            worldRotation = Normalized(parentTransform.worldRotation * localRot);
        }
        dirty = false;
    }

    private static Quaternion Normalized(Quaternion q)
    {
        var len = q.Length();
        if (len < 1e-12f) return Quaternion.Identity;
        // A quaternion that is already close to unit length is returned untouched, which avoids
        // needless rounding and a square root.
        return MathF.Abs(len - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    /// <summary>
    /// A divisor near zero returns the dividend, so a flattened parent does not put infinity or NaN
    /// into a child's scale.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
