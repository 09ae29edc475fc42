using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Autoplay;

/// <summary>
/// A place on a farm level the bot visits, in the order of the way (+z). <see cref="Size"/> is a
/// pad's price or an enemy troop's size when the level was read; <see cref="Pad"/> is the stop
/// index of the pad that guards a gate, −1 for an open gate. A field with a limit of harvests says
/// how many are left and what one brings.
/// </summary>
public sealed class FarmStop(StopKind _Kind, Vector3 _Position, SceneObject _Object)
{
    public StopKind Kind { get; } = _Kind;
    public Vector3 Position { get; } = _Position;
    public SceneObject Object { get; } = _Object;
    public int Size { get; set; }
    public int Pad { get; set; } = -1;
    /// <summary>A pad that opens a gate; a pad that does not opens some other structure (a bridge, a shortcut).</summary>
    public bool GuardsGate { get; set; }
    /// <summary>A gate behind a pad that has been bought.</summary>
    public bool Open { get; set; }
    public bool Done { get; set; }
    /// <summary>A field's harvests still to come, −1 for a field that regrows for ever.</summary>
    public int HarvestsLeft { get; set; } = -1;
    /// <summary>The Plantas a harvest of a field is expected to bring (its squares' buds on average).</summary>
    public float Yield { get; set; }

    public override string ToString() => $"{Kind} at z {Position.Z:F0}";
}
