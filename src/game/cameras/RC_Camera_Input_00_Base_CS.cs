using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Base of the remote camera's inputs: each switches it, and while it is on writes its zoom and turning.</summary>
public class RC_Camera_Input_00_Base_CS : Component
{
    protected RC_Camera_CS rcCameraScript = null!;

    public virtual void Prepare(RC_Camera_CS rcCameraScript) => this.rcCameraScript = rcCameraScript;

    public virtual void Get_Input()
    {
    }

    /// <summary>Turning slows as the view narrows: from a at the narrowest toward b at 50 degrees and wider.</summary>
    protected float Turn_Multiplier(float a, float b)
    {
        var camera = rcCameraScript.RC_Camera;
        return Maths.Lerp(a, b, camera != null ? camera.FieldOfView / 50f : 1f);
    }
}
