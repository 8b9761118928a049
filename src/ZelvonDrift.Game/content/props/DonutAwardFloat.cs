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

    protected override void LateUpdate()
    {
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

    /// <summary>The floating award of <paramref name="points"/>, beside the counter; gone when it has faded.</summary>
    public GameObject? Spawn(int points)
    {
        if (zone?.scoreCounterText is not { } counter) return null;
        var go = new GameObject(AwardName, typeof(RectTransform)) { layer = counter.gameObject.layer };
        var rt = go.GetComponent<RectTransform>()!;
        rt.SetParent(counter.transform.parent, false);
        rt.sizeDelta = counter.rectTransform.sizeDelta;
        // A line above the counter, so the award and the counter rolling down do not print over each other.
        // From the counter's own place, not where it is drawn nearer the camera.
        var place = counter.GetComponent<NormalizePositionToCamera>() is { } pull ? pull.startPos : counter.transform.localPosition;
        rt.localPosition = place + new Vector3(0f, startLift * DonutZoneFactory.UnitsPerMetre, 0f);
        var text = go.AddComponent<Text>();
        text.text = "+" + points.ConvertToCurrency();
        text.font = counter.font;
        text.fontSize = counter.fontSize;
        text.fontStyle = counter.fontStyle;
        text.alignment = counter.alignment;
        text.horizontalOverflow = counter.horizontalOverflow;
        text.verticalOverflow = counter.verticalOverflow;
        text.color = color;
        text.raycastTarget = false;
        go.AddComponent<CanvasGroup>().blocksRaycasts = false;
        go.AddComponent<LookAtCamera>();
        var rise = go.AddComponent<FloatFadeText>();
        rise.fadeDuration = fadeDuration;
        rise.height = height;
        Object.Destroy(go, fadeDuration);
        return go;
    }
}
