using Plantas.Platform.Loop;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;

namespace Plantas.Crowd;

// The soak reaction: rain falling on the person.
public sealed partial class EmotionBubble
{
    /// <summary>
    /// Rain reached the person. Unless the soak cool-down runs, shows a delighted soak reaction for
    /// <see cref="c_SoakEmotionTime"/>, counts the soak and starts the cool-down for as long (the
    /// longer <see cref="c_SoakCoolTime"/> would make a crowd level drag). True when it soaked.
    /// </summary>
    public bool Soak()
    {
        if (m_SoakCoolDown) return false;
        StartTask(InitSoakEmotion());
        m_SoakCount++;
        m_SoakCoolDown = true;
        m_SoakCoolTimer = c_SoakEmotionTime;
        return true;
    }

    IEnumerator<Wait> InitSoakEmotion()
    {
        SetEmotion(SoakEmotionFor(Rng.Value));
        yield return Wait.Seconds(c_SoakEmotionTime);
        SetEmotion(EmotionState.normal);
    }

    /// <summary>The soak emotion for a uniform draw: below 0.33 star-struck, below 0.66 blowing a kiss, otherwise heart eyes.</summary>
    internal static EmotionState SoakEmotionFor(float _Draw) =>
        _Draw < 0.33f ? EmotionState.starStruck : _Draw < 0.66f ? EmotionState.blowKiss : EmotionState.heartEyes;

    void ManageCoolTime()
    {
        if (!m_SoakCoolDown) return;
        m_SoakCoolTimer -= Time.DeltaTime;
        if (m_SoakCoolTimer <= 0) m_SoakCoolDown = false;
    }
}
