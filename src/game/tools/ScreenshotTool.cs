using System.Globalization;
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;

namespace Plantas.Tools;

/// <summary>
/// The screenshot key: the digit 3 of the main keyboard row saves the screen as a PNG file in the
/// data folder's "Screenshots" folder, named by the screen size and a random number from 0 to 999
/// ("1080x1920_457.png"). The picture keeps the screen size this component was created at: after the
/// window changes size, the name carries the new size and the picture is scaled to the old one. The
/// folder is made when it is missing, and a name already taken is drawn again until a free one comes
/// up, so no earlier picture is ever written over. A capture that fails logs "Exception: " and why,
/// and play goes on. The boot scene's shell carries it, so the key works in every level.
/// </summary>
public sealed class ScreenshotTool : Component
{
    /// <summary>Names a capture may take at one screen size: the random number runs from 0 to 999.</summary>
    const int Names = 1000;

    /// <summary>The last captured picture, sized to the screen at creation.</summary>
    [ReadOnly] public Texture2D? ScreenshotTexture { get; private set; }

    /// <summary>
    /// The camera on the same object, if any (the shell has none). Our cameras draw straight to the
    /// screen, never into a texture, so a capture has no camera target to clear afterwards.
    /// </summary>
    [ReadOnly] public Camera? myCamera;

    /// <summary>At creation.</summary>
    protected override void OnCreate()
    {
        myCamera = GetComponent<Camera>();
        ScreenshotTexture = new Texture2D(Screen.Width, Screen.Height, TextureFormat.RGB24);
    }

    /// <summary>Every frame: the screenshot key.</summary>
    protected override void OnUpdate()
    {
        if (!Input.GetKeyDown(Key.D3)) return;
        Log.Line("width: " + Screen.Width.ToString(CultureInfo.InvariantCulture) + ",  height: " + Screen.Height.ToString(CultureInfo.InvariantCulture));
        StartTask(UpdateScreenshotTexture());
    }

    /// <summary>The capture, once the frame has been drawn: screen, flipped copy at the picture's size, pixels, file.</summary>
    public IEnumerator<Wait> UpdateScreenshotTexture()
    {
        yield return Wait.EndOfFrame;
        var picture = ScreenshotTexture!;
        RenderTexture? screen = null, scaled = null;
        Exception? failure = null;
        try
        {
            screen = RenderTexture.GetTemporary(Screen.Width, Screen.Height, 24);
            Graphics.CaptureScreen(screen);
            scaled = RenderTexture.GetTemporary(picture.Width, picture.Height, 24);
            Graphics.Blit(screen, scaled, new Vector2(1, -1), new Vector2(0, 1));
            RenderTexture.Active = scaled;
            picture.ReadPixels(0, 0, picture.Width, picture.Height, 0, 0);
            Write(picture.EncodeToPng());
            Log.Line("saved screenshot");
        }
        catch (Exception e)
        {
            // Whatever went wrong, a developer's tool must not stop the game.
            failure = e;
        }
        finally
        {
            RenderTexture.Active = null;
            RenderTexture.ReleaseTemporary(screen);
            RenderTexture.ReleaseTemporary(scaled);
        }
        if (failure == null) picture.Apply();
        else Log.Line("Exception: " + failure.Message);
    }

    /// <summary>Writes the file under a free name; the folder is made if missing.</summary>
    static void Write(byte[] png)
    {
        var data = Engine.Current!.DataDir ?? throw new InvalidOperationException("this run keeps no data folder to save screenshots in");
        var folder = Path.Combine(data, "Screenshots");
        Directory.CreateDirectory(folder);
        var stem = Screen.Width.ToString(CultureInfo.InvariantCulture) + "x" + Screen.Height.ToString(CultureInfo.InvariantCulture) + "_";
        string PathOf(int r) => Path.Combine(folder, stem + r.ToString(CultureInfo.InvariantCulture) + ".png");

        int number = Rng.Range(0, Names);
        for (int draws = 1; File.Exists(PathOf(number)); draws++)
        {
            // With most names taken, drawing could go on for long: look for the free ones in order.
            if (draws >= Names)
            {
                number = Enumerable.Range(0, Names).FirstOrDefault(r => !File.Exists(PathOf(r)), -1);
                if (number < 0) throw new IOException($"every name from {stem}0.png to {stem}{Names - 1}.png is taken in {folder}");
                break;
            }
            number = Rng.Range(0, Names);
        }
        var path = PathOf(number);
        // CreateNew: a file that appeared meanwhile is never written over.
        var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        try
        {
            file.Write(png);
            file.Dispose();
        }
        catch (IOException)
        {
            // A write that broke off (a full disk) leaves no half picture behind.
            try { file.Dispose(); } catch (IOException) { }
            try { File.Delete(path); } catch (IOException) { }
            throw;
        }
    }
}
