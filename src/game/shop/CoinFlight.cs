using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Tasks;
using Plantas.Shell;

namespace Plantas.Shop;

/// <summary>
/// One flying coin of a sale: a pooled coin placed at the shopkeeper's screen point under the HUD
/// canvas covers a share <c>speed</c> × frame delta of its remaining way to the coin icon each frame,
/// slowing as it nears, and once 90% of the way is behind it the coin is put away and its value
/// counted. The share follows the frame delta as it is, so at 0.1 s a frame a coin lands at once.
/// A coin that cannot fly (no coin pool, camera, shopkeeper or icon) is counted at once. Written out
/// as a routine object that the shop keeps for the next coin once this one has landed.
/// </summary>
internal sealed class CoinFlight(SellTrigger _Shop) : IEnumerator<Wait>
{
    const float speed = 10;

    SceneObject? m_Coin;
    Vector3 _StartPoint;
    Vector3 _EndPoint;
    float length;
    float fractionOfJourney;
    int m_Index;
    bool m_Started;

    /// <summary>The next flight in the shop's list of free ones.</summary>
    public CoinFlight? NextFree;

    public Wait Current => Wait.EndOfFrame;
    object System.Collections.IEnumerator.Current => Current;

    public CoinFlight Begin(int _Index)
    {
        m_Index = _Index;
        m_Started = false;
        m_Coin = null;
        return this;
    }

    public bool MoveNext()
    {
        if (!m_Started)
        {
            m_Started = true;
            if (!Launch())
            {
                _Shop.CoinArrived(m_Index);
                return false;
            }
            Move();
            return true;
        }
        if (fractionOfJourney >= 0.9f)
        {
            _Shop.CoinArrived(m_Index);
            m_Coin?.SetActive(false);
            return false;
        }
        Move();
        return true;
    }

    bool Launch()
    {
        var screen = _Shop.ShopKeeperOnScreen();
        var icon = Find.ByTag(ref _Shop.c_ScreenCoinTransform, Tags.CoinUI);
        if (screen == null || icon == null) return false;
        m_Coin = ObjectPool.Instance?.SpawnFromPool(PoolTags.Coin, screen.Value);
        if (m_Coin == null) return false;
        var canvas = Find.OnShell(ref _Shop.c_UIManager);
        if (canvas != null) m_Coin.Transform.SetParent(canvas.Transform, keepWorldPose: true);
        _StartPoint = m_Coin.Transform.Position;
        _EndPoint = icon.Transform.Position;
        length = Vector3.Distance(_StartPoint, _EndPoint);
        fractionOfJourney = 0;
        return true;
    }

    void Move()
    {
        var t = m_Coin!.Transform;
        var p = t.Position;
        var q = p + (_EndPoint - p) * (speed * Time.DeltaTime);
        // A shopkeeper drawn on the icon itself has no way to go.
        fractionOfJourney = length > 1e-6f ? Vector3.Distance(_StartPoint, q) / length : 1;
        t.Position = _StartPoint + (_EndPoint - _StartPoint) * Math.Clamp(fractionOfJourney, 0, 1);
    }

    /// <summary>Ended or stopped: the flight is free for the next coin.</summary>
    public void Dispose()
    {
        m_Coin = null;
        _Shop.Release(this);
    }

    public void Reset() => m_Started = false;
}
