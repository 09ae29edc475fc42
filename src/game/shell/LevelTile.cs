using Plantas.Platform.Core;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>One level of the level select: its number and a small picture of its type; a click plays it.</summary>
public sealed class LevelTile : Component
{
    public TextLabel? c_Number;
    /// <summary>One picture per level type, each an object named after its type ("farm", "shooter", …).</summary>
    public List<SceneObject> c_Pictures = new();

    internal LevelSelect? c_Select;
    int m_Level;

    [Uncalled]
    public int Level => m_Level;

    protected override void OnCreate() => GetComponent<Button>()?.OnClick.AddListener(OnClicked);

    void OnClicked() => c_Select?.Play(m_Level);

    /// <summary>Shows level <paramref name="_Level"/> of type <paramref name="_Type"/>.</summary>
    public void Show(int _Level, string _Type)
    {
        m_Level = _Level;
        if (c_Number != null) c_Number.Text = _Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool any = false;
        foreach (var p in c_Pictures)
        {
            bool match = p.Name == _Type;
            p.SetActive(match);
            any |= match;
        }
        // A type without a picture of its own shows the farm.
        if (!any) foreach (var p in c_Pictures) p.SetActive(p.Name == LevelTypes.Farm);
    }
}
