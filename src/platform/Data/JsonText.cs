/*
 * Turns the bytes of a JSON file into a tree of nodes that know their file and line. Parse drops a
 * byte order mark, records where lines start, checks the encoding, then lets ReadValue walk the
 * reader's tokens recursively. Line numbers come from byte offsets looked up in the line table, so
 * the offsets and the table must count from the same first byte. Bad encoding, bad syntax and
 * repeated keys end the parse at the first fault with a SceneDataException.
 */
using System.Text;
using System.Text.Json;
using Plantas.Platform.Scenes;

namespace Plantas.Platform.Data;

internal enum JKind { Object, Array, String, Number, True, False, Null }

/// <summary>One file as the loader names it in messages.</summary>
internal sealed class SourceFile(string display)
{
    public string Display { get; } = display;
    public override string ToString() => Display;
}

/// <summary>
/// A JSON value that remembers its file and line, so every message can point at the text a designer wrote.
/// Objects keep their keys in written order.
/// </summary>
internal sealed class JNode
{
    /// <summary>
    /// Decides which of the members below ReadValue fills: Props for an object, Items for a list,
    /// Text for a string or number. The others stay null, so check Kind before using them.
    /// </summary>
    public JKind Kind;
    public int Line;
    /// <summary>
    /// ReadValue sets this on its nodes; a node made elsewhere must set it too, since Where reads
    /// it without a null check.
    /// </summary>
    public SourceFile File = null!;
    /// <summary>The text of a string, or the literal of a number.</summary>
    public string? Text;
    public List<JProp>? Props;
    public List<JNode>? Items;

    /// <summary>
    /// Null means the key is absent or this node is not an object. A key written with the value
    /// null gives a node of kind Null instead, so callers can tell the two apart.
    /// </summary>
    public JNode? this[string key]
    {
        get
        {
            if (Props == null) return null;
            foreach (var p in Props)
                if (p.Key == key) return p.Value;
            return null;
        }
    }

    public string Where => $"{File.Display}:{Line}";

    /// <summary>
    /// Text over 60 characters is cut to 57 plus an ellipsis, so one huge value cannot swamp a
    /// message.
    /// </summary>
    public string Describe() => Kind switch
    {
        JKind.Object => "an object",
        JKind.Array => "a list",
        JKind.String => Text!.Length <= 60 ? $"\"{Text}\"" : $"\"{Text[..57]}…\" ({Text.Length} characters)",
        JKind.Number => Text!.Length <= 60 ? Text : Text[..57] + "…",
        JKind.True => "true",
        JKind.False => "false",
        _ => "null",
    };
}

/// <summary>
/// Line is that of the key, which differs from Value.Line when the value starts on a later line.
/// </summary>
internal readonly record struct JProp(string Key, int Line, JNode Value);

/// <summary>Reads JSON with comments and trailing commas into <see cref="JNode"/>s.</summary>
internal static class JsonText
{
    /// <summary>
    /// Skipped comments never reach ReadValue as tokens. The depth limit also bounds ReadValue's
    /// recursion: deeper nesting becomes a parse error instead of exhausting the stack.
    /// </summary>
    static readonly JsonReaderOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>The value of the file; throws <see cref="SceneDataException"/> with file and line when it does not parse.</summary>
    public static JNode Parse(SourceFile file, byte[] bytes)
    {
        // The reader does not accept a byte order mark, so its three bytes are left out of the
        // span.
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var span = bytes.AsSpan(start);
        var lineStarts = LineStarts(span);
        // Checked before reading because GetString throws InvalidOperationException on bad UTF-8,
        // which the catch below would not turn into a file and line. The column counts bytes from
        // 1.
        if (FirstInvalidUtf8(span) is int bad and >= 0)
            throw new SceneDataException($"{file.Display}:{LineOf(lineStarts, bad)}: the text is not UTF-8 (byte 0x{span[bad]:X2} at column {bad - lineStarts[LineOf(lineStarts, bad) - 1] + 1}): save the file as UTF-8");
        var reader = new Utf8JsonReader(span, s_options);
        try
        {
            if (!reader.Read()) throw new SceneDataException($"{file.Display}:1: the file is empty");
            var root = ReadValue(ref reader, file, lineStarts);
            if (reader.Read()) throw new SceneDataException($"{file.Display}:{LineOf(lineStarts, reader.TokenStartIndex)}: text after the end of the file's value");
            return root;
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0, messages from 1.
            throw new SceneDataException($"{file.Display}:{(e.LineNumber ?? 0) + 1}: does not parse: {Reason(e.Message)}");
        }
    }

