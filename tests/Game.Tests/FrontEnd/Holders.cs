/*
 * Searches the object graph behind the static fields of the loaded SchoolTown assemblies for one
 * given object and reports the way to it as text. Of goes over assemblies, types and static
 * fields, and hands each non-null value to Walk, which recurses depth first through elements and
 * instance fields. One set of visited objects serves the whole search, so an object reached by two
 * statics is walked under the first.
 */
using System.Collections;
using System.Reflection;

namespace SchoolTown.Game.Tests.FrontEnd;

/// <summary>
/// For a failing leak test: the static fields of the game's assemblies from which an object can still be reached,
/// each with the path of fields that leads to it, so the message names the holder instead of only the fact.
/// </summary>
internal static class Holders
{
    public static string Of(object target)
    {
        var found = new List<string>();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!asm.GetName().Name!.StartsWith("SchoolTown", StringComparison.Ordinal)) continue;
            foreach (var t in Types(asm))
            {
                // An open generic type has no static storage to read until its type arguments are
                // given.
                if (t.ContainsGenericParameters) continue;
                foreach (var fi in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    object? v;
                    try { v = fi.GetValue(null); } catch (Exception e) when (e is TargetInvocationException or NotSupportedException or FieldAccessException) { continue; }
                    if (v is not null && Walk(v, target, seen, 0) is { } path) found.Add(t.Name + "." + fi.Name + path);
                }
            }
        }
        return found.Count == 0 ? "(no static holds it)" : string.Join(" | ", found);
    }

    private static IEnumerable<Type> Types(Assembly a)
    {
        // Types holds null for each type that failed to load, and OfType drops those.
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    /// <summary>
    /// Null means not found and "" means o is the target, so each caller puts its own step in
    /// front: "[2]" before ".next" gives "[2].next".
    /// </summary>
    private static string? Walk(object o, object target, HashSet<object> seen, int depth)
    {
        if (ReferenceEquals(o, target)) return "";
        var type = o.GetType();
        if (type.IsPrimitive || o is string or Type or Pointer || depth > 60 || !seen.Add(o)) return null;
        if (o is IEnumerable list)
        {
            int i = 0;
            foreach (var x in list)
            {
                if (x is not null && Walk(x, target, seen, depth + 1) is { } p) return $"[{i}]" + p;
                if (++i > 100_000) break;
            }
        }
        // GetFields leaves out the private fields of base classes, hence the climb through
        // BaseType.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.FieldType.IsPrimitive || fi.FieldType.IsPointer || fi.GetValue(o) is not { } v) continue;
                if (Walk(v, target, seen, depth + 1) is { } p) return "." + fi.Name + p;
            }
        return null;
    }
}
