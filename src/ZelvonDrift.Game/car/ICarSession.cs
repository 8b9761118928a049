using ZelvonDrift.UI;

namespace ZelvonDrift.Car;

/// <summary>
/// What a car needs of the run's session controller: the left/right hold buttons and the start of the run.
/// The level's session registers itself in <see cref="CarSession.Current"/>; scenes without one leave it empty.
/// </summary>
public interface ICarSession
{
    UIElementHoldButton? LeftButton { get; }

    UIElementHoldButton? RightButton { get; }

    /// <summary>Raised when the run starts.</summary>
    event Action OnStartGame;
}
