using System.Numerics;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// The one place where the game's left-handed frame (z forward) meets the right-handed drawing
/// library: every position, direction and matrix going to the GPU passes through here with z
/// negated, and triangle winding is reversed once when a mesh is uploaded. Matrices are
/// System.Numerics row-vector matrices (v' = v × M).
/// </summary>
public static class RightHandedMirror
{
    /// <summary>The reflection z → −z.</summary>
    public static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>A model matrix for a mesh uploaded in its own (game) coordinates: the game's world pose, then the mirror.</summary>
    public static Matrix4x4 Model(Matrix4x4 gameWorld) => gameWorld * Flip;

    /// <summary>
    /// A view matrix from the game's world-to-camera matrix (camera looking along +z): mirrored
    /// world in, the library's eye space (looking along −z) out.
    /// </summary>
    public static Matrix4x4 View(Matrix4x4 gameWorldToCamera) => Flip * gameWorldToCamera * Flip;

    /// <summary>Triangle indices with each triangle's winding reversed (a, b, c → a, c, b).</summary>
    public static int[] Winding(int[] triangles)
    {
        var r = new int[triangles.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            r[t] = triangles[t];
            r[t + 1] = triangles[t + 2];
            r[t + 2] = triangles[t + 1];
        }
        return r;
    }
}
