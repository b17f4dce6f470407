/*
 * Paints the mesh renderers under this object with a material picked by index, and shows or hides
 * parts from an indexed configuration. The last accepted paint index stays in m_colorID, which
 * ApplySetting reuses.
 */
using Tankbattle.Platform;

/// <summary>Switches the parts and the finish of the rifle model below it.</summary>
public class HornetRifleController : Component
{
    [Designer("The rifle model's parts that the shop colours and swaps.")]
    public RifleParts m_parts = new();
    [Designer("The rifle configurations the shop offers.")]
    public List<RifleConfig> m_configs = new();
    [Designer("The paint materials the shop offers.")]
    public List<RifleMaterial> m_materials = new();
    [Designer("Index of the paint material shown.")]
    public int m_colorID;

    protected override void Start() => SetMaterial(m_colorID);

    public void SetMaterial(int id)
    {
        // An index outside the list changes nothing: with three materials, 3 is ignored and the
        // old finish stays.
        if (id < 0 || id >= m_materials.Count) return;
        m_colorID = id;
        var material = m_materials[id].material;
        // Inactive renderers are included so a part hidden now already wears this finish when
        // ApplySetting shows it.
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Material = material;
    }

    public void ApplySetting(int id)
    {
        if (id < 0 || id >= m_configs.Count) return;
        var c = m_configs[id];
        m_parts.optical?.SetActive(c.optical);
        m_parts.pod?.SetActive(c.pod);
        m_parts.laser?.SetActive(c.laser);
        m_parts.butt_stock?.SetActive(c.butt_stock);
        m_parts.magazine?.SetActive(c.magazine);
        if (m_parts.sniper_barrel != null)
        {
            m_parts.sniper_barrel.SetActive(c.sniper_barrel);
            var t = m_parts.sniper_barrel.Transform;
            var p = t.LocalPosition;
            // Only Z comes from the configuration; X and Y keep their values.
            t.LocalPosition = new System.Numerics.Vector3(p.X, p.Y, c.sniper_barrel_pos);
        }
        SetMaterial(m_colorID);
    }
}
