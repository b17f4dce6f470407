namespace Tankbattle.Platform;

/// <summary>The one-line description of a designer field, printed by `tankbattle describe` for content authors.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DesignerAttribute(string description) : Attribute
{
    public string Description { get; } = description;

    /// <summary>The default in words, for a field whose start value is taken from elsewhere when the component is made (a setting).</summary>
    public string? Default { get; init; }
}
