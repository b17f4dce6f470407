namespace Tankbattle.Platform;

/// <summary>A whole-number designer field (or list of them) that takes only these codes; any other number is an error naming the field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DesignerCodesAttribute(params int[] codes) : Attribute
{
    public IReadOnlyList<int> Codes { get; } = codes;
}
