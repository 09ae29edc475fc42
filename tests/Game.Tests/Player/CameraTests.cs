/*
 * Checks MoveCamera, LookAtCamera, EmotionCanvas and MatchWidth on small scenes run by a
 * GameHarness. Each test builds its objects in the Load callback and keeps them in captured
 * locals, then steps frames and reads transforms or camera values. Frame times and start positions
 * feed straight into the expected numbers, so a changed step or position means reckoning those
 * again.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Player;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Player;

/// <summary>The camera helpers: the end-of-level detach and zoom, labels that face the camera, the width match.</summary>
public class CameraTests
{
    /// <summary>Moves the main camera in the per-frame pass, as the farm's controller does.</summary>
    sealed class CameraMover : Component
    {
        /// <summary>
        /// Added once per update with no frame-time factor, so the distance covered depends on the
        /// number of frames.
        /// </summary>
        public Vector3 Step;
        protected override void OnUpdate() => Camera.Main!.Transform.Position += Step;
    }

    [Fact]
    public void Letting_go_keeps_the_camera_where_it_stood_while_its_carrier_walks_on_and_records_the_end_move()
    {
        using var h = new GameHarness();
        SceneObject carrier = null!, spot = null!;
        MoveCamera move = null!;
        h.Load(_ =>
        {
            carrier = new SceneObject("Player");
            carrier.Transform.Position = new Vector3(0, 0, 10);
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.SetParent(carrier.Transform, keepWorldPose: false);
            // The carrier's z of 10 and this local -8 put the camera at world z 2, where the
            // journey is measured from.
            cam.Transform.LocalPosition = new Vector3(0, 6, -8);
            cam.Transform.LocalRotation = Euler.ToQuaternion(30, 0, 0);
            cam.AddComponent<Camera>();
            move = cam.AddComponent<MoveCamera>();
            spot = new SceneObject("DanceSpot");
            spot.Transform.Position = new Vector3(0, 6, 14);
        });
        // These frames set the clock that startTime is checked against below: 30 steps of 1/60 s
        // make 0.5.
        h.Step(30);
        var pose = (move.Transform.Position, move.Transform.Rotation);

        move.InitEndOfLevelCam(spot.Transform);
        Assert.Null(move.Transform.Parent);
        // A camera still attached would be carried along by (3, 0, 5) and fail the pose
        // comparison.
        carrier.Transform.Position += new Vector3(3, 0, 5);
        h.Step(10);

        Assert.Equal(pose.Position, move.Transform.Position);
        Assert.Equal(pose.Rotation, move.Transform.Rotation);
        Assert.True(move.moveToEndOfLevel);
        Assert.Equal(0.5f, move.startTime, 3);
        Assert.Equal(12, move.journeyLength, 3); // from (0, 6, 2) to (0, 6, 14)
        Assert.Same(move.Transform, move.startMarker);
        Assert.Same(spot.Transform, move.endMarker);

        // Again, now without a parent: only the record changes.
        move.InitEndOfLevelCam(carrier.Transform);
        Assert.Equal(pose.Position, move.Transform.Position);
        Assert.Same(carrier.Transform, move.endMarker);
    }

    [Theory]
    // Narrows by delta × 3 degrees a frame, the first at the call; 59.98 after 167 steps is not
    // above 60, so the next frame sets 60.
    [InlineData(70, 1, 0.06f, 167)]
    // Two zooms each take their share; the second sees 59.98 in the 84th frame and sets 60 at once.
    [InlineData(70, 2, 0.12f, 83)]
    // Below 60 it jumps to 60 at once.
    [InlineData(50, 1, 0f, 0)]
    public void The_zoom_narrows_the_field_of_view_to_60_and_snaps_there(float start, int zooms, float perFrame, int framesAbove)
    {
        using var h = new GameHarness();
        Camera cam = null!;
        MoveCamera move = null!;
        h.Load(_ =>
        {
            var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam = o.AddComponent<Camera>();
            cam.FieldOfView = start;
            move = o.AddComponent<MoveCamera>();
        });
        // ZoomCam narrows once at the call itself, using the current frame time. This step makes
        // that 0.02 s, so the first share is 0.02 × 3 = 0.06 degrees.
        h.Step(1, 0.02f);

        var seen = new List<float>();
        for (int i = 0; i < zooms; i++) move.ZoomCam();
        // Index 0 is the value right after the calls, before another frame, so seen[i] has been
        // narrowed i + 1 times by each zoom.
        seen.Add(cam.FieldOfView);
        for (int f = 0; f < 200; f++)
        {
            h.Step(1, 0.02f);
            seen.Add(cam.FieldOfView);
        }

        // An exact match: 59.98 does not count, and a view that never reaches 60 gives -1, which
        // fails the next line.
        int firstAt60 = seen.IndexOf(60);
        Assert.Equal(framesAbove, firstAt60);
        // With a start of 50 the first sample is already 60, so there is nothing to loop over.
        for (int i = 0; i < firstAt60; i++) Assert.Equal(start - perFrame * (i + 1), seen[i], 3);
        Assert.All(seen.Skip(firstAt60), v => Assert.Equal(60f, v));
    }

    [Fact]
    public void With_reduced_motion_the_finish_does_not_zoom()
    {
        using var h = new GameHarness();
        Camera cam = null!;
        h.Load(_ =>
        {
            var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam = o.AddComponent<Camera>();
            cam.FieldOfView = 70;
            o.AddComponent<MoveCamera>();
        });
        // Switched on after the scene is loaded but before the zoom, so a preference read only at
        // load would fail here.
        h.Engine.Preferences.ReducedMotion = true;
        cam.GetComponent<MoveCamera>()!.ZoomCam();
        h.Step(30);
        Assert.Equal(70, cam.FieldOfView);
    }

    [Fact]
    public void Labels_face_the_camera_after_it_moved_this_frame_and_canvases_face_the_other_way()
    {
        using var h = new GameHarness();
        LookAtCamera label = null!;
        EmotionCanvas canvas = null!;
        h.Load(_ =>
        {
            var l = new SceneObject("Label");
            l.Transform.Position = new Vector3(2, 1, 10);
            label = l.AddComponent<LookAtCamera>();
            var c = new SceneObject("Bubble");
            c.Transform.Position = new Vector3(2, 1, 10);
            canvas = c.AddComponent<EmotionCanvas>();
            // Made after the label, so it moves the camera after the label's own per-frame turn would have run.
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraMover>().Step = new Vector3(1, 0.5f, 0);
        });

        // Five steps of (1, 0.5, 0) carry the camera past the label's x of 2 and height of 1, so
        // the label has to turn through both sides.
        for (int frame = 0; frame < 5; frame++)
        {
            h.Step();
            var camera = Camera.Main!.Transform.Position;
            // Runs from the camera to the label, so the dot product of 1 below means the label's
            // forward points away from the camera.
            var lineOfSight = Vector3.Normalize(label.Transform.Position - camera);
            Assert.Equal(1, Vector3.Dot(label.Transform.Forward, lineOfSight), 4);
            Assert.Equal(0, Vector3.Dot(label.Transform.Right, Vector3.UnitY), 4); // upright: no roll
            // Both objects stand at the same point, so their directions can be compared directly;
            // -1 means exactly opposite.
            Assert.Equal(-1, Vector3.Dot(canvas.Transform.Forward, label.Transform.Forward), 4);
        }
    }

    /// <summary>
    /// The orthographic size is half the visible height, so a width of 10 needs 10 × height / (2 ×
    /// width): 10 × 960 / 1080 = 8.8889 upright and 10 × 540 / 1920 = 2.8125 on its side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 8.888889f)]
    [InlineData(1080, 1920, 8.888889f)]
    [InlineData(960, 540, 2.8125f)]
    [InlineData(1920, 1080, 2.8125f)]
    public void The_orthographic_camera_shows_the_authored_width_on_any_window(int width, int height, float size)
    {
        using var h = new GameHarness();
        Camera cam = null!;
        h.Load(_ =>
        {
            var o = new SceneObject("Camera");
            cam = o.AddComponent<Camera>();
            cam.Orthographic = true;
            o.AddComponent<MatchWidth>().sceneWidth = 10;
        });
        // Runs at the harness's own window size first, so a size worked out once and kept would
        // fail below.
        h.Step();
        // The window changes size between frames: the next frame follows.
        h.Engine.ScreenWidth = width;
        h.Engine.ScreenHeight = height;
        h.Step();
        Assert.Equal(size, cam.OrthographicSize, 4);
        // The float is multiplied in first, which keeps width / height from being an integer
        // division.
        Assert.Equal(10, 2 * cam.OrthographicSize * width / height, 3);
    }
}
