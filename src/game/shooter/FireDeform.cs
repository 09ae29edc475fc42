using Plantas.Platform.Core;
using Plantas.Platform.Tasks;
using System.Numerics;

namespace Plantas.Shooter;

/// <summary>
/// The straw's firing motion: the deformer jumps to the start marker and slides back to the end
/// marker, its resting place, over <see cref="interpolationFramesCount"/> frames. The slide runs in
/// local positions, the jump and the landing in world positions, so the deformer and both markers
/// share a parent.
/// </summary>
public sealed class FireDeform : Component
{
    public Transform? c_StartFire;
    public Transform? c_EndFire;
    public Transform? c_Deformer;
    [Fixed] public int interpolationFramesCount = 20;
    internal int elapsedFrames;

    /// <summary>Before the first frame: the deformer rests on the end marker.</summary>
    protected override void OnStart() => ResetPosition();

    /// <summary>
    /// Starts one firing motion. A motion started while one runs shares its frame count, so the
    /// deformer starts over from the start marker and both finish sooner, on the end marker.
    /// </summary>
    public void FireTransform() => StartTask(Fire());

    IEnumerator<Wait> Fire()
    {
        if (c_Deformer == null || c_StartFire == null || c_EndFire == null) yield break;
        c_Deformer.Position = c_StartFire.Position;
        elapsedFrames = 0;
        while (elapsedFrames < interpolationFramesCount)
        {
            float r = Math.Clamp((float)elapsedFrames / interpolationFramesCount, 0, 1);
            c_Deformer.LocalPosition = Vector3.Lerp(c_StartFire.LocalPosition, c_EndFire.LocalPosition, r);
            elapsedFrames++;
            yield return Wait.EndOfFrame;
        }
        ResetPosition();
    }

    void ResetPosition()
    {
        if (c_Deformer != null && c_EndFire != null) c_Deformer.Position = c_EndFire.Position;
    }
}
