/*
 * Stacks the control's images under one root and hands the moving pieces (glow group, gauge,
 * percentage label) to the RewindButton component on that root. Children draw in the order they
 * are made, so the glow and track come before the gauge, face and icon. The key hint is resized at
 * the end, because its width depends on the measured key name. The root is returned inactive, and
 * the listener SessionUi adds to the rewind powerup's event switches it on.
 */
using ZelvonDrift.Powerups;
using ZelvonDrift.UI;

namespace ZelvonDrift.Content;

/// <summary>The round hold-to-rewind control over the bottom of the screen: a budget gauge round a rewind icon, a glow while held.</summary>
public static class SessionUiRewindButton
{
    public static readonly Color Glow = new(0.20f, 0.85f, 1f);

    public static RewindButton Build(RectTransform parent, SessionUiStyle style)
    {
        var root = SessionUiStyle.Group(parent, "Rewind Button", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-170f, 470f), new Vector2(220f, 220f));
        // The whole disc takes the pointer; the control is on the same object.
        SessionUiStyle.Image(root, style.disc, new Color(0f, 0f, 0f, 0.35f), raycast: true);
        var button = root.gameObject.AddComponent<RewindButton>();

        // Wider than the 220 disc, so a rim of 24 shows all round it; the group's alpha starts at
        // zero, which keeps it hidden at first.
        var glow = SessionUiStyle.Centre(root, "Rewind Glow", Vector2.Zero, new Vector2(268f, 268f));
        SessionUiStyle.Image(glow, style.ring, Glow with { a = 0.85f });
        var group = glow.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        button.outerFill = group;

        var track = SessionUiStyle.Centre(root, "Rewind Track", Vector2.Zero, new Vector2(220f, 220f));
        SessionUiStyle.Image(track, style.ring, SessionUiStyle.Track);
        var gauge = SessionUiStyle.Image(SessionUiStyle.Centre(root, "Rewind Gauge", Vector2.Zero, new Vector2(220f, 220f)), style.ring, Glow);
        // Set after the style helper, which leaves an image Sliced or Simple; a radial fill amount
        // only cuts a Filled one.
        gauge.type = Image.Type.Filled;
        gauge.fillMethod = Image.FillMethod.Radial360;
        gauge.fillOrigin = (int)Image.Origin360.Top;
        gauge.fillClockwise = true;
        button.fills = [gauge];

        SessionUiStyle.Image(SessionUiStyle.Centre(root, "Rewind Face", Vector2.Zero, new Vector2(164f, 164f)), style.disc, SessionUiStyle.Panel);
        var icon = SessionUiStyle.Image(SessionUiStyle.Centre(root, "Rewind Icon", new Vector2(0f, 16f), new Vector2(96f, 96f)), PowerupIcons.Rewind(), Color.white);
        icon.preserveAspect = true;
        var percent = SessionUiStyle.Label(SessionUiStyle.Centre(root, "Rewind Percent", new Vector2(0f, -46f), new Vector2(150f, 44f)), "100%", 34, Color.white, shadow: 2f);
        button.percentageTexts = [percent];

        var hint = SessionUiStyle.Centre(root, "Rewind Hint", new Vector2(0f, -150f), new Vector2(230f, 52f));
        SessionUiStyle.Image(hint, style.pill, SessionUiStyle.Track);
        // With spanning anchors the negative size is taken off the pill: 230 - 60 leaves 170 for
        // the text, shifted left to make room for the key cap.
        var holdRect = SessionUiStyle.Group(hint, "Rewind Hint Text", Vector2.Zero, Vector2.One, new Vector2(-26f, 0f), new Vector2(-60f, 0f));
        var hold = SessionUiStyle.Label(holdRect, "", 28, SessionUiStyle.Soft, shadow: 0f);
        SessionUiText.Bind(hold, "rewind_hold").FitOneLine(28);
        var cap = SessionUiStyle.Centre(hint, "Rewind Key", new Vector2(82f, 0f), new Vector2(44f, 40f));
        SessionUiStyle.Image(cap, style.rounded, Color.white);
        var keyText = SessionUiStyle.Label(SessionUiStyle.Fill(cap, "Rewind Key Text"), KeyBindings.DisplayName(KeyBindings.Rewind), 26, SessionUiStyle.Panel, shadow: 0f);
        // A rebound key can have a long name ("Left Shift"): the pill and its cap grow, then the name shrinks.
        var capWidth = Math.Clamp(keyText.preferredWidth + 14f, 44f, 130f);
        // The pill widens by what the cap gains, half on each side, so the cap's centre can stay
        // at 82. A name 60 wide gives a cap of 74 and a growth of 30: the pill becomes 260, and
        // the text keeps its 170 width but moves to -41, still 4 from the pill's left edge.
        var grow = capWidth - 44f;
        hint.sizeDelta = new Vector2(230f + grow, 52f);
        holdRect.sizeDelta = new Vector2(-60f - grow, 0f);
        holdRect.anchoredPosition = new Vector2(-26f - grow * 0.5f, 0f);
        cap.sizeDelta = new Vector2(capWidth, 40f);
        while (keyText.fontSize > 14 && keyText.preferredWidth > capWidth - 8f) keyText.fontSize--;

        root.gameObject.SetActive(false);
        return button;
    }
}
