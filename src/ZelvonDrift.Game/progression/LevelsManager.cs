/*
 * Builds the buttons once, in Start, by walking the catalogue in array order and handing each
 * clone its own level through Setup.
 */
namespace ZelvonDrift.Progression;

/// <summary>Fills the menu's level list: one copy of <see cref="levelUITemplate"/> per level of the catalogue.</summary>
public class LevelsManager : MonoBehaviour
{
    public LevelButtonAttributes? levelUITemplate;
    public Transform? levelsParent;

    protected override void Start()
    {
        if (levelUITemplate is null || levelsParent is null)
        {
            Debug.LogError($"LevelsManager \"{gameObject.name}\": levelUITemplate or levelsParent is not set; no level buttons are made");
            return;
        }
        var levels = LevelsHolder.Instance.levels ?? [];
        for (var i = 0; i < levels.Length; i++)
        {
            // An empty entry is skipped without renumbering the rest, so i still equals the
            // dataIndex that LevelsHolder.OnValidate sets from the array position.
            if (levels[i] is not { } level)
            {
                Debug.LogError($"Levels Holder: levels[{i}] is empty; it gets no button");
                continue;
            }
            var button = Object.Instantiate(levelUITemplate.gameObject, levelsParent);
            button.name = $"Level {i} {level.name}";
            // A clone copies the template's active state, so a template kept inactive would
            // otherwise give hidden buttons.
            button.SetActive(true);
            button.GetComponent<LevelButtonAttributes>()!.Setup(level);
        }
    }
}
