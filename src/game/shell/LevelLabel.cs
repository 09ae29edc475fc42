using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// The "Level N" label at the top of the HUD: shows the level number the shell's <see cref="Save"/>
/// plays (the unwrapped number the player has reached, not the scene number; an earlier level
/// chosen in the level select while it plays).
/// </summary>
public sealed class LevelLabel : Component
{
    public string c_Prefix = "Level ";

    Save? m_Save;
    int m_Shown = int.MinValue;

    protected override void OnUpdate()
    {
        if (Find.OnShell(ref m_Save) == null || m_Save!.PlayingLevel == m_Shown) return;
        m_Shown = m_Save.PlayingLevel;
        var label = GetComponent<TextLabel>();
        if (label != null) label.Text = m_Shown < 1 ? "" : c_Prefix + m_Shown.ToString(CultureInfo.InvariantCulture);
    }
}
