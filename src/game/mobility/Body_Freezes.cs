using System.Runtime.CompilerServices;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// The freezes several components hold on one rigid body at once: the soft landing's rotation and
/// the parking brake's slide and turn on a tank's hull. The body wears every freeze that is held; one
/// let go leaves the others, where each writing the body's constraints on its own undid the other's.
/// </summary>
public static class Body_Freezes
{
    private static readonly ConditionalWeakTable<Rigidbody, Dictionary<object, RigidbodyConstraints>> Holds = new();

    /// <summary>The holder freezes these axes of the body, in place of what it held before.</summary>
    public static void Hold(Rigidbody body, object holder, RigidbodyConstraints freeze)
    {
        var holds = Holds.GetValue(body, static _ => new Dictionary<object, RigidbodyConstraints>(ReferenceEqualityComparer.Instance));
        holds[holder] = freeze;
        Apply(body, holds);
    }

    /// <summary>The holder lets its freeze go; the others' stay.</summary>
    public static void Release(Rigidbody body, object holder)
    {
        if (Holds.TryGetValue(body, out var holds) && holds.Remove(holder)) Apply(body, holds);
    }

    /// <summary>Every freeze goes (a wreck tips and rolls freely).</summary>
    public static void Release_All(Rigidbody body)
    {
        if (Holds.TryGetValue(body, out var holds)) holds.Clear();
        body.Constraints = RigidbodyConstraints.None;
    }

    private static void Apply(Rigidbody body, Dictionary<object, RigidbodyConstraints> holds)
    {
        var all = RigidbodyConstraints.None;
        foreach (var freeze in holds.Values) all |= freeze;
        if (body.Constraints != all) body.Constraints = all;
    }
}
