using System.Collections.Generic;

namespace ZelvonTools;

/// <summary>Lets any thread hand a callback to the main thread; the queue drains once per frame.</summary>
public class MainThread : MonoBehaviour
{
    public const string ObjectName = "Main Thread";

    public static MainThread? instance;

    // The list is its own lock; Monitor is re-entrant, so an action may queue more work without deadlocking.
    public static readonly List<Action> actions = new();

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        instance = null;
        lock (actions) actions.Clear();
    }

    public static MainThread Instance
    {
        get
        {
            if (!Object.IsAlive(instance)) Init();
            return instance!;
        }
    }

    public static void Init()
    {
        // One driver is enough: a second would only split the same queue.
        if (Object.IsAlive(instance)) return;
        var go = new GameObject(ObjectName);
        instance = go.AddComponent<MainThread>();
        Object.DontDestroyOnLoad(go);
    }

    public static void QueueOnMainThread(Action action)
    {
        lock (actions) actions.Add(action);
    }

    protected override void Update()
    {
        lock (actions)
        {
            if (actions.Count == 0) return;
            var batch = new List<Action>(actions);
            actions.Clear();
            foreach (var action in batch)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Debug.LogError(e);
                    break;
                }
            }
        }
    }
}
