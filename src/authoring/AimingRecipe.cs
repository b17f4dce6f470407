/*
 * Holds the aiming part of a tank recipe, with the property initialisers as the only source of
 * default values. Read takes each figure from a RecipeReader under its JSON key, passing the
 * default and the permitted range. Keys lists the same nine names that Read asks for, so a new
 * setting needs a property, a key and a line in Read.
 */
namespace Tankbattle.Authoring;

/// <summary>What a tank recipe says about laying its gun: traverse and elevation speeds and limits, and the gun sight's zoom range.</summary>
internal sealed record AimingRecipe
{
    public static readonly string[] Keys =
    {
        "traverseSpeed", "traverseAccelerationTime", "traverseLimit", "elevationSpeed", "elevationAccelerationTime",
        "maxElevation", "maxDepression", "sightMinFov", "sightMaxFov",
    };

    /// <summary>Degrees per second at full rate.</summary>
    public float TraverseSpeed { get; init; } = 15f;

    public float TraverseAccelerationTime { get; init; } = 0.4f;

    /// <summary>Degrees the turret may turn to either side of straight ahead; 0 for all round.</summary>
    public float TraverseLimit { get; init; }

    public float ElevationSpeed { get; init; } = 6f;

    public float ElevationAccelerationTime { get; init; } = 0.1f;

    public float MaxElevation { get; init; } = 15f;

    /// <summary>
    /// Given as a positive figure from 0 to 45, not as a negative elevation.
    /// </summary>
    public float MaxDepression { get; init; } = 8f;

    public float SightMinFov { get; init; } = 2f;

    public float SightMaxFov { get; init; } = 10f;

    /// <summary>
    /// A null reader stands for a recipe without this section and gives the defaults unchanged.
    /// </summary>
    public static AimingRecipe Read(RecipeReader? r)
    {
        var d = new AimingRecipe();
        if (r == null) return d;
        var recipe = new AimingRecipe
        {
            TraverseSpeed = r.Number("traverseSpeed", d.TraverseSpeed, 0.5f, 360f),
            TraverseAccelerationTime = r.Number("traverseAccelerationTime", d.TraverseAccelerationTime, 0.01f, 10f),
            TraverseLimit = r.Number("traverseLimit", d.TraverseLimit, 0f, 180f),
            ElevationSpeed = r.Number("elevationSpeed", d.ElevationSpeed, 0.5f, 90f),
            ElevationAccelerationTime = r.Number("elevationAccelerationTime", d.ElevationAccelerationTime, 0.01f, 10f),
            MaxElevation = r.Number("maxElevation", d.MaxElevation, 0f, 85f),
            MaxDepression = r.Number("maxDepression", d.MaxDepression, 0f, 45f),
            SightMinFov = r.Number("sightMinFov", d.SightMinFov, 0.5f, 60f),
            SightMaxFov = r.Number("sightMaxFov", d.SightMaxFov, 0.5f, 60f),
        };
        // Checked after the defaults are filled in, so sightMinFov 12 on its own fails against the
        // default widest view of 10. Equal values pass.
        if (recipe.SightMinFov > recipe.SightMaxFov) throw r.Fail("the gun sight's narrowest view is wider than its widest.", "sightMinFov");
        return recipe;
    }
}
