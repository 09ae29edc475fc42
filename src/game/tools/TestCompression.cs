using Plantas.Platform.Core;

namespace Plantas.Tools;

/// <summary>A component that does nothing; a developer's marker that scenes may carry.</summary>
public sealed class TestCompression : Component;
