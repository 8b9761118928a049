using ZelvonDrift.Car;

namespace ZelvonDrift.Progression;

/// <summary>Ties a car to its economy record and applies its upgrades (outline: behaviour to come).</summary>
public class CarAttributes : MonoBehaviour
{
    public int CarIndex;
    [NonSerialized] public CarsBalanceData? data;
    public MeshRenderer[] oldRims = [];
    public GameObject[] newRims = [];
    public WheelCollider[] wheelColliders = [];
    public float suspensionLoweredDistance = 0.05f;
    public float wheelsWideBodyOffset = 0.5f;
    public GameObject? normalBody;
    public GameObject? wideBody;
    public GameObject? wideBodyVinyled;
    public GameObject? wingObject;
    public GameObject? headlights;
    [NonSerialized] public ZelvonTools.SequenceBuilder? tempSequence;
    public int upgrades;

    public CarsBalanceData CarData => data ??= GameBalance.Instance.CarsData[CarIndex];

    public int GetUpgrades() => upgrades;

    public int GetExtraTime() => 0;

    public void LoadCustomization(bool flashLastUpgrade, bool rotateWheelsPreview, CarSaveData? carData) { }
}
