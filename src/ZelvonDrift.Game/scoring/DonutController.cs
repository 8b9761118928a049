using ZelvonDrift.Car;
using ZelvonDrift.Progression;
using ZelvonDrift.Visuals;
using ZelvonTools;

namespace ZelvonDrift.Scoring;

/// <summary>
/// A donut zone: while a car that entered drifting keeps drifting inside, the zone's running score for it grows at a
/// fixed rate and a radial fill on the ground follows how far the car has turned around the centre. The stay ends
/// when the car stops drifting, touches anything or leaves; the points then go to the car's scorer.
/// </summary>
public class DonutController : MonoBehaviour
{
    public const float StrokeFadeTime = 0.1f;
    public const float FillShrinkTime = 0.2f;
    public const float CounterRollDownTime = 1f;

    /// <summary>One car's stay in the zone.</summary>
    [Serializable]
    public class DriftData : LiveDriftScore
    {
        public bool isMine;
        public float totalYRotation;
        public float lastYRotation;
        public float currentYRotation;
    }

    public Image? outerStroke;
    public Image? fill;
    public Text? scoreCounterText;
    public Text? multiplierText;
    public bool isGoldenDonut;
    // Run state ([NonSerialized]) starts afresh in every copy: a copy tracks no car.
    // Room for both cars of a match (the player's and the ghost's) from the start: a first stay allocates nothing.
    [NonSerialized] public List<CarScoreController> cars = new(CarsAtOnce);
    [NonSerialized] public List<DriftData> driftDatas = new(CarsAtOnce);
    [NonSerialized] public int carsLength;
    public float inTransparency = 0.4f;
    public float outTransparency = 0.2f;

    [NonSerialized] private Tweener<float>? counterRollDown;
    [NonSerialized] private Action<float>? setCounter;
    // Records of stays that ended, handed out again to the next car that comes in.
    [NonSerialized] private readonly Stack<DriftData> spare = new(CarsAtOnce);
    private const int CarsAtOnce = 2;
    [NonSerialized] private Action<GameObject, Collision>? collisionHandler;

    private Action<GameObject, Collision> CollisionHandler => collisionHandler ??= CarCollisionEnter;

    protected override void Update()
    {
        // Copies whose time ran out last frame go, where a destroy at the end of that frame would have taken them.
        foreach (var shrink in shrinks)
            if (shrink.due == ShrinkSpent)
            {
                shrink.due = ShrinkIdle;
                if (Object.IsAlive(shrink.copy)) shrink.copy.SetActive(false);
            }
        FaceCounterToCamera();
        for (var index = 0; index < carsLength; index++) CalculateScore(index);
    }

