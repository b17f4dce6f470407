using System.Numerics;

namespace Tankbattle.Platform;

public enum CanvasScaleMode
{
    /// <summary>A fixed number of screen pixels per canvas unit, <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>Scales with the screen against <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>How large a canvas's units are on screen, so a layout made for one resolution fits any.</summary>
public sealed class CanvasScaler : Component
{
    [Designer("How the canvas scales: a constant factor, or with the screen against the reference resolution.")]
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    [Designer("The screen size the layout was made for.")]
    public Vector2 ReferenceResolution = new(800f, 600f);

    [Designer("0 follows the screen's width, 1 its height, between them a blend (on a logarithmic scale).")]
    public float MatchWidthOrHeight;

    [Designer("The constant factor, when the canvas does not scale with the screen.")]
    public float ScaleFactor = 1f;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        // Blending the logarithms keeps a screen twice as wide and half as high at scale 1 with match 0.5.
        float w = MathF.Log2(screenWidth / ReferenceResolution.X);
        float h = MathF.Log2(screenHeight / ReferenceResolution.Y);
        return MathF.Pow(2f, Maths.Lerp(w, h, MatchWidthOrHeight));
    }
}
