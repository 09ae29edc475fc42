namespace Plantas.Player;

/// <summary>
/// The tool in the player's hand, as the controller reads it to choose the walking or the working
/// animation. The field tools beside the controller on the player's object provide it, so the
/// controller never names the field's types.
/// </summary>
public interface IToolInHand
{
    /// <summary>The tool's number: 0 seed basket, 1 watering can, 2 scythe, 3 empty hands.</summary>
    int ToolNumber { get; }
}
