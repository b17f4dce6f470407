using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Registers the scene's main light (the sun) where the effects can reach it.</summary>
public class Main_Light_Control_CS : Component
{
    public static Main_Light_Control_CS? Instance;

    [Designer("The scene's sun; the light on this object when not set.")]
    public Light? Main_Light;

    protected override void Awake()
    {
        if (Main_Light == null) Main_Light = GetComponent<Light>();
        Instance = this;
    }
}
