using Plantas.Platform.Core;
namespace Plantas.Platform.UI;

/// <summary>
/// A pressable UI element over its <see cref="RectTransform"/>. A press that lands on it marks it
/// pressed (the image on the same object takes <see cref="PressedTint"/>) and raises
/// <see cref="OnPress"/>; releasing over it clicks. Click listeners come from code and from scene-file
/// bindings; <see cref="Click"/> is what the input script's "click PATH" calls.
/// </summary>
public sealed class Button : Component, IClickable
{
    public bool Interactable = true;

    /// <summary>Colour multiplier while pressed.</summary>
    public Color PressedTint = new(0.85f, 0.85f, 0.85f);

    /// <summary>Colour multiplier while not interactable.</summary>
    public Color DisabledTint = new(0.7f, 0.7f, 0.7f, 0.6f);

    public Signal OnClick { get; } = new();

    /// <summary>Raised when a press lands on the button (the on-screen jump wants the press, not the release).</summary>
    public Signal OnPress { get; } = new();

    /// <summary>True while the pointer holds the button down and stays over it.</summary>
    public bool IsPressed { get; internal set; }

    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    /// <summary>True when a screen point lies on the button's rectangle as last laid out.</summary>
    public bool HitTest(System.Numerics.Vector2 screenPoint)
    {
        var rt = GetComponent<RectTransform>();
        return rt != null && rt.Contains(screenPoint);
    }

    protected internal override void OnDisable() => IsPressed = false;
}
