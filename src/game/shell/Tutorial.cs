using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// The tutorial hand on the start overlay, showing the gesture: a figure of eight for the joystick,
/// a sweep for a slide, nothing for a tap. The hand is a UI element and moves in reference pixels
/// (its anchored position, y up).
/// </summary>
public sealed class Tutorial : Component
{
    public enum TutorialType
    {
        joystick = 0,
        slide = 1,
        tap = 2,
    }

    public TutorialType c_TutorialType = TutorialType.joystick;
    public RectTransform? c_Hand;
    /// <summary>Slide start and end, in pixels along x; they swap at the end of each sweep.</summary>
    [Fixed] public float minimum = -265;
    [Fixed] public float maximum = 225;
    [Fixed] public float yValue = -33;

    static readonly EngineStatic<float> s_T = new("Tutorial.t");

    /// <summary>Slide progress 0–1, shared by all tutorials of the running engine and kept across level loads.</summary>
    internal static float t { get => s_T.Value; set => s_T.Value = value; }

    bool tutorialActive;
    internal Vector3 startPos;

    public float speed = 1;
    /// <summary>Width of the joystick figure in pixels.</summary>
    public float xScale = 1;
    /// <summary>Height of the joystick figure in pixels.</summary>
    public float yScale = 1;

    /// <summary>A plain flag for level code; the motion does not read it.</summary>
    [Uncalled]
    public bool TutorialActive { get => tutorialActive; set => tutorialActive = value; }

    protected override void OnStart()
    {
        if (c_Hand != null) startPos = new Vector3(c_Hand.AnchoredPosition, 0);
    }

    protected override void OnUpdate()
    {
        if (c_Hand == null) return;
        switch (c_TutorialType)
        {
            case TutorialType.joystick:
                float time = Time.SinceLevelLoad;
                c_Hand.AnchoredPosition = new Vector2(
                    startPos.X + xScale * MathF.Sin(0.5f * speed * time),
                    startPos.Y - yScale * MathF.Sin(speed * time));
                break;
            case TutorialType.slide:
                c_Hand.AnchoredPosition = new Vector2(minimum + (maximum - minimum) * Math.Clamp(t, 0, 1), yValue);
                t += speed * Time.DeltaTime;
                if (t > 1)
                {
                    (minimum, maximum) = (maximum, minimum);
                    t = 0;
                }
                break;
        }
    }
}
