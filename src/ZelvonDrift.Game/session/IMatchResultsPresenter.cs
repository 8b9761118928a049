namespace ZelvonDrift.Session;

/// <summary>
/// The match-results screen a ghost match hands its outcome to once the screen has faded to black. The session
/// finds it among the level's components (active or not); it credits the prize on a win and saves the record.
/// </summary>
public interface IMatchResultsPresenter
{
    void ShowResults(int p1Score, int p2Score, int fee, int reward);
}
