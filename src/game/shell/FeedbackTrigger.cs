using Plantas.Platform.Core;
using Plantas.Platform.Physics;

namespace Plantas.Shell;

/// <summary>
/// A volume that earns praise: whatever enters it and carries a <see cref="FeedbackManager"/> (the
/// farmer) gets a popup, within that manager's cool-down. Placed after the places where the
/// player did well (a gate passed, a fight won, a field harvested).
/// </summary>
public sealed class FeedbackTrigger : Component, ITriggerEnter
{
    /// <summary>Type name of the straw shooter's controller.</summary>
    const string c_ControllerType = "Controller";

    /// <summary>
    /// The straw shooter's controller on the last object that entered, or null; nothing reads it
    /// yet. The shell sits below the shooter, so the component is found by its type name.
    /// </summary>
    [NotCloned] public Component? c_Controller;

    public void OnTriggerEnter(Collider _Other)
    {
        var entering = _Other.Object;
        c_Controller = FindByTypeName(entering, c_ControllerType);
        var manager = entering.GetComponent<FeedbackManager>();
        manager?.TriggerFeedback();
    }

    static Component? FindByTypeName(SceneObject _Object, string _TypeName)
    {
        var comps = _Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].GetType().Name == _TypeName) return comps[i];
        return null;
    }
}
