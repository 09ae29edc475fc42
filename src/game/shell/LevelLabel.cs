using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// The "Level N" label at the top of the HUD: shows the stored level number of the shell's
/// <see cref="Save"/> (the unwrapped number the player has reached, not the scene number).
/// </summary>
public sealed class LevelLabel : Component
{
    public string c_Prefix = "Level ";

    Save? m_Save;
    int m_Shown = int.MinValue;

    protected override void OnUpdate()
    {
        if (Find.OnShell(ref m_Save) == null || m_Save!.LevelNum == m_Shown) return;
        m_Shown = m_Save.LevelNum;
        var label = GetComponent<TextLabel>();
        if (label != null) label.Text = m_Shown < 1 ? "" : c_Prefix + m_Shown.ToString(CultureInfo.InvariantCulture);
    }
}
