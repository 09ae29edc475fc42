using System.Numerics;

namespace Plantas.Platform.Rendering;

/// <summary>The parts a clip moves, by role.</summary>
public enum BodyPart { Body, Head, LeftArm, RightArm, LeftLeg, RightLeg }

/// <summary>An offset from a part's rest pose: moved by <see cref="Move"/>, turned by <see cref="Turn"/> (Euler degrees), scaled by <see cref="Scale"/>.</summary>
public struct PartPose
{
    public Vector3 Move;
    public Vector3 Turn;
    public Vector3 Scale;

    public static PartPose Rest => new() { Scale = Vector3.One };

    public static PartPose Lerp(in PartPose a, in PartPose b, float t) => new()
    {
        Move = Vector3.Lerp(a.Move, b.Move, t),
        Turn = Vector3.Lerp(a.Turn, b.Turn, t),
        Scale = Vector3.Lerp(a.Scale, b.Scale, t),
    };
}

/// <summary>
/// The built-in motions as functions of time. Characters are made of primitives, so clips move and
/// turn parts (body, head, arms, legs) instead of bending bones. Each clip has a cycle length; the
/// pose for a part at a time within the cycle is pure math, so it is the same headless and drawn.
/// </summary>
public static class ProceduralClips
{
    public static float CycleLength(ClipKind clip) => clip switch
    {
        ClipKind.Idle => 1.8f,
        ClipKind.Walk => 0.6f,
        ClipKind.Work => 0.7f,
        ClipKind.Dance => 1.2f,
        ClipKind.Jump => 0.8f,
        _ => 1f,
    };

    /// <summary>The offset of <paramref name="part"/> at fraction <paramref name="t"/> (0–1) of a cycle.</summary>
    public static PartPose Pose(ClipKind clip, BodyPart part, float t)
    {
        var p = PartPose.Rest;
        float tau = 2 * MathF.PI;
        // +1 for parts on the right (+X): a positive turn about Z lifts them outward.
        float side = part is BodyPart.RightArm or BodyPart.RightLeg ? 1 : -1;
        switch (clip)
        {
            case ClipKind.Idle:
            {
                float breathe = MathF.Sin(tau * t);
                if (part == BodyPart.Body)
                {
                    p.Move.Y = 0.025f * breathe;
                    p.Scale = new Vector3(1 - 0.015f * breathe, 1 + 0.03f * breathe, 1 - 0.015f * breathe);
                }
                else if (part == BodyPart.Head) p.Turn.X = 2f * breathe;
                else if (part is BodyPart.LeftArm or BodyPart.RightArm) p.Turn.Z = side * 4f * (1 + breathe);
                break;
            }
            case ClipKind.Walk:
            {
                float swing = MathF.Sin(tau * t);
                float bounce = MathF.Abs(MathF.Sin(tau * t));
                switch (part)
                {
                    case BodyPart.Body: p.Move.Y = 0.08f * bounce; p.Turn.X = 6f; p.Turn.Z = 3f * swing; break;
                    case BodyPart.Head: p.Turn.X = -3f; break;
                    case BodyPart.LeftArm or BodyPart.RightArm: p.Turn.X = side * 35f * swing; break;
                    case BodyPart.LeftLeg or BodyPart.RightLeg: p.Turn.X = -side * 30f * swing; break;
                }
                break;
            }
            case ClipKind.Work:
            {
                // A hop with a chop: the right arm swings down hard at the middle of the cycle.
                float hop = MathF.Max(0, MathF.Sin(tau * t));
                float chop = 0.5f - 0.5f * MathF.Cos(tau * t);
                switch (part)
                {
                    case BodyPart.Body: p.Move.Y = 0.12f * hop; p.Turn.X = 4f + 10f * chop; break;
                    case BodyPart.RightArm: p.Turn.X = -80f + 110f * chop; break;
                    case BodyPart.LeftArm: p.Turn.X = 20f * chop; break;
                    case BodyPart.LeftLeg or BodyPart.RightLeg: p.Turn.X = -side * 10f * hop; break;
                }
                break;
            }
            case ClipKind.Dance:
            {
                float hop = MathF.Abs(MathF.Sin(2 * tau * t));
                switch (part)
                {
                    case BodyPart.Body: p.Move.Y = 0.22f * hop; p.Turn.Y = 360f * t; p.Scale = new Vector3(1 + 0.04f * (1 - hop), 1 - 0.06f * (1 - hop), 1 + 0.04f * (1 - hop)); break;
                    case BodyPart.Head: p.Turn.Z = 10f * MathF.Sin(2 * tau * t); break;
                    case BodyPart.LeftArm or BodyPart.RightArm: p.Turn.Z = side * (120f + 25f * MathF.Sin(2 * tau * t)); break;
                    case BodyPart.LeftLeg or BodyPart.RightLeg: p.Turn.X = side * 15f * MathF.Sin(2 * tau * t); break;
                }
                break;
            }
            case ClipKind.Jump:
            {
                // Crouch (0–0.2), flight (0.2–0.8, a parabola), land squash (0.8–1).
                float crouch = t < 0.2f ? MathF.Sin(MathF.PI * t / 0.2f) : t > 0.8f ? MathF.Sin(MathF.PI * (t - 0.8f) / 0.2f) : 0;
                float u = Math.Clamp((t - 0.2f) / 0.6f, 0, 1);
                float height = 4 * u * (1 - u);
                switch (part)
                {
                    case BodyPart.Body:
                        p.Move.Y = 0.7f * height - 0.08f * crouch;
                        p.Scale = new Vector3(1 + 0.1f * crouch, 1 - 0.15f * crouch + 0.08f * height, 1 + 0.1f * crouch);
                        break;
                    case BodyPart.LeftArm or BodyPart.RightArm: p.Turn.Z = side * 140f * height; break;
                    case BodyPart.LeftLeg or BodyPart.RightLeg: p.Turn.X = side * 20f * height; break;
                }
                break;
            }
        }
        return p;
    }
}
