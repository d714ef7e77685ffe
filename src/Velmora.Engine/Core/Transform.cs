using System.Numerics;

namespace Velmora.Engine.Core;

/// <summary>
/// Position, rotation about z and scale of a scene object, relative to its parent.
/// Angles are degrees; <see cref="LocalEulerAngles"/>.Z is kept in [0, 360).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private float localAngle;
    private Vector3 localScale = Vector3.One;
    private long changedAt;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    internal List<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetLocalPosition(value);
    }

    /// <summary>The object's UI rectangle (its first), whose layout reads this position; null when it has none.</summary>
    internal UI.RectTransform? Rect { get; set; }

    private void SetLocalPosition(Vector3 value)
    {
        if (Rect is not null && value != localPosition) SceneObject.Host.LayoutChanged();
        localPosition = value;
        Changed();
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Changed();
        }
    }

    /// <summary>Rotation about z relative to the parent, degrees in [0, 360).</summary>
    public float LocalAngle
    {
        get => localAngle;
        set
        {
            localAngle = NormalizeAngle(value);
            Changed();
        }
    }

    private void Changed() => changedAt = SceneObject.Host.NextTransformStamp();

    /// <summary>
    /// The host's stamp of the latest change to this transform or any of its parents (position,
    /// angle, scale or parent): while it stays the same, the world position and angle do too.
    /// </summary>
    internal long ChainStamp
    {
        get
        {
            var stamp = changedAt;
            for (var p = Parent; p is not null; p = p.Parent)
                if (p.changedAt > stamp) stamp = p.changedAt;
            return stamp;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => new(0, 0, localAngle);
        set => LocalAngle = value.Z;
    }

    /// <summary>World rotation about z, degrees in [0, 360).</summary>
    public float Angle
    {
        get => Parent is null ? localAngle : NormalizeAngle(Parent.Angle + localAngle);
        set => LocalAngle = Parent is null ? value : value - Parent.Angle;
    }

    public Vector3 EulerAngles
    {
        get => new(0, 0, Angle);
        set => Angle = value.Z;
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set => SetLocalPosition(Parent is null ? value : Parent.InverseTransformPoint(value));
    }

    /// <summary>The object's own up direction in world space.</summary>
    public Vector3 Up
    {
        get
        {
            var (s, c) = SinCos(Angle);
            return new Vector3(-s, c, 0);
        }
    }

    public Vector3 Right
    {
        get
        {
            var (s, c) = SinCos(Angle);
            return new Vector3(c, s, 0);
        }
    }

    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * localScale;
        var (s, c) = SinCos(localAngle);
        var rotated = new Vector3(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c, scaled.Z);
        var inParent = rotated + localPosition;
        return Parent is null ? inParent : Parent.TransformPoint(inParent);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        var d = inParent - localPosition;
        var (s, c) = SinCos(-localAngle);
        var unrotated = new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z);
        return new Vector3(Div(unrotated.X, localScale.X), Div(unrotated.Y, localScale.Y), Div(unrotated.Z, localScale.Z));
    }

    /// <summary>Moves by <paramref name="delta"/> given in the object's own axes.</summary>
    public void Translate(Vector3 delta)
    {
        var (s, c) = SinCos(Angle);
        Position += new Vector3(delta.X * c - delta.Y * s, delta.X * s + delta.Y * c, delta.Z);
    }

    public void Translate(float x, float y, float z = 0) => Translate(new Vector3(x, y, z));

    /// <summary>Rotates about z by <paramref name="degrees"/> (positive is counter-clockwise).</summary>
    public void Rotate(float degrees) => LocalAngle = localAngle + degrees;

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                Log.Error($"Cannot parent \"{SceneObject.Name}\" under its own child \"{parent!.SceneObject.Name}\".");
                return;
            }
        }

        var world = Position;
        var angle = Angle;
        SceneObject.Host.LayoutChanged();
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Changed();
        if (keepWorldPosition)
        {
            Position = world;
            Angle = angle;
        }

        SceneObject.OnParentChanged();
    }

    /// <summary>The child at <paramref name="index"/>, or null (logged) when there is none.</summary>
    public Transform? GetChild(int index)
    {
        if (index >= 0 && index < children.Count) return children[index];
        Log.Error($"\"{SceneObject.Name}\" has no child at index {index} (it has {children.Count}).");
        return null;
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? SceneObject.Host.RootIndex(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        SceneObject.Host.LayoutChanged();
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    /// <summary>A direct child by name, or a descendant by a "/"-joined path of names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.SceneObject.Name == name && !child.SceneObject.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }

            if (next is null) return null;
            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public static float NormalizeAngle(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        return a >= 360f ? 0f : a;
    }

    private static (float Sin, float Cos) SinCos(float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        return MathF.SinCos(r);
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
