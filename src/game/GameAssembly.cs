namespace Plantas;

/// <summary>Marks the game assembly, so the host can find its component types by name.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
