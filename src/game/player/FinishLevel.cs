using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Shell;

namespace Plantas.Player;

/// <summary>
/// The finish line: whatever crosses it (the player, or a Planta of the troop ahead of the player)
/// plays the confetti and wins the level. The level's collision layers decide what reaches it.
/// </summary>
public sealed class FinishLevel : Component, ITriggerEnter
{
    public ParticleEffect? c_Confetti;
    internal UIManager? c_UIManager;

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
        Find.OnShell(ref c_UIManager)?.EndLevel(true);
    }
}
