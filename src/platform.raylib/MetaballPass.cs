using System.Numerics;
using Plantas.Platform.Rendering;
using Raylib_cs;
using Material = Plantas.Platform.Rendering.Material;
using Texture2D = Raylib_cs.Texture2D;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// Draws the liquids of <see cref="MetaballRenderer"/> drops in two steps. Before the 3D pass, each
/// liquid's drops are summed into a half-size field texture (a soft falloff sprite per drop, added
/// up); inside the 3D pass, after the opaque meshes, a quad in the drops' plane covering them shades
/// every pixel whose field passes the threshold, with a smooth edge and a lighter band where the
/// surface is just above. The quad is depth-tested, so whatever stands in front of the plane stays in
/// front. One field per liquid material, made on first use; nothing is allocated per frame.
/// </summary>
internal sealed unsafe class MetaballPass : IDisposable
{
    const int MaxLiquids = 4;
    const int FieldDivisor = 2;
    // Field value where the body starts: a lone drop's edge sits at 0.64 of its radius, two drops merge
    // when closer than 1.5 radii.
    const float Threshold = 0.35f;
    // Thickness of the lighter surface band, in drop radii.
    const float SurfaceBand = 0.4f;

    struct Liquid
    {
        public Material? Material;
        public RenderTexture2D Field;
        public int Count;
        public Vector3 Min, Max;
        public float Radius;
        public float SurfaceUv;
    }

    readonly Liquid[] _liquids = new Liquid[MaxLiquids];
    readonly Texture2D _falloff;
    readonly Shader _shader;
    readonly int _renderSize, _body, _surface, _threshold, _surfaceStep;
    int _fieldWidth, _fieldHeight;

    public MetaballPass()
    {
        _falloff = MakeFalloff(64);
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _renderSize = Raylib.GetShaderLocation(_shader, "renderSize");
        _body = Raylib.GetShaderLocation(_shader, "bodyColor");
        _surface = Raylib.GetShaderLocation(_shader, "surfaceColor");
        _threshold = Raylib.GetShaderLocation(_shader, "threshold");
        _surfaceStep = Raylib.GetShaderLocation(_shader, "surfaceStep");
    }

