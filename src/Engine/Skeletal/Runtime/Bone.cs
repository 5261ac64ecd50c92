namespace Engine.Skeletal;

/// <summary>A bone of a live skeleton: its local pose and, after <see cref="Skeleton.UpdateWorldTransform"/>, its world transform in skeleton units.</summary>
public sealed class Bone
{
    internal readonly List<Bone> ChildList = new();

    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        parent?.ChildList.Add(this);
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public IReadOnlyList<Bone> Children => ChildList;

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }
    public float ShearX { get; set; }
    public float ShearY { get; set; }

    /// <summary>The world matrix: x axis (A, C), y axis (B, D) and origin (WorldX, WorldY).</summary>
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>The direction of the bone's x axis in the world, in degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * Mathf.Rad2Deg;

    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation;
        ScaleX = Data.ScaleX; ScaleY = Data.ScaleY; ShearX = Data.ShearX; ShearY = Data.ShearY;
    }

    /// <summary>Computes the world transform from the local pose and the parent's world transform (the parent first).</summary>
    public void UpdateWorldTransform()
    {
        var (sx0, cx0) = SinCos(Rotation + ShearX);
        var (sy0, cy0) = SinCos(Rotation + 90 + ShearY);
        float la = cx0 * ScaleX, lb = cy0 * ScaleY;
        float lc = sx0 * ScaleX, ld = sy0 * ScaleY;
        if (Parent is not { } p)
        {
            float sx = Skeleton.ScaleX, sy = Skeleton.ScaleY;
            A = la * sx; B = lb * sx; C = lc * sy; D = ld * sy;
            WorldX = X * sx + Skeleton.X;
            WorldY = Y * sy + Skeleton.Y;
            return;
        }
        A = p.A * la + p.B * lc; B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc; D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    /// <summary>Sine and cosine of an angle in degrees, exact at quarter turns.</summary>
    internal static (float Sin, float Cos) SinCos(float degrees)
    {
        float q = degrees / 90f;
        if (q == MathF.Floor(q))
            return (((int)q % 4 + 4) % 4) switch { 0 => (0f, 1f), 1 => (1f, 0f), 2 => (0f, -1f), _ => (-1f, 0f) };
        float r = degrees * Mathf.Deg2Rad;
        return (MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>A point of the bone's space in skeleton space.</summary>
    public Vector2 LocalToWorld(float x, float y) => new(A * x + B * y + WorldX, C * x + D * y + WorldY);

    /// <summary>A point of skeleton space in the bone's space (zero for a degenerate bone).</summary>
    public Vector2 WorldToLocal(float x, float y)
    {
        float det = A * D - B * C;
        if (det == 0) return Vector2.zero;
        float dx = x - WorldX, dy = y - WorldY;
        return new Vector2((dx * D - dy * B) / det, (dy * A - dx * C) / det);
    }

    /// <summary>The bone's world position (skeleton units, no pixel factor) taken through a transform's local-to-world mapping.</summary>
    public Vector3 GetWorldPosition(Transform transform) => transform.TransformPoint(new Vector3(WorldX, WorldY, 0));

    public override string ToString() => Data.Name;
}
