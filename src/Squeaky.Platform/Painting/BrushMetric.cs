using System.Numerics;
using System.Runtime.Intrinsics;

namespace Squeaky.Platform.Painting;

/// <summary>Squared brush distance of offsets given in the mesh's own space, four at a time.</summary>
internal interface IBrushMetric
{
    Vector128<float> DistanceSquared(Vector128<float> dx, Vector128<float> dy, Vector128<float> dz);
}

/// <summary>The brush lives in the mesh's own space.</summary>
internal readonly struct MeshSpaceMetric : IBrushMetric
{
    public Vector128<float> DistanceSquared(Vector128<float> dx, Vector128<float> dy, Vector128<float> dz) =>
        dx * dx + dy * dy + dz * dz;
}

/// <summary>
/// The brush is a sphere in world space: an offset is measured after the model matrix's linear part, so
/// rotation, non-uniform scale and shear all come out right. <c>|d·L|² = d (L Lᵀ) dᵀ</c> keeps six terms.
/// </summary>
internal readonly struct WorldSpaceMetric : IBrushMetric
{
    private readonly float _xx, _yy, _zz, _xy, _xz, _yz;

    public WorldSpaceMetric(in Matrix4x4 modelToWorld)
    {
        var x = new Vector3(modelToWorld.M11, modelToWorld.M12, modelToWorld.M13);
        var y = new Vector3(modelToWorld.M21, modelToWorld.M22, modelToWorld.M23);
        var z = new Vector3(modelToWorld.M31, modelToWorld.M32, modelToWorld.M33);
        _xx = Vector3.Dot(x, x);
        _yy = Vector3.Dot(y, y);
        _zz = Vector3.Dot(z, z);
        _xy = Vector3.Dot(x, y);
        _xz = Vector3.Dot(x, z);
        _yz = Vector3.Dot(y, z);
    }

    public Vector128<float> DistanceSquared(Vector128<float> dx, Vector128<float> dy, Vector128<float> dz) =>
        dx * (_xx * dx + 2f * (_xy * dy + _xz * dz)) + dy * (_yy * dy + 2f * _yz * dz) + _zz * dz * dz;

    /// <summary>
    /// The least and the most squared stretch of any local direction (smallest and largest eigenvalue of
    /// L Lᵀ): a local distance d stands for a world distance between d·√least and d·√most.
    /// </summary>
    public (float Least, float Most) StretchSquared()
    {
        double a = _xx, b = _yy, c = _zz, ab = _xy, ac = _xz, bc = _yz;
        var offDiagonal = ab * ab + ac * ac + bc * bc;
        if (offDiagonal == 0) return ((float)Math.Min(a, Math.Min(b, c)), (float)Math.Max(a, Math.Max(b, c)));
        // Closed-form eigenvalues of a symmetric 3x3 matrix.
        var mean = (a + b + c) / 3;
        double da = a - mean, db = b - mean, dc = c - mean;
        var p = Math.Sqrt((da * da + db * db + dc * dc + 2 * offDiagonal) / 6);
        var determinant = da * (db * dc - bc * bc) - ab * (ab * dc - bc * ac) + ac * (ab * bc - db * ac);
        var half = Math.Clamp(determinant / (2 * p * p * p), -1, 1);
        var angle = Math.Acos(half) / 3;
        var most = mean + 2 * p * Math.Cos(angle);
        var least = mean + 2 * p * Math.Cos(angle + 2 * Math.PI / 3);
        return ((float)Math.Max(0, least), (float)most);
    }
}
