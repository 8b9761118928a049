namespace ZelvonDrift.UI;

/// <summary>Selects a language when the button on the same object is clicked.</summary>
public class ButtonSetLanguage : MonoBehaviour
{
    public int languageIndex;

    protected override void Start()
    {
        if (TryGetComponent<Button>(out var button)) button.onClick.AddListener(OnClick);
        else Debug.LogError($"ButtonSetLanguage on '{name}' has no button to listen to");
    }

    // The selection controls keep the current index a valid language, so an index past the list wraps round.
    private void OnClick()
    {
        var count = LocalizationResource.Instance.Languages.Length;
        if (count == 0) return;
        var index = languageIndex % count;
        LocalizationResource.CurrentLanguageIndex = index < 0 ? index + count : index;
    }
}
