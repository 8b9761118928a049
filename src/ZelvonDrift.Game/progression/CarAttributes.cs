using ZelvonDrift.Car;
using ZelvonTools;

namespace ZelvonDrift.Progression;

/// <summary>
/// On the root of every car template: ties the car to its economy record, shows and applies the upgrades the
/// player bought, flashes newly bought parts in the garage and lets the car settle before holding its height.
/// </summary>
public class CarAttributes : MonoBehaviour
{
    public const float FlashStep = 0.125f;
    public const float SettleSeconds = 1f;
    public const float LoweredMaxLeanAngleForce = -5f;
    public const float UpgradedDriftSteerSensitivity = 120f;
    public const float UpgradedAcceleration = 1500f;

    [AppLifetime("constant value")]
    public static readonly Vector3 PreviewRimEuler = new(0f, 35f, -10f);

    public int CarIndex;
    [NonSerialized] public CarsBalanceData? data;

    /// <summary>The stock rims; the first two (the front ones) turn for the garage's wheel preview.</summary>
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
    [NonSerialized] public SequenceBuilder? tempSequence;
    public int upgrades;

    /// <summary>What a flashing part shows; the garage hands in its own, otherwise a plain unlit white.</summary>
    public Material? flashMaterial;

    [NonSerialized] private Material? builtInFlash;

    // A part flashing now, with the material to put back, so a second flash never takes the white for the original.
    [NonSerialized] private Dictionary<Renderer, (Material? original, SequenceBuilder sequence)>? flashing;

    /// <summary>The car's economy record, read once and kept for the life of this car.</summary>
    public CarsBalanceData CarData => data ??= ReadCarData();

    private CarsBalanceData ReadCarData()
    {
        var balance = GameBalance.Instance;
        var cars = balance.CarsData ?? [];
        if (CarIndex >= 0 && CarIndex < cars.Length && cars[CarIndex] is { } record) return record;
        Debug.LogError($"GameBalance \"{balance.name}\": CarsData has no entry for car {CarIndex} (it has {cars.Length}); car \"{gameObject.name}\" uses the default economy");
        return new CarsBalanceData { carIndex = CarIndex };
    }

    public int GetUpgrades() => upgrades;

    /// <summary>Seconds this car adds to a single-player run: by its upgrades when owned, none otherwise.</summary>
    public int GetExtraTime()
    {
        var owned = SaveDataManager.SaveData.ownedCars.Find(c => c is not null && c.carIndex == CarIndex);
        if (owned is null) return 0;
        var extra = CarData.extraTime ?? [];
        if (owned.upgrades >= 0 && owned.upgrades < extra.Length) return extra[owned.upgrades];
        Debug.LogError($"GameBalance \"{GameBalance.Instance.name}\": CarsData[{CarIndex}].extraTime has no entry for {owned.upgrades} upgrades (it has {extra.Length}); no extra time");
        return 0;
    }

    protected override void Start() => ResetYFreezeRB();

    protected override void OnDisable()
    {
        tempSequence?.Destroy();
        tempSequence = null;
    }

