using System.Collections.Immutable;
using System.Globalization;

namespace Plantas.Shell;

/// <summary>
/// Counts as plain decimal text ("0", "17"), made once for the small numbers the counters show, so
/// a counter that changes every frame allocates nothing.
/// </summary>
public static class CountText
{
    static readonly ImmutableArray<string> s_Numbers = Make(100);

    static ImmutableArray<string> Make(int _Count)
    {
        var texts = ImmutableArray.CreateBuilder<string>(_Count);
        for (int i = 0; i < _Count; i++) texts.Add(i.ToString(CultureInfo.InvariantCulture));
        return texts.MoveToImmutable();
    }

    public static string Of(int _Count) =>
        _Count >= 0 && _Count < s_Numbers.Length ? s_Numbers[_Count] : _Count.ToString(CultureInfo.InvariantCulture);
}
