using ZelvonDrift.Car;
using ZelvonDrift.UI;

namespace ZelvonDrift.Content.LookAt;

/// <summary>The drive-test scene's stand-in for a run: hands the cars its hold buttons and starts the run on its first frame.</summary>
public class DriveTestSession : MonoBehaviour, ICarSession
{
    public UIElementHoldButton? leftButton;
    public UIElementHoldButton? rightButton;
    public bool started;

    public UIElementHoldButton? LeftButton => leftButton;

    public UIElementHoldButton? RightButton => rightButton;

    public event Action OnStartGame = delegate { };

    protected override void Awake() => CarSession.Current = this;

    protected override void Update()
    {
        if (started) return;
        started = true;
        foreach (var car in CarMasterController.cars) car.m_CarValuesData.SetActive(true);
        OnStartGame();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(CarSession.Current, this)) CarSession.Current = null;
    }
}
