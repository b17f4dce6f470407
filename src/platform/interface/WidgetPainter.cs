using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// Turns laid-out widgets into painter calls: widget units through the object's world matrix to
/// screen pixels from the top-left, upright sprites as sprites and everything else as triangles.
/// </summary>
internal sealed class WidgetPainter
{
    private static readonly RectangleF WholeSprite = new(0f, 0f, 1f, 1f);
    private readonly UiVertex[] vertices = new UiVertex[64];
    private int count;

    public IUiPainter Target { get; private set; } = null!;

    public float ScreenHeight { get; private set; }

    public void Begin(IUiPainter painter, float screenHeight)
    {
        Target = painter;
        ScreenHeight = screenHeight;
        count = 0;
    }

    public Vector2 ToScreen(in Matrix4x4 world, Vector2 local)
    {
        var p = Vector2.Transform(local, world);
        return new Vector2(p.X, ScreenHeight - p.Y);
    }

    /// <summary>A rectangle filled with a sprite (or the tint alone without one).</summary>
    public void DrawRect(Sprite? sprite, in Matrix4x4 world, RectangleF local, Color tint)
    {
        if (local.Width <= 0f || local.Height <= 0f) return;
        // A mirrored widget cannot be drawn as a sprite with a size and a rotation.
        if (world.M11 * world.M22 - world.M12 * world.M21 <= 0f)
        {
            AddQuad(world, local, WholeSprite);
            Flush(sprite, tint);
            return;
        }
        var size = new Vector2(local.Width * new Vector2(world.M11, world.M12).Length(), local.Height * new Vector2(world.M21, world.M22).Length());
        float clockwise = -MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);
        var pivot = new Vector2(-local.X / local.Width, (local.Y + local.Height) / local.Height);
        var topLeft = ToScreen(world, Vector2.Zero) - pivot * size;
        if (sprite != null)
        {
            Target.DrawSprite(sprite, topLeft, size, tint, clockwise, pivot);
        }
        else if (MathF.Abs(clockwise) < 1e-3f)
        {
            Target.FillRect(topLeft, size, tint);
        }
        else
        {
            AddQuad(world, local, WholeSprite);
            Flush(null, tint);
        }
    }

    /// <summary>
    /// Queues a rectangle in widget units with the part of the sprite it shows (u to the right,
    /// v down: the rectangle's top edge shows v = uv.Y).
    /// </summary>
    public void AddQuad(in Matrix4x4 world, RectangleF local, RectangleF uv)
    {
        if (local.Width <= 0f || local.Height <= 0f) return;
        var tl = new UiVertex(ToScreen(world, new Vector2(local.X, local.Y + local.Height)), new Vector2(uv.X, uv.Y));
        var tr = new UiVertex(ToScreen(world, local.Max), new Vector2(uv.X + uv.Width, uv.Y));
        var br = new UiVertex(ToScreen(world, new Vector2(local.X + local.Width, local.Y)), new Vector2(uv.X + uv.Width, uv.Y + uv.Height));
        var bl = new UiVertex(ToScreen(world, local.Min), new Vector2(uv.X, uv.Y + uv.Height));
        Add(tl);
        Add(tr);
        Add(br);
        Add(tl);
        Add(br);
        Add(bl);
    }

    public void AddTriangle(UiVertex a, UiVertex b, UiVertex c)
    {
        Add(a);
        Add(b);
        Add(c);
    }

    public void Flush(Sprite? sprite, Color tint)
    {
        if (count > 0) Target.DrawTriangles(sprite, vertices.AsSpan(0, count), tint);
        count = 0;
    }

    private void Add(UiVertex v)
    {
        if (count == vertices.Length) throw new InvalidOperationException("Too many vertices queued for one interface shape.");
        vertices[count++] = v;
    }
}
