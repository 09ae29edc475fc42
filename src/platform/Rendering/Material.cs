using System.Text.Json;
using Plantas.Platform.Core;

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

    /// <summary>Reads a material file's text; throws <see cref="FormatException"/> naming the fault.</summary>
    public static Material Parse(string name, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"material \"{name}\": {e.Message}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException($"material \"{name}\": expected an object");
            var m = new Material(name);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "shader")
                {
                    m.Shader = p.Value.GetString() switch
                    {
                        "lit" => ShaderVariant.Lit,
                        "unlit" => ShaderVariant.Unlit,
                        "transparent" => ShaderVariant.Transparent,
                        "unlit-transparent" => ShaderVariant.UnlitTransparent,
                        var s => throw new FormatException($"material \"{name}\": unknown shader \"{s}\" (lit, unlit, transparent, unlit-transparent)"),
                    };
                }
                else if (p.Name.StartsWith('_'))
                {
                    if (p.Value.ValueKind != JsonValueKind.String || !Color.TryParseHex(p.Value.GetString()!, out var c))
                        throw new FormatException($"material \"{name}\": {p.Name} needs a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
                    m.SetColor(p.Name, c);
                }
                else throw new FormatException($"material \"{name}\": unknown key \"{p.Name}\"");
            }
            return m;
        }
    }

    public override string ToString() => $"Material {Name}";
}
