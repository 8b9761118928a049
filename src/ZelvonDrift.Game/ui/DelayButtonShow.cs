using ZelvonTools;

namespace ZelvonDrift.UI;

/// <summary>
/// Fades its group in a while after the object is shown (a "skip" or "no thanks" button that should not be hit at
/// once). Only fades in: the group is built transparent and non-interactive.
/// </summary>
public class DelayButtonShow : MonoBehaviour
{
    public float delay = 1f;
    public float duration = 1f;

    protected override void OnEnable()
    {
        var group = GetComponent<CanvasGroup>();
        if (group is null)
        {
            Debug.LogError($"DelayButtonShow on '{name}' has no canvas group to fade in");
            return;
        }
        // Not targeted at the object: hiding it during the wait must not cancel the fade.
        DOTween.Sequence()
            .AppendInterval(delay * Time.timeScale)
            .AppendCallback(() =>
            {
                if (Object.IsAlive(group)) group.ToggleCanvasFade(true, duration);
            });
    }
}
