using System.Globalization;
using ZelvonDrift.Car;
using ZelvonDrift.UI;

namespace ZelvonDrift.Powerups;

/// <summary>
/// The hold-to-rewind control: held (pointer, the rewind key, R unless rebound, or a gamepad's west button) it rewinds the player's car,
/// its gauge shows the budget left, and it hides once the budget is spent.
/// </summary>
public class RewindButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>The rewind key until the player binds another (<see cref="KeyBindings"/>).</summary>
    public const string RewindKey = "r";
    public const GamepadButton RewindPadButton = GamepadButton.West;
    public const float FadeDuration = 0.2f;

    [NonSerialized] public RewindController? rewind;
    public Image[] fills = [];
    public Text[] percentageTexts = [];
    public CanvasGroup? outerFill;

    // "0%" to "100%", made once: the gauge is redrawn every frame of play.
    [AppLifetime("constant table")]
    private static readonly string[] Percentages = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private bool pointerHeld;
    private bool inputHeld;

    public void StartRewind()
    {
        if (!Object.IsAlive(rewind)) return;
        if (rewind.rewindsAvailable > 0) rewind.isRewinding = true;
        FadeOuter(1f);
    }

    public void StopRewind()
    {
        if (!Object.IsAlive(rewind)) return;
        rewind.isRewinding = false;
        FadeOuter(0f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pointerHeld = true;
        Press();
    }

    public void OnPointerUp(PointerEventData eventData) => LetGo();

    public void OnPointerExit(PointerEventData eventData) => LetGo();

    protected override void Update()
    {
        if (!Object.IsAlive(rewind))
        {
            var car = CarMasterController.Instance;
            rewind = Object.IsAlive(car) ? car.GetComponent<RewindController>() : null;
            if (rewind is null) return;
        }
        if (KeyPressed()) Press();
        else if (inputHeld && !pointerHeld && !KeyHeld()) LetGo();

        if (rewind.rewindsAvailable <= 0) gameObject.SetActive(false);
        if (!rewind.isRewinding && Object.IsAlive(outerFill) && outerFill.alpha == 1f) FadeOuter(0f);
        var x = rewind.maxRewindFrames > 0 ? (float)rewind.rewindsAvailable / rewind.maxRewindFrames : 0f;
        foreach (var fill in fills)
            if (Object.IsAlive(fill)) fill.fillAmount = x;
        // A spent budget (-1 step) reads 0%, not -1%.
        var percent = Percentages[Math.Clamp((int)MathF.Round(x * 100f, MidpointRounding.ToEven), 0, 100)];
        foreach (var text in percentageTexts)
            if (Object.IsAlive(text)) text.text = percent;
    }

    protected override void OnDisable()
    {
        // Hidden mid-hold (the budget ran out): nothing is left holding it.
        pointerHeld = inputHeld = false;
    }

    private void Press()
    {
        if (inputHeld) return;
        inputHeld = true;
        StartRewind();
    }

    private void LetGo()
    {
        pointerHeld = false;
        if (!inputHeld || KeyHeld()) return;
        inputHeld = false;
        StopRewind();
    }

    // One fade kept and played again from the alpha now, each press and let-go, as a new one would.
    [NonSerialized] private Tweener<float>? outerFade;

    // Made with the button, waiting for the first press.
    protected override void Start()
    {
        if (Object.IsAlive(outerFill) && outerFade is null) outerFade = outerFill.DOFade(0f, FadeDuration).SetEase(Ease.OutSine).SetUpdate(true).SetAutoKill(false).SetParked();
    }

    private void FadeOuter(float alpha)
    {
        if (!Object.IsAlive(outerFill)) return;
        if (outerFade is { } kept && kept.IsActive() && ReferenceEquals(kept.target, outerFill))
        {
            kept.ChangeEndValue(alpha, FadeDuration).ReadStartValueAgain().SetEase(Ease.OutSine).SetUpdate(true);
            kept.timeScale = 1f;
            kept.Restart();
            return;
        }
        DOTween.Kill(outerFill);
        outerFade = outerFill.DOFade(alpha, FadeDuration).SetEase(Ease.OutSine).SetUpdate(true).SetAutoKill(false);
    }

    private static bool KeyPressed() => KeyBindings.GetDown(KeyBindings.Rewind);

    private static bool KeyHeld() => KeyBindings.Get(KeyBindings.Rewind);
}
