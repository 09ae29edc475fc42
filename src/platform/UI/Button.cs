namespace Plantas.Platform;

/// <summary>A pressable UI element. Click listeners come from code and from scene-file bindings.</summary>
public sealed class Button : Component, IClickable
{
    public bool Interactable = true;

    /// <summary>Colour multiplier while pressed.</summary>
    public Color PressedTint = new(0.85f, 0.85f, 0.85f);

    public Signal OnClick { get; } = new();

    /// <summary>True while the pointer holds the button down.</summary>
    public bool IsPressed { get; internal set; }

    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
