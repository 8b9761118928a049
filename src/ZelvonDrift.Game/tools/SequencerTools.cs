namespace ZelvonTools;

/// <summary>The one per-frame driver of every running <see cref="SequenceBuilder"/>; made on first use, kept across scenes.</summary>
public class SequencerTools : MonoBehaviour
{
    public const string ObjectName = "Sequencer Tools";

    public static SequencerTools? instance;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public List<SequenceBuilder> sequences = new();

    public static SequencerTools Instance
    {
        get
        {
            if (!Object.IsAlive(instance)) Init();
            return instance!;
        }
    }

    public static void Init()
    {
        var go = new GameObject(ObjectName);
        instance = go.AddComponent<SequencerTools>();
        Object.DontDestroyOnLoad(go);
        SceneManager.sceneLoaded += instance.OnSceneLoaded;
    }

    public static void AddSequenceBuilder(SequenceBuilder builder) => Instance.sequences.Add(builder);

    /// <summary>Without a driver nothing is registered, so there is nothing to remove (and no driver is made, say while quitting).</summary>
    public static void RemoveSequenceBuilder(SequenceBuilder builder)
    {
        if (Object.IsAlive(instance)) instance.sequences.Remove(builder);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => sequences.Clear();

    protected override void Update()
    {
        // Last to first: a sequence that ends itself leaves the indices still to visit alone,
        // and sequences added during the pass wait for the next frame.
        for (var i = sequences.Count - 1; i >= 0; i--)
        {
            if (i >= sequences.Count) continue;
            sequences[i].Update();
        }
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
