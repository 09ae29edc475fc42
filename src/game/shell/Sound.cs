namespace Plantas.Shell;

/// <summary>
/// Every sound effect of the game. Play one from the handler of the game event it belongs to with
/// <see cref="Sounds.Play(Sound, float)"/> (or <see cref="Sounds.PlayRising"/> along a streak).
/// The recipes are in <see cref="SoundBank"/>.
/// </summary>
public enum Sound
{
    SeedToss,
    Watering,
    LeavesPop,
    BudCut,
    PlantaJoin,
    TroopMax,
    Coin,
    Unlock,
    MultiplyCopy,
    Merge,
    FightBlue,
    FightRed,
    Conversion,
    GameOver,
    Win,
    Click,
    StrawShot,
    PearlPlop,
    Pickup,
    HabitGood,
    HabitBad,
    Rain,
    Lightning,
}
