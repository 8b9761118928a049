namespace ZelvonDrift.Engine;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool enabledField = true;

    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            if (go is null || destroyed) return;
            if (value) World.TryEnable(this);
            else World.TryDisable(this);
        }
    }

    // Copies take the original's switch without running the lifecycle.
    internal void SetEnabledSilently(bool value) => enabledField = value;

    public bool isActiveAndEnabled => enabledField && go is not null && go.activeInHierarchyFlag && awakened;

    internal override bool EnabledSelf => enabledField;
}
