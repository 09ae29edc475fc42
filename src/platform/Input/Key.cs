namespace Plantas.Platform.Input;

/// <summary>The keys the game and its tools read. Names are what input scripts use ("key down W").</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Tab, Backspace,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl,
    Plus, Minus, Equal, KeypadPlus, KeypadMinus,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Key names as scripts and tools write them.</summary>
public static class KeyNames
{
    static readonly System.Collections.Frozen.FrozenDictionary<string, Key> s_byName = Build();

    static System.Collections.Frozen.FrozenDictionary<string, Key> Build()
    {
        var map = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) map[k.ToString()] = k;
        // A digit names the digit key, not the enumeration's value.
        for (int d = 0; d <= 9; d++) map[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.D0 + d;
        return System.Collections.Frozen.FrozenDictionary.ToFrozenDictionary(map, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>A key by its name ("W", "space", "F5", "3" for the digit 3); numbers other than single digits are not names.</summary>
    public static bool TryParse(string name, out Key key) => s_byName.TryGetValue(name, out key);

    /// <summary>The names, for messages: letters, digits and function keys as ranges, the rest one by one.</summary>
    public static readonly string Known = "A to Z, 0 to 9, F1 to F12, " + string.Join(", ", Enum.GetValues<Key>()
        .Where(k => k != Key.None && k is not (>= Key.A and <= Key.Z) && k is not (>= Key.D0 and <= Key.D9) && k is not (>= Key.F1 and <= Key.F12)));
}
