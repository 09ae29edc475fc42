namespace Plantas.Autoplay;

/// <summary>One level as the bot played it: a row of the autoplay table.</summary>
public sealed record LevelOutcome(
    int Level,
    string Scene,
    string Type,
    bool Won,
    double Seconds,
    string Measure,
    int Coins,
    string Note);
