using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>One tank a destruction trigger watches: its root, and its respawn controller once it has one.</summary>
public sealed class Trigger_Tank_Information
{
    public Transform? Root_Transform;
    public Respawn_Controller_CS? Respawn_Script;
    public bool Is_Registered;
}
