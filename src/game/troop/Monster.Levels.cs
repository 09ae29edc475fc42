using Plantas.Platform.Core;
using Plantas.Platform.Rendering;

namespace Plantas.Troop;

// The three levels: the model, animator and material shown for each, and rising or falling a level.
public sealed partial class Monster
{
    const int c_LevelCount = 3;

    public void PlayAnimation(int _AnimNum)
    {
        // A Planta joining in the frame it was spawned has not met its animator yet.
        if (m_Animator == null) SwitchAnimator(m_Level);
        m_Animator?.SetInteger("animation", _AnimNum);
    }

    public bool IsHighestLevel() => m_Level == MonsterLevel.level3;
    public bool IsLevel(MonsterLevel _Level) => m_Level == _Level;

    public void SetPlantaToLevel(MonsterLevel _Level)
    {
        SwitchModel(_Level);
        SwitchAnimator(_Level);
        m_Level = _Level;
        SetCurrentTransform(_Level);
    }

    SceneObject? Model(MonsterLevel _Level) => _Level switch
    {
        MonsterLevel.level1 => c_Level1,
        MonsterLevel.level2 => c_Level2,
        MonsterLevel.level3 => c_Level3,
        _ => null,
    };

    Material? NormalMat(MonsterLevel _Level) => _Level switch
    {
        MonsterLevel.level1 => c_MatLevel1,
        MonsterLevel.level2 => c_MatLevel2,
        MonsterLevel.level3 => c_MatLevel3,
        _ => null,
    };

    void SetCurrentTransform(MonsterLevel _Level) => m_CurrentTransform = Model(_Level)?.Transform;

    void SwitchModel(MonsterLevel _Level)
    {
        ResetModels();
        Model(_Level)?.SetActive(true);
    }

    void SwitchAnimator(MonsterLevel _Level) => m_Animator = Model(_Level)?.GetComponent<Animator>();

    void ResetModels()
    {
        if (c_Level1 != null && c_Level1.ActiveSelf) c_Level1.SetActive(false);
        if (c_Level2 != null && c_Level2.ActiveSelf) c_Level2.SetActive(false);
        if (c_Level3 != null && c_Level3.ActiveSelf) c_Level3.SetActive(false);
    }

    void HighlightMat(bool _Flag, MonsterLevel _Level)
    {
        var renderer = BodyRenderer(_Level);
        if (renderer != null) renderer.SharedMaterial = _Flag ? c_FlashMat : NormalMat(_Level);
    }

    /// <summary>The body renderer of a level's model: the renderer on the model's first child.</summary>
    MeshRenderer? BodyRenderer(MonsterLevel _Level)
    {
        var model = Model(_Level);
        return model == null || model.ChildCount == 0 ? null : model.GetChild(0).GetComponent<MeshRenderer>();
    }

    /// <summary>The body renderer of the model shown now, whose material says the creature's side.</summary>
    public MeshRenderer? ShownBody() => BodyRenderer(m_Level);

    /// <summary>The Planta look of the shown model: its level's own material back on its body.</summary>
    public void ShowLevelMaterial()
    {
        var renderer = BodyRenderer(m_Level);
        if (renderer != null) renderer.SharedMaterial = NormalMat(m_Level);
    }

    MonsterLevel GetNextLevel() => (MonsterLevel)(((int)m_Level + 1) % c_LevelCount);

    internal MonsterLevel GetDevolveLevel() => m_Level == MonsterLevel.level1 ? MonsterLevel.level1 : m_Level - 1;

    [Uncalled]
    void Devolve()
    {
        var level = GetDevolveLevel();
        SwitchModel(level);
        SwitchAnimator(level);
        m_Level = level;
        SetCurrentTransform(level);
        m_IsMultiplied = false;
    }
}
