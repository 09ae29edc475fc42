namespace Plantas.Shell;

/// <summary>
/// What a level that is not played with the troop shows on its win panel in the troop's place (the
/// straw shooter: the pearls in the cup). The level hands it to <see cref="UIManager.SetLevelScore"/>;
/// the finish report still carries the troop size.
/// </summary>
public interface ILevelScore
{
    /// <summary>The caption of the win panel's score line ("Pearls").</summary>
    string ScoreCaption { get; }

    /// <summary>The number on that line, read when the level is won.</summary>
    int LevelScore { get; }
}
