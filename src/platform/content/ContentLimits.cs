namespace Tankbattle.Platform;

/// <summary>
/// The bounds every content file is checked against, in one place, so the checker, the loaders
/// and their messages agree. They keep a bad file from breaking the simulation or the memory.
/// </summary>
public static class ContentLimits
{
    /// <summary>Largest content file, input script or preferences file read, in bytes.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Deepest nesting of arrays and objects in a JSON file.</summary>
    public const int MaxJsonDepth = 64;

    /// <summary>Positions stay within this many metres of the origin on every axis.</summary>
    public const float WorldBound = 100_000f;

    /// <summary>Sizes (boxes, radii, heights, cells) lie between these, in metres.</summary>
    public const float MinSize = 0.001f;

    public const float MaxSize = 10_000f;

    /// <summary>Object scales lie between these, on every axis.</summary>
    public const float MinScale = 0.001f;

    public const float MaxScale = 1_000f;

    /// <summary>Rotations (Euler degrees) stay within a hundred turns either way.</summary>
    public const float MaxAngle = 36_000f;

    /// <summary>Designer numbers in general stay within this magnitude, far beyond any tuning the game needs.</summary>
    public const float MaxMagnitude = 1e7f;

    /// <summary>Components on one object.</summary>
    public const int MaxComponents = 64;

    /// <summary>Objects built from one scene file or one instantiation.</summary>
    public const int MaxObjects = 20_000;

    /// <summary>Items of one designer list (references, numbers, vertices); a longer one is refused before anything resolves it.</summary>
    public const int MaxListItems = 65_536;

    /// <summary>Entries of one list in a recipe (flat areas, ramps, bump patches, obstacles).</summary>
    public const int MaxRecipeItems = 256;

    /// <summary>Points of one line in a terrain recipe (a road, a river, a canyon's pass).</summary>
    public const int MaxPathPoints = 64;

    /// <summary>Trees one terrain grows, all its forests together; each is a collider the physics and navigation see.</summary>
    public const int MaxTrees = 3000;

    /// <summary>Segments around a cylinder or sphere, and rings of a sphere.</summary>
    public const int MaxSegments = 256;

    /// <summary>Subdivisions of a plane along each side.</summary>
    public const int MaxSubdivisions = 512;

    /// <summary>Points along one side of a height field (512 cells).</summary>
    public const int MaxGridSide = 513;

    /// <summary>Entries of the scene list; each names a scene file the checker reads.</summary>
    public const int MaxScenes = 1024;

    /// <summary>
    /// Items of one array in a scene, template or recipe file: the longest list the game reads is a
    /// height field's. A flat array of a million objects would cost far more memory than the file.
    /// </summary>
    public const int MaxArrayItems = MaxGridSide * MaxGridSide;

    public static string Range(float min, float max) =>
        $"from {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}
