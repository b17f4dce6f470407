/*
 * Feeds the camera rotation from the second stick's axes, scaled by the zoom-dependent multiplier
 * of the base class. Prepare must run first, as it stores the rotation script and looks up the
 * hull that Look_Forward uses. Each Get_Input call handles the look-forward button, refreshes the
 * multiplier and then writes both inputs.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Turns the camera with the second stick; a pad button looks straight ahead of the hull.</summary>
public class Camera_Rotation_Input_02_For_Single_Stick_Drive_CS : Camera_Rotation_Input_00_Base_CS
{
    protected Transform? bodyTransform;

    public override void Prepare(Camera_Rotation_CS rotationScript)
    {
        base.Prepare(rotationScript);
        // The first rigid body under the tank's root serves as the hull; if there is none,
        // Look_Forward does nothing.
        bodyTransform = (TankRoot.Of(Transform) ?? Transform.Root).GameObject.GetComponentInChildren<Rigidbody>()?.Transform;
    }

    protected bool Camera_On => rotationScript.Main_Camera != null && rotationScript.Main_Camera.Enabled;

    protected void Look_Forward()
    {
        if (bodyTransform != null && Input.GetKeyDown(General_Settings_CS.Camera_Look_Forward_Pad_Button))
            rotationScript.Look_At_Target(bodyTransform.Position + bodyTransform.Forward * 64f);
    }

    public override void Get_Input()
    {
        if (!Camera_On)
        {
            rotationScript.Horizontal_Input = 0f;
            rotationScript.Vertical_Input = 0f;
            return;
        }
        Look_Forward();
        // Has to precede the axis reads: at a field of view of 7.5 the multiplier is 1.05, so a
        // narrow view turns more slowly.
        Update_Multiplier();
        rotationScript.Horizontal_Input = Input.GetAxis("Horizontal2") * multiplier;
        rotationScript.Vertical_Input = Input.GetAxis("Vertical2") * multiplier * 0.5f;
    }
}
