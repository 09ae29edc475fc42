using Plantas.Platform.Core;
using Plantas.Platform.Data;

namespace Plantas.Platform.Rendering;

/// <summary>How a material is shaded.</summary>
public enum ShaderVariant
{
    /// <summary>Directional light, sky/ground ambient, rim light and fog.</summary>
    Lit,
    /// <summary>The flat colour, with fog.</summary>
    Unlit,
    /// <summary>Lit, blended by the colour's alpha, drawn after everything opaque.</summary>
    Transparent,
    /// <summary>Unlit and blended (shadows, flashes, glows).</summary>
    UnlitTransparent,
}

/// <summary>
/// A named look: a shader variant and named colours, "_Color" (the base colour) and
/// "_FresnelColor" (the rim light; its alpha is the rim's strength). Materials are shared assets;
/// <see cref="MeshRenderer.Material"/> gives a renderer its own copy when one is changed at run time.
/// Files under content/materials/ hold one material each as JSON:
/// <c>{ "shader": "lit", "_Color": "#5DBB3F", "_FresnelColor": "#FFFFFF40" }</c>; the file name is the name.
/// </summary>
public sealed class Material : IAsset
{
    public const string ColorProperty = "_Color";
    public const string FresnelProperty = "_FresnelColor";

    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name, ShaderVariant shader = ShaderVariant.Lit)
    {
        Name = name;
        Shader = shader;
        _colors[ColorProperty] = Color.White;
        _colors[FresnelProperty] = new Color(1, 1, 1, 0.25f);
    }

    /// <summary>A copy with its own colours (a renderer's instance).</summary>
    public Material(Material source) : this(source.Name + " (Instance)", source.Shader)
    {
        foreach (var (k, v) in source._colors) _colors[k] = v;
        Source = source.Source ?? source;
    }

    public string Name { get; }
    public ShaderVariant Shader { get; set; }

    /// <summary>For an instance, the shared material it was copied from.</summary>
    public Material? Source { get; }

    /// <summary>Bumped on every change, so a backend can refresh what it keeps.</summary>
    public int Version { get; private set; }

    public bool IsTransparent => Shader is ShaderVariant.Transparent or ShaderVariant.UnlitTransparent;

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Color FresnelColor
    {
        get => GetColor(FresnelProperty);
        set => SetColor(FresnelProperty, value);
    }

    public bool HasColor(string name) => _colors.ContainsKey(name);

    /// <summary>A named colour; black for a name never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Black;

    public void SetColor(string name, Color color)
    {
        if (_colors.TryGetValue(name, out var old) && old == color) return;
        _colors[name] = color;
        Version++;
    }

    /// <summary>Reads a material file's text; throws <see cref="FormatException"/> naming every fault.</summary>
    public static Material Parse(string name, string json)
    {
        var problems = new List<string>();
        return Read(name, $"material \"{name}\"", System.Text.Encoding.UTF8.GetBytes(json), problems)
            ?? throw new FormatException(string.Join("\n", problems));
    }

    static readonly System.Collections.Immutable.ImmutableArray<string> s_keys = ["shader", ColorProperty, FresnelProperty];

    /// <summary>
    /// Reads a material file checked like a scene: null when it is refused, with each fault added to
    /// <paramref name="problems"/> as <c>file:line: message</c> (<paramref name="display"/> names the file).
    /// </summary>
    public static Material? Read(string name, string display, byte[] bytes, ICollection<string> problems)
    {
        JNode root;
        try { root = JsonText.Parse(new SourceFile(display), bytes); }
        catch (Plantas.Platform.Scenes.SceneDataException e)
        {
            problems.Add(e.Message);
            return null;
        }
        int before = problems.Count;
        void Fault(JNode at, string message) => problems.Add($"{at.Where}: {message}");
        if (root.Kind != JKind.Object)
        {
            Fault(root, "a material file holds an object, such as { \"shader\": \"lit\", \"_Color\": \"#5DBB3F\" }");
            return null;
        }
        var m = new Material(name);
        foreach (var p in root.Props!)
        {
            var v = p.Value;
            if (p.Key == "shader")
            {
                ShaderVariant? shader = v is { Kind: JKind.String } ? v.Text switch
                {
                    "lit" => ShaderVariant.Lit,
                    "unlit" => ShaderVariant.Unlit,
                    "transparent" => ShaderVariant.Transparent,
                    "unlit-transparent" => ShaderVariant.UnlitTransparent,
                    _ => null,
                } : null;
                if (shader is { } sv) m.Shader = sv;
                else Fault(v, $"unknown shader {v.Describe()} (lit, unlit, transparent, unlit-transparent)");
            }
            else if (p.Key.StartsWith('_'))
            {
                // A named colour the shaders read, or one a component looks up by name.
                if (v.Kind == JKind.String && Color.TryParseHex(v.Text!, out var c)) m.SetColor(p.Key, c);
                else Fault(v, $"{p.Key} needs a colour \"#RRGGBB\" or \"#RRGGBBAA\", not {v.Describe()}");
            }
            else Fault(v, $"unknown key \"{p.Key}\"{Suggest.Hint(p.Key, s_keys, "\"")}");
        }
        return problems.Count == before ? m : null;
    }

    public override string ToString() => $"Material {Name}";
}
