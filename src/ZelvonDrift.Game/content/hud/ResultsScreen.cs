/*
 * Builds three hidden or transparent layers for the end of a run and stores their changing parts
 * in the GameManager: the single-player results, the ghost match's banner and the fader. The
 * builders only lay out and wire; the manager holds the references with which texts are filled and
 * objects shown. In the results, presses go straight to the manager's BUTTON methods, while
 * RaceYourBestOffer and ResultsScreenPulse act by themselves when their objects are enabled. The
 * three builders do not depend on one another.
 */
using ZelvonDrift.Session;

namespace ZelvonDrift.Content;

/// <summary>
/// The single-player results: the score counting up, the coins it earns, the best score with its "new highscore"
/// ribbon, the watch-ad offer with its coin multiplier, and "tap to continue" over a full-screen tap area (space
/// or return on the keyboard). Also the ghost match's closing banner and the fader to black.
/// </summary>
public static class ResultsScreen
{
    /// <summary>
    /// Fills the manager's result fields and returns the root switched off. The optional pieces
    /// (badge, watch-ad button, race button, tap text) are switched off one by one as well, so
    /// activating the root alone does not reveal them.
    /// </summary>
    public static GameObject Build(RectTransform parent, SessionUiStyle style, GameManager manager)
    {
        var root = SessionUiStyle.Fill(parent, "Results UI");
        // The dimmed backdrop is the tap area: the card and its texts let the pointer through to it.
        var tap = SessionUiStyle.Image(root, null, SessionUiStyle.Dim, raycast: true);
        var tapButton = root.gameObject.AddComponent<Button>();
        tapButton.targetGraphic = tap;
        var colors = ColorBlock.defaultColorBlock;
        // The button covers the whole screen, so any hover or press tint would recolour the entire
        // backdrop; white leaves it as it is.
        colors.highlightedColor = colors.pressedColor = Color.white;
        tapButton.colors = colors;
        tapButton.onClick.AddListener(manager.BUTTON_TapToContinue);
        var keys = root.gameObject.AddComponent<ButtonKeyBinding>();
        keys.keys.Add("space");
        keys.keys.Add("return");
        // Arrows reach the watch-ad offer; the tap area itself is the first focus, so Enter still continues.
        root.gameObject.AddComponent<NavigationScope>();

        var card = style.Card(root, "Results Card", new Vector2(0f, 40f), new Vector2(960f, 760f));
        // Children of body are placed from the card, which sits 40 above the middle; those of root
        // are placed from the screen's centre. Moving the card therefore carries the score and
        // both columns, but not the ribbon, badge or buttons.
        var body = card.rectTransform;

        // Centred on the card's top edge, 40 + 760 / 2 = 420, so half of it stands above the card.
        // It is created after the card and so draws over it.
        var ribbon = style.Ribbon(root, "Results Ribbon", new Vector2(0f, 420f), new Vector2(620f, 104f), SessionUiStyle.Accent);
        var title = SessionUiStyle.Label(SessionUiStyle.Fill(ribbon, "Results Title"), "", 52, Color.white);
        SessionUiText.Bind(title, "results_title").FitOneLine(52);

        var scoreCaption = SessionUiStyle.Label(SessionUiStyle.Centre(body, "Score Caption", new Vector2(0f, 265f), new Vector2(600f, 50f)), "", 38, SessionUiStyle.Soft, shadow: 0f);
        SessionUiText.Bind(scoreCaption, "results_score").FitOneLine(38);
        manager.totalScoreText = SessionUiStyle.Label(SessionUiStyle.Centre(body, "Total Score", new Vector2(0f, 170f), new Vector2(900f, 150f)), "0", 128, Color.white, shadow: 7f);

        SessionUiStyle.Image(SessionUiStyle.Centre(body, "Results Divider", new Vector2(0f, 72f), new Vector2(780f, 4f)), null, Color.white with { a = 0.12f });
        SessionUiStyle.Image(SessionUiStyle.Centre(body, "Results Column Divider", new Vector2(0f, -40f), new Vector2(4f, 170f)), null, Color.white with { a = 0.12f });

        // Two columns under the score: the coins earned, and the best score.
        const float left = -215f, right = 215f;
        // At 380 wide and centred on -215, the caption spans -405 to -25 and stays clear of the
        // divider at 0; the right column mirrors it.
        var coinsCaption = SessionUiStyle.Label(SessionUiStyle.Centre(body, "Coins Caption", new Vector2(left, 20f), new Vector2(380f, 44f)), "", 32, SessionUiStyle.Soft, shadow: 0f);
        SessionUiText.Bind(coinsCaption, "results_coins").FitOneLine(32);
        var coinsRow = SessionUiStyle.Centre(body, "Coins Row", new Vector2(left, -55f), new Vector2(400f, 100f));
        var coin = SessionUiStyle.Centre(coinsRow, "Coin", new Vector2(-150f, 0f), new Vector2(84f, 84f));
        // The coin is two discs and a mark: 84 under 66 leaves a darker rim of 9.
        SessionUiStyle.Image(coin, style.disc, new Color(0.85f, 0.55f, 0.08f));
        SessionUiStyle.Image(SessionUiStyle.Centre(coin, "Coin Face", Vector2.Zero, new Vector2(66f, 66f)), style.disc, SessionUiStyle.Gold);
        SessionUiStyle.Label(SessionUiStyle.Fill(coin, "Coin Mark"), "$", 44, new Color(0.7f, 0.42f, 0.04f), shadow: 0f);
        // Stretched over the row but 100 narrower and moved 50 right: 400 - 100 = 300 wide, which
        // leaves the row's left end to the coin.
        manager.totalCoinsGainedText = SessionUiStyle.Label(SessionUiStyle.Group(coinsRow, "Coins Gained", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(50f, 0f), new Vector2(-100f, 0f)), "0", 84, SessionUiStyle.Gold, TextAnchor.MiddleLeft, shadow: 6f);

        var bestCaption = SessionUiStyle.Label(SessionUiStyle.Centre(body, "Best Caption", new Vector2(right, 20f), new Vector2(380f, 44f)), "", 32, SessionUiStyle.Soft, shadow: 0f);
        SessionUiText.Bind(bestCaption, "results_best").FitOneLine(32);
        manager.highscoreText = SessionUiStyle.Label(SessionUiStyle.Centre(body, "Highscore", new Vector2(right, -55f), new Vector2(400f, 100f)), "0", 72, Color.white, shadow: 5f);

        var badge = SessionUiStyle.Centre(root, "New Highscore Badge", new Vector2(right + 150f, 118f), new Vector2(420f, 74f));
        // The angle is converted because the quaternion takes radians; a negative one tilts
        // clockwise. Ribbon and text are children, so they turn with it.
        badge.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -8f * Mathf.Deg2Rad);
        var badgeFace = style.Ribbon(badge, "New Highscore Ribbon", Vector2.Zero, new Vector2(420f, 74f), SessionUiStyle.Hot);
        var badgeText = SessionUiStyle.Label(SessionUiStyle.Fill(badgeFace, "New Highscore Text"), "", 34, Color.white, shadow: 3f);
        SessionUiText.Bind(badgeText, "results_new_highscore").FitOneLine(34);
        // Switched off here; the manager gets the tilted parent, so one call shows ribbon and text
        // together.
        badge.gameObject.SetActive(false);
        manager.newHighscoreBadge = badge.gameObject;

