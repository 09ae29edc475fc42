using Plantas.Platform.Core;
namespace Plantas.Platform.Tests.Data.Garden
{
    /// <summary>Shares its class name with <see cref="Shed.Dup"/>, so a file must write the full name.</summary>
    public class Dup : Component { }
}

namespace Plantas.Platform.Tests.Data.Shed
{
    public class Dup : Component { }
}
