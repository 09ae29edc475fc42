namespace Plantas.Crowd;

/// <summary>The emotions a person's bubble can show, each with its icon (none for <see cref="normal"/>).</summary>
public enum EmotionState
{
    normal = 0,
    help = 1,
    hot = 2,
    downcast = 3,
    rainCloud = 4,
    starStruck = 5,
    blowKiss = 6,
    heartEyes = 7,
    party = 8,
    happy = 9,
    angry = 10,
    anxious = 11,
    confounded = 12,
    terror = 13,
    cryBig = 14,
    rainbowPowerup = 15,
    lightningPowerup = 16,
}
