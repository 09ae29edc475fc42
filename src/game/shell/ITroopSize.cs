namespace Plantas.Shell;

/// <summary>
/// What the shell reads of the player's troop: its size, reported as the score of a finished level.
/// The troop implements it on the player's object, so the shell never names the troop's types.
/// </summary>
public interface ITroopSize
{
    /// <summary>The number of Plantas in the troop now.</summary>
    int GetFollowCount();
}
