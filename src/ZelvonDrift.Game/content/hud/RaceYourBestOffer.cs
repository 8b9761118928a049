using ZelvonDrift.Ghosts;

namespace ZelvonDrift.Content;

/// <summary>On the single-player results: shows "Race your best" only when the level has an own best ghost to race.</summary>
public sealed class RaceYourBestOffer : MonoBehaviour
{
    public GameObject? button;

    // The run's drive is kept as the new best before the results open, so a first best is offered at once.
    protected override void OnEnable()
    {
        if (button is null) return;
        button.SetActive(PersonalBestGhosts.Exists(SceneManager.GetActiveScene().buildIndex));
    }
}
