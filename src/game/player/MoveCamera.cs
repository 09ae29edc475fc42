using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;
using Plantas.Platform.Tasks;
using Plantas.Shell;

namespace Plantas.Player;

/// <summary>
/// The level camera's end-of-level moves, called by level bindings (the finish line's win):
/// <see cref="InitEndOfLevelCam"/> lets the camera go of what carried it, so it stays where it was
/// while the farmer and the troop celebrate, and <see cref="ZoomCam"/> narrows the field of view to
/// 60°. Per frame it does nothing. The zoom acts on the camera on the same object.
/// </summary>
public sealed class MoveCamera : Component
{
    /// <summary>The field of view the zoom ends at, and how fast it narrows (degrees per second).</summary>
    const float c_ZoomFieldOfView = 60;
    const float c_ZoomRate = 3;

    /// <summary>Kept for levels that name the HUD; no operation reads it.</summary>
    public UIManager? canvas;

    /// <summary>The camera the zoom narrows: the one on this object.</summary>
    internal Camera? cam;

    /// <summary>The straw shooter's controller in levels that have one; no operation reads it. A plain
    /// component because the shooter sits above the player in the game's layers.</summary>
    public Component? c_Controller;

    /// <summary>Set by <see cref="InitEndOfLevelCam"/>: the camera has been let go for the end of the level.</summary>
    [NotCloned] public bool moveToEndOfLevel;

    /// <summary>Authored; no operation reads it.</summary>
    public Vector3 c_Position;

    // A follow in code toward (target.x + offset.x, c_StartY, target.z + offset.z) at c_SmoothSpeed is
    // declared but not run: levels follow through the scene hierarchy or the touch controller.
    public Transform? c_ControllerTransform;
    [Fixed] public float c_SmoothSpeed = 5;
    [Fixed] public float c_StartY;

    // The end-of-level record, kept by every InitEndOfLevelCam for a move toward the end marker at
    // `speed` units per second; the camera stays put instead, so nothing plays the move.
    [NotCloned] internal Transform? startMarker;
    [NotCloned] internal Transform? endMarker;
    [Fixed] public float speed = 1;
    [NotCloned] internal float startTime;
    [NotCloned] internal float journeyLength;
    public Vector3 offset;

    protected override void OnCreate() => cam = GetComponent<Camera>();

    /// <summary>
    /// Detaches the camera from its parent where it stands (world pose kept) and records the
    /// end-of-level move toward <paramref name="endOfLevel"/>. Any number of calls; each records afresh.
    /// </summary>
    [Uncalled]
    public void InitEndOfLevelCam(Transform? endOfLevel)
    {
        startTime = Time.GameTime;
        Transform.SetParent(null, keepWorldPose: true);
        moveToEndOfLevel = true;
        startMarker = Transform;
        endMarker = endOfLevel;
        journeyLength = endOfLevel == null ? 0 : Vector3.Distance(Transform.Position, endOfLevel.Position);
    }

    /// <summary>Starts one zoom task; zooms called together each narrow at the full rate. None with reduced motion on.</summary>
    [Uncalled]
    public void ZoomCam()
    {
        if (Engine.Current?.Preferences.ReducedMotion == true) return;
        StartTask(Zoom());
    }

    IEnumerator<Wait> Zoom()
    {
        if (cam == null || !cam.IsAlive) cam = GetComponent<Camera>();
        if (cam == null) yield break;
        while (cam.FieldOfView > c_ZoomFieldOfView)
        {
            cam.FieldOfView -= Time.DeltaTime * c_ZoomRate;
            yield return Wait.EndOfFrame;
        }
        cam.FieldOfView = c_ZoomFieldOfView;
    }
}
