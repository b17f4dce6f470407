using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// The corners of a smoothed path, start first and end last, in a buffer that is kept and reused
/// from query to query (it grows only when a path needs more corners than ever before).
/// </summary>
public sealed class NavigationPath
{
    private Vector3[] corners = new Vector3[16];

    public NavigationPathStatus Status { get; internal set; } = NavigationPathStatus.Invalid;

    public int Count { get; private set; }

    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, Count);

    public Vector3 this[int index] => (uint)index < (uint)Count ? corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Length along the corners, metres.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        Count = 0;
        Status = NavigationPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (Count == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[Count++] = corner;
    }

    internal void RemoveAt(int index)
    {
        Array.Copy(corners, index + 1, corners, index, Count - index - 1);
        Count--;
    }

    internal void Set(int index, Vector3 corner) => corners[index] = corner;

    internal ReadOnlySpan<Vector3> From(int index) => corners.AsSpan(index, Math.Max(0, Count - index));
}
