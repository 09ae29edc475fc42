/*
 * Compares the set of called members from GameCode with the [Uncalled] marks on the game
 * assembly's types, in both directions. The test picks out the methods and properties that can be
 * judged and hands each to Check, which adds a line for every mismatch. Faults are gathered over
 * the whole assembly and reported together.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Plantas.Platform.Core;

namespace Plantas.Tests;

/// <summary>
/// Members no code calls are marked <see cref="UncalledAttribute"/> (reached from the level data, a
/// script or a developer, or waiting for a capability), and the mark goes once code calls them.
/// </summary>
public class UncalledTests
{
    [Fact]
    public void Every_method_and_property_without_a_caller_is_marked_and_every_marked_one_has_none()
    {
        var called = GameCode.Called();
        var faults = new List<string>();
        foreach (var type in GameAssembly.Assembly.GetTypes())
        {
            if (type.IsInterface || type.IsEnum || typeof(Delegate).IsAssignableFrom(type) || type == typeof(GameAssembly) ||
                type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            // Methods that fulfil an interface can be reached through it, so the lack of a direct
            // call proves nothing about them.
            var implementing = type.GetInterfaces().SelectMany(i => type.GetInterfaceMap(i).TargetMethods).ToHashSet();
            // Inherited members are judged on the type that declares them, and overrides are left
            // out because a call may name the base method.
            bool Counts(MethodInfo m) =>
                m.DeclaringType == type && m.GetBaseDefinition() == m && !implementing.Contains(m) && !m.Name.Contains('<') &&
                !m.IsDefined(typeof(CompilerGeneratedAttribute));

            foreach (var m in type.GetMethods(GameCode.All))
            {
                // Special names include property accessors, which the loop below judges as one
                // property.
                if (m.IsSpecialName || !Counts(m)) continue;
                Check(m, called.Contains(m), faults);
            }
            foreach (var p in type.GetProperties(GameCode.All))
            {
                var accessors = p.GetAccessors(true).Where(Counts).ToList();
                if (accessors.Count == 0) continue;
                // One called accessor is enough: a property that is read but never set counts as
                // called.
                Check(p, accessors.Any(called.Contains), faults);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static void Check(MemberInfo member, bool isCalled, List<string> faults)
    {
        var mark = member.GetCustomAttribute<UncalledAttribute>();
        var name = member.DeclaringType!.Name + "." + member.Name;
        if (!isCalled && mark == null)
            faults.Add($"{name}: no code calls it; mark it [Uncalled] (level data, a script or a developer reaches it) or [Uncalled(Until = \"…\")]");
        if (isCalled && mark != null)
            faults.Add($"{name}: marked [Uncalled{(mark.Until != null ? $"(Until = \"{mark.Until}\")" : "")}] but code calls it; drop the mark");
    }
}
