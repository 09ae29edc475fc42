using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;

namespace Plantas.Shop;

/// <summary>
/// Draws an <see cref="Image"/> that lies in the world: the meshes under the image's object take
/// its colour (times their own), so code that colours the image (the shop's ground circle, white at
/// rest and lit while someone is in the zone) colours the shapes on the ground.
/// </summary>
public sealed class ImageTint : Component
{
    [NotCloned] readonly List<MeshRenderer> m_Renderers = new();
    [NotCloned] readonly List<Color> m_Base = new();
    [NotCloned] Image? m_Image;
    [NotCloned] Color m_Shown;
    [NotCloned] bool m_Ready;

    /// <summary>Before the first frame: the image and the meshes it colours.</summary>
    protected override void OnStart()
    {
        m_Image = GetComponent<Image>();
        GetComponentsInChildren(m_Renderers, includeInactive: true);
        m_Base.Clear();
        foreach (var r in m_Renderers) m_Base.Add(r.Material?.Color ?? Color.White);
        m_Ready = false;
        Apply();
    }

    /// <summary>After the frame's work: the image's colour, when it changed.</summary>
    protected override void OnLateUpdate() => Apply();

    void Apply()
    {
        if (m_Image == null || (m_Ready && m_Image.Color == m_Shown)) return;
        m_Shown = m_Image.Color;
        m_Ready = true;
        for (int i = 0; i < m_Renderers.Count; i++)
        {
            var material = m_Renderers[i].Material;
            if (material == null) continue;
            var b = m_Base[i];
            material.Color = new Color(b.R * m_Shown.R, b.G * m_Shown.G, b.B * m_Shown.B, b.A * m_Shown.A);
        }
    }
}
