using Plantas.Platform.Tasks;

namespace Plantas.Shop;

/// <summary>
/// The shop's sale task: the newest Planta goes to the shop spot and five coins start their flight,
/// 0.01 s apart; the shop stays busy until the last pause has passed. An empty troop ends the sale
/// at once. Written out as a routine object that the shop uses again for every sale.
/// </summary>
internal sealed class Sale(SellTrigger _Shop) : IEnumerator<Wait>
{
    const int numCoin = 5;
    const float minTime = 0.01f;

    int i = -1;

    public Wait Current => Wait.Seconds(minTime);
    object System.Collections.IEnumerator.Current => Current;

    public Sale Begin()
    {
        i = -1;
        return this;
    }

    public bool MoveNext()
    {
        if (i < 0)
        {
            _Shop.m_CoolDown = true;
            var troop = _Shop.Troop();
            if (troop == null || troop.GetFollowCount() < 1)
            {
                _Shop.m_CoolDown = false;
                return false;
            }
            troop.ReleasePlanta(_Shop.c_ShopPlantaPosition?.Position ?? _Shop.Transform.Position);
        }
        i++;
        if (i < numCoin)
        {
            _Shop.MoveCoinToUI(i);
            return true;
        }
        _Shop.m_CoolDown = false;
        return false;
    }

    /// <summary>A sale stopped with its shop leaves the shop free to sell again.</summary>
    public void Dispose() => _Shop.m_CoolDown = false;

    public void Reset() => i = -1;
}
