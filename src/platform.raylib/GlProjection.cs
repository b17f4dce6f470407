using System.Numerics;

namespace Tankbattle.Platform.Raylib;

/// <summary>OpenGL clip-space projections (depth −1..1, eye looking along −z) as row-vector matrices.</summary>
public static class GlProjection
{
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Maths.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>A box of half-size (halfWidth, halfHeight) in front of the eye, from near to far.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) =>
        new(
            1f / halfWidth, 0f, 0f, 0f,
            0f, 1f / halfHeight, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);

    /// <summary>Screen pixels (top-left origin) to clip space, for the interface pass.</summary>
    public static Matrix4x4 Screen(float width, float height) =>
        new(
            2f / width, 0f, 0f, 0f,
            0f, -2f / height, 0f, 0f,
            0f, 0f, -1f, 0f,
            -1f, 1f, 0f, 1f);

    /// <summary>The library stores matrices the other way round (column vectors).</summary>
    public static Matrix4x4 ToLibrary(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
