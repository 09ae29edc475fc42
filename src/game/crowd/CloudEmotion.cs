using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Platform.Tasks;

namespace Plantas.Crowd;

/// <summary>
/// The rain cloud's moods: a face (lightning on a tap, soak when the rain soaks someone) shown for
/// <see cref="c_FaceTime"/> in place of the normal one, and the rain switched on and off. The face
/// set sits on the first child of the cloud's first child. Face calls are not tracked: a second one
/// within the time overlaps the first, and the first to end brings the normal face back and hides
/// only its own; the special faces cover the normal one, so an overlap still shows one face.
/// </summary>
public sealed class CloudEmotion : Component
{
    /// <summary>Seconds (scaled) a face shows.</summary>
    [Fixed] public float c_FaceTime = 1.2f;
    [NotCloned] internal CloudFaces? c_CloudFaces;
    /// <summary>The rain; its object is switched on and off.</summary>
    public ParticleEffect? c_Rain;

    /// <summary>Whether the rain's object is on.</summary>
    public bool IsRaining => c_Rain != null && c_Rain.IsAlive && c_Rain.Object.ActiveInHierarchy;

    protected override void OnCreate() => c_CloudFaces = FirstChild(FirstChild(Object))?.GetComponent<CloudFaces>();

    static SceneObject? FirstChild(SceneObject? _Object) => _Object is { ChildCount: > 0 } ? _Object.GetChild(0) : null;

    /// <summary>Switches the rain's object on or off.</summary>
    public void SetRainActive(bool _flag) => c_Rain?.Object.SetActive(_flag);

    /// <summary>Shows <paramref name="face"/> instead of the normal face for <see cref="c_FaceTime"/>.</summary>
    public void InitCloudEmotion(CloudFace face) => StartTask(InitFace(face));

    // The normal face is shown last, after the face is hidden: asked for the normal face itself,
    // the cloud keeps it (shown, then hidden, it would be left with no face at all).
    IEnumerator<Wait> InitFace(CloudFace face)
    {
        c_CloudFaces?.SwitchFace(CloudFace.normal, false);
        c_CloudFaces?.SwitchFace(face, true);
        yield return Wait.Seconds(c_FaceTime);
        c_CloudFaces?.SwitchFace(face, false);
        c_CloudFaces?.SwitchFace(CloudFace.normal, true);
    }
}
