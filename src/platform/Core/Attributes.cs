namespace Plantas.Platform.Core;

/// <summary>
/// A tuning value whose declared default is its only value: scene files may not set it, and the
/// loader refuses a file that tries.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class FixedAttribute : Attribute { }

/// <summary>
/// The range a number written in a file must fall in (both ends included); the loader refuses a file
/// that goes outside it. For values whose size costs time or memory, such as how many copies to make.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BoundedAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>Runtime state that copies of an object do not inherit: a clone gets the declared default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }

/// <summary>A shared asset (material, mesh, font): copies of an object share it instead of copying it.</summary>
public interface IAsset { }

/// <summary>Something a pointer can press, such as a UI button; the input script's "click" uses it.</summary>
public interface IClickable
{
    void Click();
}
