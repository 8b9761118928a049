using System.Globalization;

namespace ZelvonDrift.Scoring;

/// <summary>
/// The numbered tag that floats over an opponent car on screen and waits on the screen border while the car is out
/// of view. The scoreboard works out where it belongs (<see cref="realPosition"/>) and moves it there.
/// </summary>
public class GhostPlayerFloatingBadge : MonoBehaviour
{
    public Text? floatingPlayerNumberText;
    public Image? floatingPlayerBadge;
    [NonSerialized] public Transform? target;
    public Vector3 realPosition;

    public void Setup(Color color, int playerNumber, Transform target)
    {
        this.target = target;
        if (floatingPlayerNumberText is not null) floatingPlayerNumberText.text = "p" + playerNumber.ToString(CultureInfo.InvariantCulture);
        if (floatingPlayerBadge is not null) floatingPlayerBadge.color = color;
    }

    // A badge that shows up again appears where it belongs instead of sweeping across the screen.
    protected override void OnEnable() => transform.position = realPosition;
}
