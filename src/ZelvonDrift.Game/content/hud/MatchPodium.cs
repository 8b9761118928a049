/*
 * Builds the podium in one call to Build, which makes two groups of objects under a single stage.
 * The floor, wall, plinths and lights are live at once, while the camera, world board, screen
 * board and sounds hang under a results object that starts inactive. Helpers place things at
 * offsets from the given origin, and those for the results also store references in the
 * MultiplayerResultsManager that Build returns. Their order matters: the camera must exist before
 * the world board that uses it, and the world board must fill the coin icon list before the screen
 * board appends to it.
 */
using ZelvonDrift.Ghosts;

namespace ZelvonDrift.Content;

/// <summary>
/// The stage a ghost match ends on, built away from the track (under the level, out of every run camera's reach):
/// a round floor with a curved wall of panels, two lit plinths (the player's on the left, the opponent's on the
/// right), and, switched on with the results, the camera that looks at them, the world-space board with the scores,
/// the winner banner and the coins on the plinths, the screen buttons and the results' sounds.
/// </summary>
public static class MatchPodium
{
    public const string StageName = "Match Podium";
    public const string ResultsName = "Match Results";

    /// <summary>Where a level puts the stage: straight under its spawn point, this far down.</summary>
    public const float Depth = 250f;

    public const float PlinthHeight = 0.8f;
    public const float PlinthRadius = 2.4f;
    /// <summary>
    /// Distance of each plinth's centre from the middle. With a radius of 2.4 the inner edges stand
    /// at 0.5, which leaves a gap of 1 m between the plinths.
    /// </summary>
    public const float PlinthX = 2.9f;

    /// <summary>Canvas units per metre of the world board.</summary>
    public const float UnitsPerMetre = 100f;

    public static readonly Color P1Color = SessionUiStyle.Accent;
    /// <summary>
    /// Same values as the second entry of MatchScoreboardHud.PlayerColors, so the opponent keeps
    /// one colour from scoreboard badge to podium as long as both are changed together.
    /// </summary>
    public static readonly Color P2Color = new(1f, 0.24f, 0.45f);
    public static readonly Color Coin = SessionUiStyle.Gold;
    public static readonly Color CoinEdge = new(0.85f, 0.55f, 0.08f);

    /// <summary>Builds the stage at <paramref name="origin"/> (its floor's centre) and returns the wired results manager.</summary>
    public static MultiplayerResultsManager Build(Vector3 origin)
    {
        var style = new SessionUiStyle();
        var stage = new GameObject(StageName).transform;
        stage.position = origin;
        Floor(stage, origin);
        // The yaws turn both cars towards the camera and slightly inwards: 150 degrees faces (0.5,
        // -0.87) in x and z from the left plinth, and 210 faces (-0.5, -0.87) from the right one.
        var p1 = Plinth(stage, origin + new Vector3(-PlinthX, 0f, 0f), P1Color, "P1", 150f);
        var p2 = Plinth(stage, origin + new Vector3(PlinthX, 0f, 0f), P2Color, "P2", 210f);
        Lights(stage, origin);

        var results = new GameObject(ResultsName);
        // Switched off before anything is put under it, so the camera, canvases and sounds added
        // below stay dormant until this object is activated.
        results.SetActive(false);
        results.transform.SetParent(stage, false);
        // The manager sits on the stage, not on the inactive results object, so it is live while
        // the results are still hidden.
        var manager = stage.gameObject.AddComponent<MultiplayerResultsManager>();
        // Points at the whole results object rather than the board alone, so activating it brings
        // up the camera, both canvases and the sound sources together.
        manager.worldCanvas = results;
        manager.p1Pos = p1;
        manager.p2Pos = p2;

        var camera = PodiumCamera(results.transform, origin);
        WorldBoard(results.transform, origin, camera, style, manager);
        ScreenBoard(results.transform, style, manager);
        Sounds(results.transform, manager);
        return manager;
    }

