namespace Tankbattle.Platform;

/// <summary>
/// A curve, list or text the component cannot work without: once the object is built (defaults
/// included), a curve with no keys, an empty list or an empty text is an error naming the field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NotEmptyAttribute : Attribute;
