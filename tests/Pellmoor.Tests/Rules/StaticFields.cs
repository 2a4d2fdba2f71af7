using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text;

namespace Pellmoor.Tests.Rules;

/// <summary>
/// Finds the static fields of an assembly that hold state (every field that is not readonly, and readonly ones
/// whose value can still change inside, such as a list), describes a value structurally so two copies can be
/// compared, and knocks a field off its value. Used by the reset test.
/// </summary>
internal static class StaticFields
{
    private const BindingFlags cSTATIC = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags cINSTANCE = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>"Namespace.Type.name", with an auto-property's backing field named after the property.</summary>
    public static string NameOf(FieldInfo f)
    {
        string name = f.Name;
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal)) name = name[1..name.IndexOf('>', StringComparison.Ordinal)];
        return f.DeclaringType!.FullName!.Replace('+', '.') + "." + name;
    }

    /// <summary>
    /// Every static field but constants and the compiler's own caches (lambda and method-group delegates, array
    /// initialiser data): those live in compiler-generated types and are pure functions of the code.
    /// </summary>
    public static IEnumerable<FieldInfo> All(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (IsCompilerGenerated(type)) continue;
            foreach (var f in type.GetFields(cSTATIC))
            {
                if (f.IsLiteral) continue;
                if (f.Name.StartsWith('<') && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                yield return f;
            }
        }
    }

    private static bool IsCompilerGenerated(Type? t)
    {
        for (; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>True when the field holds state: it can be assigned, or its readonly value can change inside.</summary>
    public static bool HoldsState(FieldInfo f, object? value) =>
        !f.IsInitOnly || (value is not null && !IsImmutableValue(value));

    private static bool IsImmutableValue(object value) =>
        value is Array a ? a.Length == 0 : IsImmutable(value.GetType(), new HashSet<Type>());

    /// <summary>Whether nothing reachable from a value of this type can ever change.</summary>
    private static bool IsImmutable(Type t, HashSet<Type> seen)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal) || t == typeof(DateTime)
            || t == typeof(TimeSpan) || t == typeof(Guid) || t == typeof(DateTimeOffset) || t == typeof(object))
            return true;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t)) return true;
        if (t.IsArray) return false;
        string ns = t.Namespace ?? "";
        if (ns is "System.Collections.Immutable" or "System.Collections.Frozen")
            return t.GetGenericArguments().All(g => IsImmutable(g, seen));
        if (!seen.Add(t)) return true;
        for (var c = t; c is not null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
        {
            foreach (var f in c.GetFields(cINSTANCE))
            {
                // A struct held in a readonly place cannot be changed through it; its fields count only for what they reach.
                if (!f.IsInitOnly && !t.IsValueType) return false;
                if (f.FieldType.IsInterface || f.FieldType.IsAbstract && !f.FieldType.IsArray) return false; // could hold anything
                if (!IsImmutable(f.FieldType, seen)) return false;
            }
        }
        return true;
    }

    // ---- structural description ----------------------------------------------------------------

    private const int cMAX_DEPTH = 6;
    private const int cMAX_ITEMS = 48;

    /// <summary>
    /// The value as text: numbers, texts and names as such, collections item by item, other objects field by
    /// field, to a bounded depth. Types are named by full name, so copies from two load contexts compare equal.
    /// </summary>
    public static string Describe(object? value)
    {
        var sb = new StringBuilder();
        Describe(value, sb, 0, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return sb.ToString();
    }

    private static void Describe(object? v, StringBuilder sb, int depth, HashSet<object> seen)
    {
        switch (v)
        {
            case null: sb.Append("null"); return;
            case string s: sb.Append('"').Append(s).Append('"'); return;
            case float f: sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); return;
            case double d: sb.Append(d.ToString("R", CultureInfo.InvariantCulture)); return;
            case Type t: sb.Append("typeof(").Append(t.FullName).Append(')'); return;
            case MemberInfo m: sb.Append(m.DeclaringType?.FullName).Append("::").Append(m.Name); return;
            case Delegate del:
                foreach (var one in del.GetInvocationList())
                    sb.Append("fn ").Append(one.Method.DeclaringType?.FullName).Append("::").Append(one.Method.Name)
                      .Append(one.Target is null ? "" : "@" + one.Target.GetType().FullName).Append(';');
                return;
        }
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || v is decimal or DateTime or TimeSpan or Guid)
        {
            sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture));
            return;
        }
        if (depth >= cMAX_DEPTH) { sb.Append(type.FullName).Append("{…}"); return; }
        if (!type.IsValueType && !seen.Add(v)) { sb.Append('↺').Append(type.FullName); return; }
        try
        {
            if (v is IEnumerable items)
            {
                sb.Append(type.FullName).Append('[');
                int n = 0;
                foreach (var item in items)
                {
                    if (n++ < cMAX_ITEMS) { Describe(item, sb, depth + 1, seen); sb.Append(','); }
                }
                sb.Append("](").Append(n).Append(')');
                return;
            }
            sb.Append(type.FullName).Append('{');
            for (var c = type; c is not null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
                foreach (var f in c.GetFields(cINSTANCE))
                {
                    sb.Append(f.Name).Append('=');
                    Describe(f.GetValue(v), sb, depth + 1, seen);
                    sb.Append(';');
                }
            sb.Append('}');
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            sb.Append("<cannot describe: ").Append(e.GetType().Name).Append('>');
        }
    }

    // ---- knocking a field off its value --------------------------------------------------------

    /// <summary>
    /// Changes the field so that its description differs from <paramref name="fresh"/>: a new value for an
    /// assignable field, a changed item or member for a readonly one. False when no change could be made.
    /// </summary>
    public static bool Knock(FieldInfo f, string fresh)
    {
        var current = f.GetValue(null);
        if (!f.IsInitOnly)
        {
            foreach (var candidate in Candidates(f.FieldType, current))
            {
                f.SetValue(null, candidate);
                if (Describe(f.GetValue(null)) != fresh) return true;
            }
            f.SetValue(null, current);
            return false;
        }
        if (current is null) return false;
        ChangeInside(current, 0);
        return Describe(current) != fresh;
    }

    private static IEnumerable<object?> Candidates(Type t, object? current)
    {
        if (t.IsValueType && Nullable.GetUnderlyingType(t) is null)
        {
            var once = Other(t, current!);
            yield return once;
            yield return current;
            yield return Other(t, once!);
            yield break;
        }
        if (current is string s) { yield return s + "~"; yield return null; yield break; }
        if (current is null) { yield return Make(t); yield break; }
        yield return null;
        // A delegate is replaced, never changed inside: rewriting its own fields breaks the runtime.
        if (current is Delegate) { yield return Make(t); yield break; }
        ChangeInside(current, 0);
        yield return current;
    }

    /// <summary>A value of a value type that differs from <paramref name="v"/>.</summary>
    private static object? Other(Type t, object v)
    {
        switch (v)
        {
            case bool b: return !b;
            case float f: return float.IsFinite(f) ? f + 1.5f : 0f;
            case double d: return double.IsFinite(d) ? d + 1.5 : 0.0;
            case decimal m: return m + 1;
            case char c: return (char)(c + 1);
            case IntPtr p: return p + 1;
        }
        if (t.IsEnum)
        {
            foreach (var e in Enum.GetValues(t)) if (!e.Equals(v)) return e;
            return Enum.ToObject(t, Convert.ToInt64(v, CultureInfo.InvariantCulture) + 1);
        }
        if (t.IsPrimitive)
        {
            decimal x = Convert.ToDecimal(v, CultureInfo.InvariantCulture);
            decimal max = Convert.ToDecimal(t.GetField("MaxValue")!.GetValue(null), CultureInfo.InvariantCulture);
            return Convert.ChangeType(x >= max ? 0 : x + 1, t, CultureInfo.InvariantCulture);
        }
        // A struct: change its first member that can be changed.
        object box = v;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var before = Describe(f.GetValue(box));
            var value = f.FieldType.IsValueType ? Other(f.FieldType, f.GetValue(box)!) : f.GetValue(box) is null ? Make(f.FieldType) : null;
            f.SetValue(box, value);
            if (Describe(f.GetValue(box)) != before) return box;
        }
        return box;
    }

    /// <summary>Changes a collection's items or an object's members in place.</summary>
    private static void ChangeInside(object o, int depth)
    {
        var t = o.GetType();
        switch (o)
        {
            case Array a:
                if (a.Length == 0) return;
                var first = a.GetValue(0);
                var elem = t.GetElementType()!;
                a.SetValue(elem.IsValueType ? Other(elem, first!) : first is null ? Make(elem) : null, 0);
                return;
            case IDictionary d:
                var args = t.IsGenericType ? t.GetGenericArguments() : [typeof(object), typeof(object)];
                d[Make(args[0])!] = Make(args[1]);
                return;
            case IList l when !l.IsFixedSize:
                l.Add(Make(t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object)));
                return;
        }
        var add = t.GetMethod("Add", BindingFlags.Instance | BindingFlags.Public, [t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object)]);
        if (o is IEnumerable && add is not null)
        {
            add.Invoke(o, [Make(add.GetParameters()[0].ParameterType)]);
            return;
        }
        if (depth > 2) return;
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
            foreach (var f in c.GetFields(cINSTANCE))
            {
                var value = f.GetValue(o);
                if (!f.IsInitOnly) f.SetValue(o, f.FieldType.IsValueType ? Other(f.FieldType, value!) : value is null ? Make(f.FieldType) : null);
                else if (value is not null && !f.FieldType.IsValueType) ChangeInside(value, depth + 1);
            }
    }

    /// <summary>Some non-null value of a type, made without running the type's own code where that could have effects.</summary>
    public static object? Make(Type t)
    {
        if (t == typeof(string) || t == typeof(object)) return "knocked";
        if (Nullable.GetUnderlyingType(t) is { } inner) return Other(inner, Activator.CreateInstance(inner)!);
        if (t.IsValueType) return Other(t, Activator.CreateInstance(t)!);
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 1);
        if (typeof(Delegate).IsAssignableFrom(t))
        {
            var invoke = t.GetMethod("Invoke")!;
            var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(t, Expression.Default(invoke.ReturnType), ps).Compile();
        }
        if (t.IsInterface)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() is var g
                && (g == typeof(IReadOnlyList<>) || g == typeof(IList<>) || g == typeof(IEnumerable<>) || g == typeof(IReadOnlyCollection<>)))
                return Array.CreateInstance(t.GetGenericArguments()[0], 1);
            return typeof(DispatchProxy).GetMethod(nameof(DispatchProxy.Create), 2, Type.EmptyTypes)!
                .MakeGenericMethod(t, typeof(InertProxy)).Invoke(null, null);
        }
        if (t.IsAbstract)
        {
            var concrete = t.Assembly.GetTypes().FirstOrDefault(c => !c.IsAbstract && t.IsAssignableFrom(c) && !c.ContainsGenericParameters);
            return concrete is null ? null : Make(concrete);
        }
        // Collections of the runtime are safe to construct; the game's own types are made without their constructor.
        if (t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && t.GetConstructor(Type.EmptyTypes) is not null)
            return Activator.CreateInstance(t);
        return RuntimeHelpers.GetUninitializedObject(t);
    }

    /// <summary>An interface implementation that answers every call with the default value.</summary>