    public static JNode Parse(SourceFile file, string text) => Parse(file, Encoding.UTF8.GetBytes(text));

    static string Reason(string message)
    {
        // The reader appends its own position to the message; it is cut off because the caller
        // already gives the line.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd(' ', '|', '.');
    }

    /// <summary>The offset of the first byte that is not valid UTF-8, or -1.</summary>
    static int FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        if (System.Text.Unicode.Utf8.IsValid(text)) return -1;
        Span<char> buffer = stackalloc char[1024];
        int offset = 0;
        while (true)
        {
            // The decoded characters are thrown away; only the count of bytes read matters. A full
            // buffer is neither of the two statuses below, so the loop continues from the new
            // offset.
            var status = System.Text.Unicode.Utf8.ToUtf16(text[offset..], buffer, out int read, out _, replaceInvalidSequences: false);
            offset += read;
            if (status == System.Buffers.OperationStatus.InvalidData) return offset;
            if (status == System.Buffers.OperationStatus.Done) return -1;
        }
    }

    static List<int> LineStarts(ReadOnlySpan<byte> text)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < text.Length; i++)
            if (text[i] == (byte)'\n') starts.Add(i + 1);
        return starts;
    }

    static int LineOf(List<int> starts, long offset)
    {
        int i = starts.BinarySearch((int)offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last one, such as the
    /// closing bracket. The loops below rely on this, as their next Read must land on the following
    /// item or the end.
    /// </summary>
    static JNode ReadValue(ref Utf8JsonReader r, SourceFile file, List<int> lines)
    {
        var node = new JNode { File = file, Line = LineOf(lines, r.TokenStartIndex) };
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                node.Kind = JKind.Object;
                node.Props = new List<JProp>();
                // Keys seen so far, by line: an object of many keys is checked for repeats in linear time.
                Dictionary<string, int>? keys = null;
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string key = r.GetString()!;
                    int line = LineOf(lines, r.TokenStartIndex);
                    int first = -1;
                    if (keys != null)
                    {
                        if (!keys.TryAdd(key, line)) first = keys[key];
                    }
                    else
                    {
                        foreach (var p in node.Props)
                            if (p.Key == key) { first = p.Line; break; }
                        // Up to eight keys are compared one by one. The ninth builds the
                        // dictionary from itself and the eight before it, and later keys go
                        // through TryAdd.
                        if (first < 0 && node.Props.Count >= 8)
                        {
                            keys = new Dictionary<string, int>(StringComparer.Ordinal) { [key] = line };
                            foreach (var p in node.Props) keys[p.Key] = p.Line;
                        }
                    }
                    if (first >= 0) throw new SceneDataException($"{file.Display}:{line}: \"{key}\" is given twice in one object (first on line {first})");
                    // Steps from the key to the first token of its value, where ReadValue has to
                    // start.
                    r.Read();
                    node.Props.Add(new JProp(key, line, ReadValue(ref r, file, lines)));
                }
                break;
            case JsonTokenType.StartArray:
                node.Kind = JKind.Array;
                node.Items = new List<JNode>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                    node.Items.Add(ReadValue(ref r, file, lines));
                break;
            case JsonTokenType.String:
                node.Kind = JKind.String;
                node.Text = r.GetString();
                break;
            case JsonTokenType.Number:
                node.Kind = JKind.Number;
                // GetString refuses number tokens, so the literal's bytes are decoded as written:
                // 1.50 stays "1.50", and conversion is left to whoever uses the node.
                node.Text = r.HasValueSequence ? Encoding.UTF8.GetString(System.Buffers.BuffersExtensions.ToArray(r.ValueSequence)) : Encoding.UTF8.GetString(r.ValueSpan);
                break;
            case JsonTokenType.True: node.Kind = JKind.True; break;
            case JsonTokenType.False: node.Kind = JKind.False; break;
            default: node.Kind = JKind.Null; break;
        }
        return node;
    }
}
