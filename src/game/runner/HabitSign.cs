using System.Globalization;
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;

namespace Plantas.Runner;

/// <summary>
/// The sign of a habit gate, drawn over the scene at its object's place and sized like a board of
/// <see cref="Size"/> units there: a panel in the good or bad colour with an icon (a leaf for a
/// good habit, a wilted one for a bad habit), the habit and the change it makes ("+150K"), so the
/// choice reads without the colour. It comes from the <see cref="HabitGate"/> on its parent; a
/// passed gate's sign goes, a closed partner's fades.
/// </summary>
public sealed class HabitSign : Component, IOverlay
{
    /// <summary>Board size in world units.</summary>
    public Vector2 Size = new(2.9f, 1.25f);
    public Color c_GoodColor = Color.Hex("#38C172");
    public Color c_BadColor = Color.Hex("#E5484D");
    public Color c_TextColor = Color.White;
    public Color c_OutlineColor = Color.Hex("#1E2A38");

    internal HabitGate? c_Gate;
    [NotCloned] string m_AmountText = "";
    [NotCloned] Camera? m_Camera;

    /// <summary>Distance from the camera (units) up to which the sign shows fully, and at which it has faded away, as the fog takes the track.</summary>
    public float c_FadeStart = 30;
    public float c_FadeEnd = 46;

    /// <summary>Distance from the camera at which the sign starts to fade as the runner comes through, and at which it is gone (it would cover the runner).</summary>
    public float c_NearFadeStart = 13;
    public float c_NearFadeEnd = 8.5f;

    /// <summary>Over the scene, under the pickups' popups and the HUD.</summary>
    public int Order => -30;

    protected override void OnEnable() => OverlayList.Add(Engine.Current!, this);

    protected override void OnDisable()
    {
        if (Engine.Current != null) OverlayList.Remove(Engine.Current, this);
    }

    protected override void OnStart()
    {
        c_Gate ??= GetComponentInParent<HabitGate>();
        if (c_Gate != null) m_AmountText = AmountText(c_Gate.Amount);
    }

    /// <summary>"+150K", "−250K", "+1.5M": the amount the way a sign says it.</summary>
    public static string AmountText(float _Amount)
    {
        float a = MathF.Abs(_Amount);
        string sign = _Amount < 0 ? "\u2212" : "+";
        string number = a >= 1e6f ? (a / 1e6f).ToString("0.#", CultureInfo.InvariantCulture) + "M"
            : a >= 1e3f ? (a / 1e3f).ToString("0.#", CultureInfo.InvariantCulture) + "K"
            : a.ToString("0", CultureInfo.InvariantCulture);
        return sign + number;
    }

    public void Draw(IUiPainter painter)
    {
        var gate = c_Gate;
        if (!IsActiveAndEnabled || gate == null || gate.IsPassed) return;
        if (m_Camera is not { IsAlive: true }) m_Camera = Camera.Main;
        if (m_Camera == null || !WorldScreen.Project(m_Camera, Transform.Position, out var centre, out float ppu)) return;
        var size = Size * ppu;
        float distance = Vector3.Distance(m_Camera.Transform.Position, Transform.Position);
        float alpha = Math.Clamp((c_FadeEnd - distance) / MathF.Max(c_FadeEnd - c_FadeStart, 1e-3f), 0, 1)
            * Math.Clamp((distance - c_NearFadeEnd) / MathF.Max(c_NearFadeStart - c_NearFadeEnd, 1e-3f), 0, 1);
        if (gate.IsDone) alpha *= 0.4f;
        if (size.Y < 6 || alpha <= 0) return;
        var colour = gate.IsGood ? c_GoodColor : c_BadColor;
        var topLeft = centre - size / 2;
        float radius = size.Y * 0.24f;

        // A darker rim under the board, then the board.
        float rim = size.Y * 0.05f;
        painter.FillRect(topLeft - new Vector2(rim), size + new Vector2(rim * 2), Fade(Shade(colour, 0.7f), alpha), radius + rim);
        painter.FillRect(topLeft, size, Fade(colour, alpha), radius);

        float icon = size.Y * 0.78f;
        var iconCentre = new Vector2(topLeft.X + size.Y * 0.55f, centre.Y);
        DrawIcon(painter, iconCentre, icon, gate.IsGood, alpha);

        var textLeft = new Vector2(iconCentre.X + icon * 0.6f, topLeft.Y);
        var textSize = new Vector2(topLeft.X + size.X - textLeft.X - size.Y * 0.15f, size.Y);
        float outline = MathF.Max(1, size.Y * 0.03f);
        var text = Fade(c_TextColor, alpha);
        var outlineColour = Fade(c_OutlineColor, alpha);
        // A long habit is set smaller to fit its line.
        float habitSize = size.Y * 0.27f;
        float habitWidth = painter.MeasureText(gate.Habit, habitSize).X;
        if (habitWidth > textSize.X) habitSize *= textSize.X / habitWidth;
        painter.DrawText(gate.Habit, textLeft, new Vector2(textSize.X, textSize.Y * 0.52f), habitSize, text, TextAlign.Center, outline, outlineColour);
        painter.DrawText(m_AmountText, textLeft + new Vector2(0, textSize.Y * 0.42f), new Vector2(textSize.X, textSize.Y * 0.56f), size.Y * 0.42f, text, TextAlign.Center, outline * 1.3f, outlineColour);
    }

    // A leaf standing up on a white disc, or a brown one hanging down, its tip curled.
    static void DrawIcon(IUiPainter painter, Vector2 centre, float size, bool good, float alpha)
    {
        painter.FillCircle(centre, size / 2, Fade(Color.White, alpha));
        var leaf = new Vector2(size * 0.34f, size * 0.62f);
        if (good)
        {
            var green = Fade(s_Leaf, alpha);
            painter.FillRect(centre + new Vector2(-size * 0.02f, size * 0.12f), new Vector2(size * 0.06f, size * 0.3f), Fade(s_Stem, alpha), size * 0.03f, -10);
            painter.FillRect(centre - leaf / 2 - new Vector2(0, size * 0.06f), leaf, green, leaf.X / 2, 30);
            painter.FillRect(centre - new Vector2(size * 0.015f, size * 0.3f), new Vector2(size * 0.03f, size * 0.42f), Fade(s_Vein, alpha), 0, 30);
        }
        else
        {
            // A bent stem with the leaf hanging from its top, a drop falling off its tip.
            var brown = Fade(s_Wilted, alpha);
            var stem = Fade(s_WiltedStem, alpha);
            painter.FillRect(centre + new Vector2(-size * 0.05f, -size * 0.05f), new Vector2(size * 0.06f, size * 0.36f), stem, size * 0.03f, -8);
            painter.FillRect(centre + new Vector2(-size * 0.03f, -size * 0.24f), new Vector2(size * 0.05f, size * 0.2f), stem, size * 0.025f, 60);
            painter.FillRect(centre - leaf / 2 + new Vector2(size * 0.16f, size * 0.02f), leaf, brown, leaf.X / 2, 160);
            painter.FillCircle(centre + new Vector2(size * 0.22f, size * 0.33f), size * 0.06f, Fade(s_Drop, alpha));
        }
    }

    static readonly Color s_Leaf = Color.Hex("#38C172"), s_Stem = Color.Hex("#2F8F4E"), s_Vein = Color.Hex("#9BE15D");
    static readonly Color s_Wilted = Color.Hex("#A8744A"), s_WiltedStem = Color.Hex("#6B4428"), s_Drop = Color.Hex("#7FC8F8");

    static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, c.A * alpha);

    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