#pragma warning disable CA1852 // DispatchProxy refuses sealed proxy types
    public class InertProxy : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            targetMethod is not null && targetMethod.ReturnType.IsValueType && targetMethod.ReturnType != typeof(void)
                ? Activator.CreateInstance(targetMethod.ReturnType)
                : null;
    }
#pragma warning restore CA1852

    // ---- fresh values ----------------------------------------------------------------------------

    /// <summary>
    /// The description of every static field as a freshly started process has it: the assemblies are loaded
    /// again into a load context of their own and each type is initialised there, untouched by anything run here.
    /// </summary>
    public static Dictionary<string, string> FreshDescriptions(IEnumerable<Assembly> assemblies)
    {
        var paths = assemblies.ToDictionary(a => a.GetName().Name!, a => a.Location, StringComparer.Ordinal);
        var context = new FreshContext(paths);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            foreach (var (name, path) in paths)
            {
                var copy = context.LoadFromAssemblyPath(path);
                foreach (var f in All(copy))
                {
                    if (f.DeclaringType!.ContainsGenericParameters) continue;
                    RuntimeHelpers.RunClassConstructor(f.DeclaringType.TypeHandle);
                    result[NameOf(f)] = Describe(f.GetValue(null));
                }
            }
        }
        finally { context.Unload(); }
        return result;
    }

    private sealed class FreshContext(Dictionary<string, string> paths) : AssemblyLoadContext("fresh statics", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name) =>
            name.Name is { } n && paths.TryGetValue(n, out var path) ? LoadFromAssemblyPath(path) : null;
    }
}
