namespace ZelvonDrift.Car;

/// <summary>Keeps a handle on the car's controller for network-facing code.</summary>
public class CarNetworkController : MonoBehaviour
{
    public CarMasterController? masterController;

    protected override void Awake() => masterController = GetComponent<CarMasterController>();
}
