using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics2D;
using Plantas.Shell;

namespace Plantas.Shooter;

/// <summary>
/// Decides the straw shooter level. Won, once, when the cup is full: the pearl remover's overflow
/// condition (4 pearls in the upper zone and 10 in the middle one) has held for
/// <see cref="c_FullTime"/>, so a bunch of pearls falling through both zones on its way down does not
/// count as a full cup. Lost when no shot
/// is left (or every basket has been shot, so nothing is left to aim at) and no pearl has moved faster than <see cref="c_SettleSpeed"/> for
/// <see cref="c_SettleTime"/> seconds, so a last load still on its way can win. The win panel shows
/// the pearls in the cup: the component sits on the level's player object (the straw rig, tagged
/// "Player"), where the HUD looks for a level's own result.
/// </summary>
public sealed class ShooterLevel : Component, ILevelResult
{
    public Controller? c_Controller;
    public DeleteBoba? c_DeleteBoba;
    /// <summary>The zone over the whole cup: its count is the win panel's number.</summary>
    public Overflow? c_InCup;
    /// <summary>The level's baskets: once all are spent, shots left over are of no use.</summary>
    public ClearObject[] c_Baskets = [];
    /// <summary>Seconds the cup must stay full to win.</summary>
    public float c_FullTime = 1f;
    /// <summary>A pearl slower than this (world units a second) has settled.</summary>
    public float c_SettleSpeed = 0.25f;
    /// <summary>Seconds everything must stay settled, with no shot left, for the level to be lost.</summary>
    public float c_SettleTime = 2f;

    internal UIManager? c_UIManager;
    internal float m_StillTime;
    internal float m_FullFor;
    internal bool m_Ended;
    readonly List<SceneObject> m_Pearls = new();

    public string ResultCaption => "Pearls";
    public string ResultText => UIManager.FormatScore(c_InCup?.GetOverflowCount() ?? 0);

    protected override void OnUpdate()
    {
        if (m_Ended || UIManager.s_IsLevelOver || UIManager.s_IsPaused) return;
        if (c_DeleteBoba != null && c_DeleteBoba.IsOverflow())
        {
            m_FullFor += Time.DeltaTime;
            if (m_FullFor >= c_FullTime) End(true);
            return;
        }
        m_FullFor = 0;
        if (c_Controller == null || (c_Controller.ShotsLeft > 0 && !AllBasketsSpent()) || AnyPearlMoving())
        {
            m_StillTime = 0;
            return;
        }
        m_StillTime += Time.DeltaTime;
        if (m_StillTime >= c_SettleTime) End(false);
    }

    void End(bool _Won)
    {
        m_Ended = true;
        Find.OnShell(ref c_UIManager)?.EndLevel(_Won);
    }

    bool AllBasketsSpent()
    {
        if (c_Baskets.Length == 0) return false;
        foreach (var basket in c_Baskets)
            if (basket != null && basket.elapsedFrames == 0) return false;
        return true;
    }

    bool AnyPearlMoving()
    {
        float limit = c_SettleSpeed * c_SettleSpeed;
        SceneObject.FindAllWithTag(Tags.Boba, m_Pearls);
        bool moving = false;
        foreach (var pearl in m_Pearls)
        {
            var body = pearl.GetComponent<RigidBody2D>();
            if (body != null && body.GravityScale != 0 && body.Velocity.LengthSquared() > limit) { moving = true; break; }
        }
        m_Pearls.Clear();
        return moving;
    }
}
