using Plantas.Platform.Core;
using Plantas.Platform.Services;
using Plantas.Platform.Tasks;

namespace Plantas.Crowd;

/// <summary>
/// A character's face emote: <see cref="InitEmote"/> swaps the resting face for the emote face for a
/// random 0.2 to 0.8 s and back. A request while an emote runs, or on a character that does not emote
/// (<see cref="m_HasEmotion"/> off), does nothing. The level's emote scheduler asks now and then.
/// </summary>
public sealed class Emote : Component
{
    public const string LogLine = "Emote";

    /// <summary>The resting face.</summary>
    public SceneObject? c_Face1;
    /// <summary>The emote face.</summary>
    public SceneObject? c_Face2;
    /// <summary>The running emote; empty when none runs.</summary>
    [NotCloned] internal EmoteTimer? m_EmoteCo;
    /// <summary>Whether this character emotes at all.</summary>
    public bool m_HasEmotion;
    [Fixed] public float c_MinEmoteTime = 0.2f;
    [Fixed] public float c_MaxEmoteTime = 0.8f;

    // One routine object, used again for every emote, so emoting allocates nothing.
    [NotCloned] EmoteTimer? m_Timer;

    /// <summary>Starts an emote unless one runs or the character does not emote.</summary>
    public void InitEmote()
    {
        if (m_EmoteCo != null || !m_HasEmotion) return;
        m_Timer ??= new EmoteTimer(this);
        m_EmoteCo = m_Timer.Arm();
        RunTask(m_Timer);
    }

    /// <summary>
    /// The emote task: draws its length, swaps the faces, waits, swaps them back. An emote cut off
    /// (the character deactivated) puts the resting face back too, so the character can emote again.
    /// </summary>
    internal sealed class EmoteTimer(Emote _Owner) : IEnumerator<Wait>
    {
        int m_Step;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public EmoteTimer Arm()
        {
            m_Step = 0;
            return this;
        }

        public bool MoveNext()
        {
            if (m_Step++ == 0)
            {
                float d = Rng.Range(_Owner.c_MinEmoteTime, _Owner.c_MaxEmoteTime);
                Log.Line(LogLine);
                _Owner.c_Face1?.SetActive(false);
                _Owner.c_Face2?.SetActive(true);
                Current = Wait.Seconds(d);
                return true;
            }
            Finish();
            return false;
        }

        public void Dispose()
        {
            if (_Owner.m_EmoteCo == this) Finish();
        }

        void Finish()
        {
            _Owner.c_Face1?.SetActive(true);
            _Owner.c_Face2?.SetActive(false);
            _Owner.m_EmoteCo = null;
        }

        public void Reset() => m_Step = 0;
    }
}
