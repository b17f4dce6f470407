namespace Tankbattle.Platform;

/// <summary>
/// A reference field (or list of them) whose objects must carry one of these components: a
/// reference to any other object is an error naming the field, not a wait that never ends.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RefersToAttribute(params Type[] types) : Attribute
{
    public IReadOnlyList<Type> Types { get; } = types;
}
