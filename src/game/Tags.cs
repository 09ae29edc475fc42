namespace Plantas;

/// <summary>
/// The scene tags the game's code looks objects up by. Scenes and templates write the same texts;
/// a tag the code needs is named here and nowhere else.
/// </summary>
public static class Tags
{
    /// <summary>The shell object (HUD, progress, pools, services); it survives scene loads.</summary>
    public const string Canvas = "Canvas";
    /// <summary>The player's object: the controller, the field tools and the troop.</summary>
    public const string Player = "Player";
    public const string Planta = "Planta";
    public const string Enemy = "Enemy";
    public const string EnemyTroop = "EnemyTroop";
    /// <summary>The HUD's coin icon, where shop coins fly to.</summary>
    public const string CoinUI = "CoinUI";
    public const string MainCamera = "MainCamera";
    public const string Boba = "2D_Boba";
    public const string MetaballLiquid = "Metaball_liquid";
}

/// <summary>The tags of the shell's object pool, as the boot scene's pool records list them.</summary>
public static class PoolTags
{
    public const string Planta = "Planta";
    public const string Coin = "Coin";
    public const string CollideBlue = "CollideBlue";
    public const string CollideRed = "CollideRed";
    public const string Collect = "Collect";
    public const string PlusOne = "PlusOne";
    public const string Impact = "Impact";
    public const string Tap = "Tap";
    /// <summary>A pearl of the straw shooter, for the copies the ×2 bars make.</summary>
    public const string Boba = "Boba";
}

/// <summary>The layers the game's code sets or tests by name, as project.json lists them.</summary>
public static class LayerNames
{
    /// <summary>The player's side: Plantas of the troop.</summary>
    public const string Planta = "Planta";
    /// <summary>The wild side: creatures of enemy troops.</summary>
    public const string Enemy = "Enemy";
}
