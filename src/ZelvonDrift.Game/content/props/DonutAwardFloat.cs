using ZelvonDrift.Scoring;
using ZelvonDrift.Visuals;
using ZelvonTools;

namespace ZelvonDrift.Content.Props;

/// <summary>
/// When the player's stay in a donut zone ends with points, the banked "+points" rise from the counter and fade,
/// turned to the camera, while the counter itself rolls back to zero.
/// </summary>
public class DonutAwardFloat : MonoBehaviour
{
    public const string AwardName = "Donut Award";

    public DonutController? zone;
    public float fadeDuration = 1.4f;

    /// <summary>Metres the award rises.</summary>
    public float height = 1.4f;

    /// <summary>Metres above the counter the award starts.</summary>
    public float startLift = 1.1f;

    public Color color = new(1f, 0.78f, 0.25f, 1f);

    [NonSerialized] private bool playerInside;
    [NonSerialized] private float lastScore;

    // Awards made so far, kept switched off once faded and used again: a zone makes one every stay of the player's.
    [NonSerialized] private readonly List<Award> awards = new();

    private sealed class Award(GameObject go, Text text, CanvasGroup group, LookAtCamera look, FloatFadeText rise)
    {
        public readonly LookAtCamera look = look;
        public readonly GameObject go = go;
        public readonly Text text = text;
        public readonly CanvasGroup group = group;
        public readonly FloatFadeText rise = rise;
        public double endsAt;
    }

    // The first award is made with the zone, its float and fade ready, so a stay's end in play makes no object.
    protected override void Start()
    {
        if (zone?.scoreCounterText is not { } counter || awards.Count > 0) return;
        var award = Make(counter);
        award.rise.Prepare();
        award.go.SetActive(false);
    }

    protected override void LateUpdate()
    {
        RetireFaded();
        if (zone is null) return;
        if (PlayerData() is { } data)
        {
            playerInside = true;
            lastScore = data.liveScore;
            return;
        }
        if (!playerInside) return;
        playerInside = false;
        if (lastScore >= 1f) Spawn((int)lastScore);
    }

    private DonutController.DriftData? PlayerData()
    {
        for (var i = 0; i < zone!.carsLength; i++)
            if (zone.driftDatas[i].isMine) return zone.driftDatas[i];
        return null;
    }

    // Faded awards leave at the time they used to be destroyed.
    private void RetireFaded()
    {
        var now = Time.timeAsDouble;
        foreach (var a in awards)
            if (Object.IsAlive(a.go) && a.go.activeSelf && a.endsAt <= now + 1e-9) a.go.SetActive(false);
    }

    /// <summary>The floating award of <paramref name="points"/>, beside the counter; gone when it has faded.</summary>
    public GameObject? Spawn(int points)
    {
        if (zone?.scoreCounterText is not { } counter) return null;
        var kept = Kept();
        var award = kept ?? Make(counter);
        var go = award.go;
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = counter.rectTransform.sizeDelta;
        // A line above the counter, so the award and the counter rolling down do not print over each other.
        // From the counter's own place, not where it is drawn nearer the camera.
        var place = counter.GetComponent<NormalizePositionToCamera>() is { } pull ? pull.startPos : counter.transform.localPosition;
        rt.localPosition = place + new Vector3(0f, startLift * DonutZoneFactory.UnitsPerMetre, 0f);
        var text = award.text;
        // Written into the kept characters: an award makes no new string.
        Span<char> digits = stackalloc char[32];
        digits[0] = '+';
        text.SetText(digits[..(1 + points.ConvertToCurrency(digits[1..]))]);
        text.font = counter.font;
        text.fontSize = counter.fontSize;
        text.fontStyle = counter.fontStyle;
        text.alignment = counter.alignment;
        text.horizontalOverflow = counter.horizontalOverflow;
        text.verticalOverflow = counter.verticalOverflow;
        text.color = color;
        award.rise.fadeDuration = fadeDuration;
        award.rise.height = height;
        award.endsAt = Time.timeAsDouble + Math.Max(0f, fadeDuration);
        // Its float starts now, the frame before a new award's would: both first move in the next frame's tweens.
        kept?.rise.Play();
        return go;
    }

    // A faded award, set back as a new one would start: unturned, opaque, drawn after the others, switched on.
    private Award? Kept()
    {
        foreach (var a in awards)
        {
            if (!Object.IsAlive(a.go) || a.go.activeSelf) continue;
            var t = a.go.transform;
            t.localRotation = Quaternion.Identity;
            t.SetAsLastSibling();
            a.group.alpha = 1f;
            a.look.cam = null;
            a.go.SetActive(true);
            return a;
        }
        return null;
    }

    private Award Make(Text counter)
    {
        var go = new GameObject(AwardName, typeof(RectTransform)) { layer = counter.gameObject.layer };
        go.transform.SetParent(counter.transform.parent, false);
        var text = go.AddComponent<Text>();
        text.raycastTarget = false;
        // "+" and the points in thousands: first drawn in play.
        text.Reserve(16);
        var group = go.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var look = go.AddComponent<LookAtCamera>();
        var award = new Award(go, text, group, look, go.AddComponent<FloatFadeText>());
        awards.Add(award);
        return award;
    }
}
