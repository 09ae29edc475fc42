using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Shop;

/// <summary>
/// A buy zone in front of a locked structure (a gate). While anything stands in it and the player
/// has coins, it takes the whole remaining price at once when the balance covers it, otherwise one
/// coin a frame; what is left stays for the next visit. Paid off, the structure's objects switch on,
/// the buy marker goes, the build particles play and the phone taps once. Unlocked, it ignores
/// everything for good. A zone authored unlocked shows its structure built from the start.
/// </summary>
public sealed class UnlockTrigger : Component, ITriggerStay, IGateLock
{
    /// <summary>True until the price is paid.</summary>
    public bool m_IsLocked;
    /// <summary>The price still to pay; the cost label shows it.</summary>
    public int m_CoinsRemaining;
    [Fixed] public float c_CoolDownTimer = 0.00001f;
    /// <summary>True during the pause after a single-coin payment.</summary>
    public bool m_IsCoolDown;
    /// <summary>The structure: switched on when bought.</summary>
    public SceneObject[] c_ObjectsToBuy = Array.Empty<SceneObject>();
    /// <summary>The buy marker and price display: switched off when bought.</summary>
    public SceneObject? c_BuyUI;
    public ParticleEffect? c_BuildParticles;
    public AnimatedText? c_CostText;
    public UIManager? c_UIManager;
    public Utility? c_Utility;
    /// <summary>Coins taken per single-coin payment.</summary>
    [Fixed] public int c_Increment = 1;

    bool IGateLock.IsLocked => m_IsLocked;

    /// <summary>Before the first frame: the HUD and the services, and the price on the label.</summary>
    protected override void OnStart()
    {
        c_UIManager = null;
        c_Utility = null;
        Find.OnShell(ref c_UIManager);
        Find.OnShell(ref c_Utility);
        ShowCost();
        // The structure of a zone authored open stands built, without the show of a purchase.
        if (!m_IsLocked) ShowBought();
    }

    /// <summary>Every physics step, for each collider inside: the pay-in step.</summary>
    public void OnTriggerStay(Collider other)
    {
        var ui = Find.OnShell(ref c_UIManager);
        if (ui == null) return;
        int balance = ui.Score;
        if (balance < 1 || m_IsCoolDown || !m_IsLocked) return;
        if (balance < m_CoinsRemaining)
        {
            StartTask(CoolDown());
            m_CoinsRemaining -= c_Increment;
            ShowCost();
            ui.UpdateScore(-c_Increment);
            if (m_CoinsRemaining <= 0) UnlockObject();
            return;
        }
        ui.UpdateScore(-m_CoinsRemaining);
        m_CoinsRemaining = 0;
        ShowCost();
        UnlockObject();
    }

    IEnumerator<Wait> CoolDown()
    {
        m_IsCoolDown = true;
        yield return Wait.Seconds(c_CoolDownTimer);
        m_IsCoolDown = false;
    }

    void ShowCost() => c_CostText?.ShowText(m_CoinsRemaining.ToString(CultureInfo.InvariantCulture));

    void UnlockObject()
    {
        m_IsLocked = false;
        ShowBought();
        Find.OnShell(ref c_Utility)?.InitVibrate(HapticType.LightImpact);
        c_BuildParticles?.Play();
        Sounds.Play(Sound.Unlock);
    }

    void ShowBought()
    {
        foreach (var o in c_ObjectsToBuy) o?.SetActive(true);
        c_BuyUI?.SetActive(false);
    }
}
