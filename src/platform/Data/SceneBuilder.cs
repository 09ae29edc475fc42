using Plantas.Platform.Core;
namespace Plantas.Platform.Data;

/// <summary>
/// Makes the live objects of checked plans. Nothing here can refuse: every value was checked
/// before, so a scene is built whole or not at all.
/// </summary>
internal sealed class SceneBuilder
{
    readonly Dictionary<Plan, SceneObject> _templates = new();

    /// <summary>Builds a scene's objects into the active scene (called inside the scene manager's batch).</summary>
    public void BuildScene(Plan plan) => Build(plan, template: false);

    /// <summary>The template object of a template file, built once per load.</summary>
    public SceneObject Template(Plan plan)
    {
        if (_templates.TryGetValue(plan, out var built)) return built;
        Build(plan, template: true);
        return _templates[plan];
    }

    void Build(Plan plan, bool template)
    {
        var b = new BuildContext(plan, Template);
        foreach (var entry in plan.Objects)
        {
            var o = template ? SceneObject.CreateTemplate(entry.Name) : new SceneObject(entry.Name);
            b.Objects[entry.Index] = o;
            o.Tag = entry.Tag;
            o.Layer = entry.Layer;
            if (entry.Parent != null && !entry.Parent.IsFileTop) o.Transform.SetParent(b.Objects[entry.Parent.Index].Transform, keepWorldPose: false);
            o.Transform.LocalPosition = entry.Position;
            o.Transform.LocalRotation = Euler.ToQuaternion(entry.Euler);
            o.Transform.LocalScale = entry.Scale;
            // First, so a copy connects its bindings before its other components are created.
            if (entry.Bindings != null) o.AddComponent<BindingSet>();
            foreach (var cs in entry.Components)
            {
                var c = o.AddComponent(cs.Type);
                c.SetEnabledSilently(cs.Enabled);
                b.Components[cs.Index] = c;
            }
        }
        // Registered before any value is set, so a template that refers to itself gets itself.
        if (template) _templates[plan] = b.Objects[0];
        foreach (var cs in plan.Components)
        {
            var c = b.Components[cs.Index];
            foreach (var (member, value) in cs.Values) member.Set(c, value.Make(b));
        }
        foreach (var entry in plan.Objects)
        {
            if (entry.Bindings == null) continue;
            var set = b.Objects[entry.Index].GetComponent<BindingSet>()!;
            foreach (var bs in entry.Bindings)
                set.Bindings.Add(new BoundEvent { Source = b.Components[bs.Source.Index], Target = b.Components[bs.Target.Index], Arg = bs.Arg?.Make(b), Plan = bs.Plan });
            // A template object never runs; its copies connect their own bindings.
            if (!template) set.Connect();
        }
        foreach (var entry in plan.Objects)
            if (!entry.Active) b.Objects[entry.Index].SetActive(false);
    }
}
