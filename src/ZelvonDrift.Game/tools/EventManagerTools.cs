namespace ZelvonTools;

/// <summary>The per-frame driver of <see cref="EventEntryBase"/> entries; made on first use, kept across scenes.</summary>
public class EventManagerTools : MonoBehaviour
{
    public const string ObjectName = "EventManagerTools";

    public static EventManagerTools? instance;

    public static float time;
    public static float timeScale = 1f;
    public static float deltaTime;
    public static float unscaledDeltaTime;
    public static int entriesCount;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        instance = null;
        time = 0f;
        timeScale = 1f;
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        entriesCount = 0;
    }

    public List<EventEntryBase> deltaUpdateEntries = new();

    public static EventManagerTools Instance
    {
        get
        {
            if (!Object.IsAlive(instance))
            {
                var go = new GameObject(ObjectName);
                instance = go.AddComponent<EventManagerTools>();
                Object.DontDestroyOnLoad(go);
                // A driver of an earlier run took its entries with it.
                entriesCount = 0;
                CopyTime();
            }
            return instance;
        }
    }

    public static void StartEvent(EventEntryBase entry)
    {
        var driver = Instance;
        entry.Initialize();
        entriesCount++;
        driver.deltaUpdateEntries.Add(entry);
    }

    protected override void Update()
    {
        CopyTime();
        // Last to first, from the count at the start of the pass: entries added meanwhile wait for the next frame.
        for (var i = entriesCount - 1; i >= 0; i--)
        {
            bool done;
            try
            {
                done = deltaUpdateEntries[i].OperateAndCheck();
            }
            catch (Exception)
            {
                // A failing entry (a missing predicate, say) is dropped without a word, by design of the library.
                done = true;
            }
            if (!done) continue;
            deltaUpdateEntries.RemoveAt(i);
            entriesCount--;
        }
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        entriesCount = 0;
    }

    private static void CopyTime()
    {
        time = Time.time;
        timeScale = Time.timeScale;
        deltaTime = Time.deltaTime;
        unscaledDeltaTime = Time.unscaledDeltaTime;
    }
}
