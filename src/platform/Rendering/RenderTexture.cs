using Plantas.Platform.Loop;
namespace Plantas.Platform.Rendering;

/// <summary>
/// A render target of a size: RGBA pixels, row 0 first (a screen capture puts the screen's bottom
/// row there, as the GPU does; see <see cref="Graphics.CaptureScreen"/>). Temporary targets come from a small
/// pool (<see cref="GetTemporary"/>, <see cref="ReleaseTemporary"/>) so tools that capture every so
/// often do not allocate each time. Screen captures and copies between targets go through
/// <see cref="Graphics"/>. The active target and the pool belong to the running engine.
/// </summary>
public sealed class RenderTexture
{
    static readonly EngineStatic<RenderTexture?> s_active = new("RenderTexture.Active");
    static readonly EngineStatic<List<RenderTexture>?> s_free = new("RenderTexture.s_free");
    static readonly EngineStatic<List<RenderTexture>?> s_lent = new("RenderTexture.s_lent");

    public RenderTexture(int width, int height, int depthBits = 24)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public int DepthBits { get; }
    public byte[] Pixels { get; }

    /// <summary>The target that <see cref="Texture2D.ReadPixels"/> reads from; null is the screen's last capture.</summary>
    public static RenderTexture? Active
    {
        get => s_active.Value;
        set => s_active.Value = value;
    }

    public static RenderTexture GetTemporary(int width, int height, int depthBits = 24)
    {
        var free = s_free.Value;
        RenderTexture? found = null;
        for (int i = 0; free != null && i < free.Count && found == null; i++)
        {
            var t = free[i];
            if (t.Width != width || t.Height != height || t.DepthBits != depthBits) continue;
            free.RemoveAt(i);
            Array.Clear(t.Pixels);
            found = t;
        }
        found ??= new RenderTexture(width, height, depthBits);
        if (Engine.Current != null) (s_lent.Value ??= new List<RenderTexture>()).Add(found);
        return found;
    }

    /// <summary>Temporary targets handed out and not yet released (a capture that forgets one shows here).</summary>
    public static int TemporaryCount => Engine.Current == null ? 0 : s_lent.Value?.Count ?? 0;

    /// <summary>Returns a temporary target to the pool; null is ignored. A few are kept.</summary>
    public static void ReleaseTemporary(RenderTexture? target)
    {
        if (target == null) return;
        if (Active == target) Active = null;
        if (Engine.Current == null) return;
        s_lent.Value?.Remove(target);
        var free = s_free.Value ??= new List<RenderTexture>();
        if (!free.Contains(target) && free.Count < 8) free.Add(target);
    }
}
