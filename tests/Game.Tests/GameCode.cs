/*
 * Lists what compiled code refers to by reading its metadata and walking its IL bytes. References
 * gathers the types one type names in its declarations and, through Operands and TypesOf, in its
 * method bodies. Called runs Operands over the methods of the game assembly and keeps the targets
 * that belong to that assembly.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Plantas.Tests;

/// <summary>What the compiled game refers to: the types and members named by its declarations and its instructions.</summary>
public static class GameCode
{
    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so Methods does not
    /// list them again for each subclass.
    /// </summary>
    public const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Maps each opcode's numeric value to its description, whose operand type tells Operands how
    /// many bytes to skip.
    /// </summary>
    static readonly Dictionary<short, OpCode> s_OpCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>Every type the declaration and the code of <paramref name="type"/> name.</summary>
    public static IEnumerable<Type> References(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            // The set also ends the recursion: a type already found is not expanded again, so
            // types that refer to each other cannot loop.
            if (t == null || !found.Add(t)) return;
            // Takes wrapped types apart. For List<Foo[]> it adds the list type, then Foo[], then
            // Foo.
            if (t.HasElementType) Add(t.GetElementType());
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
                foreach (var a in t.GetGenericArguments()) Add(a);
            // A type parameter stops here, since its declaring type is only the generic type that
            // introduces it and not a reference of its own.
            if (t.IsGenericParameter) return;
            Add(t.DeclaringType);
        }
        void Attributes(IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var a in attributes)
            {
                Add(a.AttributeType);
                // Constructor and named arguments are treated alike; one counts when its value is
                // itself a Type, as with typeof.
                foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
                    if (arg.Value is Type t) Add(t);
            }
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        Attributes(type.CustomAttributes);
        foreach (var f in type.GetFields(All))
        {
            Add(f.FieldType);
            Attributes(f.CustomAttributes);
        }
        foreach (var p in type.GetProperties(All))
        {
            Add(p.PropertyType);
            Attributes(p.CustomAttributes);
        }
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            Attributes(m.CustomAttributes);
            var body = m.GetMethodBody();
            // Abstract and extern methods have no body, so only their signature counts.
            if (body == null) continue;
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var operand in Operands(m))
                foreach (var t in TypesOf(operand)) Add(t);
        }
        return found;
    }

    /// <summary>The types, fields and methods the instructions of <paramref name="method"/> name.</summary>
    public static IEnumerable<MemberInfo> Operands(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null) yield break;
        var module = method.Module;
        // Tokens inside generic code can stand for type parameters, which ResolveMember can
        // resolve only with the arguments of the enclosing type and method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // A first byte of 0xFE marks a two-byte opcode. The bytes FE 01 become 0xFE01, the
            // same signed short the table holds as key, and the position then moves by 2 instead
            // of 1.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            switch (s_OpCodes[value].OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch stores a 4-byte count and then 4 bytes per target, so three targets
                // take 16 bytes. A wrong length here would make the walk read operands as opcodes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineType or OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok:
                    var member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    if (member != null) yield return member;
                    i += 4;
                    break;
                // The remaining operand kinds, such as long branches, 32-bit integers, short
                // floats and string tokens, take 4 bytes.
                default: i += 4; break;
            }
        }
    }

    /// <summary>The types an instruction's operand names: the type, or a member's declaring type and signature.</summary>
    static IEnumerable<Type> TypesOf(MemberInfo member)
    {
        switch (member)
        {
            case Type t: yield return t; break;
            case FieldInfo f:
                if (f.DeclaringType != null) yield return f.DeclaringType;
                yield return f.FieldType;
                break;
            case MethodBase mb:
                if (mb.DeclaringType != null) yield return mb.DeclaringType;
                // Constructors have no return type or generic arguments of their own, so these are
                // read from ordinary methods only.
                if (mb is MethodInfo called)
                {
                    yield return called.ReturnType;
                    if (called.IsGenericMethod) foreach (var a in called.GetGenericArguments()) yield return a;
                }
                foreach (var p in mb.GetParameters()) yield return p.ParameterType;
                break;
        }
    }

    /// <summary>Every method and constructor declared by the game's types, compiler-made ones included.</summary>
    public static IEnumerable<MethodBase> Methods() => GameAssembly.Assembly.GetTypes()
        .SelectMany(t => t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)));

    /// <summary>The game's methods that some instruction of the game calls or takes as a delegate.</summary>
    public static HashSet<MethodBase> Called()
    {
        var called = new HashSet<MethodBase>();
        foreach (var m in Methods())
            foreach (var operand in Operands(m))
                if (operand is MethodBase target && target.Module == GameAssembly.Assembly.ManifestModule)
                    called.Add(target is MethodInfo { IsGenericMethod: true } g ? g.GetGenericMethodDefinition() : target);
        return called;
    }
}
