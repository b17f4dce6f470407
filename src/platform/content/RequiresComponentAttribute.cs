namespace Tankbattle.Platform;

/// <summary>
/// A component that works only beside another: content that leaves the other off the component's
/// object (or, with <see cref="OnOrAbove"/>, off the object and all its ancestors) is an error.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute(Type type) : Attribute
{
    public Type Type { get; } = type;

    /// <summary>The needed component may sit on an ancestor instead of the object itself.</summary>
    public bool OnOrAbove { get; init; }
}
