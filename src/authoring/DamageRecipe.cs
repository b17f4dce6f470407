namespace Tankbattle.Authoring;

/// <summary>What a tank recipe says about its toughness: hit points and thresholds of hull, turret and tracks, the track repair and the turret's flight.</summary>
internal sealed record DamageRecipe
{
    public static readonly string[] Keys =
    {
        "hullHp", "hullThreshold", "turretHp", "turretThreshold", "trackHp", "trackThreshold", "repairableTrack", "repairTime",
        "blowOff", "turretMass", "glacisArmour",
    };

    public float HullHp { get; init; } = 1000f;
    public float HullThreshold { get; init; } = 100f;
    public float TurretHp { get; init; } = 1000f;
    public float TurretThreshold { get; init; } = 100f;
    public float TrackHp { get; init; } = 1000f;
    public float TrackThreshold { get; init; } = 50f;
    public bool RepairableTrack { get; init; } = true;
    public float RepairTime { get; init; } = 20f;

    /// <summary>The lost turret flies off the hull as a loose body.</summary>
    public bool BlowOff { get; init; } = true;

    public float TurretMass { get; init; } = 400f;

    /// <summary>Multiplier of armour-piercing hits on the front plate; 0 for no extra plate.</summary>
    public float GlacisArmour { get; init; }

    public static DamageRecipe Read(RecipeReader? r)
    {
        var d = new DamageRecipe();
        if (r == null) return d;
        return new DamageRecipe
        {
            HullHp = r.Number("hullHp", d.HullHp, 1f, 1e7f),
            HullThreshold = r.Number("hullThreshold", d.HullThreshold, 0f, 1e7f),
            TurretHp = r.Number("turretHp", d.TurretHp, 1f, 1e7f),
            TurretThreshold = r.Number("turretThreshold", d.TurretThreshold, 0f, 1e7f),
            TrackHp = r.Number("trackHp", d.TrackHp, 1f, 1e7f),
            TrackThreshold = r.Number("trackThreshold", d.TrackThreshold, 0f, 1e7f),
            RepairableTrack = r.Flag("repairableTrack", d.RepairableTrack),
            RepairTime = r.Number("repairTime", d.RepairTime, 0.1f, 600f),
            BlowOff = r.Flag("blowOff", d.BlowOff),
            TurretMass = r.Number("turretMass", d.TurretMass, 1f, 1e6f),
            GlacisArmour = r.Number("glacisArmour", d.GlacisArmour, 0f, 10f),
        };
    }
}
