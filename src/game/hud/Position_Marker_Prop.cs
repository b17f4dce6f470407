using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>One registered tank's position marker and the parts of the tank it follows.</summary>
public sealed class Position_Marker_Prop
{
    public Image Marker_Image = null!;

    /// <summary>The marker copy's top node: placed and turned on screen.</summary>
    public Transform Marker_Transform = null!;

    public Transform Root_Transform = null!;

    /// <summary>The node of the tank's main body (its first rigid body); looked up again when the body is replaced.</summary>
    public Transform? Body_Transform;

    /// <summary>The tank's brain; null for a tank only the player drives.</summary>
    public AI_CS? AI_Script;
}
