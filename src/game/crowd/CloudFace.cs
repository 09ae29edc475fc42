namespace Plantas.Crowd;

/// <summary>The faces of the rain cloud.</summary>
public enum CloudFace
{
    normal = 0,
    lightning = 1,
    soak = 2,
}
