using Plantas.Platform.Core;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Runner;

/// <summary>
/// The runner's standing on the HUD: the HUD score as a fraction of <see cref="c_MaxFill"/>, shown
/// as a bar coloured in four bands, and the status label of each band. Shares its object with
/// <see cref="StatusManager"/>, which the fill moves between the status levels. Losses hurt less
/// near the bottom of the bar and more above its middle. The level binds <see cref="OnLoadLevel"/>
/// to its start and its habit gates to <see cref="UpdateScore"/>.
/// </summary>
public sealed class FillBar : Component
{
    /// <summary>The bar; its fill amount (0 to 1) is the fill fraction.</summary>
    public Image? c_FillBar;
    public Color c_red = Color.Hex("#E5484D");
    public Color c_orange = Color.Hex("#FF9F43");
    public Color c_blue = Color.Hex("#3D8BFF");
    public Color c_green = Color.Hex("#38C172");

    /// <summary>Score at which the bar is empty.</summary>
    [Fixed] public float c_MinFill = 0;

    /// <summary>Score at which the bar is full; the score itself may go higher.</summary>
    [Fixed] public float c_MaxFill = 1500000;

    /// <summary>Score given at level load.</summary>
    [Fixed] public float c_StartScore = 0;

    internal StatusManager? c_StatusManager;
    internal UIManager? c_UIManager;

    /// <summary>One status label per <see cref="Status"/>, indexed by its value.</summary>
    public SceneObject[] c_StatusLabels = [];

    // The fill when there is no bar image to hold it (a level without its HUD still has a status).
    [NotCloned] float m_Fill;

    /// <summary>Sets the bar up for a new level: the score starts at <see cref="c_StartScore"/> and the bar and status follow it.</summary>
    [Uncalled]
    public void OnLoadLevel()
    {
        c_StatusManager = GetComponent<StatusManager>();
        c_UIManager = null;
        Find.OnShell(ref c_UIManager)?.ResetScore((int)c_StartScore);
        UpdateScore(0);
    }

    /// <summary>
    /// Changes the score by <paramref name="_Amount"/>, truncated toward zero: a loss while the bar
    /// is below a tenth is cut to a tenth of its size, one while it is above half grows by a third
    /// (× 1.33). Then the bar, its colour and the status follow the new score.
    /// </summary>
    public void UpdateScore(float _Amount)
    {
        var ui = Find.OnShell(ref c_UIManager);
        if (ui == null) return;
        float f = GetFillAmount();
        if (_Amount < 0 && f < 0.1f) _Amount *= 0.1f;
        if (_Amount < 0 && f > 0.5f) _Amount *= 1.33f;
        // A float past the range of the score saturates rather than wrapping around.
        ui.UpdateScore((int)_Amount);

        float fill = (ui.Score - c_MinFill) / (c_MaxFill - c_MinFill);
        m_Fill = Math.Clamp(fill, 0, 1);
        if (c_FillBar != null) c_FillBar.FillAmount = m_Fill;
        ManageColor();
        Manager()?.UpdateClothes();
    }

    /// <summary>The bar's fill amount, 0 to 1.</summary>
    public float GetFillAmount() => c_FillBar != null ? c_FillBar.FillAmount : m_Fill;

    /// <summary>Shows or hides the status label of <paramref name="_Status"/>; nothing for a status without a label.</summary>
    public void SetStatusLabel(Status _Status, bool _Flag)
    {
        int i = (int)_Status;
        if (i >= 0 && i < c_StatusLabels.Length) c_StatusLabels[i]?.SetActive(_Flag);
    }

    /// <summary>The text of <paramref name="_Status"/>'s label ("Farm Tycoon"), or its name when it has none.</summary>
    public string StatusName(Status _Status)
    {
        int i = (int)_Status;
        var label = i >= 0 && i < c_StatusLabels.Length ? c_StatusLabels[i]?.GetComponentInChildren<TextLabel>(includeInactive: true) : null;
        return label != null && label.Text.Length > 0 ? label.Text : _Status.ToString();
    }

    void ManageColor()
    {
        if (c_FillBar == null) return;
        var manager = Manager();
        float f = c_FillBar.FillAmount;
        float level2 = manager?.c_FillLevel2 ?? 0.2f, level3 = manager?.c_FillLevel3 ?? 0.5f, level4 = manager?.c_FillLevel4 ?? 0.8f;
        c_FillBar.Color = f < level2 ? c_red : f < level3 ? c_orange : f < level4 ? c_blue : c_green;
    }

    StatusManager? Manager() => c_StatusManager is { IsAlive: true } ? c_StatusManager : c_StatusManager = GetComponent<StatusManager>();
}
