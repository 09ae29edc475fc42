namespace Plantas.Platform.Core;

/// <summary>
/// A mark that keeps scene files from setting a member: the loader refuses a file that tries, at
/// the line that sets it, saying <see cref="Refusal"/>. The game derives its own marks from it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public abstract class NotAuthoredAttribute : Attribute
{
    /// <summary>What the refusal says after the member's name ("is a fixed value: files cannot set it").</summary>
    public abstract string Refusal { get; }
}

/// <summary>
/// A tuning value whose declared default is its only value: scene files may not set it, and the
/// loader refuses a file that tries.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class FixedAttribute : NotAuthoredAttribute
{
    public override string Refusal => "is a fixed value: files cannot set it";
}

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

/// <summary>
/// A member that no code calls (or, for a field, sets). Without <see cref="Until"/> it is complete and
/// reached from outside the code: by the level data (a binding, a UI control's event, an animation
/// event, a value in a scene file), by the input script's "call", or by a developer (a debug aid);
/// or it is kept though nothing reaches it yet (a reserved value). With <see cref="Until"/> it waits
/// for that capability ("enemy troops", "coins"), which will call it, set it or fill it in. Keep its
/// name and parameters: scene files and scripts name it.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event, Inherited = false)]
public sealed class UncalledAttribute : Attribute
{
    /// <summary>The capability still to come that will call the member; null when nothing will.</summary>
    public string? Until { get; init; }
}
