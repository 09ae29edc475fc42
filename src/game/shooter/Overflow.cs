using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;

namespace Plantas.Shooter;

/// <summary>
/// An overflow zone of the cup: a 2D trigger volume that keeps the pearls inside it, each once. A
/// pearl that is switched off inside the zone (removed) is reported as leaving it, so the count is
/// always the pearls really there.
/// </summary>
public sealed class Overflow : Component, ITriggerEnter2D, ITriggerExit2D
{
    internal List<SceneObject> m_BobaList = new();

    protected override void OnStart() => m_BobaList = new List<SceneObject>();

    /// <summary>Pearls in the zone now.</summary>
    public int GetOverflowCount() => m_BobaList.Count;

    public void OnTriggerEnter2D(Collider2D _Other)
    {
        if (_Other.Object.Tag == Tags.Boba) AddBoba(_Other.Object);
    }

    public void OnTriggerExit2D(Collider2D _Other)
    {
        if (_Other.Object.Tag == Tags.Boba) RemoveBoba(_Other.Object);
    }

    void AddBoba(SceneObject _Boba)
    {
        if (!m_BobaList.Contains(_Boba)) m_BobaList.Add(_Boba);
    }

    void RemoveBoba(SceneObject _Boba) => m_BobaList.Remove(_Boba);
}
