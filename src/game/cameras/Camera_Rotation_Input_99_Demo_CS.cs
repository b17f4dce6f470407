/*
 * Drives the rotation without a player: a slow sine of the frame count gives the yaw, and the
 * pitch chases a random angle that is replaced once reached.
 */
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>Sways the camera by itself for demonstrations, drifting between random vertical angles.</summary>
public class Camera_Rotation_Input_99_Demo_CS : Camera_Rotation_Input_00_Base_CS
{
    protected float targetVerticalAngle;

    public override void Get_Input()
    {
        rotationScript.Horizontal_Input = MathF.Sin(Time.FrameCount * 0.002f) * 0.1f;
        float difference = Maths.DeltaAngle(rotationScript.Transform.EulerAngles.Z, targetVerticalAngle);
        if (MathF.Abs(difference) <= 0.1f)
        {
            targetVerticalAngle = Random.Range(0f, 10f);
            rotationScript.Vertical_Input = 0f;
        }
        else
        {
            // Rotate subtracts the vertical input, hence the minus sign. From pitch 2 toward 6 the
            // difference is 4, giving -0.8 times the frame time; from 5 degrees upward the rate is
            // capped at 1.
            rotationScript.Vertical_Input = -Math.Clamp(MathF.Abs(difference) / 5f, 0f, 1f) * Maths.Sign(difference) * Time.DeltaTime;
        }
    }
}
