using System.Globalization;
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// The level select of the pause menu: the levels reached so far, twelve a page, each with its number
/// and a small picture of its type; it opens on the page of the level reached. Playing an earlier
/// level never lowers the stored progress, and winning it returns to the level reached
/// (<see cref="Save.PlayLevel"/>).
/// </summary>
public sealed class LevelSelect : Component
{
    public const int PerPage = 12;
    const int Columns = 3;

    /// <summary>Where the tiles go, laid out three across from its top.</summary>
    public SceneObject? c_Grid;
    /// <summary>The tile template, copied once per place on the page.</summary>
    public SceneObject? c_Tile;
    public TextLabel? c_PageLabel;
    public SceneObject? c_Previous;
    public SceneObject? c_Next;
    /// <summary>Distance between tile centres, in reference pixels.</summary>
    public Vector2 c_Spacing = new(250, 250);

    internal Save? c_Save;
    internal PauseMenu? c_PauseMenu;
    readonly List<LevelTile> m_Tiles = new();
    int m_Page;

    /// <summary>The level reached: the highest number the player may choose.</summary>
    int Reached => Math.Max(1, SaveRef()?.LevelNum ?? 1);

    int Pages => (Reached + PerPage - 1) / PerPage;

    [Uncalled]
    public IReadOnlyList<LevelTile> Tiles => m_Tiles;

    protected override void OnEnable()
    {
        BuildTiles();
        m_Page = (Reached - 1) / PerPage;
        ShowPage();
    }

    Save? SaveRef() => Find.OnShell(ref c_Save);

    void BuildTiles()
    {
        if (m_Tiles.Count > 0 || c_Grid == null || c_Tile == null) return;
        for (int i = 0; i < PerPage; i++)
        {
            var o = SceneObject.Instantiate(c_Tile, c_Grid.Transform);
            o.Name = "Tile" + i.ToString(CultureInfo.InvariantCulture);
            var rt = o.GetComponent<RectTransform>();
            if (rt != null)
                rt.AnchoredPosition = new Vector2((i % Columns - (Columns - 1) / 2f) * c_Spacing.X, -(i / Columns) * c_Spacing.Y);
            var tile = o.GetComponent<LevelTile>();
            if (tile == null) continue;
            tile.c_Select = this;
            m_Tiles.Add(tile);
        }
    }

    [Uncalled]
    public void NextPage() { if (m_Page < Pages - 1) { m_Page++; ShowPage(); } }
    [Uncalled]
    public void PreviousPage() { if (m_Page > 0) { m_Page--; ShowPage(); } }

    void ShowPage()
    {
        int numLevels = SaveRef()?.numLevels ?? 11;
        for (int i = 0; i < m_Tiles.Count; i++)
        {
            int level = m_Page * PerPage + i + 1;
            bool shown = level <= Reached;
            m_Tiles[i].Object.SetActive(shown);
            if (shown) m_Tiles[i].Show(level, LevelTypes.OfLevel(level, numLevels));
        }
        if (c_PageLabel != null)
            c_PageLabel.Text = Pages > 1 ? (m_Page + 1).ToString(CultureInfo.InvariantCulture) + " / " + Pages.ToString(CultureInfo.InvariantCulture) : "";
        c_Previous?.SetActive(m_Page > 0);
        c_Next?.SetActive(m_Page < Pages - 1);
    }

    /// <summary>Closes the menu and plays level <paramref name="_Level"/> (one reached so far).</summary>
    public void Play(int _Level)
    {
        Find.OnShell(ref c_PauseMenu)?.Resume();
        SaveRef()?.PlayLevel(_Level);
    }
}
