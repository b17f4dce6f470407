namespace Tankbattle.Platform;

/// <summary>Bounds a numeric designer field: content outside them is an error naming the field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DesignerRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}
