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

    /// <summary>
    /// Makes the level's picture from its content; a null picture means the content does not load (the maker logs
    /// why), and the level is shown as unavailable rather than started into an error.
    /// </summary>
    public Func<LevelData, Sprite?>? thumbnailMaker;

    /// <summary>Shown instead of the price when the level's scene is not in this build or its content is broken.</summary>
    public GameObject? unavailableObject;

    public Button? button;

    private bool contentLoads = true;

    /// <summary>Whether the level's scene exists in this build and its content loads.</summary>
    public bool Available => contentLoads && levelData is not null && SceneManager.GetDefinition(levelData.buildIndex) is { } scene && scene.BuildIndex >= 0;

    public void Setup(LevelData levelData)
    {
        this.levelData = levelData;
        var unlocked = SaveDataManager.SaveData.ownedLevels.Contains(levelData.dataIndex);
        var picture = levelData.thumbnail;
        contentLoads = true;
        if (picture is null && thumbnailMaker is not null)
        {
            picture = thumbnailMaker(levelData);
            contentLoads = picture is not null;
        }
        if (thumbnail is not null) thumbnail.sprite = picture ?? placeholderThumbnail;
        lockedObject?.SetActive(!unlocked);
        if (priceText is not null) priceText.text = Math.Max(0, levelData.price).ConvertToCurrency();
        if (levelName is not null) levelName.text = levelData.name ?? "";
        var available = Available;
        if (!available && contentLoads) Debug.LogWarning($"Level \"{levelData.name}\" (build index {levelData.buildIndex}) has no scene in this build; its button is shown as unavailable");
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
