using ZelvonDrift.Session;

namespace ZelvonDrift.Content;

/// <summary>
/// The ghost match's countdown: 3, 2, 1, each popping in big with a tone, then GO! with the go tone. Its "Timer"
/// state runs on game time; the GO! banner and the tones sit beside the countdown so they outlast it switching off.
/// </summary>
public static class CountdownPanel
{
    /// <summary>Seconds between counts.</summary>
    public const float Beat = 1f;

    public const int Counts = 3;

    public static readonly Color BadgeFace = new(0.05f, 0.06f, 0.13f, 0.92f);
    public static readonly Color BadgeRim = new(1f, 1f, 1f, 0.7f);

    [AppLifetime("constant table")]
    private static readonly Color[] CountColors = [SessionUiStyle.Hot, SessionUiStyle.Accent, SessionUiStyle.Gold];

    /// <summary>The countdown and its tones under <paramref name="parent"/>; the GO! banner goes under <paramref name="bannerParent"/> (over the powerup offer that follows it).</summary>
    public static MatchTimerCountDownUI Build(RectTransform parent, RectTransform bannerParent, SessionUiStyle style)
    {
        var root = SessionUiStyle.Fill(parent, "Match Countdown");
        var countdown = root.gameObject.AddComponent<MatchTimerCountDownUI>();
        var animator = root.gameObject.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.Normal;
        countdown.timerAnimator = animator;

        var tones = SessionUiStyle.Group(parent, "Countdown Tones", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        countdown.timerTone = Tone(tones, "Countdown Tone", "Countdown");
        countdown.goTone = Tone(tones, "Countdown Go Tone", "Go");

        // A near-opaque disc with a light rim: the digit must read over bright tarmac, lamps and flares alike.
        var badge = SessionUiStyle.Centre(root, "Countdown Badge", new Vector2(0f, 60f), new Vector2(380f, 380f));
        SessionUiStyle.Image(badge, style.disc, BadgeFace);
        SessionUiStyle.Image(SessionUiStyle.Fill(badge, "Countdown Badge Rim"), UISprites.Circle(0.93f, 256), BadgeRim);
        var state = new AnimationState(MatchTimerCountDownUI.TimerState, Counts * Beat);
        for (var i = 0; i < Counts; i++)
        {
            var digit = SessionUiStyle.Centre(root, "Count " + (Counts - i), new Vector2(0f, 60f), new Vector2(420f, 420f));
            SessionUiStyle.Label(digit, (Counts - i).ToString(System.Globalization.CultureInfo.InvariantCulture), 300, CountColors[i % CountColors.Length], shadow: 12f);
            var group = digit.gameObject.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            var t0 = i * Beat;
            var d = digit;
            // Pops in big, settles with a little bounce, shrinks away before the next count.
            state.AddTrack(v => d.localScale = new Vector3(v, v, 1f), Ease.OutQuad, (t0, 2.4f), (t0 + 0.18f, 0.9f), (t0 + 0.3f, 1f), (t0 + 0.8f, 1f), (t0 + 0.98f, 0.6f));
            state.AddTrack(v => group.alpha = v, (t0, 0f), (t0 + 0.08f, 1f), (t0 + 0.78f, 1f), (t0 + 0.97f, 0f));
            state.AddEvent(t0, countdown.PlayTimerTone);
        }
        // The badge beats with each count.
        state.AddTrack(v => badge.localScale = new Vector3(v, v, 1f), Ease.OutQuad,
            (0f, 0.6f), (0.15f, 1.08f), (0.3f, 1f), (1f, 0.85f), (1.15f, 1.08f), (1.3f, 1f), (2f, 0.85f), (2.15f, 1.08f), (2.3f, 1f), (3f, 0.7f));

        var go = SessionUiStyle.Centre(bannerParent, "Countdown Go", new Vector2(0f, 60f), new Vector2(900f, 320f));
        var goLabel = SessionUiStyle.Label(go, "", 230, SessionUiStyle.Go, shadow: 10f);
        SessionUiText.Bind(goLabel, "countdown_go");
        var goGroup = go.gameObject.AddComponent<CanvasGroup>();
        goGroup.alpha = 0f;
        goGroup.blocksRaycasts = false;
        state.AddEvent(Counts * Beat, () => ShowGo(go, goGroup));
        state.AddEvent(Counts * Beat, countdown.PlayGoTone);
        animator.AddState(state);

        root.gameObject.SetActive(false);
        return countdown;
    }

    private static void ShowGo(RectTransform go, CanvasGroup group)
    {
        DOTween.Kill(go);
        DOTween.Kill(group);
        go.localScale = new Vector3(2.2f, 2.2f, 1f);
        group.alpha = 0f;
        DOTween.Sequence().SetTarget(go).SetUpdate(true)
            .Append(go.DOScale(1f, 0.28f).SetEase(Ease.OutBack))
            .Join(group.DOFade(1f, 0.1f))
            .AppendInterval(0.45f)
            .Append(group.DOFade(0f, 0.3f))
            .Join(go.DOScale(1.3f, 0.3f));
    }

    private static AudioSource Tone(RectTransform parent, string name, string clip)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = SoundBank.Get(clip);
        return source;
    }
}
