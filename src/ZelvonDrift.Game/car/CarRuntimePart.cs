namespace ZelvonDrift.Car;

/// <summary>
/// Marks an object a car makes for itself when it starts (engine sounds, tyre smoke, skid marks). A copy of a car
/// already in play carries copies of these; it drops them when it starts and makes its own, so it has one set.
/// </summary>
public class CarRuntimePart : MonoBehaviour
{
    /// <summary>Removes the start-made objects a copied car brought along.</summary>
    public static void DropCopied(CarMasterController car)
    {
        foreach (var part in car.GetComponentsInChildren<CarRuntimePart>(true))
            if (Object.IsAlive(part)) Object.DestroyImmediate(part.gameObject);
    }
}
