using System.Globalization;
using Plantas.Autoplay;

namespace Plantas.App;

/// <summary>The autoplay table: one Markdown row per level played, so it goes into the README as it is.</summary>
public static class Table
{
    public static void Write(TextWriter _Output, IReadOnlyList<LevelOutcome> _Outcomes)
    {
        _Output.WriteLine("| Level | Scene | Type | Result | Game time | At the finish | Coins left | Note |");
        _Output.WriteLine("|---:|---|---|---|---:|---|---:|---|");
        foreach (var o in _Outcomes)
            _Output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {o.Level} | {o.Scene} | {o.Type} | {(o.Won ? "won" : "lost")} | {o.Seconds:F1} s | {o.Measure} | {o.Coins} | {o.Note} |"));
    }
}
