using System.Numerics;

namespace Plantas.Runner;

/// <summary>A pickup was collected at <paramref name="position"/> (world space).</summary>
public delegate void GrowAction(Vector3 position);
