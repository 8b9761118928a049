namespace ZelvonDrift.Progression;

/// <summary>The garage's previous/next car buttons; the selection wraps round the catalogue.</summary>
public class CarSelectionManager : MonoBehaviour
{
    public void BUTTON_NextCar() => Step(1);

    public void BUTTON_PrevCar() => Step(-1);

    private static void Step(int direction)
    {
        var count = CarsHolderScriptable.Instance.cars.Count;
        if (count == 0) return;
        var save = SaveDataManager.SaveData;
        // A selection already outside the catalogue starts from the nearest end instead of leaving it again.
        var from = Math.Clamp(save.selectedCarIndex, 0, count - 1);
        save.selectedCarIndex = ((from + direction) % count + count) % count;
        CarSpawnManager.Instance?.LoadMyCar();
    }
}
