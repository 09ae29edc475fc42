using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;

namespace Plantas.Runner;

/// <summary>
/// A popup at a point of the world (a pickup's "+1"), drawn over the scene: each time it is shown
/// it pops up, rises, fades and hides itself after <see cref="Lifetime"/> seconds, ready for its
/// pool again. It draws the text label of its first child, <see cref="TextHeight"/> units tall at
/// its place, kept between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> pixels on a
/// 1080-wide screen (the runner leaves its pickups behind, toward the camera).
/// </summary>
public sealed class WorldPopup : Component, IOverlay
{
    public float Lifetime = 0.8f;
    public float TextHeight = 0.75f;
    public float MinFontSize = 44;
    public float MaxFontSize = 100;

    /// <summary>Where it shows from its object's place (above a pickup rather than at its foot).</summary>
    public Vector3 Offset = new(0, 1.4f, 0);

    /// <summary>Units per second it rises while it shows.</summary>
    public float RiseSpeed = 1.6f;

    [NotCloned] float m_Age;
    [NotCloned] Camera? m_Camera;

    /// <summary>Over the gates' signs, under the HUD.</summary>
    public int Order => -20;

    protected override void OnEnable()
    {
        m_Age = 0;
        OverlayList.Add(Engine.Current!, this);
    }

    protected override void OnDisable()
    {
        if (Engine.Current != null) OverlayList.Remove(Engine.Current, this);
    }

    protected override void OnUpdate()
    {
        m_Age += Time.DeltaTime;
        if (m_Age >= Lifetime) Object.SetActive(false);
    }

    public void Draw(IUiPainter painter)
    {
        if (!IsActiveAndEnabled || Transform.ChildCount == 0) return;
        var label = Transform.GetChild(0).Object.GetComponent<TextLabel>();
        if (label == null || string.IsNullOrEmpty(label.Text)) return;
        if (m_Camera is not { IsAlive: true }) m_Camera = Camera.Main;
        var at = Transform.Position + Offset + Vector3.UnitY * (RiseSpeed * m_Age);
        if (m_Camera == null || !WorldScreen.Project(m_Camera, at, out var centre, out float ppu)) return;

        float t = Lifetime > 0 ? m_Age / Lifetime : 1;
        // Springs up past its size in the first tenth, settles, and fades over the last third.
        float pop = t < 0.12f ? 1.25f * t / 0.12f : t < 0.22f ? 1.25f - 0.25f * (t - 0.12f) / 0.1f : 1;
        float fade = t < 0.66f ? 1 : MathF.Max(0, 1 - (t - 0.66f) / 0.34f);
        float screen = Screen.Width / 1080f;
        float size = Math.Clamp(TextHeight * ppu, MinFontSize * screen, MathF.Max(MinFontSize, MaxFontSize) * screen) * pop;
        if (size < 1) return;
        var box = new Vector2(size * 4, size * 1.4f);
        var colour = label.Color with { A = label.Color.A * fade };
        var outline = label.OutlineColor with { A = label.OutlineColor.A * fade };
        painter.DrawText(label.Text, centre - box / 2, box, size, colour, TextAlign.Center, MathF.Max(1, size * 0.07f), outline);
    }
}
