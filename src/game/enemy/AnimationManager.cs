using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Player;

namespace Plantas.Enemy;

/// <summary>Sets named triggers on a character's animator: the creatures' cheer, the farmer's dance at the finish.</summary>
public sealed class AnimationManager : Component, IAnimationTrigger
{
    public Animator? c_Anim;

    public void TriggerAnim(string _AnimName) => c_Anim?.SetTrigger(_AnimName);
}
