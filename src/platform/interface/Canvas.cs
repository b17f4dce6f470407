using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// A screen-space surface for widgets. The widgets below it are laid out against the screen (scaled by
/// a <see cref="CanvasScaler"/> on the same object), drawn over the 3D world and receive the pointer.
/// A disabled canvas draws nothing and catches nothing; among canvases a higher sort order is on top.
/// A canvas below another canvas only adds its enabled flag to that one.
/// </summary>
public sealed class Canvas : Component
{
    internal int sequence;

    [Designer("Drawing order among canvases: higher draws on top.")]
    public int SortOrder;

    /// <summary>Screen pixels per canvas unit, as the last layout found it.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's size in its own units (the screen size divided by the scale factor).</summary>
    public Vector2 Size { get; internal set; }

    protected internal override void OnEnable() => Engine.Interface.Register(this);

    protected internal override void OnDisable() => Engine.Interface.Unregister(this);
}