    /// <summary>Frees the car for a second so it can drop onto the ground, then holds its height.</summary>
    public void ResetYFreezeRB()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb is not null) rb.constraints = RigidbodyConstraints.None;
        tempSequence?.Destroy();
        tempSequence = null;
        try
        {
            tempSequence = SequenceBuilder.Sequence()
                .WaitForSeconds(SettleSeconds, false)
                .Append(() =>
                {
                    if (Object.IsAlive(rb)) rb.constraints = RigidbodyConstraints.FreezePositionY;
                })
                .Run();
        }
        catch (Exception)
        {
            // Settling is a nicety: a car that cannot schedule it simply stays free.
        }
    }

    public void ToggleLights(bool state)
    {
        if (Object.IsAlive(headlights)) headlights.SetActive(state);
    }

    /// <summary>Shows the player's upgrades on the car and gives it their handling; <paramref name="carData"/> null keeps the template.</summary>
    public void LoadCustomization(bool flashLastUpgrade, bool rotateWheelsPreview, CarSaveData? carData)
    {
        var values = GetComponent<CarMasterController>()?.GetSystem<CarValuesData>();
        ResetYFreezeRB();
        SetWheelsPreview(rotateWheelsPreview);
        if (carData is null) return;

        var u = carData.upgrades;
        upgrades = u;

        foreach (var rim in oldRims)
            if (Object.IsAlive(rim)) rim.enabled = u < 2;

        foreach (var rim in newRims)
        {
            if (!Object.IsAlive(rim)) continue;
            rim.SetActive(u > 1);
            if (flashLastUpgrade && u == 2 && rim.GetComponent<Renderer>() is { } r) FlashRenderer(r, 4);
        }

        foreach (var wheel in wheelColliders)
        {
            if (!Object.IsAlive(wheel)) continue;
            var position = wheel.transform.localPosition;
            if (u >= 1)
            {
                wheel.suspensionDistance = suspensionLoweredDistance;
                if (values is not null)
                {
                    values.MaxLeanAngleForce = LoweredMaxLeanAngleForce;
                    values.DriftSteerSensitivity = UpgradedDriftSteerSensitivity;
                    values.Acceleration = UpgradedAcceleration;
                }
            }
            if (u >= 4)
                wheel.transform.localPosition = position with { X = position.X >= 0f ? wheelsWideBodyOffset : -wheelsWideBodyOffset };
        }

        if (Object.IsAlive(normalBody)) normalBody.SetActive(u < 4);
        if (Object.IsAlive(wideBody)) wideBody.SetActive(u == 4);
        if (Object.IsAlive(wideBodyVinyled)) wideBodyVinyled.SetActive(u == 5);
        if (Object.IsAlive(wingObject)) wingObject.SetActive(u > 2);

        if (!flashLastUpgrade) return;
        switch (u)
        {
            case 3 when Object.IsAlive(wingObject):
                // The wing may be built of several parts: all of them flash.
                foreach (var r in wingObject.GetComponentsInChildren<MeshRenderer>()) FlashRenderer(r, 4);
                break;
            case 4 when Object.IsAlive(wideBody):
                foreach (var r in wideBody.GetComponentsInChildren<MeshRenderer>())
                    if (r.gameObject != wideBody) FlashRenderer(r, 4);
                break;
            case 5 when Object.IsAlive(wideBodyVinyled):
                foreach (var r in wideBodyVinyled.GetComponentsInChildren<MeshRenderer>()) FlashRenderer(r, 2);
                break;
        }
    }

    /// <summary>Turns the two front stock rims as if steering, for the garage.</summary>
    public void SetWheelsPreview(bool rotateWheelsPreview)
    {
        var rotation = rotateWheelsPreview ? Quaternion.Euler(PreviewRimEuler) : Quaternion.Identity;
        for (var i = 0; i < 2 && i < oldRims.Length; i++)
            if (Object.IsAlive(oldRims[i])) oldRims[i].transform.localRotation = rotation;
    }

    /// <summary>Blinks <paramref name="renderer"/> white <paramref name="times"/> times, 0.125 s on and 0.125 s off each.</summary>
    public void FlashRenderer(Renderer renderer, int times)
    {
        if (!Object.IsAlive(renderer) || times <= 0) return;
        flashing ??= new Dictionary<Renderer, (Material?, SequenceBuilder)>();
        var original = renderer.sharedMaterial;
        if (flashing.Remove(renderer, out var running))
        {
            running.sequence.Destroy();
            original = running.original;
        }
        var white = FlashMaterial();
        var sequence = SequenceBuilder.Sequence();
        for (var i = 0; i < times; i++)
        {
            sequence.Append(() => SetMaterial(renderer, white)).WaitForSeconds(FlashStep, false)
                .Append(() => SetMaterial(renderer, original)).WaitForSeconds(FlashStep, false);
        }
        sequence.Append(() => flashing?.Remove(renderer));
        flashing[renderer] = (original, sequence);
        sequence.Run();
    }

    private static void SetMaterial(Renderer renderer, Material? material)
    {
        if (Object.IsAlive(renderer)) renderer.sharedMaterial = material;
    }

    private Material FlashMaterial()
    {
        if (Object.IsAlive(flashMaterial)) return flashMaterial;
        return builtInFlash ??= new Material("Flash White") { color = Color.white, unlit = true };
    }
}
