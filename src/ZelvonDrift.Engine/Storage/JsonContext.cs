namespace ZelvonDrift.Engine;

/// <summary>State of one <see cref="JsonUtility"/> call: warns once about runaway nesting, not once per branch.</summary>
internal sealed class JsonContext
{
    private bool depthWarned;

    public void WarnDepth(Type type)
    {
        if (depthWarned) return;
        depthWarned = true;
        Debug.LogWarning($"JsonUtility: {type.Name} nests records deeper than {JsonUtility.MaxDepth} levels (a cycle?); the deeper levels are left out");
    }
}
