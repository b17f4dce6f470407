/*
 * Fills its own object with option buttons once, at Start, by copying the template for each entry
 * of the controller's configuration or finish list. Each copy is placed, wired to the controller
 * with its entry's index and labelled with its entry's name. The lists are counted only then, so
 * an entry added later gets no button.
 */
using Tankbattle.Platform;

/// <summary>Builds one button per rifle configuration (or per finish) from a button template.</summary>
public class UI_hornetRifle : Component
{
    [Designer("The rifle controller the buttons change.")]
    public HornetRifleController? m_HornetCtrl;
    [Designer("Template of one option button.")]
    public Template? m_buttonRef;

    [Designer("True builds the configuration buttons, false the finish buttons.")]
    public bool m_config = true;

    [Designer("How far each button sits from the one before, in canvas units; zero stacks them where the template places them.")]
    public System.Numerics.Vector2 m_spacing;

    protected override void Start()
    {
        if (m_HornetCtrl == null || m_buttonRef == null)
        {
            Log.Warning($"'UI_hornetRifle' on '{Name}' needs its rifle controller and its button template.");
            return;
        }
        var ctrl = m_HornetCtrl;
        int count = m_config ? ctrl.m_configs.Count : ctrl.m_materials.Count;
        for (int i = 0; i < count; i++)
        {
            // The click handler needs its own copy: a for loop shares one i among its lambdas, so
            // every button would pass the final count.
            int id = i;
            var copy = Engine.Content.Instantiate(m_buttonRef, parent: Transform);
            copy.SetActive(true);
            var layout = copy.GetComponent<RectLayout>();
            // The offset adds to the template's own position: with a spacing of (0, -40) the first
            // button stays put and the third sits 80 units lower.
            if (layout != null && m_spacing != System.Numerics.Vector2.Zero) layout.AnchoredPosition += i * m_spacing;
            var button = copy.GetComponentInChildren<Button>(includeInactive: true);
            if (button != null)
            {
                if (m_config) button.Clicked += () => ctrl.ApplySetting(id);
                else button.Clicked += () => ctrl.SetMaterial(id);
            }
            var label = copy.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.Value = m_config ? ctrl.m_configs[i].name : ctrl.m_materials[i].ShownName;
        }
    }
}
