using System.Collections.Immutable;
using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.Tasks;

namespace Plantas.Shell;

// The coin score on the HUD.
public sealed partial class UIManager
{
    /// <summary>Changes the coin score by <paramref name="_Count"/> (never below 0) and shows it; spending flashes the score image red.</summary>
    public void UpdateScore(int _Count)
    {
        m_Score += _Count;
        if (m_Score < 0) m_Score = 0;
        c_ScoreText?.ShowText(FormatScore(m_Score));
        if (_Count < 0 && c_ScoreImage != null && Object.ActiveInHierarchy)
        {
            c_ScoreImage.Color = c_ScoreRed;
            (m_Flash ??= new DelayedCall(this, EndFlash)).Restart(0.33f);
        }
    }

    /// <summary>Groups of thousands with commas for every player ("1,234,567"); 0 shows "0".</summary>
    public static string FormatScore(int _Score) =>
        _Score >= 0 && _Score < s_ScoreTexts.Length ? s_ScoreTexts[_Score] : Format(_Score);

    // The balances a level reaches, written once, so coins landing one a frame allocate nothing.
    static readonly ImmutableArray<string> s_ScoreTexts = MakeScoreTexts(2000);

    static ImmutableArray<string> MakeScoreTexts(int _Count)
    {
        var texts = ImmutableArray.CreateBuilder<string>(_Count);
        for (int i = 0; i < _Count; i++) texts.Add(Format(i));
        return texts.MoveToImmutable();
    }

    static string Format(int _Score)
    {
        var text = _Score.ToString("#,###,###", CultureInfo.InvariantCulture);
        return text.Length == 0 ? 0.ToString(CultureInfo.InvariantCulture) : text;
    }

    void EndFlash()
    {
        if (c_ScoreImage != null) c_ScoreImage.Color = c_ScoreGreen;
    }

    /// <summary>Sets the score without updating the display.</summary>
    public void ResetScore(int _Score) => m_Score = _Score;
}
