namespace ZelvonDrift.UI;

/// <summary>Base of everything that re-renders when the player switches language.</summary>
public class LocalizedObject : MonoBehaviour
{
    protected override void Awake() => GameEvents.LanguageChanged += OnLanguageChanged;

    protected override void OnDestroy() => GameEvents.LanguageChanged -= OnLanguageChanged;

    protected override void Start() => LanguageChanged();

    /// <summary>Re-renders in the current language.</summary>
    public virtual void LanguageChanged() { }

    private void OnLanguageChanged()
    {
        // An object the engine dropped without destroying it (a torn-down world) leaves quietly.
        if (!Object.IsAlive(this))
        {
            GameEvents.LanguageChanged -= OnLanguageChanged;
            return;
        }
        LanguageChanged();
    }
}
