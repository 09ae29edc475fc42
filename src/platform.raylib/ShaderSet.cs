/*
 * Builds two shader programs from one shared vertex source, looks up their uniform locations once,
 * and sends the scene's values to them on each SetFrame call. The constructor needs a current
 * OpenGL context. SetFrame belongs before the draws that use either material, because a program
 * keeps its last uniform values until they are overwritten. The materials share the shaders held
 * here, so Dispose releases everything together and neither material can be used afterwards.
 */
using System.Numerics;
using Plantas.Platform.Rendering;
using Raylib_cs;
using Color = Plantas.Platform.Core.Color;

namespace Plantas.Platform.RaylibBackend;

/// <summary>
/// The lit and unlit programs (instanced: see <see cref="LitShader"/>), a raylib material for each,
/// and their per-frame uniforms.
/// </summary>
internal sealed unsafe class ShaderSet : IDisposable
{
    public readonly Shader Lit;
    public readonly Shader Unlit;
    /// <summary>
    /// A material is a struct holding a copy of its shader, but the copy points at the same native
    /// location table.
    /// </summary>
    public Raylib_cs.Material LitMaterial;
    public Raylib_cs.Material UnlitMaterial;

    readonly int _litView, _litLightDir, _litLightColor, _litSky, _litGround, _litAmbient, _litFog, _litFogRange;
    readonly int _unlitView, _unlitFog, _unlitFogRange;

    public ShaderSet()
    {
        Lit = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.LitFragment);
        Unlit = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.UnlitFragment);
        if (!Raylib.IsShaderValid(Lit) || !Raylib.IsShaderValid(Unlit))
            throw new InvalidOperationException("The lit shader did not compile (OpenGL 3.3 is needed).");
        _litView = Raylib.GetShaderLocation(Lit, "viewPos");
        // Locs is a pointer to native memory, so its entries can be written although the field is
        // readonly.
        Lit.Locs[(int)ShaderLocationIndex.VectorView] = _litView;
        _litLightDir = Raylib.GetShaderLocation(Lit, "lightDir");
        _litLightColor = Raylib.GetShaderLocation(Lit, "lightColor");
        _litSky = Raylib.GetShaderLocation(Lit, "skyColor");
        _litGround = Raylib.GetShaderLocation(Lit, "groundColor");
        _litAmbient = Raylib.GetShaderLocation(Lit, "ambient");
        _litFog = Raylib.GetShaderLocation(Lit, "fogColor");
        _litFogRange = Raylib.GetShaderLocation(Lit, "fogRange");
        _unlitView = Raylib.GetShaderLocation(Unlit, "viewPos");
        Unlit.Locs[(int)ShaderLocationIndex.VectorView] = _unlitView;
        _unlitFog = Raylib.GetShaderLocation(Unlit, "fogColor");
        _unlitFogRange = Raylib.GetShaderLocation(Unlit, "fogRange");
        // raylib's DrawMeshInstanced feeds the per-instance matrices to the attribute at the model slot.
        Lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Lit, "instanceTransform");
        Unlit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Unlit, "instanceTransform");
        LitMaterial = Raylib.LoadMaterialDefault();
        // Replaces the default shader in the material; the map array allocated with the material
        // stays and is freed in Dispose.
        LitMaterial.Shader = Lit;
        UnlitMaterial = Raylib.LoadMaterialDefault();
        UnlitMaterial.Shader = Unlit;
    }

    /// <summary>Sets the light, ambient, fog and eye for this frame.</summary>
    public void SetFrame(Vector3 eye, Vector3 lightDir, Vector3 lightColor, SkyEnvironment? env)
    {
        // Without an environment each value falls back on its own: default colours, ambient 0.5
        // and a fog range of 40 to 110.
        var sky = env?.SkyColor ?? SkyEnvironment.DefaultSky;
        var ground = env?.GroundColor ?? SkyEnvironment.DefaultGround;
        var fog = env?.FogColor ?? SkyEnvironment.DefaultFog;
        float ambient = env?.AmbientIntensity ?? 0.5f;
        var fogRange = new Vector2(env?.FogStart ?? 40f, env?.FogEnd ?? 110f);
        Raylib.SetShaderValue(Lit, _litView, eye, ShaderUniformDataType.Vec3);
        // Normalised so that only lightColor sets the strength: (3, 0, 4) is sent as (0.6, 0,
        // 0.8). The direction must not be zero, which has no unit vector.
        Raylib.SetShaderValue(Lit, _litLightDir, Vector3.Normalize(lightDir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _litLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _litSky, Rgb(sky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _litGround, Rgb(ground), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _litAmbient, ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Lit, _litFog, Rgb(fog), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Lit, _litFogRange, fogRange, ShaderUniformDataType.Vec2);
        // Uniforms belong to one program, so the eye and fog are sent a second time, with the same
        // values to make lit and unlit objects fade alike.
        Raylib.SetShaderValue(Unlit, _unlitView, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Unlit, _unlitFog, Rgb(fog), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Unlit, _unlitFogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Drops alpha, since the colour uniforms are sent as three floats.
    /// </summary>
    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // The materials hold the shaders; free their map arrays without freeing the shaders twice.
        Raylib.UnloadShader(Lit);
        Raylib.UnloadShader(Unlit);
        // Frees only the array allocated by LoadMaterialDefault; textures placed in the maps are
        // not unloaded here.
        Raylib.MemFree(LitMaterial.Maps);
        Raylib.MemFree(UnlitMaterial.Maps);
    }
}
