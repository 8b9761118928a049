using ZelvonDrift.Ghosts;

namespace ZelvonDrift.Progression;

/// <summary>Spawns the player's car and ghost opponents (outline: behaviour to come).</summary>
public class CarSpawnManager : MonoBehaviour
{
    public static CarSpawnManager? Instance;

    public static event Action CarLoaded = static () => { };

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        Instance = null;
        CarLoaded = static () => { };
    }

    public bool autoSpawnCarAtStart = true;
    public bool previewWheels;
    public CarAttributes? CurrentCar;
    public Transform? spawnPoint;
    public LayerMask ghostLayer;

    public void UnloadCar() { }

    public void LoadMyCar() { }

    public void LoadGhostCar(GhostData? ghostData) { }
}
