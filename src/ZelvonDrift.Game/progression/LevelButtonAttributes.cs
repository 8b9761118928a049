using ZelvonTools;

namespace ZelvonDrift.Progression;

/// <summary>One level of the menu's list: starts the level when it is owned, buys it otherwise.</summary>
public class LevelButtonAttributes : MonoBehaviour
{
    public Image? thumbnail;
    public GameObject? lockedObject;
    public Text? levelName;
    public Text? priceText;
    public LevelData? levelData;

    /// <summary>What the thumbnail shows for a level without a picture of its own.</summary>
    public Sprite? placeholderThumbnail;

    /// <summary>Shown instead of the price when the level's scene is not in this build.</summary>
    public GameObject? unavailableObject;

    public Button? button;

    /// <summary>Whether the level's scene exists in this build.</summary>
    public bool Available => levelData is not null && SceneManager.GetDefinition(levelData.buildIndex) is { } scene && scene.BuildIndex >= 0;

    public void Setup(LevelData levelData)
    {
        this.levelData = levelData;
        var unlocked = SaveDataManager.SaveData.ownedLevels.Contains(levelData.dataIndex);
        if (thumbnail is not null) thumbnail.sprite = levelData.thumbnail ?? placeholderThumbnail;
        lockedObject?.SetActive(!unlocked);
        if (priceText is not null) priceText.text = Math.Max(0, levelData.price).ConvertToCurrency();
        if (levelName is not null) levelName.text = levelData.name ?? "";
        var available = Available;
        if (!available) Debug.LogWarning($"Level \"{levelData.name}\" (build index {levelData.buildIndex}) has no scene in this build; its button is shown as unavailable");
        unavailableObject?.SetActive(!available);
        button ??= GetComponent<Button>();
        if (button is null) return;
        button.interactable = available;
        button.onClick.RemoveListener(BUTTON_Click);
        button.onClick.AddListener(BUTTON_Click);
    }

    public void BUTTON_Click()
    {
        var menu = MainMenuUI.Instance;
        if (levelData is null || menu is null || !Available) return;
        var save = SaveDataManager.SaveData;
        if (save.ownedLevels.Contains(levelData.dataIndex))
        {
            menu.LoadGameScene(levelData.buildIndex);
            return;
        }
        if (levelData.price < 0)
        {
            Debug.LogError($"Levels Holder: level \"{levelData.name}\" has the price {levelData.price}; it is not sold");
            return;
        }
        if (save.coins < levelData.price)
        {
            menu.FlashCoinsRedLoop();
            return;
        }
        save.coins -= levelData.price;
        menu.SetCoinsValue(true);
        save.ownedLevels.Add(levelData.dataIndex);
        lockedObject?.SetActive(false);
        // Kept at once, as every other purchase.
        SaveDataManager.Save();
    }
}
