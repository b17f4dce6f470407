using Tankbattle.Platform;

namespace Tankbattle.Game.Tests.Frontend;

/// <summary>
/// Every button of the shipped menus looks different under the pointer and again while pressed, as
/// drawn (channels clamped to 1); every button that acts says its word in capitals, as every screen's
/// headings do (a setting's toggle, which reads "Sound: On", and the rifle workshop's choices read as
/// the form's labels and values do), and no text a player reads is a slot or object name with an underscore.
/// </summary>
public sealed class ButtonLookTests : IDisposable
{
    private readonly FrontendHost front = new();

    public void Dispose() => front.Dispose();

    private static Color Drawn(Color graphic, Color tint) =>
        new(Math.Min(graphic.R * tint.R, 1f), Math.Min(graphic.G * tint.G, 1f), Math.Min(graphic.B * tint.B, 1f), Math.Min(graphic.A * tint.A, 1f));

    private static float Apart(Color a, Color b) => new[] { a.R - b.R, a.G - b.G, a.B - b.B }.Max(MathF.Abs);

    [Theory]
    [InlineData("Menu")]
    [InlineData("GunShop")]
    [InlineData("Crossing_00_Battle_Menu")]
    public void Hover_and_press_show_on_every_button(string scene)
    {
        front.Open<Component>(scene);
        var buttons = front.Engine.AllRoots().SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true)).ToList();
        Assert.NotEmpty(buttons);
        var dull = new List<string>();
        foreach (var b in buttons)
        {
            var graphic = b.TargetGraphic ?? b.GetComponent<Graphic>();
            if (graphic == null) continue;
            var normal = Drawn(graphic.Color, b.NormalColor);
            float hover = Apart(Drawn(graphic.Color, b.HighlightedColor), normal), press = Apart(Drawn(graphic.Color, b.PressedColor), normal);
            if (hover < 0.06f || press < 0.06f) dull.Add($"{b.GameObject.Path} (hover {hover:0.00}, press {press:0.00})");
        }
        Assert.True(dull.Count == 0, string.Join("; ", dull));
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("GunShop")]
    [InlineData("Crossing_00_Battle_Menu")]
    [InlineData("Outpost_01_Battle")]
    public void Every_button_speaks_in_capitals_and_no_text_shows_an_underscore(string scene)
    {
        front.Open<Component>(scene);
        var roots = front.Engine.AllRoots().ToList();
        var faults = new List<string>();
        foreach (var b in roots.SelectMany(r => r.GetComponentsInChildren<Button>(includeInactive: true)))
        {
            if (b.GameObject.GetComponentInParent<UI_hornetRifle>() != null) continue;
            foreach (var label in b.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
            {
                if (!label.Value.Contains(':', StringComparison.Ordinal) && label.Value != label.Value.ToUpperInvariant())
                    faults.Add($"{label.GameObject.Path} says '{label.Value}'");
            }
        }
        foreach (var text in roots.SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true)))
        {
            if (text.Value.Contains('_', StringComparison.Ordinal)) faults.Add($"{text.GameObject.Path} shows '{text.Value}'");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
