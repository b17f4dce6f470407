using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the camera rotation inputs; the turn speed grows with the field of view.</summary>
public class Camera_Rotation_Input_00_Base_CS : Component
{
    protected Camera_Rotation_CS rotationScript = null!;
    protected float multiplier;

    public virtual void Prepare(Camera_Rotation_CS rotationScript) => this.rotationScript = rotationScript;

    public virtual void Get_Input()
    {
    }

    protected void Update_Multiplier()
    {
        float fov = rotationScript.Main_Camera?.FieldOfView ?? 15f;
        multiplier = Maths.Lerp(0.1f, 2f, fov / 15f);
    }
}
