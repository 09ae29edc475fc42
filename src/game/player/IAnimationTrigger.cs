namespace Plantas.Player;

/// <summary>
/// Sets a named trigger on a character's animator. The finish line makes the farmer dance through
/// the one on the player's object, so the player never names the component that carries it.
/// </summary>
public interface IAnimationTrigger
{
    void TriggerAnim(string _AnimName);
}
