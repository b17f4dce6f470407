namespace Tankbattle.Platform;

/// <summary>
/// Marks a whole-number designer value that is a set of 32 bits (a layer mask): content may write it
/// as the unsigned number of those bits, 4294967295 for all of them, as well as the signed one.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BitMaskAttribute : Attribute;
