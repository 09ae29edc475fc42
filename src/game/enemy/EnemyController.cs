using Plantas.Platform.Core;
using Plantas.Platform.Tasks;

namespace Plantas.Enemy;

/// <summary>The creature's cheer as its troop sets off to attack: a jump, a second, then idle.</summary>
public sealed class EnemyController : Component
{
    internal AnimationManager? c_AnimationManager;

    protected override void OnStart() => c_AnimationManager = GetComponent<AnimationManager>();

    /// <summary>Starts the cheer.</summary>
    public void Cheer() => StartTask(CheerTask());

    IEnumerator<Wait> CheerTask()
    {
        var anim = c_AnimationManager ??= GetComponent<AnimationManager>();
        anim?.TriggerAnim("Jump");
        yield return Wait.Seconds(1);
        anim?.TriggerAnim("Idle");
    }
}
