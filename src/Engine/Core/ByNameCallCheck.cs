using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Convoy.Engine.Core;

/// <summary>
/// Checks a behaviour type's own by-name calls once, when the type is first created: every
/// <c>StartSequence("Name")</c>, <c>StopSequence("Name")</c>, <c>Schedule("Name", s)</c>,
/// <c>CancelSchedule("Name")</c> and <c>IsScheduled("Name")</c> that the type makes on itself with a
/// constant name (a literal or <c>nameof</c>) must name a method it has, so a typo stops the scene
/// load instead of failing in the middle of play. It reads the compiled code of the type and of the
/// code the compiler made for its sequences and lambdas; a call whose name is computed, or made on
/// another component, is left to the check at call time.
/// </summary>
public static class ByNameCallCheck
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<string>> Cache = new();

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private enum Needs { Sequence, Method }

    // The by-name calls, with what their name must find and how many arguments follow the name.
    private static readonly Dictionary<MethodInfo, (Needs needs, int after)> ByName = new[]
    {
        (nameof(Behaviour.StartSequence), new[] { typeof(string) }, Needs.Sequence, 0),
        (nameof(Behaviour.StopSequence), new[] { typeof(string) }, Needs.Sequence, 0),
        (nameof(Behaviour.Schedule), new[] { typeof(string), typeof(float) }, Needs.Method, 1),
        (nameof(Behaviour.CancelSchedule), new[] { typeof(string) }, Needs.Method, 0),
        (nameof(Behaviour.IsScheduled), new[] { typeof(string) }, Needs.Method, 0),
    }.ToDictionary(c => typeof(Behaviour).GetMethod(c.Item1, c.Item2)!, c => (c.Item3, c.Item4));

    /// <summary>Throws when the type makes a by-name call on itself to a method it does not have.</summary>
    public static void Require(Type type)
    {
        if (Problems(type) is [var first, ..]) throw new MissingMethodException(first);
    }

    /// <summary>Every by-name call of the type that names a method it does not have, as messages.</summary>
    public static IReadOnlyList<string> Problems(Type type) => Cache.GetOrAdd(type, Find);

    private static IReadOnlyList<string> Find(Type type)
    {
        var problems = new List<string>();
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var (method, ownTypeCode) in CodeOf(t))
                foreach (var (call, name) in ConstantCallsOnSelf(method, ownTypeCode))
                {
                    var (needs, _) = ByName[call];
                    var found = MethodsByName.FindParameterless(type, name);
                    var ok = needs == Needs.Method ? found is not null : found is not null && typeof(IEnumerator).IsAssignableFrom(found.ReturnType);
                    if (!ok)
                        problems.Add($"{type.Name} calls {call.Name}(\"{name}\"), but {type.Name} has no {(needs == Needs.Sequence ? "timed sequence" : "method")} {name}()");
                }
        return problems.Distinct().ToList();
    }

    // The type's own methods, then the compiler-made classes nested in it (sequence bodies,
    // closures), whose "this" is held in a field.
    private static IEnumerable<(MethodBase method, bool ownTypeCode)> CodeOf(Type type)
    {
        foreach (var m in type.GetMethods(Declared)) yield return (m, true);
        foreach (var c in type.GetConstructors(Declared)) yield return (c, true);
        foreach (var nested in type.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))
        {
            if (!nested.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
            foreach (var m in nested.GetMethods(Declared)) yield return (m, false);
        }
    }

    /// <summary>
    /// By-name calls whose receiver is the behaviour itself and whose name is a constant. The
    /// receiver must be pushed right before the name, and what lies between the name and the call
    /// must push exactly the remaining arguments without consuming anything, so a string that
    /// feeds something else is never taken for a method name.
    /// </summary>
    private static IEnumerable<(MethodInfo call, string name)> ConstantCallsOnSelf(MethodBase method, bool ownTypeCode)
    {
        if (method.IsStatic || method.GetMethodBody()?.GetILAsByteArray() is not { } il) yield break;
        var code = Instructions.Read(il).Where(i => i.Op != OpCodes.Nop).ToList();
        var selfLocals = ownTypeCode ? new HashSet<int>() : LocalsHoldingSelf(code, method);
        for (var k = 0; k < code.Count; k++)
        {
            if (code[k].Op != OpCodes.Ldstr || !PushesSelf(code, k, method, ownTypeCode, selfLocals)) continue;
            var pushed = 0;
            for (var j = k + 1; j < code.Count && pushed >= 0; j++)
            {
                var op = code[j];
                if ((op.Op == OpCodes.Call || op.Op == OpCodes.Callvirt) && Resolve(method, op.Operand) is MethodInfo callee)
                {
                    if (ByName.TryGetValue(callee, out var known) && known.after == pushed)
                        yield return (callee, Resolve(method, code[k].Operand, isString: true) as string ?? "");
                    else if (callee.GetParameters().Length == 0 && callee.ReturnType != typeof(void) && (callee.IsStatic || pushed >= 1))
                    {
                        // A property read: of something already pushed (one value in, one out) or static (one out).
                        if (callee.IsStatic) pushed++;
                        continue;
                    }
                    break;
                }
                if (PlainPush(op.Op)) pushed++;
                else if (op.Op != OpCodes.Ldfld && op.Op != OpCodes.Conv_R4) break;
                else if (pushed == 0) break; // it would consume the name
            }
        }
    }

    private static bool PushesSelf(List<Instructions.Instruction> code, int ldstr, MethodBase method, bool ownTypeCode, HashSet<int> selfLocals)
    {
        if (ldstr < 1) return false;
        if (ownTypeCode) return code[ldstr - 1].Op == OpCodes.Ldarg_0;
        // Inside a compiler-made class "this" of the behaviour sits in a field named "<>4__this";
        // optimised code copies it into a local first.
        return IsSelfField(code, ldstr - 1, method) || (LocalOf(code[ldstr - 1], load: true) is { } local && selfLocals.Contains(local));
    }

    private static bool IsSelfField(List<Instructions.Instruction> code, int ldfld, MethodBase method) =>
        ldfld >= 1 && code[ldfld].Op == OpCodes.Ldfld && code[ldfld - 1].Op == OpCodes.Ldarg_0
        && Resolve(method, code[ldfld].Operand) is FieldInfo { Name: "<>4__this" };

    // Locals whose every store is a copy of "<>4__this".
    private static HashSet<int> LocalsHoldingSelf(List<Instructions.Instruction> code, MethodBase method)
    {
        var self = new HashSet<int>();
        var other = new HashSet<int>();
        for (var k = 0; k < code.Count; k++)
            if (LocalOf(code[k], load: false) is { } local)
                (k >= 1 && IsSelfField(code, k - 1, method) ? self : other).Add(local);
        self.ExceptWith(other);
        return self;
    }

    private static int? LocalOf(Instructions.Instruction i, bool load)
    {
        var op = i.Op;
        if (load)
            return op == OpCodes.Ldloc_0 ? 0 : op == OpCodes.Ldloc_1 ? 1 : op == OpCodes.Ldloc_2 ? 2 : op == OpCodes.Ldloc_3 ? 3
                : op == OpCodes.Ldloc_S || op == OpCodes.Ldloc ? (int)i.Operand : null;
        return op == OpCodes.Stloc_0 ? 0 : op == OpCodes.Stloc_1 ? 1 : op == OpCodes.Stloc_2 ? 2 : op == OpCodes.Stloc_3 ? 3
            : op == OpCodes.Stloc_S || op == OpCodes.Stloc ? (int)i.Operand : null;
    }

    private static bool PlainPush(OpCode op) =>
        op == OpCodes.Ldarg_0 || op == OpCodes.Ldarg_1 || op == OpCodes.Ldarg_2 || op == OpCodes.Ldarg_3 || op == OpCodes.Ldarg_S || op == OpCodes.Ldarg
        || op == OpCodes.Ldloc_0 || op == OpCodes.Ldloc_1 || op == OpCodes.Ldloc_2 || op == OpCodes.Ldloc_3 || op == OpCodes.Ldloc_S || op == OpCodes.Ldloc
        || op == OpCodes.Ldc_R4 || op == OpCodes.Ldsfld;

    private static object? Resolve(MethodBase method, long token, bool isString = false)
    {
        var module = method.Module;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        try
        {
            if (isString) return module.ResolveString((int)token);
            return module.ResolveMember((int)token, typeArgs, methodArgs);
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException)
        {
            return null;
        }
    }

    /// <summary>A small reader of method bodies: opcodes and their operands, nothing more.</summary>
    private static class Instructions
    {
        public readonly record struct Instruction(OpCode Op, long Operand);

        private static readonly OpCode[] OneByte = new OpCode[0x100];
        private static readonly OpCode[] TwoByte = new OpCode[0x100];

        static Instructions()
        {
            foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                var op = (OpCode)f.GetValue(null)!;
                var value = (ushort)op.Value;
                if (op.Size == 1) OneByte[value] = op;
                else TwoByte[value & 0xFF] = op;
            }
        }

        public static IEnumerable<Instruction> Read(byte[] il)
        {
            var at = 0;
            while (at < il.Length)
            {
                var op = il[at] == 0xFE && at + 1 < il.Length ? TwoByte[il[++at]] : OneByte[il[at]];
                at++;
                long operand = 0;
                switch (op.OperandType)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                        operand = il[at]; at += 1; break;
                    case OperandType.InlineVar:
                        operand = BitConverter.ToUInt16(il, at); at += 2; break;
                    case OperandType.InlineI8 or OperandType.InlineR:
                        operand = BitConverter.ToInt64(il, at); at += 8; break;
                    case OperandType.InlineSwitch:
                        var cases = BitConverter.ToInt32(il, at); at += 4 + 4 * cases; break;
                    default:
                        operand = BitConverter.ToInt32(il, at); at += 4; break;
                }
                yield return new Instruction(op, operand);
            }
        }
    }
}
