using System.Numerics;

namespace Tankbattle.Platform;

/// <summary>
/// A choice among texts. A click opens the list over everything else, below the dropdown (above it
/// when there is no room below); a press on an item chooses it, a press anywhere else only closes
/// the list. The caption text shows the chosen option. The open list is always opaque, whatever
/// its colours say: the widgets it covers must not show through its items.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    private int value;

    [Designer("The choices offered, in order.")]
    public List<string> Options = new();

    [Designer("Text that shows the current choice.")]
    public Text? CaptionText;

    [Designer("Height of one item of the open list, in canvas units.")]
    public float ItemHeight = 40f;

    [Designer("Size of the items' text, in canvas units.")]
    public float FontSize = 20f;

    [Designer("Background colour of the open list.")]
    public Color ListColor = new(0.1f, 0.11f, 0.13f);
    [Designer("Colour of the choice under the pointer.")]
    public Color ItemHighlightColor = new(0.23f, 0.42f, 0.75f);
    [Designer("Colour of the choices' text.")]
    public Color TextColor = Color.White;

    [Designer("Calls made with the new index whenever it changes.")]
    public List<BoundCall> OnValueChanged = new();

    public event Action<int>? ValueChanged;

    [Designer("The index of the chosen option, kept within the options.")]
    public int Value
    {
        get => Limit(value);
        set => Set(value, notify: true);
    }

    public bool IsExpanded => Engine.Interface.OpenDropdown == this;

    public void SetValueWithoutNotify(int newValue) => Set(newValue, notify: false);

    private int Limit(int v) => Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);

    private void Set(int input, bool notify)
    {
        // Content may set the value before the options; it is limited once the dropdown exists.
        if (!awakened)
        {
            value = input;
            return;
        }
        int before = Value;
        value = Limit(input);
        ShowCaption();
        if (notify && value != before) Changed(this, value, ValueChanged, OnValueChanged);
    }

    protected internal override void Start() => ShowCaption();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public void Show()
    {
        if (Interactable && IsActiveAndEnabled && Options.Count > 0) Engine.Interface.OpenDropdown = this;
    }

    public void Hide()
    {
        if (IsExpanded) Engine.Interface.OpenDropdown = null;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable) return;
        if (IsExpanded) Hide();
        else Show();
    }

    private void ShowCaption()
    {
        if (CaptionText != null && Options.Count > 0) CaptionText.Value = Options[Value];
    }

    /// <summary>The open list on screen (bottom-left pixels).</summary>
    internal RectangleF ListRect(float screenHeight)
    {
        var layout = GetComponent<RectLayout>();
        var box = layout != null ? layout.ScreenRect : TargetGraphic != null ? TargetGraphic.ScreenRect : default;
        var world = Transform.WorldMatrix;
        float item = ItemHeight * new Vector2(world.M21, world.M22).Length();
        float height = item * Options.Count;
        float y = box.Y - height;
        if (y < 0f && box.Max.Y + height <= screenHeight) y = box.Max.Y;
        return new RectangleF(box.X, y, box.Width, height);
    }

    /// <summary>The item under a screen point, or −1.</summary>
    internal int ItemAt(Vector2 screenPoint, float screenHeight)
    {
        var list = ListRect(screenHeight);
        if (Options.Count == 0 || !list.Contains(screenPoint)) return -1;
        int fromTop = (int)((list.Max.Y - screenPoint.Y) / (list.Height / Options.Count));
        return Math.Clamp(fromTop, 0, Options.Count - 1);
    }

    internal void PaintList(IUiPainter painter, float screenHeight, int hovered)
    {
        var list = ListRect(screenHeight);
        float item = list.Height / Options.Count;
        float top = screenHeight - list.Max.Y;
        painter.FillRect(new Vector2(list.X, top), list.Size, ListColor with { A = 1f });
        float scale = item / ItemHeight;
        float size = FontSize * scale;
        int chosen = Value;
        for (int i = 0; i < Options.Count; i++)
        {
            float y = top + i * item;
            if (i == hovered) painter.FillRect(new Vector2(list.X, y), new Vector2(list.Width, item), ItemHighlightColor with { A = 1f });
            if (i == chosen) painter.FillRect(new Vector2(list.X, y + item * 0.2f), new Vector2(4f * scale, item * 0.6f), TextColor);
            painter.DrawText(Options[i], new Vector2(list.X + 14f * scale, y + (item - size) * 0.5f), size, TextColor);
        }
    }
}
