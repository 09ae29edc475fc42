namespace Plantas.Shell;

/// <summary>
/// What the win panel shows of a level whose player leads no troop (the crowd level's followers): its
/// own caption and count in the troop's place, and no best troop. The player's object implements it;
/// the finish report still carries the troop size as its score.
/// </summary>
public interface IWinTally
{
    /// <summary>The caption in place of "Troop".</summary>
    string TallyCaption { get; }

    /// <summary>The number the level was won with.</summary>
    int TallyCount { get; }
}
