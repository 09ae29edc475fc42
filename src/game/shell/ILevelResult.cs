namespace Plantas.Shell;

/// <summary>
/// A level's own result for the win panel, shown there in place of the troop rows: the status a
/// runner reached. The level's player object (tagged "Player") implements it. The finish report
/// keeps the troop size as its score either way.
/// </summary>
public interface ILevelResult
{
    /// <summary>What the result is ("Status reached").</summary>
    string ResultCaption { get; }

    /// <summary>The result itself ("Farm Tycoon").</summary>
    string ResultText { get; }
}
