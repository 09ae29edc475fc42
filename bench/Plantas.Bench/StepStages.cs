using Jitter2;
using Jitter2.Collision;

namespace Plantas.Bench;

/// <summary>
/// Where a Jitter2 world's steps go, stage by stage, from the library's own timings, summed over one
/// run: the engine's world and its bare counterpart side by side in a quick report.
/// </summary>
internal sealed class StepStages
{
    readonly World _world;
    readonly double[] _step = new double[Enum.GetValues<World.Timings>().Length];
    readonly double[] _tree = new double[Enum.GetValues<DynamicTree.Timings>().Length];
    readonly World.WorldStep _add;
    int _steps;

    StepStages(World world)
    {
        _world = world;
        _add = _ => Add();
    }

    void Add()
    {
        var s = _world.DebugTimings;
        for (int i = 0; i < _step.Length && i < s.Length; i++) _step[i] += s[i];
        var t = _world.DynamicTree.DebugTimings;
        for (int i = 0; i < _tree.Length && i < t.Length; i++) _tree[i] += t[i];
        _steps++;
    }

    /// <summary>Runs <paramref name="_Run"/> once with the stages of <paramref name="_World"/> counted.</summary>
    public static StepStages Of(World _World, Action _Run)
    {
        var st = new StepStages(_World);
        _World.PostStep += st._add;
        try { _Run(); }
        finally { _World.PostStep -= st._add; }
        return st;
    }

    /// <summary>Both worlds' stages in µs per step, in two columns.</summary>
    public static string Table(StepStages _Engine, StepStages _Bare)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"  {"stage (µs per step; the step before PostStep)",-48} {"engine",8} {"bare",8}");
        var names = Enum.GetNames<World.Timings>();
        for (int i = 0; i < _Engine._step.Length; i++)
            sb.AppendLine($"  {names[i],-48} {1000 * _Engine._step[i] / _Engine._steps,8:F1} {1000 * _Bare._step[i] / _Bare._steps,8:F1}");
        var tnames = Enum.GetNames<DynamicTree.Timings>();
        for (int i = 0; i < _Engine._tree.Length; i++)
            sb.AppendLine($"  {"tree " + tnames[i],-48} {1000 * _Engine._tree[i] / _Engine._steps,8:F1} {1000 * _Bare._tree[i] / _Bare._steps,8:F1}");
        return sb.ToString();
    }
}