        // The button spans -320 to 240, and the multiplier disc hanging over its right end reaches
        // 326, so the shift of -40 nearly centres the pair.
        var watch = style.Button(root, "Watch Ad Button", new Vector2(-40f, -245f), new Vector2(560f, 124f), SessionUiStyle.Go, "", manager.BUTTON_WatchAdCoinsMultiplier, out var watchLabel, 46);
        SessionUiText.Bind(watchLabel, "results_watch_ad").FitOneLine(46);
        // Parented to the button, as the multiplier is below, so both appear and disappear with
        // it.
        var play = SessionUiStyle.Centre((RectTransform)watch.transform, "Watch Ad Play", new Vector2(-220f, 2f), new Vector2(60f, 60f));
        SessionUiStyle.Image(play, style.disc, Color.white with { a = 0.9f });
        SessionUiStyle.Label(SessionUiStyle.Fill(play, "Watch Ad Play Mark"), "\u25B6", 30, SessionUiStyle.Go, shadow: 0f);
        var multiplier = SessionUiStyle.Centre((RectTransform)watch.transform, "Coins Multiplier", new Vector2(300f, 10f), new Vector2(132f, 132f));
        multiplier.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -10f * Mathf.Deg2Rad);
        SessionUiStyle.Image(multiplier, style.disc, new Color(0.85f, 0.55f, 0.08f));
        SessionUiStyle.Image(SessionUiStyle.Centre(multiplier, "Coins Multiplier Face", Vector2.Zero, new Vector2(116f, 116f)), style.disc, SessionUiStyle.Gold);
        manager.coinsMultiplierText = SessionUiStyle.Label(SessionUiStyle.Fill(multiplier, "Coins Multiplier Text"), "X2", 52, new Color(0.45f, 0.22f, 0f), shadow: 0f);
        watch.gameObject.SetActive(false);
        manager.watchAdButton = watch.gameObject;

        // Beside the card, so it never sits under the watch-ad offer.
        var race = style.Button(root, "Race Your Best Button", new Vector2(735f, -245f), new Vector2(400f, 124f), SessionUiStyle.Blue, "", manager.BUTTON_RaceYourBest, out var raceLabel, 40);
        SessionUiText.Bind(raceLabel, "results_race_best").FitOneLine(40);
        race.gameObject.SetActive(false);
        manager.raceYourBestButton = race.gameObject;
        // Sits on the root, not on the button: a component on an inactive object gets no OnEnable
        // and could never show it. Here the check runs each time the results open. The button is
        // assigned just after the component is added, and the component's null check covers an
        // OnEnable that comes before that.
        root.gameObject.AddComponent<RaceYourBestOffer>().button = race.gameObject;

        // Lies on the same line as the watch-ad button, so the two would overlap if both were
        // active.
        var loading = SessionUiStyle.Centre(root, "Loading Ad", new Vector2(0f, -245f), new Vector2(700f, 60f));
        var loadingText = SessionUiStyle.Label(loading, "", 34, SessionUiStyle.Soft, shadow: 0f);
        SessionUiText.Bind(loadingText, "results_loading_ad");
        manager.loadingAdText = loading.gameObject;

        // Below the card, whose lower edge is at 40 - 380 = -340; this text's top is at -430 + 35
        // = -395.
        var tapText = SessionUiStyle.Centre(root, "Tap To Continue", new Vector2(0f, -430f), new Vector2(1000f, 70f));
        var tapLabel = SessionUiStyle.Label(tapText, "", 46, Color.white, shadow: 4f);
        SessionUiText.Bind(tapLabel, "results_tap_to_continue").FitOneLine(46);
        // The pulse starts in OnEnable and its tween is killed in OnDisable, so switching the
        // object is all it takes to start or stop it.
        tapText.gameObject.AddComponent<ResultsScreenPulse>();
        tapText.gameObject.SetActive(false);
        manager.tapToContinueText = tapText.gameObject;

        manager.resultsUI = root.gameObject;
        // Comes last; the next activation is what runs the best-ghost check.
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>The ghost match's closing banner; the match results screen takes over once the screen is black.</summary>
    public static GameObject BuildMatchOver(RectTransform parent, SessionUiStyle style, GameManager manager)
    {
        // The root has no image of its own, so the level stays visible around the banner.
        var root = SessionUiStyle.Fill(parent, "Multiplayer Results UI");
        var banner = SessionUiStyle.Centre(root, "Match Over Banner", new Vector2(0f, 80f), new Vector2(900f, 170f));
        SessionUiStyle.Image(banner, style.pill, SessionUiStyle.Panel);
        var label = SessionUiStyle.Label(SessionUiStyle.Fill(banner, "Match Over Text"), "", 96, SessionUiStyle.Accent, shadow: 6f);
        SessionUiText.Bind(label, "match_over").FitOneLine(96);
        manager.multiplayerResultsUI = root.gameObject;
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>A full-screen black image, clear until a ghost match fades out; it never takes the pointer.</summary>
    public static Image BuildFader(RectTransform parent, GameManager manager)
    {
        // Unlike the other layers it is left active and is hidden by its zero alpha alone, so
        // raising the alpha is enough to darken the screen. Siblings draw in order: it covers what
        // was added to the parent before it, and anything added later would show on top.
        var fader = SessionUiStyle.Image(SessionUiStyle.Fill(parent, "Fader"), null, new Color(0f, 0f, 0f, 0f));
        manager.fader = fader;
        return fader;
    }
}
