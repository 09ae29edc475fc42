using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Tasks;

namespace Plantas.Shooter;

/// <summary>
/// Slides a spent basket out of the way: half a second after <see cref="MoveObject"/> it moves
/// <see cref="m_XAmount"/> sideways over 100 frames, stopping at 99/100 of the way. The frame count
/// is never reset, so a basket slides once: a later call waits and ends without moving it.
/// </summary>
public sealed class ClearObject : Component
{
    /// <summary>The basket's number in its level.</summary>
    public int m_BasketNumber;
    [Fixed] public int interpolationFramesCount = 100;
    internal int elapsedFrames;
    /// <summary>Slide toward +x when true, toward −x when false.</summary>
    public bool m_ClearRight;
    [Fixed] public float m_XAmount = 10;

    public void MoveObject() => StartTask(Move());

    IEnumerator<Wait> Move()
    {
        yield return Wait.Seconds(0.5f);
        var start = Transform.Position;
        var end = m_ClearRight ? start + new Vector3(m_XAmount, 0, 0) : start - new Vector3(m_XAmount, 0, 0);
        while (elapsedFrames < interpolationFramesCount)
        {
            float r = Math.Clamp((float)elapsedFrames / interpolationFramesCount, 0, 1);
            elapsedFrames++;
            Transform.Position = Vector3.Lerp(start, end, r);
            yield return Wait.EndOfFrame;
        }
    }
}