    protected override void OnDestroy()
    {
        while (carsLength > 0) RemoveCarData(cars[carsLength - 1]);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<CarScoreController>() is not { } car) return;
        FadeStroke(inTransparency);
        AddCarData(car);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<CarScoreController>() is not { } car) return;
        FadeStroke(outTransparency);
        AnimateAndFinishScore(car);
        RemoveCarData(car);
    }

    /// <summary>
    /// A new stay starts counting from where the car is now, so a car that enters already drifting does not get its
    /// whole bearing added on the first frame.
    /// </summary>
    public DriftData CreateNewDriftValues(CarScoreController car)
    {
        var bearing = GetRotationY(car.transform);
        var data = spare.Count > 0 ? spare.Pop() : new DriftData();
        data.isMine = car.IsMine();
        data.liveScore = 0f;
        data.totalYRotation = 0f;
        data.lastYRotation = data.currentYRotation = bearing;
        return data;
    }

    public void AddCarData(CarScoreController car)
    {
        if (cars.Contains(car)) return;
        var data = CreateNewDriftValues(car);
        cars.Add(car);
        driftDatas.Add(data);
        carsLength++;
        car.AddLiveDriftScore(data);
        if (car.GetComponent<CollisionEvents>() is { } relay) relay.onCollisionEnter += CollisionHandler;
        // The fill starts towards the car for a stay already under way too, not only for a drift begun inside.
        SetInitialFillRotation(car);
    }

    public void RemoveCarData(CarScoreController car)
    {
        var index = cars.IndexOf(car);
        if (index < 0) return;
        var data = driftDatas[index];
        cars.RemoveAt(index);
        driftDatas.RemoveAt(index);
        carsLength--;
        car.RemoveLiveDriftScore(data);
        spare.Push(data);
        if (Object.IsAlive(car) && car.GetComponent<CollisionEvents>() is { } relay) relay.onCollisionEnter -= CollisionHandler;
    }

    /// <summary>Any collision of a tracked car ends its stay, whatever it touched.</summary>
    public void CarCollisionEnter(GameObject car, Collision collision)
    {
        if (car.GetComponent<CarScoreController>() is not { } scorer) return;
        AnimateAndFinishScore(scorer);
        RemoveCarData(scorer);
    }

    public DriftData? GetCarDriftData(CarScoreController car)
    {
        var index = cars.IndexOf(car);
        return index < 0 ? null : driftDatas[index];
    }

    public void CalculateScore(int index)
    {
        var car = cars[index];
        var data = driftDatas[index];
        if (!Object.IsAlive(car))
        {
            RemoveCarData(car);
            return;
        }
        var state = car.driftState;
        if ((state & DriftState.Off) != 0)
        {
            AnimateAndFinishScore(car);
            return;
        }
        if ((state & DriftState.Started) != 0)
        {
            SetInitialFillRotation(car);
            data.totalYRotation = 0f;
            data.lastYRotation = data.currentYRotation = GetRotationY(car.transform);
        }
        data.lastYRotation = data.currentYRotation;
        data.currentYRotation = GetRotationY(car.transform);
        // The shortest turn between frames: passing north (359° to 0°) is a step of 1°, not −359°.
        data.totalYRotation += Mathf.DeltaAngle(data.lastYRotation, data.currentYRotation);
        ApplyFillVisuals(car, data.totalYRotation);
        data.liveScore += GameBalance.Instance.ScoringData.donutScorePerSecond * Time.deltaTime;
        if (data.isMine)
        {
            StopCounterRollDown();
            SetScoreCounterText(data.liveScore);
        }
    }

    /// <summary>Turns the fill so that it starts towards the car, lying on the ground, empty.</summary>
    public void SetInitialFillRotation(CarScoreController car)
    {
        if (!car.IsMine() || fill is null) return;
        var direction = transform.position - car.transform.position;
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-8f) direction = Vector3.UnitZ;
        direction = Vector3.Normalize(direction);
        fill.transform.rotation = Quaternion.LookRotation(direction, Vector3.UnitY) * Quaternion.Euler(90f, 0f, 0f);
        fill.fillAmount = 0f;
    }

    /// <summary>The car's bearing from the zone's centre: yaw in degrees, 0 up to 360, 0 towards +Z, 90 towards +X.</summary>
    public float GetRotationY(Transform car)
    {
        var d = car.position - transform.position;
        var yaw = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        return yaw < 0f ? yaw + 360f : yaw;
    }

    public void ApplyFillVisuals(CarScoreController car, float totalYRotation)
    {
        if (!car.IsMine() || fill is null) return;
        fill.fillAmount = MathF.Abs(totalYRotation) / 360f;
        fill.fillClockwise = totalYRotation > 0f;
    }

    public void AnimateAndFinishScore(CarScoreController car)
    {
        if (GetCarDriftData(car) is not { } data) return;
        if (data.isMine)
        {
            ScaleFillDown();
            AnimateScoreTextToZero(data.liveScore);
        }
        ResetValues(data);
        SubmitScore(car);
    }

    protected override void LateUpdate()
    {
        // Frame time, as a destroy counts it (a stay can end inside a physics step, on the fixed-step clock).
        var now = Time.timeAsDouble;
        foreach (var shrink in shrinks)
        {
            if (double.IsNaN(shrink.due)) shrink.due = now + FillShrinkTime;
            if (shrink.due >= 0 && now + 1e-9 >= shrink.due) shrink.due = ShrinkSpent;
        }
    }

    /// <summary>A copy of the fill shrinks and fades away where the fill was.</summary>
    public void ScaleFillDown()
    {
        if (fill is null) return;
        var t = fill.transform;
        // A copy that has played out (or not yet played) is made to look as a new copy of the fill would, and played.
        Shrink? shrink = null;
        foreach (var s in shrinks)
            if (s.due == ShrinkIdle && Object.IsAlive(s.copy) && s.fade.IsActive() && s.scale.IsActive())
            {
                shrink = s;
                break;
            }
        if (shrink is null)
        {
            shrinks.RemoveAll(static s => s.due == ShrinkIdle);
            shrinks.Add(shrink = MakeShrink(fill));
        }
        var ct = shrink.copy.transform;
        ct.SetPositionAndRotation(t.position, t.rotation);
        ct.localScale = t.localScale;
        ct.SetAsLastSibling();
        shrink.copy.SetActive(fill.gameObject.activeSelf);
        shrink.image.color = fill.color;
        shrink.image.fillClockwise = fill.fillClockwise;
        shrink.image.fillAmount = fill.fillAmount;
        shrink.group.alpha = fill.GetComponent<CanvasGroup>()?.alpha ?? 1f;
        shrink.fade.ReadStartValueAgain().ChangeEndValue(0f, FillShrinkTime).SetUpdate(DOTween.defaultTimeScaleIndependent);
        shrink.fade.Restart();
        shrink.scale.ReadStartValueAgain().ChangeEndValue(t.localScale * 0.5f, FillShrinkTime).SetUpdate(DOTween.defaultTimeScaleIndependent);
        shrink.scale.Restart();
        shrink.due = ShrinkStarted;
    }

    // A copy of the fill, switched off, with its fade and shrink made but not playing.
    private static Shrink MakeShrink(Image fill)
    {
        var t = fill.transform;
        var copy = Object.Instantiate(fill.gameObject, t.position, t.rotation, t.parent);
        copy.name = fill.gameObject.name + " Shrink";
        copy.SetActive(false);
        var image = copy.GetComponent<Image>()!;
        var group = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
        var fade = group.DOFade(0f, FillShrinkTime).SetEase(Ease.OutSine).SetAutoKill(false).SetAutoPlay(false);
        var scale = copy.transform.DOScale(copy.transform.localScale * 0.5f, FillShrinkTime).SetEase(Ease.OutSine).SetAutoKill(false).SetAutoPlay(false);
        return new Shrink(copy, image, group, fade, scale) { due = ShrinkIdle };
    }

    // Made with the zone, not at the first stay in play.
    protected override void Awake()
    {
        collisionHandler ??= CarCollisionEnter;
        setCounter ??= SetScoreCounterText;
        while (spare.Count < CarsAtOnce) spare.Push(new DriftData());
    }

    // One copy made with the zone, so its first stay that ends makes none.
    protected override void Start()
    {
        if (fill is not null && shrinks.Count == 0) shrinks.Add(MakeShrink(fill));
        // The stroke's fade and the counter's roll-down too, waiting for their first play.
        if (outerStroke is not null && strokeFade is null) strokeFade = outerStroke.DOFade(0f, StrokeFadeTime).SetAutoKill(false).SetParked();
        counterRollDown ??= DOTween.To(static () => 0f, setCounter ??= SetScoreCounterText, 0f, CounterRollDownTime).SetEase(Ease.OutSine).SetTarget(this).SetAutoKill(false).SetParked();
    }

    // A copy's due time: when it goes; or just started (timed from this frame's LateUpdate), spent (goes next frame),
    // or idle (gone, ready to play again).
    private const double ShrinkStarted = double.NaN;
    private const double ShrinkSpent = -2;
    private const double ShrinkIdle = -1;

    private sealed class Shrink(GameObject copy, Image image, CanvasGroup group, Tweener<float> fade, Tweener<Vector3> scale)
    {
        public readonly GameObject copy = copy;
        public readonly Image image = image;
        public readonly CanvasGroup group = group;
        public readonly Tweener<float> fade = fade;
        public readonly Tweener<Vector3> scale = scale;
        public double due;
    }

    [NonSerialized] private readonly List<Shrink> shrinks = new(2);

    public void AnimateScoreTextToZero(float currentScore)
    {
        StopCounterRollDown();
        // One roll-down kept and played again from each stay's score; stopping it only pauses it.
        if (counterRollDown is { } kept && kept.IsActive())
        {
            kept.ChangeEndValue(0f, CounterRollDownTime).SetEase(Ease.OutSine).SetUpdate(DOTween.defaultTimeScaleIndependent).From(currentScore);
            kept.timeScale = 1f;
            kept.Restart();
            return;
        }
        counterRollDown = DOTween.Float(currentScore, 0f, CounterRollDownTime, setCounter ??= SetScoreCounterText).SetEase(Ease.OutSine).SetTarget(this).SetAutoKill(false);
    }

    public void ResetValues(DriftData data)
    {
        if (fill is not null) fill.fillAmount = 0f;
        data.totalYRotation = 0f;
        data.lastYRotation = 0f;
        data.currentYRotation = 0f;
    }

    public void SubmitScore(CarScoreController car)
    {
        if (GetCarDriftData(car) is not { } data) return;
        car.AddScore(data.liveScore);
        data.liveScore = 0f;
        RemoveCarData(car);
    }

    // Scratch for the counter ("+" and the number), so the running count makes no new string each frame.
    private readonly char[] counterDigits = new char[32];

    /// <summary>"+" and the whole points, grouped in thousands.</summary>
    public void SetScoreCounterText(float x)
    {
        if (scoreCounterText is null) return;
        counterDigits[0] = '+';
        scoreCounterText.SetText(counterDigits.AsSpan(0, 1 + ((int)x).ConvertToCurrency(counterDigits.AsSpan(1))));
    }

    private void StopCounterRollDown()
    {
        if (counterRollDown is { } rollDown && rollDown.IsActive() && !rollDown.IsComplete()) rollDown.Pause();
    }

    private void FadeStroke(float alpha)
    {
        if (outerStroke is null) return;
        DOTween.Complete(outerStroke);
        // One fade kept and restarted from wherever the stroke is, as a new one would start.
        if (strokeFade is { } fade && fade.IsActive())
        {
            fade.ReadStartValueAgain().ChangeEndValue(alpha, StrokeFadeTime).SetEase(DOTween.defaultEaseType).SetUpdate(DOTween.defaultTimeScaleIndependent);
            fade.Restart();
            return;
        }
        strokeFade = outerStroke.DOFade(alpha, StrokeFadeTime).SetAutoKill(false);
    }

    [NonSerialized] private Tweener<float>? strokeFade;

    // The counter reads from where the player looks: the follow camera when there is one, else the main camera.
    private void FaceCounterToCamera()
    {
        if (scoreCounterText is null) return;
        Transform? view = null;
        if (CameraController.Instance is { } controller) view = Object.IsAlive(controller.cam) ? controller.cam.transform : controller.transform;
        else if (Camera.main is { } main) view = main.transform;
        if (view is not null) scoreCounterText.transform.rotation = view.rotation;
    }
}