    private static void Floor(Transform stage, Vector3 origin)
    {
        // The slab is 0.2 thick and centred 0.1 below the origin, which puts its upper surface
        // exactly at the origin's height. The plinth heights are measured from there.
        var floor = MeshObjects.Create("Podium Floor", Mesh.CreateCylinder(16f, 0.2f, 64), new Color(0.10f, 0.11f, 0.16f), origin - new Vector3(0f, 0.1f, 0f));
        // The mesh was created at a world position, so the parenting keeps world coordinates;
        // keeping local ones would add the stage's offset a second time.
        floor.transform.SetParent(stage, true);
        floor.layer = Layers.Asphalt;
        floor.tag = Tags.Floor;
        // A square box as wide as the disc's diameter (2 × 16), with the same thickness, so the
        // collision surface is level with the visible floor.
        floor.AddComponent<BoxCollider>().size = new Vector3(32f, 0.2f, 32f);
        var ring = new Material("Podium Floor Ring") { color = new Color(0.25f, 0.55f, 1f), unlit = true };
        // Raised 5 mm so the ring does not flicker against the floor surface it lies on.
        MeshObjects.Create("Podium Floor Ring", Mesh.CreateRing(7.6f, 7.8f, 96), ring, origin + new Vector3(0f, 0.005f, 0f)).transform.SetParent(stage, true);

        // A curved wall of tall panels behind the plinths, with lit strips in the two players' colours.
        for (var i = -6; i <= 6; i++)
        {
            // Thirteen panels stand 11 degrees apart on a circle of radius 13, from -66 to 66
            // degrees, with 0 straight behind the plinths. Neighbouring centres are about 2.49
            // apart, so the 2.55 wide panels overlap slightly and leave no gaps. Changing the step
            // or the radius means changing the width too.
            var a = i * 11f * Mathf.Deg2Rad;
            var at = origin + new Vector3(MathF.Sin(a) * 13f, 3.5f, MathF.Cos(a) * 13f);
            var panel = MeshObjects.Create($"Podium Wall {i + 6}", Mesh.CreateBox(new Vector3(2.55f, 7f, 0.3f)), new Color(0.15f, 0.17f, 0.25f), at);
            // The same angle as the position, in degrees here, so the thin side of the panel
            // points along the radius and its broad face looks at the centre.
            panel.transform.rotation = Quaternion.Euler(0f, i * 11f, 0f);
            panel.transform.SetParent(stage, true);
            // The middle panel belongs to neither side and gets no strip. Negative indices lie on
            // the left, the player's side, and positive ones on the opponent's.
            if (i == 0) continue;
            var stripMat = new Material("Podium Wall Strip") { color = i < 0 ? P1Color : P2Color, unlit = true };
            // Pulled 0.18 towards the centre: half the panel is 0.15 and half the strip 0.025, so
            // the strip floats 5 mm in front of the panel's face instead of sinking into it.
            var strip = MeshObjects.Create($"Podium Wall Strip {i + 6}", Mesh.CreateBox(new Vector3(2.2f, 0.1f, 0.05f)), stripMat,
                at + new Vector3(0f, 1.2f, 0f) - Vector3.Normalize(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a))) * 0.18f);
            strip.transform.rotation = panel.transform.rotation;
            strip.transform.SetParent(stage, true);
        }
    }

    // A plinth with a glowing band in its player's colour; returns the spot on top where the car stands.
    private static Transform Plinth(Transform stage, Vector3 at, Color color, string name, float yaw)
    {
        var plinth = MeshObjects.Create($"Plinth {name}", Mesh.CreateCylinder(PlinthRadius, PlinthHeight, 64), new Color(0.22f, 0.24f, 0.32f), at + new Vector3(0f, PlinthHeight * 0.5f, 0f));
        plinth.transform.SetParent(stage, true);
        plinth.layer = Layers.Asphalt;
        plinth.tag = Tags.Floor;
        // A box 3.84 on a side (2.4 × 1.6) stands in for the round plinth. Its height matches the
        // cylinder's, so its top is level with the plinth's.
        plinth.AddComponent<BoxCollider>().size = new Vector3(PlinthRadius * 1.6f, PlinthHeight, PlinthRadius * 1.6f);
        var band = new Material($"Plinth {name} Band") { color = color, unlit = true };
        // The band is 0.03 wider than the plinth so that it shows around the side, and covers the
        // heights from 0.62 to 0.74, just under the rim.
        MeshObjects.Create($"Plinth {name} Band", Mesh.CreateCylinder(PlinthRadius + 0.03f, 0.12f, 64), band, at + new Vector3(0f, PlinthHeight - 0.12f, 0f)).transform.SetParent(stage, true);
        // A thin disc from 0.80 to 0.82, slightly smaller than the plinth so that a darker rim
        // stays visible.
        MeshObjects.Create($"Plinth {name} Top", Mesh.CreateCylinder(PlinthRadius - 0.1f, 0.02f, 64), new Color(0.30f, 0.32f, 0.42f), at + new Vector3(0f, PlinthHeight + 0.01f, 0f)).transform.SetParent(stage, true);

        var spot = new GameObject($"{name} Position").transform;
        spot.SetParent(stage, false);
        // World pose, set after parenting. The height is the upper face of the top disc, 0.82 with
        // the present plinth, so a change to that disc's thickness has to be repeated here.
        spot.SetPositionAndRotation(at + new Vector3(0f, PlinthHeight + 0.02f, 0f), Quaternion.Euler(0f, yaw, 0f));
        return spot;
    }

    private static void Lights(Transform stage, Vector3 origin)
    {
        // One light in front of and above the plinths, and one above and 1.5 behind each plinth,
        // tinted differently for the two sides. Positions are offsets from the stage's origin.
        foreach (var (name, at, color, intensity, range) in new[]
                 {
                     ("Podium Key Light", new Vector3(0f, 6f, -6f), new Color(1f, 0.95f, 0.88f), 2.2f, 18f),
                     ("Podium Light P1", new Vector3(-PlinthX, 5f, 1.5f), new Color(1f, 0.78f, 0.45f), 1.8f, 10f),
                     ("Podium Light P2", new Vector3(PlinthX, 5f, 1.5f), new Color(1f, 0.55f, 0.72f), 1.8f, 10f),
                 })
        {
            var light = new GameObject(name).AddComponent<Light>();
            light.type = LightType.Point;
            light.color = color;
            light.intensity = intensity;
            light.range = range;
            light.transform.SetParent(stage, false);
            light.transform.position = origin + at;
        }
    }

    private static Camera PodiumCamera(Transform results, Vector3 origin)
    {
        // Tagged as the main camera, but under the inactive results object, so it does not render
        // during the run.
        var go = new GameObject("Podium Camera") { tag = Tags.MainCamera };
        go.transform.SetParent(results, false);
        var camera = go.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.05f, 0.06f, 0.11f);
        camera.fieldOfView = 50f;
        camera.nearClipPlane = 0.3f;
        // The wall's middle is 27 m from the camera, well inside this range, while a level that
        // lies Depth above the stage is far beyond it.
        camera.farClipPlane = 60f;
        // Over any run camera still about.
        camera.depth = 5f;
        go.transform.position = origin + new Vector3(0f, 3.6f, -14f);
        // Aims from the position just set, so it has to come second. The view drops 1.5 m over 14
        // m, a tilt of about 6 degrees.
        go.transform.LookAt(origin + new Vector3(0f, 2.1f, 0f));
        return camera;
    }

    // The board in front of the plinths: banner, names and scores over the cars, coins on the plinths' faces.
    private static void WorldBoard(Transform results, Vector3 origin, Camera camera, SessionUiStyle style, MultiplayerResultsManager manager)
    {
        var go = new GameObject("Podium World Canvas", typeof(RectTransform)) { layer = Layers.UI };
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = camera;
        var rt = canvas.rectTransform;
        rt.SetParent(results, false);
        // At 100 units per metre this is a board of 10 by 5.4 m.
        rt.sizeDelta = new Vector2(1000f, 540f);
        rt.localScale = Vector3.One / UnitsPerMetre;
        // Half the board's height above the floor, so its lower edge rests on the floor. The
        // plinths' bands reach to -2.43, which leaves the board about 0.3 m in front of them.
        rt.position = origin + new Vector3(0f, 2.7f, -2.75f);
        manager.worldCanvas = results.gameObject;

        // Over the cars (which stand further back) the columns sit closer in; on the plinths' faces, further out.
        const float scoreX = 222f, coinX = 285f;
        // The banner starts with no width at all and is opened by changing its size.
        var banner = SessionUiStyle.Centre(rt, "Winner Banner", new Vector2(0f, 224f), new Vector2(0f, 80f));
        manager.winnerPanel = SessionUiStyle.Image(banner, style.pill, SessionUiStyle.Gold);
        // The text has its own fixed width, so it is not squeezed while the banner around it is
        // still narrow.
        var bannerText = SessionUiStyle.Label(SessionUiStyle.Centre(banner, "Winner Text", Vector2.Zero, new Vector2(330f, 80f)), "", 48, new Color(0.42f, 0.22f, 0f), shadow: 0f);
        SessionUiText.Bind(bannerText, "podium_winner").FitOneLine(48);
        var reveal = banner.gameObject.AddComponent<MatchPodiumBannerReveal>();
        reveal.banner = banner;
        reveal.label = bannerText;
        // The reveal measures the banner against this width: the word is invisible up to 60% of
        // it, half opaque at 80% and solid at 100%. It must match the width the banner finally
        // reaches.
        reveal.fullWidth = MultiplayerResultsManager.BannerWidth;

        // Seen from the camera, 14 m from the cars and 11.25 m from the board, a car at 2.9 m
        // appears on the board at about 2.33 m, close to the 222 units used here.
        NameChip(rt, style, "P1 Name", new Vector2(-scoreX, 140f), P1Color, "podium_you");
        NameChip(rt, style, "P2 Name", new Vector2(scoreX, 140f), P2Color, "podium_opponent");
        manager.scoresP1 = [SessionUiStyle.Label(SessionUiStyle.Centre(rt, "P1 Score", new Vector2(-scoreX, 62f), new Vector2(420f, 110f)), "0", 104, Color.white, shadow: 6f)];
        manager.scoresP2 = [SessionUiStyle.Label(SessionUiStyle.Centre(rt, "P2 Score", new Vector2(scoreX, 62f), new Vector2(420f, 110f)), "0", 104, Color.white, shadow: 6f)];
        SessionUiStyle.Label(SessionUiStyle.Centre(rt, "Versus", new Vector2(0f, 70f), new Vector2(120f, 80f)), "VS", 54, SessionUiStyle.Muted, shadow: 3f);

        // The plinths' front faces are only 0.35 m behind the board, so their centres appear at
        // about 2.81 m, close to 285 units. The height of -226 is 0.44 m above the floor, near the
        // middle of the 0.8 m face.
        var (coinsP1, iconP1) = CoinPill(rt, style, "P1 Coins", new Vector2(-coinX, -226f));
        var (coinsP2, iconP2) = CoinPill(rt, style, "P2 Coins", new Vector2(coinX, -226f));
        manager.coinsP1 = [coinsP1];
        manager.coinsP2 = [coinsP2];
        manager.coinsIcons = [iconP1, iconP2];
    }

    private static void NameChip(RectTransform parent, SessionUiStyle style, string name, Vector2 at, Color color, string key)
    {
        var chip = style.Ribbon(parent, name, at, new Vector2(300f, 60f), color);
        var label = SessionUiStyle.Label(SessionUiStyle.Fill(chip, name + " Text"), "", 36, Color.white, shadow: 3f);
        SessionUiText.Bind(label, key).FitOneLine(36);
    }

    /// <summary>
    /// The coin covers -139 to -73 from the pill's centre and the amount -66 to 134, so a longer
    /// number does not start under the coin. Both are returned for the manager to hold.
    /// </summary>
    private static (Text amount, Image icon) CoinPill(RectTransform parent, SessionUiStyle style, string name, Vector2 at)
    {
        var pill = SessionUiStyle.Centre(parent, name, at, new Vector2(300f, 84f));
        SessionUiStyle.Image(pill, style.pill, SessionUiStyle.Track);
        var icon = CoinIcon(pill, style, name + " Icon", new Vector2(-106f, 0f), 66f);
        var amount = SessionUiStyle.Label(SessionUiStyle.Group(pill, name + " Amount", Vector2.Zero, Vector2.One, new Vector2(34f, 0f), new Vector2(-100f, 0f)), "0", 52, Coin, TextAnchor.MiddleCenter, shadow: 4f);
        return (amount, icon);
    }

    /// <summary>
    /// Returns the outer disc, which is the parent of the face and the mark, so moving or scaling
    /// it carries the whole coin. The face and mark scale with the size: 66 gives a face of 52.8
    /// and a font size of 36.
    /// </summary>
    private static Image CoinIcon(RectTransform parent, SessionUiStyle style, string name, Vector2 at, float size)
    {
        var coin = SessionUiStyle.Centre(parent, name, at, new Vector2(size, size));
        var edge = SessionUiStyle.Image(coin, style.disc, CoinEdge);
        SessionUiStyle.Image(SessionUiStyle.Centre(coin, name + " Face", Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f)), style.disc, Coin);
        SessionUiStyle.Label(SessionUiStyle.Fill(coin, name + " Mark"), "$", (int)(size * 0.55f), new Color(0.7f, 0.42f, 0.04f), shadow: 0f);
        return edge;
    }

    // Title, the coin balance (shown on a win), and the skip and continue buttons (space or return on the keyboard).
    private static void ScreenBoard(Transform results, SessionUiStyle style, MultiplayerResultsManager manager)
    {
        var go = new GameObject("Podium Screen Canvas", typeof(RectTransform)) { layer = Layers.UI };
        go.transform.SetParent(results, false);
        var canvas = go.AddComponent<Canvas>();
        // Under the run's canvas, so its fader covers the podium while the screen comes back from black.
        canvas.sortingOrder = 5;
        // Positions and sizes on this canvas are in units of a 1920 by 1080 screen.
        go.AddComponent<CanvasScaler>().referenceResolution = new Vector2(1920f, 1080f);
        var root = canvas.rectTransform;

        var ribbon = style.Ribbon(root, "Podium Title", Vector2.Zero, new Vector2(560f, 88f), SessionUiStyle.Accent);
        // Ribbon returns an inner part, so its parent is what has to be moved. Anchoring that to
        // the top centre makes the -70 below a distance from the screen's upper edge.
        var ribbonRoot = (RectTransform)ribbon.parent!;
        ribbonRoot.anchorMin = ribbonRoot.anchorMax = new Vector2(0.5f, 1f);
        ribbonRoot.anchoredPosition = new Vector2(0f, -70f);
        var title = SessionUiStyle.Label(SessionUiStyle.Fill(ribbon, "Podium Title Text"), "", 46, Color.white);
        SessionUiText.Bind(title, "podium_title").FitOneLine(46);

        var panel = SessionUiStyle.Group(root, "Coins Panel", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-230f, -70f), new Vector2(380f, 100f));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // Invisible at first, and closed to clicks so that the unseen panel cannot swallow them.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
        manager.coinsPanel = group;
        SessionUiStyle.Image(panel, style.pill, SessionUiStyle.Panel);
        var balanceIcon = CoinIcon(panel, style, "Balance Coin", new Vector2(-140f, 0f), 72f);
        manager.myUICoins = SessionUiStyle.Label(SessionUiStyle.Group(panel, "My Coins", Vector2.Zero, Vector2.One, new Vector2(40f, 0f), new Vector2(-110f, 0f)), "0", 56, Coin, TextAnchor.MiddleCenter, shadow: 4f);
        // Appends to the two icons WorldBoard stored, giving the order player, opponent, balance.
        // A later assignment in WorldBoard would drop the third.
        manager.coinsIcons = [.. manager.coinsIcons, balanceIcon];

        // Built at the centre and then moved to the lower right corner, where its right edge ends
        // 50 units from the screen's.
        var skip = style.Button(root, "Skip Button", Vector2.Zero, new Vector2(260f, 100f), SessionUiStyle.Muted, "", manager.BUTTON_SkipAnimation, out var skipLabel, 40);
        Corner((RectTransform)skip.transform, new Vector2(1f, 0f), new Vector2(-180f, 110f));
        SessionUiText.Bind(skipLabel, "podium_skip").FitOneLine(40);
        Keys(skip.gameObject);
        manager.skipButton = skip;

        var next = style.Button(root, "Continue Button", Vector2.Zero, new Vector2(560f, 124f), SessionUiStyle.Go, "", manager.BUTTON_Continue, out var nextLabel, 48);
        // Clear of the banner advert along the bottom.
        Corner((RectTransform)next.transform, new Vector2(0.5f, 0f), new Vector2(0f, 230f));
        SessionUiText.Bind(nextLabel, "podium_continue").FitOneLine(48);
        Keys(next.gameObject);
        // Starts inactive. Skip and continue listen for the same keys, so having both active would
        // let one press reach both.
        next.gameObject.SetActive(false);
        manager.continueButton = next;
    }

    /// <summary>
    /// Pins both anchors to a single point of the parent, so the position is an offset from there
    /// and the element keeps its own size. On the right side x must be negative to stay on screen.
    /// </summary>
    private static void Corner(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
    }

    private static void Keys(GameObject button)
    {
        var keys = button.AddComponent<ButtonKeyBinding>();
        keys.keys.Add("space");
        keys.keys.Add("return");
    }

    /// <summary>
    /// The sources live under the results object, so they cannot sound before it is activated. The
    /// counting sound loops and has to be stopped by whoever starts it; the other two play once.
    /// </summary>
    private static void Sounds(Transform results, MultiplayerResultsManager manager)
    {
        manager.scoreLoopSound = Source(results, "Score Loop Sound", "Score Count", loop: true);
        manager.winSound = Source(results, "Win Sound", "Win", loop: false);
        manager.loseSound = Source(results, "Lose Sound", "Lose", loop: false);
    }

    private static AudioSource Source(Transform parent, string name, string clip, bool loop)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var source = go.AddComponent<AudioSource>();
        // Without this the sources would all start together the moment the results object is
        // activated.
        source.playOnAwake = false;
        source.loop = loop;
        source.clip = SoundBank.Get(clip);
        return source;
    }
}
