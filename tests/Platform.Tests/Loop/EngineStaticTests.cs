/*
 * Checks that an EngineStatic declared once holds a separate value per engine, starting from its
 * initial one, and what it does when no engine is current. Value works on the current engine,
 * ValueIn on the one it is given.
 */
using Plantas.Platform.Loop;

namespace Plantas.Platform.Tests.Loop;

public class EngineStaticTests
{
    static readonly EngineStatic<int> s_Count = new("EngineStaticTests.s_Count", 3);
    static readonly EngineStatic<Action?> s_Event = new("EngineStaticTests.s_Event");

    [Fact]
    public void Each_engine_keeps_its_own_value_from_the_initial_one()
    {
        using var a = new Engine();
        s_Count.Value = 5;
        int heard = 0;
        s_Event.Value += () => heard++;

        using var b = new Engine();
        Assert.Equal(3, s_Count.Value);
        Assert.Null(s_Event.Value);
        s_Count.Value = 7;

        a.MakeCurrent();
        Assert.Equal(5, s_Count.Value);
        s_Event.Value?.Invoke();
        Assert.Equal(1, heard);
        Assert.Equal(7, s_Count.ValueIn(b));
    }

    [Fact]
    public void Outside_an_engine_reads_give_the_initial_value_and_writes_are_dropped()
    {
        var e = new Engine();
        s_Count.Value = 9;
        e.Dispose();
        // Disposing the current engine leaves none current, so reads fall back to 3, yet the 9
        // stays readable through ValueIn.
        Assert.Null(Engine.Current);
        Assert.Equal(3, s_Count.Value);
        s_Count.Value = 11;
        Assert.Equal(3, s_Count.Value);
        Assert.Equal(9, s_Count.ValueIn(e));
    }
}
