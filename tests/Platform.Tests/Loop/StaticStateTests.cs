using Plantas.Platform.Loop;
using Plantas.Platform.RaylibBackend;
using Plantas.Tests.Shared;

namespace Plantas.Platform.Tests.Loop;

public class StaticStateTests
{
    [Theory]
    [InlineData(typeof(Engine))]
    [InlineData(typeof(RaylibWindow))]
    public void The_platform_keeps_no_state_outside_its_engines(Type fromAssembly)
    {
        var found = StaticState.Find(fromAssembly.Assembly,
            "Plantas.Platform.Loop.Engine.s_current",       // which engine this thread runs
            "Plantas.Platform.Loop.EngineStatics.s_slots",  // slot numbers of the declarations, not values
            "Plantas.Platform.Core.ProcessCache`2",          // facts about types and built-in meshes
            // raylib has one audio device per process, and its stream callback carries no state of its own.
            "Plantas.Platform.RaylibBackend.RaylibAudio+MusicFeed");
        Assert.True(found.Count == 0, "state outside an engine:\n" + string.Join("\n", found));
    }
}
