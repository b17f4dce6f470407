using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// A tank's side marking: the panels below it wear the colour of the tank's side, the same blue and
/// red as its position marker and hit-point bars, so friend and foe are told apart at a glance
/// whatever camouflage they wear. The side is the tank's identity's, read when the tank starts and
/// again when it is rebuilt.
/// </summary>
public class Side_Marking_CS : Component
{
    [Designer("Colour of a friendly tank's marking.")]
    public Color Friend_Color = new(0f, 0f, 1f, 1f);

    [Designer("Colour of a hostile tank's marking.")]
    public Color Hostile_Color = new(1f, 0f, 0f, 1f);

    protected override void Start() => Paint();

    private void Respawned() => Paint();

    /// <summary>The colour of a side: 0 friendly, 1 hostile; a landmark (2) keeps its marking hidden.</summary>
    public Color? Colour_Of(int relationship) => relationship switch
    {
        0 => Friend_Color,
        1 => Hostile_Color,
        _ => null,
    };

    private void Paint()
    {
        var identity = TankRoot.Of(Transform)?.GameObject.GetComponent<ID_Settings_CS>();
        var colour = Colour_Of(identity?.Relationship ?? 0);
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>())
        {
            renderer.Enabled = colour != null;
            if (colour is not { } c || renderer.Material.Color == c) continue;
            // Each panel gets a material of its own, so no other part is repainted with it.
            var material = renderer.Material.Clone();
            material.Color = c;
            renderer.Material = material;
        }
    }
}
