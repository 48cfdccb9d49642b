/*
 * Scans the compiled game assembly by reflection and fails when a type in the flow namespace
 * depends on a HUD type. The test checks base types, fields, return types and parameters, then
 * hands each method and constructor to TypesUsedBy, which decodes the IL bytes to find types named
 * only inside bodies. IsHud decides at both levels. Findings go into one list before the
 * assertion, so the scan does not stop at the first.
 */
using System.Reflection;
using System.Reflection.Emit;
using ConcreteCrown.Game.Flow;

namespace ConcreteCrown.Game.Tests.Flow;

/// <summary>Flow raises and the HUD listens: nothing in the flow's code names a HUD type.</summary>
public sealed class LayeringTests
{
    private const string FlowNamespace = "ConcreteCrown.Game.Flow";
    private const string HudNamespace = "ConcreteCrown.Game.Hud";

    /// <summary>
    /// Keys are signed 16-bit values: one-byte opcodes give 0 to 255, while two-byte ones start
    /// with 0xFE and so come out negative.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    [Fact]
    public void No_flow_type_names_a_hud_type_in_its_members_or_its_code()
    {
        Assembly game = typeof(GameManager).Assembly;
        var found = new List<string>();
        foreach (Type type in game.GetTypes().Where(t => InNamespace(t, FlowNamespace)))
        {
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            if (type.BaseType is { } b && IsHud(b)) found.Add($"{type.Name} derives from {b.Name}");
            foreach (FieldInfo f in type.GetFields(all).Where(f => IsHud(f.FieldType))) found.Add($"{type.Name}.{f.Name}");
            foreach (MethodBase m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m is MethodInfo mi && IsHud(mi.ReturnType)) found.Add($"{type.Name}.{m.Name} returns a HUD type");
                if (m.GetParameters().Any(p => IsHud(p.ParameterType))) found.Add($"{type.Name}.{m.Name} takes a HUD type");
                foreach (Type used in TypesUsedBy(m)) found.Add($"{type.Name}.{m.Name} uses {used.Name}");
            }
        }
        Assert.Empty(found);
    }

    /// <summary>
    /// The added dot keeps a sibling such as ConcreteCrown.Game.HudTools from matching
    /// ConcreteCrown.Game.Hud; a type without a namespace does not match.
    /// </summary>
    private static bool InNamespace(Type t, string ns) => t.Namespace is { } n && (n == ns || n.StartsWith(ns + ".", StringComparison.Ordinal));

    /// <summary>
    /// Strips array, by-ref and pointer layers first, then recurses into generic arguments, so a
    /// list of HUD arrays is caught too.
    /// </summary>
    private static bool IsHud(Type t)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (t.IsGenericType && t.GetGenericArguments().Any(IsHud)) return true;
        return InNamespace(t, HudNamespace);
    }

    // Walks the method's IL and resolves every type, field and method token it names.
    private static IEnumerable<Type> TypesUsedBy(MethodBase method)
    {
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        Module module = method.Module;
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        // GetGenericArguments throws on a constructor, so IsGenericMethod has to be asked first.
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // For example ceq, encoded FE 01, becomes 0xFE01, which is -511 as a short and matches
            // its table key.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            OpCode op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineType or OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    MemberInfo? member = null;
                    try
                    {
                        // A token that cannot be resolved leaves member null: nothing is reported,
                        // but its four bytes are still skipped below.
                        member = module.ResolveMember(token, typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                    }
                    Type? named = member switch
                    {
                        Type t => t,
                        FieldInfo f => IsHud(f.FieldType) ? f.FieldType : f.DeclaringType,
                        MethodBase m => m.DeclaringType,
                        _ => null,
                    };
                    if (named is not null && IsHud(named)) yield return named;
                    i += 4;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a 32-bit count and then that many 32-bit targets: three
                    // targets take 4 + 12 = 16 bytes.
                    i += 4 + BitConverter.ToInt32(il, i) * 4;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    i += 8;
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    i += 1;
                    break;
                case OperandType.InlineVar:
                    i += 2;
                    break;
                case OperandType.InlineNone:
                    break;
                default:
                    // The other operand kinds, such as long branches, strings and 32-bit floats,
                    // take four bytes. With a wrong size the loop would read operand bytes as
                    // opcodes.
                    i += 4;
                    break;
            }
        }
    }
}
