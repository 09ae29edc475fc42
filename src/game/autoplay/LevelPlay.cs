namespace Plantas.Autoplay;

/// <summary>
/// How the bot plays one type of level. It reads the level's scene graph to plan and answers with
/// the controls of the frame; it never calls the game.
/// </summary>
public abstract class LevelPlay
{
    /// <summary>Called at the start of every frame of play with the game time in seconds.</summary>
    public abstract void Play(Controls _Controls, double _Time);

    /// <summary>What the bot gave up on or could not do, for the table's last column; empty when nothing.</summary>
    public string Note { get; protected set; } = "";

    protected void Remark(string _Text)
    {
        if (Note.Contains(_Text, StringComparison.Ordinal)) return;
        Note = Note.Length == 0 ? _Text : Note + "; " + _Text;
    }
}
