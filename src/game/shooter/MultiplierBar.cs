using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics2D;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Plantas.Shell;

namespace Plantas.Shooter;

/// <summary>
/// A ×2 bar in the pearls' way: a 2D trigger volume that doubles each pearl crossing it, once per
/// pearl. The copy comes from the pool, already marked with this bar (so neither is doubled here
/// again), beside the first and moving as it does; at later bars both are doubled anew. Its label
/// is painted over the scene at the bar's place.
/// </summary>
public sealed class MultiplierBar : Component, ITriggerEnter2D, IOverlay
{
    /// <summary>How far beside the pearl the copy appears, in world units (a pearl's width).</summary>
    public float c_Spacing = 0.6f;
    public string c_Label = "×2";
    public Color c_LabelColor = Color.White;
    /// <summary>Label size in pixels on a 1080-wide screen.</summary>
    public float c_FontSize = 64;

    /// <summary>Copies made here so far.</summary>
    public int Copies { get; private set; }

    public int Order => -20;

    protected override void OnEnable() => OverlayList.Add(Engine.Current!, this);

    protected override void OnDisable()
    {
        if (Engine.Current != null) OverlayList.Remove(Engine.Current, this);
    }

    public void OnTriggerEnter2D(Collider2D _Other)
    {
        if (_Other.Object.Tag != Tags.Boba) return;
        var boba = _Other.Object.GetComponent<Boba>();
        if (boba == null || !boba.IsValidMultiplier(Object)) return;
        boba.AddMultiplier(Object);
        var at = _Other.Transform.Position;
        // Beside the pearl, on the side of the bar's middle, so the copy stays over the bar.
        float side = at.X > Transform.Position.X ? -1 : 1;
        var copy = ObjectPool.Instance?.SpawnFromPool(PoolTags.Boba, at + new Vector3(side * c_Spacing, 0, 0));
        if (copy == null) return;
        copy.GetComponent<Boba>()?.AddMultiplier(Object);
        var from = _Other.AttachedRigidBody;
        var to = copy.GetComponent<RigidBody2D>();
        if (from != null && to != null)
        {
            to.GravityScale = 1;
            to.Velocity = from.Velocity;
        }
        Copies++;
        Sounds.Play(Sound.MultiplyCopy, 0.6f);
    }

    public void Draw(IUiPainter _Painter)
    {
        if (!IsActiveAndEnabled) return;
        var camera = Camera.Main;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        if (screen.Z <= 0) return;
        float k = Screen.Width / 1080f;
        var box = new Vector2(300, 120) * k;
        _Painter.DrawText(c_Label, new Vector2(screen.X, screen.Y) - box / 2, box, c_FontSize * k, c_LabelColor, TextAlign.Center, 5 * k, Color.Hex("#1E7A45"));
    }
}
