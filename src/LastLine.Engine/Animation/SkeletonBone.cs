using System.Numerics;

namespace LastLine.Engine.Animation;

/// <summary>
/// A bone of a skeleton instance. <see cref="X"/>, <see cref="Y"/>, <see cref="Rotation"/>, <see cref="ScaleX"/>
/// and <see cref="ScaleY"/> are its rest pose (the setup pose until code changes them, as an aim cross-hair that
/// follows a target); every frame the clips pose the bone starting from there, and where no clip keys a property
/// the rest value shows. The applied pose and the transform into skeleton space are the results of the last
/// <see cref="Skeleton.UpdateWorldTransform"/>.
/// </summary>
public sealed class SkeletonBone
{
    internal SkeletonBone(BoneData data, SkeletonBone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
        AX = X; AY = Y; ARotation = Rotation; AScaleX = ScaleX; AScaleY = ScaleY;
    }

    public BoneData Data { get; }
    public SkeletonBone? Parent { get; }
    public string Name => Data.Name;

    public float X, Y, Rotation, ScaleX, ScaleY;

    /// <summary>The pose applied in the last update.</summary>
    public float AX, AY, ARotation, AScaleX, AScaleY;

    /// <summary>Bone space to skeleton space: x' = A·x + B·y + WorldX, y' = C·x + D·y + WorldY.</summary>
    public float A { get; internal set; } = 1;
    public float B { get; internal set; }
    public float C { get; internal set; }
    public float D { get; internal set; } = 1;
    public float WorldX { get; internal set; }
    public float WorldY { get; internal set; }

    /// <summary>Position in skeleton space (the space of the node that carries the skeleton).</summary>
    public Vector2 SkeletonPosition => new(WorldX, WorldY);

    /// <summary>Direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float SkeletonRotation => MathF.Atan2(C, A) * (180f / MathF.PI);

    /// <summary>Bone space to skeleton space as a matrix (row-vector convention).</summary>
    public Matrix3x2 Matrix => new(A, C, B, D, WorldX, WorldY);

    public Vector2 LocalToSkeleton(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>Skeleton space into this bone's space.</summary>
    public Vector2 SkeletonToLocal(Vector2 p)
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        float x = p.X - WorldX, y = p.Y - WorldY;
        return new Vector2((D * x - B * y) / det, (A * y - C * x) / det);
    }

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void ResetApplied()
    {
        AX = X; AY = Y; ARotation = Rotation; AScaleX = ScaleX; AScaleY = ScaleY;
    }

    /// <summary>Computes the transform from the applied pose and the parent's (or the skeleton's) transform.</summary>
    internal void UpdateWorld(float skeletonScaleX, float skeletonScaleY, float skeletonX, float skeletonY)
    {
        float r = ARotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        float la = cos * AScaleX, lb = -sin * AScaleY, lc = sin * AScaleX, ld = cos * AScaleY;
        var p = Parent;
        if (p is null)
        {
            A = la * skeletonScaleX; B = lb * skeletonScaleX;
            C = lc * skeletonScaleY; D = ld * skeletonScaleY;
            WorldX = AX * skeletonScaleX + skeletonX;
            WorldY = AY * skeletonScaleY + skeletonY;
            return;
        }
        A = p.A * la + p.B * lc; B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc; D = p.C * lb + p.D * ld;
        WorldX = p.A * AX + p.B * AY + p.WorldX;
        WorldY = p.C * AX + p.D * AY + p.WorldY;
    }

    public override string ToString() => Name;
}
