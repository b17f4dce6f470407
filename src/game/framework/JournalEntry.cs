using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// One journal record: references and figures only, so writing one allocates nothing. Object paths
/// and texts are made when the report is written.
/// </summary>
public struct JournalEntry
{
    public float Time;
    public JournalKind Kind;
    public GameObject? Tank;
    public GameObject? Other;
    public int TankId;
    /// <summary>The receiver's type, written as its class name.</summary>
    public Type? Part;
    public int Number;
    public Vector3 Point;
    public Vector3 Vector;
    public float Amount;
    public float Angle;
    public int Count;
    /// <summary>A name the record carries as it is (a scene's), never built per record.</summary>
    public string? Text;
}
