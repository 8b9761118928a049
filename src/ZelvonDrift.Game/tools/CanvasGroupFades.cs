using System.Runtime.CompilerServices;

namespace ZelvonTools;

/// <summary>
/// The show and hide fades of each canvas group, made once and restarted on every toggle, so a group shown and hidden
/// all through a run allocates nothing after its first toggle each way.
/// </summary>
internal static class CanvasGroupFades
{
    // Weak keys: a group that is gone takes its fades with it.
    private static readonly ConditionalWeakTable<CanvasGroup, Fades> fades = new();

    [ResetOnHostStart]
    private static void Reset() => fades.Clear();

    /// <summary>Makes the group's two fades now, waiting, so that its first toggle in play makes nothing.</summary>
    public static void Prepare(CanvasGroup group) => fades.GetValue(group, static g => new Fades(g)).Prepare();

    /// <summary>Fades the group's alpha to 1 or to 0 in <paramref name="duration"/> seconds; a hide ends with the group switched off.</summary>
    public static void Play(CanvasGroup group, bool visible, float duration) => fades.GetValue(group, static g => new Fades(g)).Play(visible, duration);

    private sealed class Fades(CanvasGroup group)
    {
        private Tweener<float>? show;
        private Tweener<float>? hide;
        private Action? switchOff;

        public void Prepare()
        {
            show ??= group.DOFade(1f, 0f).SetAutoKill(false).SetParked();
            hide ??= group.DOFade(0f, 0f).SetAutoKill(false).SetParked();
            switchOff ??= () => group.gameObject.SetActive(false);
        }

        public void Play(bool visible, float duration)
        {
            if (visible) show = Restart(show, 1f, duration);
            else
            {
                hide = Restart(hide, 0f, duration);
                // Targeted at the group, so showing it again completes a pending hide without this (and the group stays on).
                hide.OnComplete(switchOff ??= () => group.gameObject.SetActive(false));
            }
        }

        // From wherever the alpha is when the fade first plays, with the defaults a new tween would take now.
        private Tweener<float> Restart(Tweener<float>? fade, float to, float duration)
        {
            if (fade is null || !fade.IsActive()) return group.DOFade(to, duration).SetAutoKill(false);
            fade.ReadStartValueAgain().ChangeEndValue(to, duration).SetEase(DOTween.defaultEaseType).SetUpdate(DOTween.defaultTimeScaleIndependent);
            fade.timeScale = 1f;
            fade.Restart();
            return fade;
        }
    }
}