    /// <summary>Before the 3D pass: sums each liquid's drops into its field. <paramref name="viewProj"/> is world to clip space (row vectors).</summary>
    public void RenderFields(List<MetaballRenderer> drops, Matrix4x4 viewProj, Vector3 cameraRight, int width, int height)
    {
        for (int i = 0; i < _liquids.Length; i++) _liquids[i].Count = 0;
        if (drops.Count == 0) return;
        EnsureFields(width, height);
        for (int i = 0; i < drops.Count; i++)
        {
            var d = drops[i];
            if (d.Material == null || !d.IsActiveAndEnabled) continue;
            int slot = SlotOf(d.Material);
            if (slot < 0) continue;
            ref var l = ref _liquids[slot];
            var p = d.Transform.RenderMatrix.Translation;
            if (l.Count == 0) { l.Min = p; l.Max = p; l.Radius = d.Radius; }
            else { l.Min = Vector3.Min(l.Min, p); l.Max = Vector3.Max(l.Max, p); l.Radius = MathF.Max(l.Radius, d.Radius); }
            l.Count++;
        }
        for (int s = 0; s < _liquids.Length; s++)
        {
            ref var l = ref _liquids[s];
            if (l.Count == 0) continue;
            Raylib.BeginTextureMode(l.Field);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.BeginBlendMode(BlendMode.Additive);
            float pixelsPerUnit = 0;
            for (int i = 0; i < drops.Count; i++)
            {
                var d = drops[i];
                if (d.Material != l.Material || !d.IsActiveAndEnabled) continue;
                var world = d.Transform.RenderMatrix.Translation;
                if (!ToScreen(world, viewProj, width, height, out var centre)) continue;
                if (!ToScreen(world + cameraRight * d.Radius, viewProj, width, height, out var edge)) continue;
                float r = Vector2.Distance(centre, edge);
                if (d.Radius > 0) pixelsPerUnit = MathF.Max(pixelsPerUnit, r / d.Radius);
                centre /= FieldDivisor;
                r /= FieldDivisor;
                var dest = new Rectangle(centre.X - r, centre.Y - r, 2 * r, 2 * r);
                Raylib.DrawTexturePro(_falloff, new Rectangle(0, 0, _falloff.Width, _falloff.Height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
            }
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            l.SurfaceUv = SurfaceBand * l.Radius * pixelsPerUnit / Math.Max(1, height);
        }
    }

    /// <summary>Inside the 3D pass, after the opaque meshes: shades each liquid in its drops' plane.</summary>
    public void Composite()
    {
        var size = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        for (int s = 0; s < _liquids.Length; s++)
        {
            ref var l = ref _liquids[s];
            if (l.Count == 0 || l.Material == null) continue;
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginShaderMode(_shader);
            var body = l.Material.Color;
            var surface = l.Material.HasColor(MetaballRenderer.SurfaceProperty) ? l.Material.GetColor(MetaballRenderer.SurfaceProperty) : body;
            Raylib.SetShaderValue(_shader, _renderSize, size, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _body, new Vector4(body.R, body.G, body.B, body.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _surface, new Vector4(surface.R, surface.G, surface.B, surface.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _threshold, Threshold, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _surfaceStep, l.SurfaceUv, ShaderUniformDataType.Float);
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetTexture(l.Field.Texture.Id);
            float r = l.Radius, z = (l.Min.Z + l.Max.Z) * 0.5f;
            float x0 = l.Min.X - r, x1 = l.Max.X + r, y0 = l.Min.Y - r, y1 = l.Max.Y + r;
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x0, y0, z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x1, y0, z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x1, y1, z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x0, y1, z);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            Rlgl.EnableBackfaceCulling();
        }
    }

    static bool ToScreen(Vector3 world, Matrix4x4 viewProj, int width, int height, out Vector2 pixel)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), viewProj);
        if (clip.W <= 1e-6f) { pixel = default; return false; }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        pixel = new Vector2((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height);
        return true;
    }

    int SlotOf(Material m)
    {
        for (int i = 0; i < _liquids.Length; i++)
            if (_liquids[i].Material == m) return i;
        for (int i = 0; i < _liquids.Length; i++)
        {
            if (_liquids[i].Material != null) continue;
            _liquids[i].Material = m;
            _liquids[i].Field = Raylib.LoadRenderTexture(_fieldWidth, _fieldHeight);
            Raylib.SetTextureFilter(_liquids[i].Field.Texture, TextureFilter.Bilinear);
            return i;
        }
        return -1;
    }

    void EnsureFields(int width, int height)
    {
        int w = Math.Max(1, width / FieldDivisor), h = Math.Max(1, height / FieldDivisor);
        if (w == _fieldWidth && h == _fieldHeight) return;
        _fieldWidth = w;
        _fieldHeight = h;
        for (int i = 0; i < _liquids.Length; i++)
        {
            if (_liquids[i].Material == null) continue;
            Raylib.UnloadRenderTexture(_liquids[i].Field);
            _liquids[i].Field = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_liquids[i].Field.Texture, TextureFilter.Bilinear);
        }
    }

    /// <summary>White with alpha (1 − r²)² inside the unit disc: smooth at the centre and at the rim, so sums stay smooth.</summary>
    static Texture2D MakeFalloff(int size)
    {
        var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (Raylib_cs.Color*)img.Data;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float q = MathF.Max(0, 1 - (dx * dx + dy * dy));
                px[y * size + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)MathF.Round(q * q * 255));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        for (int i = 0; i < _liquids.Length; i++)
            if (_liquids[i].Material != null) Raylib.UnloadRenderTexture(_liquids[i].Field);
        Raylib.UnloadTexture(_falloff);
        Raylib.UnloadShader(_shader);
    }

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // The field is read at the pixel's own screen place; the band test looks a little way up the screen.
    const string FragmentSource = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 renderSize;
        uniform vec4 bodyColor;
        uniform vec4 surfaceColor;
        uniform float threshold;
        uniform float surfaceStep;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / renderSize;
            float d = texture(texture0, uv).r;
            float soft = max(fwidth(d) * 1.2, 0.015);
            float a = smoothstep(threshold - soft, threshold + soft, d);
            if (a < 0.01) discard;
            float above = texture(texture0, uv + vec2(0.0, surfaceStep)).r;
            float top = 1.0 - smoothstep(threshold - soft, threshold + soft, above);
            float deep = smoothstep(threshold, threshold + 0.9, d);
            vec3 c = mix(bodyColor.rgb * 1.08, bodyColor.rgb * 0.88, deep);
            c = mix(c, surfaceColor.rgb, top);
            finalColor = vec4(c, a * bodyColor.a);
        }
        """;
}
