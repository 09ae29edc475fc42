using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Tasks;

namespace Plantas.Crowd;

/// <summary>
/// The rain cloud's happy spin: one full turn about its y and z axes together in 0.7 s with the rain
/// off, ending exactly in the pose it started from. A spin asked for while one runs is ignored.
/// </summary>
public sealed class CloudAnimate : Component
{
    /// <summary>Seconds (scaled) one spin lasts.</summary>
    public const float SpinTime = 0.7f;

    /// <summary>The running spin; empty (or ended) when none runs.</summary>
    [NotCloned] internal TaskHandle? m_RotationCo;
    [NotCloned] Vector3 m_SpinStart;
    [NotCloned] CloudEmotion? m_SpinRain;

    /// <summary>Spins the cloud unless it is spinning; <paramref name="_cloudEmotion"/> stops its rain meanwhile.</summary>
    public void RotateCloud(CloudEmotion _cloudEmotion)
    {
        // A spin cut off by the cloud's deactivation leaves an ended handle: that is no spin running.
        if (m_RotationCo is { IsRunning: true }) return;
        m_RotationCo = StartTask(Spin(SpinTime, _cloudEmotion));
    }

    // A spin cut off by the cloud's deactivation puts the cloud back in its pose with its rain on,
    // so it does not come back tilted and dry.
    protected override void OnDisable()
    {
        if (m_SpinRain == null) return;
        Transform.EulerAngles = m_SpinStart;
        m_SpinRain.SetRainActive(true);
        m_SpinRain = null;
        m_RotationCo = null;
    }

    IEnumerator<Wait> Spin(float _Duration, CloudEmotion _cloudEmotion)
    {
        _cloudEmotion.SetRainActive(false);
        var start = Transform.EulerAngles;
        m_SpinStart = start;
        m_SpinRain = _cloudEmotion;
        float elapsed = 0;
        while (elapsed < _Duration)
        {
            elapsed += Time.DeltaTime;
            float r = Math.Clamp(elapsed / _Duration, 0, 1);
            float y = (start.Y + 360 * r) % 360;
            float z = (start.Z + 360 * r) % 360;
            Transform.EulerAngles = new Vector3(Transform.EulerAngles.X, y, z);
            yield return Wait.NextFrame;
        }
        Transform.EulerAngles = start;
        _cloudEmotion.SetRainActive(true);
        m_SpinRain = null;
        m_RotationCo = null;
    }
}
