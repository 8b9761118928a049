/*
 * Turns a text query into a lazy search over components. The public methods all go through Query,
 * taking either the first match or the whole list. Query has ManageRequirements split the text,
 * gathers candidates below or above the origin, and filters them by name. A qualifier is checked
 * by calling GetParent or GetChild on the candidate with the rest of the text, so qualifiers can
 * be nested.
 */
namespace ZelvonTools;

/// <summary>
/// Finds components among an object's descendants or ancestors by name. A query is a name, with a leading
/// "~" to match names that contain it, optionally followed by ":parent&lt;" / ":p&lt;" and a query an ancestor
/// must match, or ":child&lt;" / ":c&lt;" and a query a descendant must match. An empty name matches all.
/// </summary>
public static class TransformTools
{
    [AppLifetime("constant table")]
    private static readonly string[] separators = [":parent<", ":p<", ":child<", ":c<"];

    /// <summary>
    /// Stands in for a missing origin in all lookups while it is alive; it stays set until replaced
    /// or reset.
    /// </summary>
    public static Transform? defaultParent;

    [ResetOnHostStart]
    private static void ResetStatics() => defaultParent = null;

    public static void SetDefaultParent(Transform? origin) => defaultParent = origin;

    public static T? GetChild<T>(Transform? origin, string name = "") where T : class => Query<T>(origin, name, down: true).FirstOrDefault();

    public static T? GetChild<T>(string name) where T : class => GetChild<T>(null, name);

    public static List<T> GetChildren<T>(Transform? origin, string name = "") where T : class => Query<T>(origin, name, down: true).ToList();

    public static List<T> GetChildren<T>(string name) where T : class => GetChildren<T>(null, name);

    public static T? GetParent<T>(Transform? origin, string name = "") where T : class => Query<T>(origin, name, down: false).FirstOrDefault();

    public static T? GetParent<T>(string name) where T : class => GetParent<T>(null, name);

    public static List<T> GetParents<T>(Transform? origin, string name = "") where T : class => Query<T>(origin, name, down: false).ToList();

    public static List<T> GetParents<T>(string name) where T : class => GetParents<T>(null, name);

    /// <summary>Splits a query held in <paramref name="name"/> into the name itself and its qualifier.</summary>
    public static void ManageRequirements(out string childName, out string parentName, out bool contains, ref string name)
    {
        childName = "";
        parentName = "";
        contains = false;
        var query = name;
        try
        {
            // Finds the earliest separator of any kind, so the rest stays whole for the nested
            // search. "Body:p<~Car:c<Door" gives the name "Body" and the parent query
            // "~Car:c<Door": an ancestor whose name contains "Car" and which has a descendant
            // "Door".
            var at = -1;
            foreach (var s in separators)
            {
                var i = query.IndexOf(s, StringComparison.Ordinal);
                if (i >= 0 && (at < 0 || i < at)) at = i;
            }
            var first = at < 0 ? query : query[..at];
            contains = first.StartsWith('~');
            // Removes each "~", not just the leading one, so a name that really contains this
            // character cannot be matched exactly.
            name = first.Replace("~", "", StringComparison.Ordinal);
            if (at < 0) return;
            var rest = query[at..];
            foreach (var s in separators)
            {
                if (!rest.StartsWith(s, StringComparison.Ordinal)) continue;
                // At most one of the two is filled per call; further qualifiers stay inside it.
                if (s is ":parent<" or ":p<") parentName = rest[s.Length..];
                else childName = rest[s.Length..];
                break;
            }
        }
        catch (Exception e)
        {
            Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "EXCEPTION:{0}\nTransfromTools has failed to continue at\nName: ({1})\nChild Name: ({2})\nParent Name: ({3})", e.Message, name, childName, parentName));
        }
    }

    /// <summary>
    /// Being an iterator, it does no work until enumerated, and FirstOrDefault stops it at the
    /// first match, sparing the remaining candidates their nested searches.
    /// </summary>
    private static IEnumerable<T> Query<T>(Transform? origin, string? query, bool down) where T : class
    {
        // A null query would make the parser throw and log an error.
        var name = query ?? "";
        ManageRequirements(out var childName, out var parentName, out var contains, ref name);
        origin ??= Object.IsAlive(defaultParent) ? defaultParent : null;

        // Without an origin or a live default parent, the search covers all loaded objects and the
        // direction plays no part.
        IEnumerable<T> candidates = origin is null
            ? Object.FindObjectsOfType<T>(includeInactive: true)
            : down ? origin.GetComponentsInChildren<T>(includeInactive: true) : origin.GetComponentsInParent<T>(includeInactive: true);

        foreach (var candidate in candidates)
        {
            if (candidate is not Component c) continue;
            // The component searches include the origin's own object, which is neither its own
            // descendant nor ancestor.
            if (origin is not null && ReferenceEquals(c.gameObject, origin.gameObject)) continue;
            var objectName = c.gameObject.name;
            // Comparison is case-sensitive: "~Wheel" matches "WheelFront" but not "wheel".
            var nameMatches = name.Length == 0 || objectName == name || (contains && objectName.Contains(name, StringComparison.Ordinal));
            if (!nameMatches) continue;
            // The candidate becomes the origin here, so it cannot satisfy its own qualifier and
            // defaultParent is not consulted.
            if (parentName.Length > 0 && GetParent<Transform>(c.transform, parentName) is null) continue;
            if (childName.Length > 0 && GetChild<Transform>(c.transform, childName) is null) continue;
            yield return candidate;
        }
    }
}
