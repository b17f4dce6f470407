using System.Numerics;
using Marrowind.Tarvok;
using Tankbattle.Platform;

namespace Tankbattle.Game.Tests;

/// <summary>The plate behind a battle message, and a long message set smaller to fit its box.</summary>
public sealed class MessagePlateTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Text text;
    private readonly Image plate;
    private readonly UI_Text_Control_CS display;

    public MessagePlateTests()
    {
        var e = host.Engine;
        e.BeginBuild();
        var canvas = e.CreateObject("Message_Canvas");
        canvas.AddComponent<Canvas>();
        var plateObject = e.CreateObject("Plate", canvas.Transform);
        plateObject.AddComponent<RectLayout>().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(10f, 10f));
        plate = plateObject.AddComponent<Image>();
        plate.Color = new Color(0f, 0f, 0f, 1f);
        var message = e.CreateObject("Message", canvas.Transform);
        message.AddComponent<RectLayout>().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(400f, 60f));
        text = message.AddComponent<Text>();
        text.FontSize = 24f;
        display = message.AddComponent<UI_Text_Control_CS>();
        display.Plate = plate;
        display.Plate_Padding = new Vector2(14f, 6f);
        display.Plate_Alpha = 0.7f;
        display.Min_Font_Size = 16f;
        e.EndBuild();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_plate_is_hidden_until_a_message_comes_then_fits_it_and_fades_in_and_out_with_it()
    {
        Assert.Equal(0f, plate.Color.A);
        // Half the message's alpha: the plate still reaches its own alpha when the message is fully shown.
        display.Receive_Text("Take the outpost ahead.", new Color(1f, 0.9f, 0.3f, 0.5f), 2f);
        host.Run(0.5f);
        Assert.InRange(plate.Color.A, 0.25f, 0.45f);
        host.Run(1f);
        Assert.Equal(0.7f, plate.Color.A, 3);
        var size = plate.GetComponent<RectLayout>()!.SizeDelta;
        Assert.Equal(text.PreferredSize + new Vector2(28f, 12f), size);
        Assert.Equal(24f, text.FontSize);
        host.Run(3f);
        Assert.Equal(0f, plate.Color.A);
    }

    [Theory]
    // Headless letters are 0.55 of their height wide and lines 1.2 high: in a box of 400 x 60, 20 short
    // words make two lines at 24; 25 need 19 to stay on two; 35 fit three lines at 16; 400 never fit.
    [InlineData(20, 24f, true)]
    [InlineData(25, 19f, true)]
    [InlineData(35, 16f, true)]
    [InlineData(400, 16f, false)]
    public void A_message_too_long_for_its_box_is_set_smaller_down_to_the_least_size(int words, float size, bool fits)
    {
        display.Receive_Text(string.Join(" ", Enumerable.Repeat("aa", words)), Color.White, 1f);
        host.Step(2);
        Assert.Equal(size, text.FontSize);
        Assert.Equal(fits, text.PreferredSize.Y <= 60f);
        // The next message starts again from the widget's own size.
        display.Receive_Text("Short.", Color.White, 1f);
        host.Run(4f);
        Assert.Equal(24f, text.FontSize);
    }
}
