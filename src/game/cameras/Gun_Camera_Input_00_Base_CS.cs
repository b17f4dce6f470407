using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the gun camera inputs: switching into and out of the gun sight, and its zoom.</summary>
public class Gun_Camera_Input_00_Base_CS : Component
{
    protected Gun_Camera_CS gunCameraScript = null!;

    public virtual void Prepare(Gun_Camera_CS gunCameraScript) => this.gunCameraScript = gunCameraScript;

    public virtual void Get_Input()
    {
    }

    /// <summary>Toggles the gun sight on each press, or holds it while the key is down when the settings ask for that.</summary>
    protected void Switch_With(int key)
    {
        if (General_Settings_CS.Gun_Camera_While_Pressing)
        {
            if (Input.GetKeyDown(key)) gunCameraScript.Switch_Mode(2);
            else if (Input.GetKeyUp(key)) gunCameraScript.Switch_Mode(1);
        }
        else if (Input.GetKeyDown(key))
        {
            gunCameraScript.Switch_Mode(gunCameraScript.Is_On ? 1 : 2);
        }
    }
}
