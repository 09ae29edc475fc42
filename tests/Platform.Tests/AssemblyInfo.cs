// Every engine keeps its own state (layers, assets, statics), so test classes run side by side.
// The few that measure allocations or drive a real window run alone, after the rest.
namespace Plantas.Platform.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
