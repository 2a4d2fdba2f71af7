/*
 * Calls methods by name on the components of a game object. Send walks the components and asks
 * HandlersFor for the delegates of each runtime type, which are built by reflection on first use
 * and then kept in Cache. Make picks a generic factory by parameter count, and the delegate it
 * returns casts the component, adapts the argument and starts a coroutine if the method returns an
 * IEnumerator. Cache is the only changing state and is touched only under its lock.
 */
using System.Reflection;

namespace Pellmoor.Engine;

/// <summary>
/// Delivery of messages by method name. For each (component type, name) the matching methods are found
/// once by reflection and turned into typed delegates, so a send costs a table lookup and direct calls.
/// </summary>
internal static class MessageDispatch
{
    private delegate void Handler(Component target, object? argument);

    /// <summary>
    /// Types without a matching method are stored too, as empty arrays, so a miss is also reflected
    /// over only once.
    /// </summary>
    private static readonly Dictionary<(Type, string), Handler[]> Cache = new();
    private static readonly MethodInfo MakeNoArgMethod = typeof(MessageDispatch).GetMethod(nameof(MakeNoArg), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo MakeOneArgMethod = typeof(MessageDispatch).GetMethod(nameof(MakeOneArg), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// True means that at least one handler was called, even if it threw.
    /// </summary>
    public static bool Send(GameObject go, string methodName, object? argument)
    {
        if (string.IsNullOrEmpty(methodName)) return false;
        bool any = false;
        var comps = go._components;
        int n = comps.Count;
        // The count taken up front leaves out components appended by a handler during this send;
        // the second test guards against the list shrinking.
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._removed) continue;
            var handlers = HandlersFor(c.GetType(), methodName);
            for (int h = 0; h < handlers.Length; h++)
            {
                any = true;
                // Caught per handler, so one that throws does not keep the message from the rest.
                try { handlers[h](c, argument); }
                catch (Exception e) { Log.Exception(e, c, methodName); }
            }
        }
        return any;
    }

    private static Handler[] HandlersFor(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            var list = new List<Handler>();
            var seen = new HashSet<string>();
            // Walks up from the concrete type because reflection does not list a base class's
            // private methods on a derived type. Handlers therefore run most derived first.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Since && binds tighter than ||, the last two tests together reject any
                    // return type other than void or IEnumerator.
                    if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void) && m.ReturnType != typeof(System.Collections.IEnumerator)) continue;
                    var ps = m.GetParameters();
                    if (ps.Length > 1 || ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer)) continue;
                    // An override is the same handler as the method it overrides: call it once.
                    var key = m.GetBaseDefinition().DeclaringType + "|" + string.Join(",", ps.Select(p => p.ParameterType.FullName));
                    // The key uses the class that first declared the method, so an override and
                    // its base share one key, while private methods of the same name in two
                    // classes have different keys and both run.
                    if (!seen.Add(key)) continue;
                    list.Add(Make(m, ps));
                }
            }
            var arr = list.ToArray();
            Cache[(type, name)] = arr;
            return arr;
        }
    }

    private static Handler Make(MethodInfo m, ParameterInfo[] ps)
    {
        bool routine = m.ReturnType == typeof(System.Collections.IEnumerator);
        var maker = ps.Length == 0
            ? MakeNoArgMethod.MakeGenericMethod(m.DeclaringType!)
            : MakeOneArgMethod.MakeGenericMethod(m.DeclaringType!, ps[0].ParameterType);
        return (Handler)maker.Invoke(null, [m, routine])!;
    }

    private static Handler MakeNoArg<T>(MethodInfo m, bool routine) where T : class
    {
        if (routine)
        {
            var f = m.CreateDelegate<Func<T, System.Collections.IEnumerator>>();
            return (c, _) => StartRoutine(c, f((T)(object)c));
        }
        // No target is bound, so the component is passed as the instance on each call and one
        // cached delegate serves all components of the type. Virtual methods still reach the most
        // derived override.
        var d = m.CreateDelegate<Action<T>>();
        return (c, _) => d((T)(object)c);
    }

    private static Handler MakeOneArg<T, TArg>(MethodInfo m, bool routine) where T : class
    {
        if (routine)
        {
            var f = m.CreateDelegate<Func<T, TArg, System.Collections.IEnumerator>>();
            return (c, a) => StartRoutine(c, f((T)(object)c, Convert<TArg>(a)));
        }
        var d = m.CreateDelegate<Action<T, TArg>>();
        return (c, a) => d((T)(object)c, Convert<TArg>(a));
    }

    /// <summary>
    /// A null or wrongly typed argument becomes the default, with no numeric conversion: an int 5
    /// sent to a float parameter arrives as 0.
    /// </summary>
    private static TArg Convert<TArg>(object? a) => a is TArg t ? t : default!;

    private static void StartRoutine(Component c, System.Collections.IEnumerator routine)
    {
        // Only a Behaviour can run coroutines; for other components the enumerator is dropped
        // without being stepped, though Send still returns true.
        if (c is Behaviour b) b.StartCoroutine(routine);
    }
}
