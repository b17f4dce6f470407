namespace Tankbattle.Platform;

/// <summary>
/// A float designer field that content may set to +∞ by writing the string "Infinity" (JSON has no
/// infinite number); every other float field takes finite numbers only.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AllowsInfinityAttribute : Attribute
{
    public const string Text = "Infinity";
}
