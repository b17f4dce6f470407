/*
 * Holds data for the content tests and has no behaviour: content sets the public fields by their
 * names in the JSON, and the tests read them back, so renaming a field breaks those scenes.
 */
using System.Numerics;
using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests;

/// <summary>A component with one designer field of every kind content can set.</summary>
public class Dial : Component
{
    public float Speed;
    public int Count;
    public bool Flag;
    public string Label = "";
    public Vector3 Offset;
    public Color Tint;
    public Curve? Ramp;
    public GameObject? Target;
    public Transform? Node;
    public Dial? Other;
    public Template? Spawn;
    public List<float> Numbers = new();
    public Dial[] Friends = Array.Empty<Dial>();
    public Slot Entry;

    public struct Slot
    {
        public Transform? where;
        public float amount;
    }
}
