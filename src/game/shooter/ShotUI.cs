using System.Globalization;
using Plantas.Platform.Core;
using Plantas.Platform.UI;

namespace Plantas.Shooter;

/// <summary>The shot counter on the HUD: the shots left, shown with a pop each time they change.</summary>
public sealed class ShotUI : Component
{
    public AnimatedText? c_ShotText;

    /// <summary>Shows <paramref name="_Count"/> as a decimal number.</summary>
    public void UpdateShots(int _Count) => c_ShotText?.ShowText(_Count.ToString(CultureInfo.InvariantCulture));
}
