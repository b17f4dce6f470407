/*
 * Turns a recipe into one immutable description of a tank, with a usable value for every setting.
 * The property initialisers double as the defaults: Read builds a plain instance and falls back on
 * it wherever the recipe is silent. It opens the named sections first, then fills the record from
 * them, handing the aiming, gun and damage sections to their own recipe types. Limits and the
 * check of tracks against hull live in Read alone, so a tank made with an initialiser or a "with"
 * copy skips them.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Authoring;

/// <summary>What a tank recipe says: the body's measures and masses, the running gear, the turret and gun, the drive and the paint.</summary>
internal sealed record TankRecipe
{
    public string Name { get; init; } = "Tank";

    /// <summary>Hostile unless a scene or spawn says otherwise, and then shown on the radar (tagged "Enemy" a few seconds into the battle).</summary>
    public bool Enemy { get; init; }

    /// <summary>
    /// Read from the key "base" of the paint section, not from a key named after the property.
    /// </summary>
    public Color Paint { get; init; } = new(0.36f, 0.4f, 0.25f);
    public Color SecondPaint { get; init; } = new(0.27f, 0.3f, 0.19f);
    public Color Dark { get; init; } = new(0.12f, 0.12f, 0.11f);

    public float HullLength { get; init; } = 6f;
    /// <summary>
    /// Read demands more than twice TrackWidth here. The defaults pass with 3 against 1.1.
    /// </summary>
    public float HullWidth { get; init; } = 3f;
    public float HullHeight { get; init; } = 1.1f;
    public float Clearance { get; init; } = 0.45f;
    public float GlacisAngle { get; init; } = 55f;
    public float HullMass { get; init; } = 2000f;

    public int RoadWheels { get; init; } = 5;
    public float WheelRadius { get; init; } = 0.38f;
    public float WheelWidth { get; init; } = 0.42f;
    public float WheelMass { get; init; } = 50f;
    /// <summary>
    /// Width of a single track; Read doubles it before comparing it with the hull. A value inside
    /// its own range of 0.1 to 2 can therefore still be refused.
    /// </summary>
    public float TrackWidth { get; init; } = 0.55f;
    public float SprocketRadius { get; init; } = 0.34f;
    public float IdlerRadius { get; init; } = 0.3f;
    public float Travel { get; init; } = 0.3f;
    /// <summary>
    /// Read gives this a lower limit of 1 and no upper one, so zero lies outside the range, while
    /// Damper may be zero.
    /// </summary>
    public float SpringRate { get; init; } = 30000f;
    public float Damper { get; init; } = 2500f;
    public float WheelFriction { get; init; } = 1.0f;
    public float WheelBase { get; init; } = 0.8f;

    public float TurretLength { get; init; } = 2.8f;
    public float TurretWidth { get; init; } = 2.2f;
    public float TurretHeight { get; init; } = 0.85f;
    /// <summary>
    /// The one number here whose range reaches below zero, from -5 to 5.
    /// </summary>
    public float TurretOffset { get; init; } = 0f;
    public float BarrelLength { get; init; } = 4f;
    public float BarrelRadius { get; init; } = 0.08f;

    public float Torque { get; init; } = 2000f;
    public float MaxSpeed { get; init; } = 8f;
    public float TurnBrakeDrag { get; init; } = 150f;
    public bool AllowPivotTurn { get; init; } = true;
    public float PivotTurnRate { get; init; } = 0.3f;
    /// <summary>
    /// The range for this and DecelerationTime starts at 0.01, which leaves zero out.
    /// </summary>
    public float AccelerationTime { get; init; } = 3f;
    public float DecelerationTime { get; init; } = 0.3f;
    public float Downforce { get; init; } = 8000f;

    public float CameraDistance { get; init; } = 12f;

    /// <summary>
    /// This initialiser, like those of Gun and Damage, matters only to a tank made without Read,
    /// which replaces all three with what the nested recipes return.
    /// </summary>
    public AimingRecipe Aiming { get; init; } = new();

    public GunRecipe Gun { get; init; } = new();

    public DamageRecipe Damage { get; init; } = new();

    public static TankRecipe Read(RecipeReader r)
    {
        // The keys listed for a section match those read from it below, so a new setting has to be
        // added in both places. Sections keep repeated names such as "width" and "mass" apart.
        var paint = r.Child("paint", "base", "second", "dark");
        var hull = r.Child("hull", "length", "width", "height", "clearance", "glacisAngle", "mass");
        var gear = r.Child("wheels", "roadWheels", "radius", "width", "mass", "trackWidth", "sprocketRadius", "idlerRadius",
            "travel", "spring", "damper", "friction", "wheelBase");
        var turret = r.Child("turret", "length", "width", "height", "offset", "barrelLength", "barrelRadius");
        var drive = r.Child("drive", "torque", "maxSpeed", "turnBrakeDrag", "allowPivotTurn", "pivotTurnRate",
            "accelerationTime", "decelerationTime", "downforce");
        var camera = r.Child("camera", "distance");
        // This section and the next two take their key lists from the types that read them, so
        // their settings are added there.
        var aiming = r.Child("aiming", AimingRecipe.Keys);
        var gun = r.Child("gun", GunRecipe.Keys);
        var damage = r.Child("damage", DamageRecipe.Keys);
        // Supplies the fallback values, so changing a property's initialiser also changes what an
        // omitted key yields.
        var d = new TankRecipe();
        // Defaults apply at two levels. If a section is null, "?." gives null and "??" takes the
        // default, so without a hull section HullLength is 6. If the section exists, the default
        // goes in as the reader's fallback for that key. Since "??" replaces only null, an
        // explicit 0 or false is kept.
        var recipe = new TankRecipe
        {
            Name = r.Text("name", d.Name),
            Enemy = r.Flag("enemy", d.Enemy),
            Paint = paint?.Colour("base", d.Paint) ?? d.Paint,
            SecondPaint = paint?.Colour("second", d.SecondPaint) ?? d.SecondPaint,
            Dark = paint?.Colour("dark", d.Dark) ?? d.Dark,
            HullLength = hull?.Number("length", d.HullLength, 2f, 20f) ?? d.HullLength,
            HullWidth = hull?.Number("width", d.HullWidth, 1f, 8f) ?? d.HullWidth,
            HullHeight = hull?.Number("height", d.HullHeight, 0.3f, 4f) ?? d.HullHeight,
            Clearance = hull?.Number("clearance", d.Clearance, 0.1f, 2f) ?? d.Clearance,
            GlacisAngle = hull?.Number("glacisAngle", d.GlacisAngle, 0f, 80f) ?? d.GlacisAngle,
            HullMass = hull?.Number("mass", d.HullMass, 10f, 1e6f) ?? d.HullMass,
            RoadWheels = gear?.Whole("roadWheels", d.RoadWheels, 2, 12) ?? d.RoadWheels,
            WheelRadius = gear?.Number("radius", d.WheelRadius, 0.1f, 2f) ?? d.WheelRadius,
            WheelWidth = gear?.Number("width", d.WheelWidth, 0.05f, 2f) ?? d.WheelWidth,
            WheelMass = gear?.Number("mass", d.WheelMass, 1f, 1e5f) ?? d.WheelMass,
            TrackWidth = gear?.Number("trackWidth", d.TrackWidth, 0.1f, 2f) ?? d.TrackWidth,
            SprocketRadius = gear?.Number("sprocketRadius", d.SprocketRadius, 0.1f, 2f) ?? d.SprocketRadius,
            IdlerRadius = gear?.Number("idlerRadius", d.IdlerRadius, 0.1f, 2f) ?? d.IdlerRadius,
            Travel = gear?.Number("travel", d.Travel, 0.02f, 2f) ?? d.Travel,
            SpringRate = gear?.Number("spring", d.SpringRate, 1f) ?? d.SpringRate,
            Damper = gear?.Number("damper", d.Damper, 0f) ?? d.Damper,
            WheelFriction = gear?.Number("friction", d.WheelFriction, 0f, 5f) ?? d.WheelFriction,
            WheelBase = gear?.Number("wheelBase", d.WheelBase, 0.3f, 1f) ?? d.WheelBase,
            TurretLength = turret?.Number("length", d.TurretLength, 0.5f, 10f) ?? d.TurretLength,
            TurretWidth = turret?.Number("width", d.TurretWidth, 0.5f, 8f) ?? d.TurretWidth,
            TurretHeight = turret?.Number("height", d.TurretHeight, 0.2f, 4f) ?? d.TurretHeight,
            TurretOffset = turret?.Number("offset", d.TurretOffset, -5f, 5f) ?? d.TurretOffset,
            BarrelLength = turret?.Number("barrelLength", d.BarrelLength, 0.5f, 12f) ?? d.BarrelLength,
            BarrelRadius = turret?.Number("barrelRadius", d.BarrelRadius, 0.02f, 0.5f) ?? d.BarrelRadius,
            Torque = drive?.Number("torque", d.Torque, 0f) ?? d.Torque,
            MaxSpeed = drive?.Number("maxSpeed", d.MaxSpeed, 0.1f, 60f) ?? d.MaxSpeed,
            TurnBrakeDrag = drive?.Number("turnBrakeDrag", d.TurnBrakeDrag, 0f) ?? d.TurnBrakeDrag,
            AllowPivotTurn = drive?.Flag("allowPivotTurn", d.AllowPivotTurn) ?? d.AllowPivotTurn,
            PivotTurnRate = drive?.Number("pivotTurnRate", d.PivotTurnRate, 0.01f, 1f) ?? d.PivotTurnRate,
            AccelerationTime = drive?.Number("accelerationTime", d.AccelerationTime, 0.01f, 60f) ?? d.AccelerationTime,
            DecelerationTime = drive?.Number("decelerationTime", d.DecelerationTime, 0.01f, 60f) ?? d.DecelerationTime,
            Downforce = drive?.Number("downforce", d.Downforce, 0f) ?? d.Downforce,
            CameraDistance = camera?.Number("distance", d.CameraDistance, 2f, 60f) ?? d.CameraDistance,
            Aiming = AimingRecipe.Read(aiming),
            Gun = GunRecipe.Read(gun),
            Damage = DamageRecipe.Read(damage),
        };
        // Compares values from two sections, which no single range can do, so it waits until both
        // have their defaults. Equality fails too: tracks of 1.5 on a hull of 3 give 3 >= 3.
        // Without a hull section, tracks of 1.6 fail against the default 3, and the error is then
        // raised through the root reader.
        if (recipe.TrackWidth * 2f >= recipe.HullWidth) throw (hull ?? r).Fail("the two tracks are wider than the hull.", "width");
        return recipe;
    }
}
