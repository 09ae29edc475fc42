using Plantas.Platform.Core;
using Plantas.Platform.Rendering;

namespace Plantas.Player;

/// <summary>
/// Sizes the orthographic camera on the same object so that <see cref="sceneWidth"/> world units
/// always fill the screen's width, whatever the window's shape.
/// </summary>
public sealed class MatchWidth : Component
{
    /// <summary>World units that must span the screen from left to right.</summary>
    public float sceneWidth = 10;

    internal Camera? _camera;

    protected override void OnStart() => _camera = GetComponent<Camera>();

    protected override void OnUpdate()
    {
        if (_camera == null) return;
        // Half the visible height, for the width to come out at sceneWidth.
        _camera.OrthographicSize = sceneWidth / Screen.Width * 0.5f * Screen.Height;
    }
}
