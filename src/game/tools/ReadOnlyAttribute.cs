using Plantas.Platform.Core;

namespace Plantas.Tools;

/// <summary>
/// A value the game sets and a developer may only look at (it shows in dumps): a scene file that
/// sets it is refused at its line, as a fixed value is.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : NotAuthoredAttribute
{
    public override string Refusal => "is read-only: the game sets it, files cannot";
}
