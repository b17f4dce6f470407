using System.Globalization;
using Tankbattle.Platform;

/// <summary>
/// The attack or defence multiplier slider of one setup slot, in steps of 0.1: tells the kept
/// choices the value the player set and shows it.
/// </summary>
public class Menu_Slider_CS : Component
{
    [Designer("The slider; the one on this object when unset.")]
    public Slider? This_Slider;
    [Designer("Text that shows the slider's value.")]
    public Text? Value_Text;
    [Designer("The slot's name; this object's name when empty.")]
    public string Key_Name = "";
    [Designer("0 attack, 1 defence.")]
    public int Type;
    [Designer("Value the slider starts at until the player moves it.")]
    public float Initial_Value;
    [RuntimeState]
    public bool isPrepared;

    public float Current_Value => This_Slider?.Value ?? Initial_Value;

    /// <summary>To tenths, a half going to the even neighbour as the number reads in decimals (0.25 is 0.2, 0.35 is 0.4).</summary>
    public static float Snap(float value)
    {
        if (!float.IsFinite(value) || MathF.Abs(value) > 1e9f) return value;
        return (float)(Math.Round((decimal)value * 10m, MidpointRounding.ToEven) / 10m);
    }

    /// <summary>The shortest decimal that reads back as the value: 1.3, not 1.29999995.</summary>
    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        This_Slider ??= GetComponent<Slider>();
        if (This_Slider == null)
        {
            Log.Error($"Menu_Slider_CS on {GameObject.Path} has no slider.");
            return;
        }
        This_Slider.SetValueWithoutNotify(Initial_Value);
        Show(Current_Value);
        if (Key_Name.Length == 0) Key_Name = GameObject.Name;
        var dictionary = Menu_Dictionary_CS.Instance;
        if (Type == 0) dictionary?.Get_Attack_Slider_Script(this);
        else if (Type == 1) dictionary?.Get_Defence_Slider_Script(this);
        else Log.Warning($"Menu_Slider_CS on {GameObject.Path}: type {Type} is neither attack (0) nor defence (1); the slider keeps no choice.");
        This_Slider.ValueChanged += On_Value_Changed;
        isPrepared = true;
    }

    public void On_Value_Changed(float value)
    {
        float snapped = Snap(value);
        This_Slider?.SetValueWithoutNotify(snapped);
        Show(snapped);
        if (!isPrepared || Menu_Dictionary_CS.Instance == null) return;
        Menu_Dictionary_CS.Instance.Update_Slider_Disctionary(Type, Key_Name, snapped);
    }

    /// <summary>Sets the slider to a kept value.</summary>
    public void Set_Value(float value)
    {
        This_Slider?.SetValueWithoutNotify(value);
        Show(Current_Value);
    }

    private void Show(float value)
    {
        if (Value_Text != null) Value_Text.Value = Format(value);
    }
}
