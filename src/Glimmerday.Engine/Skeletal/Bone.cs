/*
 * Holds one bone's local pose and turns it into a 2D affine transform that attachments and bone
 * objects read. Timelines write the local values, then UpdateWorldTransform combines them with the
 * parent's world values, or with the skeleton's placement for a root. Setting a local value leaves
 * the world values stale until that call, and parents must be updated before children.
 */
using System.Numerics;

namespace Glimmerday.Engine.Skeletal;

/// <summary>A posed bone: its local pose (which animations change) and the world transform computed from it.</summary>
public sealed class Bone
{
    private readonly List<Bone> _children = new();

    public Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        // Only the parent's child list and the local pose are filled in here; world values stay
        // zero until the first UpdateWorldTransform.
        parent?._children.Add(this);
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public IReadOnlyList<Bone> Children => _children;

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    // World transform: world = (A x + B y + WorldX, C x + D y + WorldY).
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    /// <summary>Rotation of the bone's x axis in skeleton space, degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * 180f / MathF.PI;
    /// <summary>
    /// A column length, so a mirrored axis still reports a positive scale.
    /// </summary>
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);

    /// <summary>
    /// Matrix3x2 multiplies row vectors, so B and C swap places compared with the formula above.
    /// </summary>
    public Matrix3x2 WorldMatrix => new(A, C, B, D, WorldX, WorldY);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    /// <summary>Computes this bone's world transform from its parent's (which must be up to date).</summary>
    public void UpdateWorldTransform()
    {
        var rad = Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent == null)
        {
            // The skeleton's scale multiplies whole rows, after the bone's rotation, so it mirrors
            // in skeleton space: X 5 with skeleton scale -1 and position 10 gives WorldX 5.
            var s = Skeleton;
            A = la * s.ScaleX; B = lb * s.ScaleX; C = lc * s.ScaleY; D = ld * s.ScaleY;
            WorldX = X * s.ScaleX + s.X;
            WorldY = Y * s.ScaleY + s.Y;
            return;
        }
        var p = Parent;
        // Parent matrix times local matrix. Under an unscaled parent at the origin turned 90
        // degrees, a child at (10, 0) lands at (0, 10).
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    public Vector2 LocalToWorld(float x, float y) => new(A * x + B * y + WorldX, C * x + D * y + WorldY);

    public Vector2 WorldToLocal(Vector2 world)
    {
        var det = A * D - B * C;
        // A zero scale on either axis flattens the transform and leaves no inverse, so the result
        // is the local origin instead of a division by zero.
        if (det == 0f) return Vector2.Zero;
        float x = world.X - WorldX, y = world.Y - WorldY;
        return new Vector2((D * x - B * y) / det, (A * y - C * x) / det);
    }

    public override string ToString() => Data.Name;
}
