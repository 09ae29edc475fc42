using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Platform.UI;

/// <summary>
/// A small HUD to look at and click: a counter text at the top, a filled bar, and a button in the
/// middle. Each click adds one to the counter (with a pop) and a quarter to the bar, wrapping when
/// full. Paths: "HUD/Counter", "HUD/Bar/Fill", "HUD/Button".
/// </summary>
public static class HudSmoke
{
    public const string SceneName = "HudSmoke";

    /// <summary>Registers the scene <see cref="SceneName"/> built by <see cref="Build"/>.</summary>
    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, () => _ => Build());

    /// <summary>Builds the HUD in the active scene and returns its canvas object.</summary>
    public static SceneObject Build()
    {
        var hud = new SceneObject("HUD");
        hud.AddComponent<Canvas>();

        var counter = Element("Counter", hud, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(900, 140));
        var label = counter.AddComponent<TextLabel>();
        label.FontSize = 96;
        var pop = counter.AddComponent<AnimatedText>();

        var bar = Element("Bar", hud, new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(720, 64));
        var back = bar.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.35f);
        back.CornerRadius = 32;
        var fillObj = Element("Fill", bar, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillRect = fillObj.GetComponent<RectTransform>()!;
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = Vector2.One;
        var fill = fillObj.AddComponent<Image>();
        fill.Color = Color.Hex("#FFD34D");
        fill.CornerRadius = 32;
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0.25f;

        var buttonObj = Element("Button", hud, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 180));
        var face = buttonObj.AddComponent<Image>();
        face.Color = Color.Hex("#38C172");
        face.CornerRadius = 48;
        face.RaycastTarget = true;
        var button = buttonObj.AddComponent<Button>();
        var caption = Element("Label", buttonObj, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 180));
        caption.AddComponent<TextLabel>().Text = "Tap";

        int clicks = 0;
        pop.ShowText("Clicks: 0");
        button.OnClick.AddListener(() =>
        {
            clicks++;
            pop.ShowText($"Clicks: {clicks}");
            fill.FillAmount = fill.FillAmount >= 1 ? 0.25f : fill.FillAmount + 0.25f;
        });
        return hud;
    }

    static SceneObject Element(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }
}
