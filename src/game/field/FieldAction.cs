namespace Plantas.Field;

/// <summary>The tool in the player's hand. The field steps through the first three by adding 1 and wrapping at 4.</summary>
public enum FieldAction
{
    seed = 0,
    water = 1,
    harvest = 2,
    normal = 3,
}

static class FieldActionNames
{
    public const int Count = 4;

    /// <summary>The value's name for log lines, without boxing the enum.</summary>
    public static string Name(FieldAction _Action) => _Action switch
    {
        FieldAction.seed => "seed",
        FieldAction.water => "water",
        FieldAction.harvest => "harvest",
        FieldAction.normal => "normal",
        _ => ((int)_Action).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    // The field's log lines as constants: a field's advance builds no strings.
    public static string NewActionLine(FieldAction _Action) => _Action switch
    {
        FieldAction.seed => "New Field Action: seed",
        FieldAction.water => "New Field Action: water",
        FieldAction.harvest => "New Field Action: harvest",
        FieldAction.normal => "New Field Action: normal",
        _ => "New Field Action: " + Name(_Action),
    };

    public static string NextStateLine(FieldAction _Action) => _Action switch
    {
        FieldAction.seed => "Set Next Player State action to seed **********",
        FieldAction.water => "Set Next Player State action to water **********",
        FieldAction.harvest => "Set Next Player State action to harvest **********",
        FieldAction.normal => "Set Next Player State action to normal **********",
        _ => "Set Next Player State action to " + Name(_Action) + " **********",
    };
}
