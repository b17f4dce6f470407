using Tankbattle.Platform;

namespace Tankbattle.Platform.Tests.Interface;

public class SpriteTests
{
    /// <summary>
    /// Pixels are four bytes each, row by row, with alpha last: in a sprite 64 wide, (32, 8) is at
    /// (8 * 64 + 32) * 4 + 3 = 2179.
    /// </summary>
    private static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    [Theory]
    // Where each shape is solid and where it is empty, in pixels from its top-left corner (the gauge's cut is at the top).
    [InlineData("Circle:64", 32, 32, 0, 0)]
    [InlineData("Ring:128", 124, 64, 64, 64)]
    [InlineData("RadialGauge:128", 106, 21, 64, 3)]
    [InlineData("StickKnob:128", 64, 64, 2, 2)]
    [InlineData("Crosshair:64", 32, 8, 20, 20)]
    [InlineData("HitMarker:64", 46, 46, 32, 32)]
    [InlineData("Arrow:32", 16, 6, 2, 2)]
    [InlineData("Heading:32", 16, 8, 16, 27)]
    [InlineData("Bar:64x16", 32, 8, 0, 0)]
    [InlineData("Panel:64", 32, 32, 0, 0)]
    public void Each_shape_is_solid_inside_and_clear_outside(string name, int solidX, int solidY, int clearX, int clearY)
    {
        var s = SpriteFactory.Get(name);
        Assert.Equal(255, Alpha(s, solidX, solidY));
        Assert.Equal(0, Alpha(s, clearX, clearY));
    }

    [Fact]
    public void The_stick_base_is_a_faint_disc_with_a_bright_rim()
    {
        var s = SpriteFactory.Get("StickBase");
        Assert.Equal(256, s.Width);
        // 30 pixels above the centre lies in the faint disc; the next sample, 125 pixels above it,
        // lies on the rim.
        Assert.InRange(Alpha(s, 128, 128 - 30), 40, 70);
        Assert.InRange(Alpha(s, 128, 3), 200, 255);
    }

    [Fact]
    public void Named_sprites_are_shared_and_stretchable_ones_carry_their_border()
    {
        Assert.Same(SpriteFactory.Get("Ring"), SpriteFactory.Get("Ring"));
        Assert.NotSame(SpriteFactory.Get("Ring"), SpriteFactory.Get("Ring:64"));
        Assert.Equal(new SpriteBorder(17f, 17f, 17f, 17f), SpriteFactory.Get("Panel").Border);
        // The end borders of 8 are half the bar's height of 16, and the other two sides have none.
        Assert.Equal(new SpriteBorder(8f, 0f, 8f, 0f), SpriteFactory.Get("Bar:64x16").Border);
        Assert.True(SpriteFactory.Get("Circle").Border.IsEmpty);
        var e = Assert.Throws<FormatException>(() => SpriteFactory.Get("Bar:64"));
        Assert.Contains("WIDTHxHEIGHT", e.Message);
    }

    // The share of covered pixels a mask has in common with itself turned about its centroid, or mirrored (intersection over union).
    private static float Overlap(Sprite s, float degrees, bool mirrored = false)
    {
        float cx = 0f, cy = 0f, n = 0f;
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                if (Alpha(s, x, y) < 128) continue;
                cx += x + 0.5f;
                cy += y + 0.5f;
                n++;
            }
        }
        cx /= n;
        cy /= n;
        float r = degrees * MathF.PI / 180f, both = 0f, either = 0f;
        for (int y = 0; y < s.Height; y++)
        {
            for (int x = 0; x < s.Width; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (mirrored) dx = -dx;
                int sx = (int)MathF.Floor(cx + dx * MathF.Cos(r) - dy * MathF.Sin(r)), sy = (int)MathF.Floor(cy + dx * MathF.Sin(r) + dy * MathF.Cos(r));
                bool a = Alpha(s, x, y) >= 128;
                bool b = sx >= 0 && sy >= 0 && sx < s.Width && sy < s.Height && Alpha(s, sx, sy) >= 128;
                if (a && b) both++;
                if (a || b) either++;
            }
        }
        return both / either;
    }

    /// <summary>
    /// The radar's heading mark reads one way: turned about its middle by any step it no longer matches
    /// itself (a triangle of equal sides does at a third of a turn), while its mirror image does.
    /// </summary>
    [Theory]
    [InlineData(60f)]
    [InlineData(90f)]
    [InlineData(120f)]
    [InlineData(180f)]
    [InlineData(240f)]
    [InlineData(300f)]
    public void The_heading_mark_matches_itself_only_mirrored_never_turned(float degrees)
    {
        var s = SpriteFactory.Get("Heading:64");
        Assert.InRange(Overlap(s, degrees), 0f, 0.5f);
        Assert.InRange(Overlap(s, 0f, mirrored: true), 0.97f, 1f);
    }
}
