using Plantas.Platform.Core;
namespace Plantas.Platform.Data;

/// <summary>
/// The bindings written in scene and template files whose events are raised on this object. The
/// loader connects a scene's bindings as it builds it; a copy of the object (a template copy, a
/// pooled object) gets the bindings remapped into the copy and connects them at its creation,
/// because the copier does not copy event listeners. Bindings of an inactive copy connect when it
/// is first activated.
/// </summary>
public sealed class BindingSet : Component
{
    internal List<BoundEvent> Bindings = new();
    [NotCloned] internal bool Connected;

    public IReadOnlyList<BoundEvent> All => Bindings;

    internal void Connect()
    {
        if (Connected) return;
        Connected = true;
        foreach (var b in Bindings)
            if (b.Source != null && b.Target != null) b.Plan.Connect(b.Source, b.Target, b.Arg);
    }

    protected internal override void OnCreate() => Connect();
}
