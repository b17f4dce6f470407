using System.Globalization;
using Marrowind.Tarvok;
using Tankbattle.Platform;

/// <summary>
/// What the tank store tells of a tank, read from the tank itself (the figures its recipe gave it), so
/// the store can never promise a speed or a gun that the battle does not deliver.
/// </summary>
public readonly record struct TankFigures(string Power, string Speed, string Weight, string Durability)
{
    /// <summary>The figures of a generated tank: its shell's damage, its top speed, its hull's mass and its hull's hit points.</summary>
    public static TankFigures? Of(GameObject tank)
    {
        var drive = tank.GetComponentInChildren<Drive_Control_CS>(includeInactive: true);
        var gun = tank.GetComponentInChildren<Bullet_Generator_CS>(includeInactive: true);
        var hull = tank.GetComponentInChildren<MainBody_Setting_CS>(includeInactive: true);
        var damage = tank.GetComponentInChildren<Damage_Control_Center_CS>(includeInactive: true);
        if (drive == null || gun == null || hull == null || damage == null) return null;
        var c = CultureInfo.InvariantCulture;
        return new TankFigures(
            MathF.Round(gun.Attack_Point).ToString("0", c) + " per shell",
            MathF.Round(drive.Max_Speed * 3.6f).ToString("0", c) + " km/h",
            (hull.Body_Mass / 1000f).ToString("0.0", c) + " t",
            MathF.Round(damage.MainBody_HP).ToString("0", c) + " HP");
    }
}
