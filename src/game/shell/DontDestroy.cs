using Plantas.Platform.Core;
using Plantas.Platform.Loop;

namespace Plantas.Shell;

/// <summary>
/// Keeps its object alive across scene loads and makes it the only object carrying <see cref="tag"/>:
/// an object created while another one with the tag exists removes itself, so the first one survives.
/// </summary>
public sealed class DontDestroy : Component
{
    /// <summary>The tag of which only one object may exist (the shell object's own tag).</summary>
    public string tag = Tags.Canvas;

    /// <summary>
    /// At creation: with more than one object carrying the tag (active or not), this object removes
    /// itself at the end of the frame. It is also switched off at once, so a second shell does not
    /// take part in the scene-loaded handling of the frame it arrived in (it would otherwise start
    /// the level a second time and leave the pool instance pointing at an object about to vanish).
    /// </summary>
    protected override void OnCreate()
    {
        if (Engine.Current!.World.CountWithTag(tag) > 1)
        {
            SceneObject.Destroy(Object);
            Object.SetActive(false);
        }
        SceneObject.DontDestroyOnLoad(Object);
    }
}
