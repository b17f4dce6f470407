/*
 * Puts one gravity-free hull with a box collider and a drive into a headless host, with no ground
 * or wheels to disturb the drive's numbers. The constructor changes the global input type,
 * assembles the hull in one build block and steps once. Command then writes the inputs and steps
 * frame by frame. Dispose restores the global input type, so a rig left undisposed leaks its
 * setting into later tests.
 */
using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>A hull body with a drive and nothing else, floating without gravity, for exact drive numbers.</summary>
public sealed class DriveRig : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the input type before
    /// the constructor overwrites it.
    /// </summary>
    private readonly int storedInputType = General_Settings_CS.Input_Type;

    public DriveRig(int inputType = 2, Action<Drive_Control_CS>? setUp = null)
    {
        General_Settings_CS.Input_Type = inputType;
        var body = Host.Engine.CreateObject("MainBody");
        Host.Engine.BeginBuild();
        Body = body.AddComponent<Rigidbody>();
        Body.UseGravity = false;
        Body.Mass = 1000f;
        body.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        Drive = body.AddComponent<Drive_Control_CS>();
        Drive.Acceleration_Curve = Curve.Linear(0f, 0f, 1f, 1f);
        // Runs after the defaults and before EndBuild, so a caller can replace any value set above
        // before the first step.
        setUp?.Invoke(Drive);
        Host.Engine.EndBuild();
        Host.Step();
    }

    public HeadlessHost Host { get; } = new();

    public Rigidbody Body { get; }

    public Drive_Control_CS Drive { get; }

    /// <summary>Writes the commands the way an input would, then runs frames.</summary>
    public void Command(float left, float right, float turnBrake = 0f, bool pivot = false, int frames = 1, float frameTime = 0.02f)
    {
        // The inputs are written again before each step, so every frame starts from the same
        // command whatever the last one left behind.
        for (int i = 0; i < frames; i++)
        {
            Drive.Stop_Flag = left == 0f && right == 0f;
            Drive.L_Input_Rate = left;
            Drive.R_Input_Rate = right;
            Drive.Turn_Brake_Rate = turnBrake;
            Drive.Pivot_Turn_Flag = pivot;
            Host.Step(1, frameTime);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        General_Settings_CS.Input_Type = storedInputType;
    }
}
