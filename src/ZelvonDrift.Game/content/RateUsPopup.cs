using S = ZelvonDrift.Content.SessionUiStyle;

namespace ZelvonDrift.Content;

/// <summary>The game's own rate-us popup: a thank-you card with five stars, under the store's rating dialog.</summary>
public static class RateUsPopup
{
    public const string ResourceName = "Rate Us Panel";
    public const int SortingOrder = 28000;

    /// <summary>The popup named <paramref name="name"/>; null, with an error, for a name this build has no popup for.</summary>
    public static GameObject? Spawn(string name)
    {
        if (name != ResourceName)
        {
            Debug.LogError($"RateUs: no popup named \"{name}\"; the store's dialog comes alone");
            return null;
        }
        var style = new S();
        var go = new GameObject(ResourceName, typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        go.AddComponent<CanvasScaler>();
        var root = canvas.rectTransform;
        S.Image(S.Fill(root, "Rate Us Backdrop"), null, S.Dim, raycast: true);
        // High on the screen, so the store's dialog in the middle leaves its title and stars in view.
        var card = style.Card(root, "Rate Us Card", new Vector2(0f, 360f), new Vector2(1100f, 270f)).rectTransform;
        SessionUiText.Bind(S.Label(S.Group(card, "Rate Us Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1000f, 64f)), "", 50, S.Gold), "rate_us_title").FitOneLine(50);
        for (var i = 0; i < 5; i++)
        {
            var star = S.Centre(card, $"Rate Us Star {i + 1}", new Vector2((i - 2) * 84f, 8f), new Vector2(76f, 76f));
            S.Label(star, "★", 64, S.Gold, shadow: 4f);
        }
        SessionUiText.Bind(S.Label(S.Group(card, "Rate Us Text", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(1000f, 70f)), "", 30, Color.white, bold: false, shadow: 0f), "rate_us_text").FitOneLine(30);
        return go;
    }
}
