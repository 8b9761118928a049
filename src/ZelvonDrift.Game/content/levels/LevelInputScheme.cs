using ZelvonDrift.Car;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Content.Levels;

/// <summary>Gives every car the level's spawner makes for the player the control scheme asked for on the command line.</summary>
public class LevelInputScheme : MonoBehaviour
{
    public InputType scheme;

    protected override void Awake()
    {
        CarSpawnManager.CarLoaded += Apply;
        Apply();
    }

    protected override void OnDestroy() => CarSpawnManager.CarLoaded -= Apply;

    // The car sets its input up when it starts, and again whenever its scheme changes.
    private void Apply()
    {
        if (Object.IsAlive(CarMasterController.Instance)) CarMasterController.Instance.inputType = scheme;
    }
}
