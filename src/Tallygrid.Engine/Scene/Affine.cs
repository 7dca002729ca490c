using Microsoft.Xna.Framework;

namespace Tallygrid.Engine;

/// <summary>
/// A 2D affine transform in world space (y up): x' = A*x + C*y + Tx, y' = B*x + D*y + Ty.
/// </summary>
public readonly struct Affine
{
    public readonly float A, B, C, D, Tx, Ty;

    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public Affine(float a, float b, float c, float d, float tx, float ty)
    {
        A = a; B = b; C = c; D = d; Tx = tx; Ty = ty;
    }

    /// <summary>Translation, then rotation (degrees, counter-clockwise), then scale.</summary>
    public static Affine FromTrs(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        if (rotationDegrees == 0f)
            return new Affine(scale.X, 0, 0, scale.Y, position.X, position.Y);
        float r = MathHelper.ToRadians(rotationDegrees);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Affine(cos * scale.X, sin * scale.X, -sin * scale.Y, cos * scale.Y, position.X, position.Y);
    }

    /// <summary>this ∘ other: applies <paramref name="other"/> first, then this.</summary>
    public Affine Multiply(in Affine o) => new(
        A * o.A + C * o.B,
        B * o.A + D * o.B,
        A * o.C + C * o.D,
        B * o.C + D * o.D,
        A * o.Tx + C * o.Ty + Tx,
        B * o.Tx + D * o.Ty + Ty);

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    public Vector2 Translation => new(Tx, Ty);

    public float Determinant => A * D - B * C;

    /// <summary>Rotation in degrees, counter-clockwise, of the transform's x axis.</summary>
    public float RotationDegrees => MathHelper.ToDegrees(MathF.Atan2(B, A));

    public float ScaleX => MathF.Sqrt(A * A + B * B);

    public float ScaleY
    {
        get
        {
            float sx = ScaleX;
            return sx == 0 ? MathF.Sqrt(C * C + D * D) : Determinant / sx;
        }
    }

    public bool TryInvert(out Affine inverse)
    {
        float det = Determinant;
        if (MathF.Abs(det) < 1e-12f)
        {
            inverse = Identity;
            return false;
        }
        float id = 1f / det;
        float a = D * id, b = -B * id, c = -C * id, d = A * id;
        inverse = new Affine(a, b, c, d, -(a * Tx + c * Ty), -(b * Tx + d * Ty));
        return true;
    }
}
