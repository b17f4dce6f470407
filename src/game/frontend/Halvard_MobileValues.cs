/// <summary>The touch controls' values in one record: the driving stick and the sum of the aiming controls.</summary>
public readonly record struct Halvard_MobileValues(float DriveVertical, float DriveHorizontal, float AimVertical, float AimHorizontal);
