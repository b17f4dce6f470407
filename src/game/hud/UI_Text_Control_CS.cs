using System.Collections;
using Tankbattle.Platform;

namespace Marrowind.Tarvok;

/// <summary>
/// Shows scripted battle messages one after another on its text widget, each fading in, staying for
/// its own time and fading out. A message that arrives while another is on screen cuts that one's
/// hold short; none is ever dropped.
/// </summary>
public class UI_Text_Control_CS : Component
{
    public float Fade_In_Time = 1f;
    public float Fade_Out_Time = 1f;

    private Text? thisText;
    private readonly Queue<TextProp> textList = new();
    private bool isDisplaying;
    private bool isWaiting;

    public bool Is_Displaying => isDisplaying;

    /// <summary>The message on screen, or next to be; null when none is queued.</summary>
    public TextProp? Current => textList.Count > 0 ? textList.Peek() : null;

    protected override void Start()
    {
        thisText = GetComponent<Text>();
        if (thisText != null) thisText.Value = "";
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
        StartCoroutine(Fade_In());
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
    }
}
