/*
 * Fills a ParticleEffect's public fields with the tuned numbers of one look. Apply first resets
 * fields that only some presets set, then one switch case hands the common numbers to Set and adds
 * its own colours, drag, spin or rate. Nothing is emitted here: the effect reads the fields when
 * it next plays, emits or simulates, so single fields can be overridden after Apply.
 */
using Plantas.Platform.Core;
namespace Plantas.Platform.Rendering;

/// <summary>Ready looks for the game's feedback effects; content files tune them further.</summary>
public enum ParticlePreset { Confetti, WaterSpray, Seeds, Leaves, Dust, RedHit, BlueHit, Sparkle }

/// <summary>Sets a <see cref="ParticleEffect"/>'s fields to one of the presets (before playing it).</summary>
public static class ParticlePresets
{
    /// <summary>
    /// ShapeRadius, FollowObject and PlayOnEnable stay as the caller had them. A changed
    /// MaxParticles makes the effect replace its pool at the next Play or Emit, which drops
    /// particles still alive.
    /// </summary>
    public static void Apply(ParticleEffect e, ParticlePreset preset)
    {
        // A palette wins over StartColor at birth, so one kept from an earlier preset would hide
        // the StartColor chosen below.
        e.Palette = null;
        e.SpinSpeed = 0;
        e.Drag = 0;
        e.Rate = 0;
        e.EndColor = new Color(1, 1, 1, 0);
        switch (preset)
        {
            case ParticlePreset.Confetti:
                // The burst takes 120 of 160 pool slots, so a replay while all of them live adds
                // only 40.
                Set(e, max: 160, burst: 120, life: (1.6f, 2.6f), speed: (5, 9), gravity: 6, shape: EmitShape.Cone, cone: 35, size: (0.22f, 0.18f), look: ParticleLook.Square);
                e.Palette = [Color.Hex("#FF5A5F"), Color.Hex("#FFC93C"), Color.Hex("#38C172"), Color.Hex("#3D8BFF"), Color.Hex("#B57BFF"), Color.Hex("#FF8FC7")];
                e.SpinSpeed = 540;
                e.Drag = 1.2f;
                e.EndColor = new Color(1, 1, 1, 0.6f);
                e.Duration = 2.6f;
                break;
            case ParticlePreset.WaterSpray:
                // A stream without a burst: 90 births a second, each living at most 0.7 s, keep
                // about 63 alive, within the pool of 120.
                Set(e, max: 120, burst: 0, life: (0.45f, 0.7f), speed: (3, 4.5f), gravity: 9.81f, shape: EmitShape.Cone, cone: 12, size: (0.14f, 0.06f), look: ParticleLook.Sphere);
                e.Rate = 90;
                e.StartColor = Color.Hex("#4FB3E8");
                e.EndColor = new Color(1, 1, 1, 0.3f);
                e.Looping = true;
                break;
            case ParticlePreset.Seeds:
                Set(e, max: 60, burst: 0, life: (0.5f, 0.8f), speed: (2, 3.5f), gravity: 9.81f, shape: EmitShape.Cone, cone: 30, size: (0.1f, 0.1f), look: ParticleLook.Sphere);
                e.Rate = 30;
                e.StartColor = Color.Hex("#C98A4B");
                // White multiplies the birth colour by one, alpha included, so seeds do not fade.
                e.EndColor = Color.White;
                e.Looping = true;
                break;
            case ParticlePreset.Leaves:
                Set(e, max: 40, burst: 24, life: (0.7f, 1.1f), speed: (2.5f, 4.5f), gravity: 5, shape: EmitShape.Sphere, cone: 0, size: (0.22f, 0.1f), look: ParticleLook.Square);
                e.Palette = [Color.Hex("#5DBB3F"), Color.Hex("#3F8F2A"), Color.Hex("#9BE15D")];
                e.SpinSpeed = 360;
                e.Drag = 1.5f;
                break;
            case ParticlePreset.Dust:
                // Negative gravity lets the dust rise; it doubles in size while the EndColor reset
                // above fades it out.
                Set(e, max: 40, burst: 24, life: (0.6f, 1f), speed: (1, 2.5f), gravity: -0.6f, shape: EmitShape.Sphere, cone: 0, size: (0.35f, 0.7f), look: ParticleLook.Dot);
                e.StartColor = Color.Hex("#E8D3A2");
                e.Drag = 2.5f;
                break;
            case ParticlePreset.RedHit:
            case ParticlePreset.BlueHit:
                Set(e, max: 40, burst: 28, life: (0.3f, 0.55f), speed: (3, 6), gravity: 4, shape: EmitShape.Sphere, cone: 0, size: (0.25f, 0.02f), look: ParticleLook.Cube);
                e.StartColor = preset == ParticlePreset.RedHit ? Color.Hex("#E5484D") : Color.Hex("#3D8BFF");
                e.SpinSpeed = 720;
                e.Drag = 2;
                e.EndColor = Color.White;
                break;
            case ParticlePreset.Sparkle:
                Set(e, max: 30, burst: 16, life: (0.4f, 0.8f), speed: (0.8f, 2), gravity: -1, shape: EmitShape.Sphere, cone: 0, size: (0.2f, 0f), look: ParticleLook.Dot);
                e.Palette = [Color.Hex("#FFFFFF"), Color.Hex("#FFD34D"), Color.Hex("#FFF3B0")];
                e.Drag = 1;
                break;
        }
    }

    static void Set(ParticleEffect e, int max, int burst, (float, float) life, (float, float) speed, float gravity,
        EmitShape shape, float cone, (float, float) size, ParticleLook look)
    {
        e.MaxParticles = max;
        e.Burst = burst;
        (e.LifetimeMin, e.LifetimeMax) = life;
        (e.SpeedMin, e.SpeedMax) = speed;
        e.Gravity = gravity;
        e.Shape = shape;
        e.ConeAngle = cone;
        (e.StartSize, e.EndSize) = size;
        e.Look = look;
        // Only ever raises Duration, so a play lasts at least one longest lifetime: from 1 s,
        // Leaves lifts it to 1.1 and WaterSpray (0.7) leaves it.
        e.Duration = Math.Max(e.Duration, life.Item2);
    }
}
