namespace Tankbattle.Authoring;

/// <summary>What a tank recipe says about its gun: reload, recoil, and the muzzle velocity and attack of each shell type.</summary>
internal sealed record GunRecipe
{
    public static readonly string[] Keys =
    {
        "reloadTime", "recoilForce", "recoilLength", "recoilTime", "apVelocity", "heVelocity", "apAttack", "heAttack", "shellLifeTime",
    };

    /// <summary>Seconds a reload takes.</summary>
    public float ReloadTime { get; init; } = 2f;

    /// <summary>Impulse on the hull per shot, newton seconds.</summary>
    public float RecoilForce { get; init; } = 5000f;

    /// <summary>How far the barrel slides back, metres.</summary>
    public float RecoilLength { get; init; } = 0.4f;

    /// <summary>Seconds until the barrel is home again.</summary>
    public float RecoilTime { get; init; } = 1f;

    public float ApVelocity { get; init; } = 500f;

    public float HeVelocity { get; init; } = 400f;

    public float ApAttack { get; init; } = 500f;

    public float HeAttack { get; init; } = 400f;

    public float ShellLifeTime { get; init; } = 5f;

    public static GunRecipe Read(RecipeReader? r)
    {
        var d = new GunRecipe();
        if (r == null) return d;
        return new GunRecipe
        {
            ReloadTime = r.Number("reloadTime", d.ReloadTime, 0.1f, 60f),
            RecoilForce = r.Number("recoilForce", d.RecoilForce, 0f, 1e6f),
            RecoilLength = r.Number("recoilLength", d.RecoilLength, 0f, 2f),
            RecoilTime = r.Number("recoilTime", d.RecoilTime, 0.05f, 10f),
            ApVelocity = r.Number("apVelocity", d.ApVelocity, 1f, 3000f),
            HeVelocity = r.Number("heVelocity", d.HeVelocity, 1f, 3000f),
            ApAttack = r.Number("apAttack", d.ApAttack, 0f, 1e6f),
            HeAttack = r.Number("heAttack", d.HeAttack, 0f, 1e6f),
            ShellLifeTime = r.Number("shellLifeTime", d.ShellLifeTime, 0.5f, 60f),
        };
    }
}
