/*
 * Resets the offer's cards on every enable and animates them after a choice. PowerupPanel fills
 * the list while building, and calls Chosen from a card's click.
 */
namespace ZelvonDrift.Content;

/// <summary>The offer's cards: all bright when the panel opens; a choice bounces its card and fades the others.</summary>
public sealed class PowerupPanelView : MonoBehaviour
{
    public sealed record CardParts(RectTransform root, CanvasGroup group);

    [NonSerialized] public List<CardParts> cards = new();

    protected override void OnEnable()
    {
        foreach (var card in cards)
        {
            // Running tweens go first, or they would keep overwriting the values reset here.
            DOTween.Kill(card.root);
            DOTween.Kill(card.group);
            card.root.localScale = Vector3.One;
            card.group.alpha = 1f;
            card.group.interactable = true;
        }
    }

    public void Chosen(int index)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            // Locks the chosen card too; only the next OnEnable unlocks them.
            card.group.interactable = false;
            if (i == index)
            {
                card.root.DOPunchScale(new Vector3(0.12f, 0.12f, 0f), 0.3f, 1, 1f).SetUpdate(true);
                continue;
            }
            card.group.DOFade(0.3f, 0.2f).SetUpdate(true);
        }
    }
}
