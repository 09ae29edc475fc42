namespace Plantas.Bench;

/// <summary>The renderer's lit program, for the bare loop to pay the same fragment cost.</summary>
internal static class BenchShaders
{
    public static string Vertex => Plantas.Platform.RaylibBackend.LitShaderSource.Vertex;
    public static string Fragment => Plantas.Platform.RaylibBackend.LitShaderSource.LitFragment;
}
