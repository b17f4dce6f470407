namespace Tankbattle.Platform;

/// <summary>The form a carving obstacle cuts out of the walkable ground.</summary>
public enum NavigationObstacleShape
{
    /// <summary>A box along the object's axes: Center and Size.</summary>
    Box,

    /// <summary>An upright cylinder: Center, Radius and Height.</summary>
    Cylinder,
}
