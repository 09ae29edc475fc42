using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;

namespace Plantas.Troop;

/// <summary>
/// Draws the troop counter as a badge over the troop, facing the camera: the counter object is a
/// point in the world (moved by <see cref="FollowFormation"/>), and the badge is painted at that
/// point's screen position with the background image's colour and the label's text and pop.
/// Drawn flat on the screen, it always faces the camera and keeps its size however far the troop
/// is, so it stays readable; the point's own object turns to the camera (LookAtCamera) for
/// anything placed on it in the world.
/// </summary>
public sealed class TroopCounterBadge : Component, IOverlay
{
    /// <summary>Badge size in pixels on a 1080-wide screen; it scales with the screen width.</summary>
    public Vector2 Size = new(150, 96);
    public float CornerRadius = 48;
    public Image? Background;
    public TextLabel? Label;

    public int Order => -10;

    protected override void OnEnable() => OverlayList.Add(Engine.Current!, this);

    protected override void OnDisable()
    {
        if (Engine.Current != null) OverlayList.Remove(Engine.Current, this);
    }

    public void Draw(IUiPainter painter)
    {
        if (!IsActiveAndEnabled || Background == null || !Background.Object.ActiveInHierarchy) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        if (screen.Z <= 0) return;
        float k = Screen.Width / 1080f;
        var pop = Label?.GetComponent<AnimatedText>();
        float s = pop != null && pop.Enabled ? pop.CurrentScale : 1;
        var size = Size * k * s;
        var topLeft = new Vector2(screen.X, screen.Y) - size / 2;
        painter.FillRect(topLeft, size, Background.Color, CornerRadius * k * s);
        if (Label != null && !string.IsNullOrEmpty(Label.Text))
            painter.DrawText(Label.Text, topLeft, size, Label.FontSize * k * s, Label.Color, TextAlign.Center, Label.Outline * k * s, Label.OutlineColor);
    }
}
