using System.Numerics;
using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Shop;

/// <summary>
/// The shop's volume. While anything stands in it, it sells the troop's newest Planta, one sale at a
/// time: the Planta walks to the shop spot and vanishes, and five coins fly from the shopkeeper's
/// screen point to the HUD's coin icon, each adding one coin to the balance as it arrives. The ground
/// circle takes <see cref="c_InsideTrigger"/> on every entry and white on every exit. Whatever has a
/// collider counts (the collision layers decide what reaches the volume); pause and level end do
/// not stop it.
/// </summary>
public sealed class SellTrigger : Component, ITriggerEnter, ITriggerStay, ITriggerExit
{
    /// <summary>True while a sale runs; no new sale starts meanwhile.</summary>
    public bool m_CoolDown;
    [Fixed, Uncalled] public float c_CoolTimer = 0.1f;
    public FollowFormation? c_FollowFormation;
    /// <summary>The shopkeeper: coins start at its screen point.</summary>
    public Transform? c_ShopKeeper;
    /// <summary>Where sold Plantas walk to.</summary>
    public Transform? c_ShopPlantaPosition;
    /// <summary>The circle that marks the shop on the ground.</summary>
    public Image? c_ShopCircleImage;
    /// <summary>The circle's colour while something is in the zone.</summary>
    public Color c_InsideTrigger = Color.Hex("#FFD34D");
    /// <summary>The HUD's coin icon (tagged "CoinUI"), where the coins fly.</summary>
    public RectTransform? c_ScreenCoinTransform;
    public UIManager? c_UIManager;
    public Camera? c_Camera;
    /// <summary>Coins one flying coin adds when it arrives.</summary>
    [Fixed] public int c_CoinsForPlanta = 1;

    // One sale runs at a time, so one routine serves them all; coin flights are kept for reuse, so
    // a running shop allocates nothing.
    [NotCloned] Sale? m_Sale;
    [NotCloned] CoinFlight? m_FreeFlights;

    /// <summary>Before the first frame: the camera, the player's troop, the HUD and its coin icon.</summary>
    protected override void OnStart()
    {
        c_Camera = null;
        c_FollowFormation = null;
        c_UIManager = null;
        c_ScreenCoinTransform = null;
        Find.ByTag(ref c_Camera, Tags.MainCamera);
        Troop();
        Find.OnShell(ref c_UIManager);
        Find.ByTag(ref c_ScreenCoinTransform, Tags.CoinUI);
    }

    internal FollowFormation? Troop() => Find.On(ref c_FollowFormation, PlayerState.Instance?.Object);

    /// <summary>Physics step: something came in.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (c_ShopCircleImage != null) c_ShopCircleImage.Color = c_InsideTrigger;
    }

    /// <summary>Every physics step, for each collider inside: a sale, unless one runs.</summary>
    public void OnTriggerStay(Collider other)
    {
        if (m_CoolDown) return;
        RunTask((m_Sale ??= new Sale(this)).Begin());
    }

    /// <summary>Physics step: something left, whatever is still inside.</summary>
    public void OnTriggerExit(Collider other)
    {
        if (c_ShopCircleImage != null) c_ShopCircleImage.Color = Color.White;
    }

    /// <summary>Starts the flight of the coin numbered <paramref name="_Index"/> of a sale (0 first).</summary>
    internal void MoveCoinToUI(int _Index)
    {
        var flight = m_FreeFlights ?? new CoinFlight(this);
        m_FreeFlights = flight.NextFree;
        flight.NextFree = null;
        RunTask(flight.Begin(_Index));
    }

    internal void Release(CoinFlight _Flight)
    {
        _Flight.NextFree = m_FreeFlights;
        m_FreeFlights = _Flight;
    }

    /// <summary>The shopkeeper's screen point (x, y in pixels, z the depth), or none without a camera or shopkeeper.</summary>
    internal Vector3? ShopKeeperOnScreen()
    {
        var camera = Find.ByTag(ref c_Camera, Tags.MainCamera);
        if (camera == null || c_ShopKeeper == null) return null;
        return camera.WorldToScreenPoint(c_ShopKeeper.Position);
    }

    /// <summary>A coin arrived: its value joins the balance, with a coin sound a step higher for each coin of the sale.</summary>
    internal void CoinArrived(int _Index)
    {
        Find.OnShell(ref c_UIManager)?.UpdateScore(c_CoinsForPlanta);
        Sounds.PlayRising(Sound.Coin, _Index);
    }
}
