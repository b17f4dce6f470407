namespace Tankbattle.Platform;

/// <summary>How far a path gets: to its destination, to the reachable point nearest it, or nowhere.</summary>
public enum NavigationPathStatus
{
    /// <summary>The path ends at the destination (or at the walkable point nearest it).</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest it.</summary>
    Partial,

    /// <summary>There is no path: no walkable ground near the start, or nothing baked.</summary>
    Invalid,
}
