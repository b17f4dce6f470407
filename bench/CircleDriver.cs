using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Bench;

/// <summary>Benchmark-only: writes a tank's drive commands every frame so it drives a braked circle for ever.</summary>
public sealed class CircleDriver : Component
{
    private Drive_Control_CS? drive;

    protected override void Start() => drive = GetComponent<Drive_Control_CS>();

    protected override void Update()
    {
        if (drive == null) return;
        drive.Stop_Flag = false;
        drive.L_Input_Rate = -1f;
        drive.R_Input_Rate = 0.7f;
        drive.Turn_Brake_Rate = 0.3f;
        drive.Pivot_Turn_Flag = false;
    }
}
