using Plantas.Platform.Core;

namespace Plantas.Crowd;

/// <summary>The rain cloud's three face objects; a face shows while its object is active.</summary>
public sealed class CloudFaces : Component
{
    public SceneObject? c_NormalFace;
    public SceneObject? c_LightningFace;
    public SceneObject? c_SoakFace;

    /// <summary>Shows or hides one face; any other value does nothing.</summary>
    public void SwitchFace(CloudFace face, bool flag)
    {
        var target = face switch
        {
            CloudFace.normal => c_NormalFace,
            CloudFace.lightning => c_LightningFace,
            CloudFace.soak => c_SoakFace,
            _ => null,
        };
        target?.SetActive(flag);
    }
}
