namespace Tankbattle.Platform;

/// <summary>
/// Marks a public field that the component (or its collaborators) writes while it runs: content
/// cannot set it, the checker refuses it by name, and the field reference leaves it out.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeStateAttribute : Attribute;
