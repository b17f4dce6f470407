using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>Collision geometry: vertices in the collider's local frame and three indices per triangle.</summary>
public sealed class MeshData
{
    public Vector3[] Vertices = Array.Empty<Vector3>();

    /// <summary>Triangles whose front face winds clockwise when seen from outside, as the game's meshes do.</summary>
    public int[] Indices = Array.Empty<int>();

    public MeshData()
    {
    }

    public MeshData(Vector3[] vertices, int[] indices)
    {
        Vertices = vertices;
        Indices = indices;
    }
}
