using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Platform.Tasks;
using Plantas.Shell;

namespace Plantas.Player;

/// <summary>
/// The finish line: whatever crosses it (the player, or a Planta of the troop ahead of the player)
/// plays the confetti and wins the level. The level's collision layers decide what reaches it.
/// The crossing that ends the level slides the farmer to the finish spot, dancing, and raises
/// <see cref="OnWin"/>, to which the level binds the rest of its celebration (the camera lets go
/// and zooms in, the troop dances).
/// </summary>
public sealed class FinishLevel : Component, ITriggerEnter
{
    public ParticleEffect? c_Confetti;
    /// <summary>Where the farmer ends the finish move.</summary>
    public Transform? c_PlayerPosition;
    internal UIManager? c_UIManager;
    /// <summary>Length of the finish move in physics steps.</summary>
    [Fixed] public int interpolationFramesCount = 35;
    /// <summary>Physics steps of the finish move done so far; never reset, so the move plays once a level.</summary>
    [NotCloned] public int elapsedFrames;

    /// <summary>Raised once per level, by the crossing that won it (not by later crossings, nor after a game over).</summary>
    public Signal OnWin { get; } = new();

    protected override void OnStart() => Find.OnShell(ref c_UIManager);

    /// <summary>Whatever entered the finish line's trigger volume.</summary>
    public void OnTriggerEnter(Collider _Other) => FinishReached();

    /// <summary>
    /// A body crossed the line: confetti, and the level ends in a win. Every crossing plays the
    /// confetti; the HUD counts only the first end of a level, and that crossing alone starts the
    /// finish move and the celebration.
    /// </summary>
    public void FinishReached()
    {
        c_Confetti?.Play();
        bool wasOver = UIManager.s_IsLevelOver;
        Find.OnShell(ref c_UIManager)?.EndLevel(true);
        if (wasOver || !UIManager.s_IsLevelOver) return;
        StartTask(FinishMove());
        OnWin.Invoke();
    }

    /// <summary>
    /// The farmer dances and slides from where it is to <see cref="c_PlayerPosition"/> in equal steps,
    /// one each physics step, over <see cref="interpolationFramesCount"/> steps. It slides over the
    /// ground at its own height, so the spot places it whatever the player's body looks like.
    /// </summary>
    IEnumerator<Wait> FinishMove()
    {
        var player = SceneObject.FindWithTag(Tags.Player);
        if (player == null || c_PlayerPosition == null) yield break;
        var start = player.Transform.Position;
        var spot = c_PlayerPosition.Position;
        var end = new Vector3(spot.X, start.Y, spot.Z);
        player.GetComponent<IAnimationTrigger>()?.TriggerAnim("Dance");
        while (elapsedFrames < interpolationFramesCount)
        {
            float t = Math.Clamp((float)elapsedFrames / interpolationFramesCount, 0, 1);
            player.Transform.Position = Vector3.Lerp(start, end, t);
            elapsedFrames++;
            yield return Wait.NextPhysicsStep;
        }
    }
}
