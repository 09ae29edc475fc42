using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Shell;

namespace Plantas.Player;

/// <summary>
/// The finish line: whatever crosses it (the player, or a Planta of the troop ahead of the player)
/// plays the confetti and wins the level. The level's collision layers decide what reaches it.
/// The crossing that ends the level raises <see cref="OnWin"/>, to which the level binds its
/// celebration (the camera lets go and zooms in, the farmer dances).
/// </summary>
public sealed class FinishLevel : Component, ITriggerEnter
{
    public ParticleEffect? c_Confetti;
    internal UIManager? c_UIManager;

    /// <summary>Raised once per level, by the crossing that won it (not by later crossings, nor after a game over).</summary>
    public Signal OnWin { get; } = new();

    protected override void OnStart() => Find.OnShell(ref c_UIManager);

    /// <summary>Whatever entered the finish line's trigger volume.</summary>
    public void OnTriggerEnter(Collider _Other) => FinishReached();

    /// <summary>
    /// A body crossed the line: confetti, and the level ends in a win. Every crossing plays the
    /// confetti; the HUD counts only the first end of a level.
    /// </summary>
    public void FinishReached()
    {
        c_Confetti?.Play();
        bool wasOver = UIManager.s_IsLevelOver;
        Find.OnShell(ref c_UIManager)?.EndLevel(true);
        if (!wasOver && UIManager.s_IsLevelOver) OnWin.Invoke();
    }
}
