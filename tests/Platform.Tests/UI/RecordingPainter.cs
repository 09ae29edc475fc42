using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;

namespace Plantas.Platform.Tests.UI;

/// <summary>A painter that writes down what it was asked to draw.</summary>
public sealed class RecordingPainter : IUiPainter
{
    public sealed record Call(string Kind, Vector2 Position, Vector2 Size, Color Color, float A = 0, float B = 0, string? Text = null);

    public List<Call> Calls { get; } = new();

    public void FillRect(Vector2 topLeft, Vector2 size, Color color, float cornerRadius = 0, float rotationDegrees = 0) =>
        Calls.Add(new Call("rect", topLeft, size, color, cornerRadius));

    public void FillSector(Vector2 centre, float radius, float startDegrees, float sweepDegrees, Color color) =>
        Calls.Add(new Call("sector", centre, new Vector2(radius), color, startDegrees, sweepDegrees));

    public void FillCircle(Vector2 centre, float radius, Color color) =>
        Calls.Add(new Call("circle", centre, new Vector2(radius), color));

    public void DrawTexture(string name, Vector2 topLeft, Vector2 size, Color tint, float rotationDegrees = 0) =>
        Calls.Add(new Call("texture", topLeft, size, tint, Text: name));

    public void DrawText(string text, Vector2 topLeft, Vector2 boxSize, float fontSize, Color color, TextAlign align, float outline, Color outlineColor) =>
        Calls.Add(new Call("text", topLeft, boxSize, color, fontSize, outline, text));

    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}

/// <summary>A renderer that draws only the overlays, into a recording painter, as the window would.</summary>
public sealed class OverlayRenderer : IRenderer
{
    public RecordingPainter Painter { get; private set; } = new();

    /// <summary>Runs at the point the window would draw the 3D scene.</summary>
    public Action<Engine>? OnDraw;

    public void Draw(Engine engine)
    {
        OnDraw?.Invoke(engine);
        Painter = new RecordingPainter();
        engine.DrawOverlays(Painter);
    }

    public bool Screenshot(string path) => false;
    public void Dispose() { }
}

/// <summary>Writes input straight into the engine's input state each frame, for devices a script has no verb for.</summary>
public sealed class ManualInput : IInputSource
{
    public Action<InputState>? Write;

    public void Poll(InputState state) => Write?.Invoke(state);
}
