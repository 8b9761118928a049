/*
 * Writes the displayed car's name and catalogue place into two optional texts. Awake subscribes to
 * a static event and OnDestroy unsubscribes, or the event would keep calling a destroyed panel;
 * Start covers a car loaded earlier.
 */
using System.Globalization;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Content.Menu;

/// <summary>The garage panel's title: the name of the car on display and where it sits in the catalogue.</summary>
public class GarageCarName : MonoBehaviour
{
    public Text? nameText;
    public Text? positionText;

    protected override void Awake() => CarSpawnManager.CarLoaded += Show;

    protected override void Start() => Show();

    protected override void OnDestroy() => CarSpawnManager.CarLoaded -= Show;

    private void Show()
    {
        if (CarSpawnManager.Instance?.CurrentCar is not { } car || !Object.IsAlive(car)) return;
        var cars = CarsHolderScriptable.Instance.cars;
        var index = car.CarIndex;
        // An index outside the catalogue gives null, and the title falls back to the object's
        // name.
        var name = index >= 0 && index < cars.Count ? cars[index].definition : null;
        if (nameText is not null) nameText.text = (string.IsNullOrEmpty(name) ? car.gameObject.name : name).ToUpperInvariant();
        if (positionText is not null) positionText.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", index + 1, cars.Count);
    }
}
