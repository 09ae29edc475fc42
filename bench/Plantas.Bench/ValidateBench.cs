using System.Text;
using BenchmarkDotNet.Attributes;
using Plantas.Platform.Data;

namespace Plantas.Bench;

/// <summary>
/// <c>plantas validate</c> over a scene of N objects with ids and N bindings whose source id is
/// misspelt: N faults, each a lookup that fails among N ids. Checking must grow linearly with N
/// (ten times the faults, about ten times the time).
/// </summary>
[MemoryDiagnoser]
public class ValidateBench
{
    string _root = null!;

    [Params(10_000, 100_000)]
    public int Faults;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("plantas-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "project.json"), "{ \"layers\": [\"Default\"] }");
        var sb = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < Faults; i++) sb.Append($"{{ \"name\": \"O{i}\", \"id\": \"id{i}\" }},\n");
        sb.Append("],\n\"bindings\": [\n");
        for (int i = 0; i < Faults; i++) sb.Append($"{{ \"from\": \"#di{i}\", \"event\": \"OnClick\", \"to\": \"/O{i}\", \"call\": \"Play\" }},\n");
        sb.Append("] }\n");
        File.WriteAllText(Path.Combine(_root, "scenes", "Faulty.json"), sb.ToString());
    }

    [Benchmark]
    public int Validate() => ContentValidator.Validate(_root, Array.Empty<System.Reflection.Assembly>(), new Plantas.Platform.Core.Assets(), TextWriter.Null);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);
}
