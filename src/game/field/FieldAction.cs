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

    // The field's log lines, made once: a field's advance builds no strings.
    static readonly string[] s_NewAction = Lines("New Field Action: ", "");
    static readonly string[] s_NextState = Lines("Set Next Player State action to ", " **********");

    static string[] Lines(string _Before, string _After)
    {
        var lines = new string[Count];
        for (int i = 0; i < Count; i++) lines[i] = _Before + Name((FieldAction)i) + _After;
        return lines;
    }

    public static string NewActionLine(FieldAction _Action) =>
        (uint)_Action < Count ? s_NewAction[(int)_Action] : "New Field Action: " + Name(_Action);

    public static string NextStateLine(FieldAction _Action) =>
        (uint)_Action < Count ? s_NextState[(int)_Action] : "Set Next Player State action to " + Name(_Action) + " **********";
}
