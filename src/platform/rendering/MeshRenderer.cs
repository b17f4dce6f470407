namespace Tankbattle.Platform;

/// <summary>
/// Draws a mesh with a material at its object's pose. <see cref="IsVisible"/> says whether any
/// enabled camera's view holds it; its object's components hear OnBecameVisible / OnBecameInvisible
/// when that changes, and so do those of its parent object when the parent has no renderer of its
/// own (a parent made of several parts is seen while any of them is).
/// </summary>
public sealed class MeshRenderer : Component
{
    [Designer("The mesh drawn.")]
    public Mesh? Mesh { get; set; }

    [Designer("The colour and texture the mesh is drawn with.")]
    public Material Material { get; set; } = new();

    [Designer("The mesh casts shadows from the sun.")]
    public bool CastShadows { get; set; } = true;

    internal bool isVisible;
    internal bool visibilityAsked;

    /// <summary>Seen by at least one enabled camera (checked once a frame, before drawing, from the first time it is asked).</summary>
    public bool IsVisible => Engine.Rendering.AskVisible(this);

    /// <summary>The mesh's box in world space; empty at the object's position without a mesh.</summary>
    public Bounds WorldBounds =>
        Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.WorldMatrix);

    protected internal override void Awake() => Engine.Rendering.Add(this);

    protected internal override void OnDestroy() => Engine.Rendering.Remove(this);
}
