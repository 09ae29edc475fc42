using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Crowd;

/// <summary>
/// Moves a decoration back and forth between two heights (a lift) or two x positions (a cable car),
/// or spins a gate about its own z axis with an optional part turning the other way. The first mode
/// flag set decides: up, down, right, left, then spin. A trip covers <see cref="c_Speed"/> of its
/// length per second; the ends are fractions of fixed spans of the world (y 2.6 to 15.2, x −7.2 to
/// 6.3), so the decoration keeps its own x and z (or y and z) from where it was placed.
/// </summary>
public sealed class ObjectMove : Component
{
    /// <summary>Share of one trip covered per second.</summary>
    public float c_Speed;
    /// <summary>Spin mode: the object spun about its own z axis.</summary>
    public Transform? c_GateToRotate;
    /// <summary>Spin mode: an optional object spun the opposite way.</summary>
    public Transform? c_CounterRotate;

    public bool c_MoveUp;
    public bool c_MoveDown;
    /// <summary>Upper end of the vertical trip, as a fraction of the span from <see cref="c_MinY"/> to <see cref="c_MaxY"/>.</summary>
    public float c_MaxHeight;
    /// <summary>Lower end of the vertical trip, same scale.</summary>
    public float c_MinHeight;
    [Fixed] public float c_MaxY = 15.2f;
    [Fixed] public float c_MinY = 2.6f;

    public bool c_MoveRight;
    public bool c_MoveLeft;
    /// <summary>Right end of the horizontal trip, as a fraction of the span from <see cref="c_MinX"/> to <see cref="c_MaxX"/>.</summary>
    public float c_MaxRight;
    /// <summary>Left end of the horizontal trip, same scale.</summary>
    public float c_MinRight;
    [Fixed] public float c_MaxX = 6.3f;
    [Fixed] public float c_MinX = -7.2f;

    /// <summary>Spin mode with the speed's sign reversed.</summary>
    public bool c_SpinRight;
    /// <summary>Spin mode with the speed as authored.</summary>
    public bool c_SpinLeft;
    /// <summary>Degrees per second about the local z axis.</summary>
    public float c_RotationSpeed = -250;

    /// <summary>Where the current trip starts and ends (a y or an x).</summary>
    [NotCloned] internal float minimum, maximum;
    [NotCloned] internal Vector3 c_StartPosition;
    /// <summary>Progress of the current trip, 0 to a little above 1.</summary>
    [NotCloned] internal float t;

    bool Vertical => c_MoveUp || c_MoveDown;
    bool Horizontal => c_MoveRight || c_MoveLeft;

    protected override void OnStart()
    {
        float ySpan = c_MaxY - c_MinY, xSpan = c_MaxX - c_MinX;
        if (c_MoveUp) (minimum, maximum) = (c_MinY + c_MinHeight * ySpan, c_MinY + c_MaxHeight * ySpan);
        else if (c_MoveDown) (minimum, maximum) = (c_MinY + c_MaxHeight * ySpan, c_MinY + c_MinHeight * ySpan);
        else if (c_MoveRight) (minimum, maximum) = (c_MinX + c_MinRight * xSpan, c_MinX + c_MaxRight * xSpan);
        else if (c_MoveLeft) (minimum, maximum) = (c_MinX + c_MaxRight * xSpan, c_MinX + c_MinRight * xSpan);
        if (Vertical || Horizontal) c_StartPosition = Transform.Position;
        if (c_SpinRight) c_RotationSpeed = -c_RotationSpeed;
    }

    protected override void OnUpdate()
    {
        if (Vertical || Horizontal)
        {
            // Placed from the progress before it advances; the overshoot past 1 is dropped at the turn.
            float along = Lerp(minimum, maximum, Math.Clamp(t, 0, 1));
            var p = c_StartPosition;
            if (Vertical) p.Y = along;
            else p.X = along;
            Transform.Position = p;
            t += c_Speed * Time.DeltaTime;
            if (t > 1)
            {
                t = 0;
                (minimum, maximum) = (maximum, minimum);
            }
            return;
        }
        if (!c_SpinRight && !c_SpinLeft) return;
        float amount = c_RotationSpeed * Time.DeltaTime;
        c_GateToRotate?.Rotate(new Vector3(0, 0, amount));
        c_CounterRotate?.Rotate(new Vector3(0, 0, -amount));
    }

    static float Lerp(float a, float b, float k) => a + (b - a) * k;
}
