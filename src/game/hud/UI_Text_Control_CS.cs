using System.Collections;
using System.Numerics;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Shows scripted battle messages one after another on its text widget, each fading in, staying for
/// its own time and fading out. A message that arrives while another is on screen cuts that one's
/// hold short; none is ever dropped. A message too long for the widget's box is set smaller, and a
/// backing plate, sized to the message, fades with it so it reads over sky and houses alike.
/// </summary>
public class UI_Text_Control_CS : Component
{
    [Designer("Seconds a message takes to appear.")]
    public float Fade_In_Time = 1f;
    [Designer("Seconds a message takes to fade.")]
    public float Fade_Out_Time = 1f;

    [Designer("A plate behind the message, optional: sized to the message's lines and faded with it.")]
    public Image? Plate;

    [Designer("Canvas units the plate reaches beyond the message's lines, across and up and down.")]
    public Vector2 Plate_Padding = new(14f, 6f);

    [Designer("The plate's alpha while the message is fully shown (it fades in and out with the message).")]
    public float Plate_Alpha = 0.7f;

    [Designer("The smallest letter height a long message may be set in to fit the box; 0 keeps the widget's own size.")]
    public float Min_Font_Size;

    private Text? thisText;
    private RectLayout? plateLayout;
    private float fontSize;
    private readonly Queue<TextProp> textList = new();
    private bool isDisplaying;
    private bool isWaiting;

    public bool Is_Displaying => isDisplaying;

    /// <summary>The message on screen, or next to be; null when none is queued.</summary>
    public TextProp? Current => textList.Count > 0 ? textList.Peek() : null;

    protected override void Start()
    {
        thisText = GetComponent<Text>();
        if (thisText != null)
        {
            thisText.Value = "";
            fontSize = thisText.FontSize;
        }
        if (Plate != null)
        {
            plateLayout = Plate.GetComponent<RectLayout>();
            Plate.Color = Plate.Color with { A = 0f };
        }
    }

    public void Receive_Text(string text, Color color, float time)
    {
        textList.Enqueue(new TextProp { textString = text, textColor = color, displayTime = time });
        if (isDisplaying) isWaiting = true;
    }

    protected override void Update()
    {
        if (textList.Count == 0 || isDisplaying || thisText == null) return;
        var message = textList.Peek();
        thisText.Value = message.textString;
        thisText.Color = message.textColor with { A = 0f };
        Fit();
        StartCoroutine(Fade_In());
    }

    // Sets the message in the largest size that keeps its lines within the box, and the plate round them.
    private void Fit()
    {
        var text = thisText!;
        text.FontSize = fontSize;
        var box = GetComponent<RectLayout>()?.Rect ?? default;
        if (Min_Font_Size > 0f && box.Height > 0f)
        {
            while (text.FontSize - 1f >= Min_Font_Size && text.PreferredSize.Y > box.Height) text.FontSize -= 1f;
        }
        if (plateLayout != null) plateLayout.SizeDelta = text.PreferredSize + 2f * Plate_Padding;
    }

    private IEnumerator Fade_In()
    {
        isDisplaying = true;
        float target = textList.Peek().textColor.A;
        for (float elapsed = 0f; elapsed < Fade_In_Time; elapsed += Time.DeltaTime)
        {
            Set_Alpha(target * elapsed / Fade_In_Time);
            yield return null;
        }
        Set_Alpha(target);
        StartCoroutine(Keep_Displaying());
    }

    private IEnumerator Keep_Displaying()
    {
        float displayTime = textList.Peek().displayTime;
        for (float elapsed = 0f; elapsed < displayTime; elapsed += Time.DeltaTime)
        {
            if (isWaiting)
            {
                isWaiting = false;
                break;
            }
            yield return null;
        }
        StartCoroutine(Fade_Out());
    }

    private IEnumerator Fade_Out()
    {
        float initial = thisText != null ? thisText.Color.A : 0f;
        for (float elapsed = 0f; elapsed < Fade_Out_Time; elapsed += Time.DeltaTime)
        {
            Set_Alpha(initial * (1f - elapsed / Fade_Out_Time));
            yield return null;
        }
        Set_Alpha(0f);
        textList.Dequeue();
        isDisplaying = false;
    }

    private void Set_Alpha(float alpha)
    {
        if (thisText != null) thisText.Color = thisText.Color with { A = alpha };
        // The plate follows the message's own fade, whatever alpha the message is given.
        float full = textList.Count > 0 ? textList.Peek().textColor.A : 0f;
        if (Plate != null) Plate.Color = Plate.Color with { A = full > 0f ? Plate_Alpha * Maths.Clamp01(alpha / full) : 0f };
    }
}
