using System.Collections;
using System.Numerics;

namespace Sideways.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and its ordered children.
/// Right-handed, metres, +Y up; right is local +X, up local +Y, forward local −Z. World values are
/// cached and recomputed only after a change above them.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    Vector3 localPositionField;
    Quaternion localRotationField = Quaternion.Identity;
    Vector3 localScaleField = Vector3.One;

    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    bool worldDirty = true;

    internal Transform? parentField;
    internal List<Transform> children = new();

    /// <summary>Set whenever the transform changes; the game may clear it.</summary>
    public bool hasChanged { get; set; }

    public Vector3 localPosition
    {
        get => localPositionField;
        set { localPositionField = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => localRotationField;
        set { localRotationField = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 localScale
    {
        get => localScaleField;
        set { localScaleField = value; Changed(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch X, heading Y, roll Z).</summary>
    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(localRotationField);
        set => localRotation = MathX.Euler(value);
    }

    public Vector3 position
    {
        get { UpdateWorld(); return worldPosition; }
        set
        {
            if (parentField == null) localPosition = value;
            else localPosition = parentField.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            if (parentField == null) localRotation = value;
            else localRotation = Quaternion.Inverse(parentField.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    /// <summary>The world scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get { UpdateWorld(); return worldScale; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(-Vector3.UnitZ, rotation);
        set => rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = MathX.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = MathX.FromToRotation(Vector3.UnitY, value);
    }

    public Transform? parent
    {
        get => parentField;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentField != null) t = t.parentField;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parentField == null ? 0 : parentField.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentField == null) return;
        var list = parentField.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves the object under another parent (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept, else the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentField) return;
        for (var p = newParent; p != null; p = p.parentField)
            if (p == this) throw new InvalidOperationException($"{name} cannot become a child of its own child");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays) { pos = position; rot = rotation; scale = lossyScale; }

        parentField?.children.Remove(this);
        parentField = newParent;
        newParent?.children.Add(this);
        Lifecycle.ParentChanged(gameObject, newParent?.gameObject);

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                localPositionField = pos; localRotationField = rot; localScaleField = scale;
            }
            else
            {
                var ps = newParent.lossyScale;
                localPositionField = newParent.InverseTransformPoint(pos);
                localRotationField = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * rot);
                localScaleField = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        Changed();
        Lifecycle.RefreshActivation(gameObject);
    }

    static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public void SetPositionAndRotation(Vector3 worldPos, Quaternion worldRot)
    {
        rotation = worldRot;
        position = worldPos;
    }

    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        localPositionField = localPos;
        localRotationField = Quaternion.Normalize(localRot);
        Changed();
    }

    /// <summary>
    /// Finds a descendant by a path of child names separated by "/" ("body/body/windows"), each
    /// step taking the first child of that name; null when a step has no such child.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0)
            {
                Transform? next = null;
                var list = current.children;
                for (int i = 0; i < list.Count; i++)
                    if (part.SequenceEqual(list[i].gameObject.name)) { next = list[i]; break; }
                if (next == null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentField)
            if (t == other) return true;
        return false;
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        UpdateWorld();
        return worldPosition + Vector3.Transform(p * worldScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        UpdateWorld();
        var local = Vector3.Transform(p - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(Div(local.X, worldScale.X), Div(local.Y, worldScale.Y), Div(local.Z, worldScale.Z));
    }

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Rotates and scales a vector into world space.</summary>
    public Vector3 TransformVector(Vector3 v)
    {
        UpdateWorld();
        return Vector3.Transform(v * worldScale, worldRotation);
    }

    public Vector3 InverseTransformVector(Vector3 v)
    {
        var local = InverseTransformDirection(v);
        var s = lossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    /// <summary>Row-vector matrix (System.Numerics convention) from local to world space.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRotation) *
                   Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(delta) : delta;
    }

    /// <summary>Rotates by Euler angles in degrees, about local axes or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = localRotationField * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = localRotationField * q;
        else rotation = q * rotation;
    }

    /// <summary>Turns the object so that its forward (−Z) points at a world position.</summary>
    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public IEnumerator<Transform> GetEnumerator() => children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => children.GetEnumerator();

    /// <summary>
    /// Goes up whenever the world pose may have changed (a change here or above). The physics
    /// layer compares it to skip objects that did not move since it last looked.
    /// </summary>
    internal int poseVersion;

    void Changed()
    {
        hasChanged = true;
        poseVersion++;
        MarkDirty();
    }

    void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        poseVersion++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        if (parentField == null)
        {
            worldPosition = localPositionField;
            worldRotation = localRotationField;
            worldScale = localScaleField;
        }
        else
        {
            parentField.UpdateWorld();
            worldPosition = parentField.worldPosition +
                            Vector3.Transform(localPositionField * parentField.worldScale, parentField.worldRotation);
            worldRotation = Quaternion.Normalize(parentField.worldRotation * localRotationField);
            worldScale = parentField.worldScale * localScaleField;
        }
        worldDirty = false;
    }

    /// <summary>Moves this transform's place (values, parent, children) to a replacement of a derived type.</summary>
    internal void ReplaceWith(Transform replacement)
    {
        var go = gameObject;
        replacement.gameObject = go;
        replacement.localPositionField = localPositionField;
        replacement.localRotationField = localRotationField;
        replacement.localScaleField = localScaleField;
        replacement.parentField = parentField;
        if (parentField != null)
        {
            int i = parentField.children.IndexOf(this);
            parentField.children[i] = replacement;
        }
        for (int i = 0; i < children.Count; i++)
        {
            children[i].parentField = replacement;
            replacement.children.Add(children[i]);
        }
        children.Clear();
        replacement.worldDirty = true;
        go.components[0] = replacement;
        go.transformField = replacement;
        Lifecycle.TransformReplaced(this, replacement);
        isDestroyed = true;
    }

    /// <summary>Links under a parent keeping the local values, with no scene move or lifecycle calls.</summary>
    internal void SetParentSilently(Transform parent)
    {
        parentField?.children.Remove(this);
        parentField = parent;
        parent.children.Add(this);
        MarkDirtyForce();
    }

    /// <summary>Forgets parent and children (a fresh copy made field by field shares them otherwise).</summary>
    internal void ResetHierarchy()
    {
        parentField = null;
        children = new List<Transform>();
        worldDirty = true;
    }

    void MarkDirtyForce()
    {
        worldDirty = false;
        MarkDirty();
    }

    /// <summary>Copies the local values of another transform (used when copying templates).</summary>
    internal void CopyLocalValues(Transform source)
    {
        localPositionField = source.localPositionField;
        localRotationField = source.localRotationField;
        localScaleField = source.localScaleField;
        worldDirty = true;
    }
}
