using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// A mesh that is a shared unit mesh stretched along its own axes: the same triangles, each position
/// the unit's times <see cref="Scale"/>, normals the unit's carried through the stretch. When
/// <see cref="UvsMatch"/> the texture coordinates are the unit's too. A backend can then draw every
/// size of one shape as instances of the one unit mesh.
/// </summary>
public readonly record struct UnitShape(Mesh Mesh, Vector3 Scale, bool UvsMatch)
{
    /// <summary>The stretch, to be applied before an object's own world matrix.</summary>
    public Matrix4x4 Matrix => Matrix4x4.CreateScale(Scale);
}
