/*
 * Finds the record for the player's variant by scanning the list in order and stopping at the
 * first match.
 */
namespace ZelvonDrift.Services;

public static class ABTestableClassDataExtension
{
    /// <summary>The record for the active variant, else the last <c>Control</c> record, else none.</summary>
    public static T? GetActiveData<T>(this IEnumerable<T> list) where T : ABTestableClassData
    {
        T? fallback = null;
        foreach (var record in list)
        {
            var active = Object.IsAlive(ABTestManager.Instance) ? ABTestManager.GetActiveTest() : null;
            // Checked per record, so an empty list returns null without logging an error.
            if (active is null)
            {
                Debug.LogError("GetActiveData() should only be called from a class that is inhereted from ABTestableClassData:\n" +
                    (Object.IsAlive(ABTestManager.Instance) ? "no A/B result is available" : "no ABTestManager exists"));
                return null;
            }
            // With Control and BalanceV2 records and Far_Camera active, nothing matches and
            // Control is returned.
            if (record.targetABTest == ABTestType.Control) fallback = record;
            if (record.targetABTest == active.abType) return record;
        }
        return fallback;
    }
}
