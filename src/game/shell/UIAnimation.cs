namespace Plantas.Shell;

/// <summary>What a <see cref="TweenUI"/> animates: the element's anchored position, or its scale.</summary>
public enum UIAnimation
{
    move = 0,
    scale = 1,
}
