/*
 * Builds the main menu scene in code: Build starts the services, makes the 3D garage, lays a
 * canvas over it and last adds the car spawner. The layout helpers create the widgets and store
 * those the menu must update in the fields of one MainMenuUI, whose object stays inactive until
 * the wiring is done. Clicks go to the menu, the car selection or the lobby; the mode buttons go
 * through ChooseMode and SetMode, and Go through StartPlay, which picks a level and has the menu
 * load it. The class holds only constants and read-only values, so the current mode is read from
 * GameManager.GameMode and the rest lives in the objects it builds.
 */
using ZelvonDrift.Content.Levels;
using ZelvonDrift.Platform;
using ZelvonDrift.Progression;
using ZelvonDrift.Services;
using ZelvonDrift.Session;
using ZelvonDrift.Visuals;
using S = ZelvonDrift.Content.SessionUiStyle;

namespace ZelvonDrift.Content.Menu;

/// <summary>
/// The main menu: a lit turntable garage with the car on display, and the menu canvas over it — balance and
/// powerups at the top, the garage panel and mode choice on the right, the browse arrows beside the car and the
/// level list along the bottom.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "Main Menu";

    /// <summary>
    /// Shared by the spawn point and the upgrade sparkles, so moving it moves both. The height
    /// leaves the car a short drop: the floor's collider ends at y = 0.
    /// </summary>
    public static readonly Vector3 CarSpot = new(0f, 0.35f, 0f);

    /// <summary>The gentle beat of the balance and powerup icons.</summary>
    public static readonly ZelvonTools.MinMaxFloat MenuPulse = new(0.92f, 1.08f);

    public const string OptionsButtonName = "Options Button";
    public const string RecordModeButtonName = "Mode Record Ghosts";
    /// <summary>
    /// Also a lookup key: MenuAutopilot finds the ghost button in the scene by this name. It finds
    /// "Mode Single Player", "Next Car" and "Previous Car" by literal names, so renaming those
    /// buttons here means changing them there too.
    /// </summary>
    public const string GhostModeButtonName = "Mode Ghost Match";

    /// <summary>
    /// The autopilot comes last, once the buttons it taps exist. Adding it also counts one menu
    /// visit, and LobbyVisits is matched against that count, so call this once per visit.
    /// </summary>
    public static void Build(Scene scene, MenuOptions options)
    {
        Build(scene);
        if (options.Autopilot) MenuAutopilot.Add(options.LobbyVisits);
    }

    public static void Build(Scene scene)
    {
        // Comes first because the code below already reads shared state while it builds:
        // GaragePanel looks at GameManager.GameMode and BuildSettings.Current.
        PreloadScene.StartServices();
        BuildGarage();

        var style = new S();
        var canvasGo = new GameObject("Menu Canvas", typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        canvasGo.AddComponent<CanvasScaler>();
        canvasGo.AddComponent<NavigationScope>(); // arrows, d-pad and Enter work the menu
        var root = canvas.rectTransform;

        // The menu wakes before the spawner, so the first spawn refreshes its panel.
        var menuGo = new GameObject("Main Menu UI");
        // Inactive while it is wired, so that the menu's wake-up code runs at the SetActive(true)
        // below and finds its labels, buttons and effect in place. A new field the menu needs on
        // waking has to be filled before that call.
        menuGo.SetActive(false);
        var menu = menuGo.AddComponent<MainMenuUI>();
        menu.unlitWhite = new Material("Garage Flash") { color = Color.white, unlit = true };
        menu.instaURL = BuildSettings.Current.socialProfileUrl;
        var selection = menuGo.AddComponent<CarSelectionManager>();

        TopBar(root, style, menu);
        // Built early so the mode buttons can open it; drawn over the whole menu.
        var lobby = LobbyPanel.Build(root);
        TimedRewardWidget.Build(root);
        GaragePanel(root, style, menu, lobby);
        Arrows(root, style, selection);
        LevelList(root, style);
        OptionsHook(root, style);
        // Siblings draw in order, later ones on top. The arrows, level list and options panel were
        // added to the root after the lobby, so it has to be moved to the end; anything added to
        // the root below this line would cover it.
        lobby.transform.SetAsLastSibling();
        menu.carUpgradeEffect = UpgradeEffect();
        menuGo.SetActive(true);

        var spawnerGo = new GameObject("Car Spawn Manager");
        // Same pattern as the menu: the spawn point and wheel setting are in place before the
        // spawner wakes. Activating it before the menu would let the first spawn happen with no
        // menu panel ready to refresh.
        spawnerGo.SetActive(false);
        var spawner = spawnerGo.AddComponent<CarSpawnManager>();
        var spawn = new GameObject("Garage Spawn Point").transform;
        spawn.SetPositionAndRotation(CarSpot, Quaternion.Euler(0f, 150f, 0f));
        spawner.spawnPoint = spawn;
        spawner.previewWheels = true;
        spawnerGo.SetActive(true);
    }

    private static void BuildGarage()
    {
        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.48f);
        var key = new GameObject("Key Light").AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(1f, 0.95f, 0.88f);
        key.intensity = 1.1f;
        key.transform.rotation = Quaternion.Euler(48f, 35f, 0f);
        // The range of 12 lets all three point lights reach the car: from CarSpot the rim lights
        // are about 5.8 units away and the fill light about 6.2.
        foreach (var (name, at, color) in new[]
                 {
                     ("Rim Light Left", new Vector3(-4f, 3.2f, 3f), new Color(0.35f, 0.55f, 1f)),
                     ("Rim Light Right", new Vector3(4f, 3.2f, 3f), new Color(1f, 0.45f, 0.75f)),
                     ("Fill Light", new Vector3(0f, 4f, -5f), new Color(1f, 0.9f, 0.8f)),
                 })
        {
            var light = new GameObject(name).AddComponent<Light>();
            light.type = LightType.Point;
            light.color = color;
            light.range = 12f;
            light.intensity = 1.4f;
            light.transform.position = at;
        }

        // Floor the car settles on, with the turntable disc and its glowing rim.
        // The floor fills most of the screen: lit per vertex, on metre cells fine enough for the rim lights' pools.
        var floorMaterial = new Material("Garage Floor") { color = new Color(0.12f, 0.13f, 0.17f), lightingMode = LightingMode.PerVertex };
        // In tiles of 16 m, so what is behind the camera is culled and the tiles away from the rim lights loop over none.
        var floor = MeshObjects.CreateTiledGrid("Garage Floor", 60f, 60f, 12f, 12f, 1f, 16, floorMaterial, Vector3.Zero, Layers.Asphalt);
        floor.tag = Tags.Floor;
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.size = new Vector3(60f, 1f, 60f);
        // The box is 1 unit thick and centred half a unit down, so its top lies at y = 0, level
        // with the visible floor. Change the thickness and the centre together, or the car will
        // float or sink.
        floorCollider.center = new Vector3(0f, -0.5f, 0f);
        GarageTurntable.Spin(MeshObjects.Create("Turntable", Mesh.CreateCylinder(3.4f, 0.06f, 64), new Color(0.24f, 0.26f, 0.33f), new Vector3(0f, 0.03f, 0f)), 3.4f, 0.03f);
        // The ring overlaps the disc's edge (3.3 to 3.45 against a radius of 3.4) and lies at
        // 0.065, just above the disc's top at 0.06, so the two surfaces do not flicker through
        // each other.
        var rim = new Material("Turntable Rim") { color = new Color(1f, 0.62f, 0.10f), unlit = true };
        MeshObjects.Create("Turntable Rim", Mesh.CreateRing(3.3f, 3.45f, 96), rim, new Vector3(0f, 0.065f, 0f));

        // A curved wall of tall panels behind the stage, with lit strips. The panels fill the back of the picture: lit
        // per vertex, on cells of a metre or less.
        var panelMaterial = new Material("Backdrop") { color = new Color(0.16f, 0.18f, 0.26f), lightingMode = LightingMode.PerVertex };
        var panelBatch = new MeshBatch();
        panelBatch.Box(Vector3.Zero, new Vector3(2.75f, 6f, 0.3f), Color.white, cell: 1f);
        // One mesh serves all the panels; only their transforms differ. Changing the mesh changes
        // the whole wall.
        var panelMesh = panelBatch.Build("Backdrop Panel");
        for (var i = -6; i <= 6; i++)
        {
            // Thirteen panels stand 11 degrees apart on a circle of radius 14, from -66 to 66
            // degrees. Neighbouring centres are about 2.68 apart and a panel is 2.75 wide, so the
            // wall closes without gaps; a wider step or a larger radius needs wider panels. With a
            // height of 6 and centres at y = 3, they stand on the floor.
            var a = i * 11f * Mathf.Deg2Rad;
            var at = new Vector3(MathF.Sin(a) * 14f, 3f, MathF.Cos(a) * 14f);
            var panel = MeshObjects.Create($"Backdrop {i + 6}", panelMesh, panelMaterial, at);
            panel.transform.rotation = Quaternion.Euler(0f, i * 11f, 0f);
            // The remainder of a negative odd number is -1, not 1, so testing for 0 keeps the two
            // colours alternating on both sides of the middle panel.
            var stripMat = new Material("Backdrop Strip") { color = i % 2 == 0 ? new Color(0.25f, 0.55f, 1f) : new Color(1f, 0.24f, 0.45f), unlit = true };
            // The strip moves 0.18 towards the stage along the floor direction; clearing Y first
            // keeps the height out of that push. The panel's face is 0.15 from its centre and the
            // strip is 0.05 deep, so its back sits 0.005 in front of the face instead of inside
            // it.
            var strip = MeshObjects.Create($"Backdrop Strip {i + 6}", Mesh.CreateBox(new Vector3(2.4f, 0.08f, 0.05f)), stripMat, at + new Vector3(0f, 1.6f, 0f) - Vector3.Normalize(at with { Y = 0f }) * 0.18f);
            strip.transform.rotation = panel.transform.rotation;
        }

        var cameraGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var camera = cameraGo.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.06f, 0.07f, 0.12f);
        camera.fieldOfView = 42f;
        cameraGo.AddComponent<GarageOrbit>();
    }

    /// <summary>
    /// Builds the burst the menu plays after an upgrade. The object is inactive while it is set up,
    /// and playOnAwake is off, so activating it at the end shows nothing until someone plays it.
    /// One play emits for 0.5 s at 160 a second, about 80 sparks, and stops because loop is off.
    /// </summary>
    private static ParticleSystem UpgradeEffect()
    {
        var go = new GameObject("Upgrade Sparkles");
        go.SetActive(false);
        go.transform.position = CarSpot + new Vector3(0f, 0.4f, 0f);
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.playOnAwake = false;
        sparks.loop = false;
        sparks.duration = 0.5f;
        sparks.startColor = new Color(1f, 0.83f, 0.24f);
        sparks.startColor2 = Color.white;
        sparks.startSpeed = new(3f, 6f);
        sparks.startSize = new(0.08f, 0.18f);
        sparks.startLifetime = new(0.5f, 1f);
        sparks.gravityModifier = 0.6f;
        sparks.shapeRadius = 1.5f;
        sparks.shapeAngle = 60f;
        sparks.emission.rateOverTime = 160f;
        sparks.material = new Material("Sparkle") { color = Color.white, unlit = true, additive = true };
        go.SetActive(true);
        return sparks;
    }

    private static void TopBar(RectTransform root, S style, MainMenuUI menu)
    {
        // A group of zero size in the top-left corner: all anchors inside it fall on the same
        // point, so the ribbons' offsets are measured from the screen corner. Coins spans x 60 to
        // 400 and Powerups 440 to 740, which leaves a gap of 40.
        var top = S.Group(root, "Top Bar", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);

        var coins = style.Ribbon(top, "Coins", new Vector2(230f, -70f), new Vector2(340f, 84f), S.Panel);
        var coinIcon = S.Group(coins, "Coin Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(70f, 70f));
        S.Image(coinIcon, style.disc, S.Gold);
        coinIcon.gameObject.AddComponent<ScaleAnimationLoop>().scaleLimits = MenuPulse;
        S.Label(S.Centre(coinIcon, "Coin Mark", Vector2.Zero, new Vector2(60f, 60f)), "$", 40, new Color(0.55f, 0.36f, 0.02f), shadow: 0f);
        // The anchors stretch over the ribbon, so the last vector is added to its size instead of
        // setting it: the text is 90 narrower than the ribbon and shifted 30 to the right, which
        // keeps it clear of the icon.
        var coinsLabel = S.Group(coins, "Coins Text", Vector2.Zero, Vector2.One, new Vector2(30f, 0f), new Vector2(-90f, 0f));
        menu.coinsText = S.Label(coinsLabel, "0", 46, Color.white, TextAnchor.MiddleRight);

        var powerups = style.Ribbon(top, "Powerups", new Vector2(590f, -70f), new Vector2(300f, 84f), S.Panel);
        var icon = S.Group(powerups, "Powerup Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(38f, 0f), new Vector2(70f, 70f));
        S.Image(icon, style.disc, S.Blue);
        icon.gameObject.AddComponent<ScaleAnimationLoop>().scaleLimits = MenuPulse;
        S.Label(S.Centre(icon, "Bolt", Vector2.Zero, new Vector2(60f, 60f)), "★", 40, Color.white, shadow: 0f);
        menu.abilityIconTop = icon.gameObject;
        var count = S.Group(powerups, "Powerups Text", Vector2.Zero, Vector2.One, new Vector2(-10f, 0f), new Vector2(-140f, 0f));
        menu.abilitiesText = S.Label(count, "0", 46, Color.white, TextAnchor.MiddleCenter);
        // "+" watches a rewarded advertisement for one more powerup; the icon beside it is what flies up.
        style.Button(powerups, "Add Powerup", new Vector2(112f, 0f), new Vector2(64f, 64f), S.Go, "+", () => WatchForPowerup(menu), out _, 44);
        // The same object as abilityIconTop, so whatever the menu does to one of these fields
        // shows on the other.
        menu.abilityIconButton = icon.gameObject;

        var best = S.Group(root, "Best", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(520f, 40f));
        // The label starts empty because its text comes from the key bound by Loc. Captions are
        // made this way; values such as prices and balances start as a plain placeholder that the
        // menu overwrites.
        Loc(S.Label(best, "", 26, S.Soft), "menu_best_score", 26);
        var bestValue = S.Group(root, "Best Value", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -98f), new Vector2(520f, 50f));
        menu.highscore = S.Label(bestValue, "0", 44, S.Gold);
    }

    /// <summary>
    /// Grants a powerup only when the advertisement reports a reward. Without a live ad service it
    /// logs a warning and grants nothing.
    /// </summary>
    private static void WatchForPowerup(MainMenuUI menu)
    {
        if (!Object.IsAlive(MaxAdsManager.instance))
        {
            Debug.LogWarning("No ad service in this scene: no powerup for a video");
            return;
        }
        MaxAdsManager.instance.ShowRewardedAds(rewarded =>
        {
            // The answer arrives in a callback, and by then the player may have left the menu, so
            // the menu is checked again here and not only when the button was pressed.
            if (rewarded && Object.IsAlive(menu)) menu.AddAbility();
        }, "menu_powerup");
    }

    /// <summary>
    /// Buy, upgrade, fully upgraded and follow share one slot at (0, 60) on the card. Their objects
    /// are handed to the menu, which can then switch between them; this method does no switching
    /// itself. The menu is still inactive here, so calls made on it must not count on its wake-up
    /// having run.
    /// </summary>
    private static void GaragePanel(RectTransform root, S style, MainMenuUI menu, LobbyPanel lobby)
    {
        var right = S.Group(root, "Garage", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-330f, 90f), new Vector2(560f, 640f));
        var card = style.Card(right, "Garage Card", Vector2.Zero, new Vector2(560f, 640f)).rectTransform;

        var title = card.gameObject.AddComponent<GarageCarName>();
        title.nameText = S.Label(S.Group(card, "Car Name", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(500f, 60f)), "GARAGE", 44, Color.white);
        title.positionText = S.Label(S.Group(card, "Car Position", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-58f, -30f), new Vector2(90f, 30f)), "", 22, S.Soft, shadow: 0f);
        var multiplier = style.Ribbon(card, "Multiplier", new Vector2(0f, 200f), new Vector2(260f, 70f), S.Hot);
        Loc(S.Label(S.Group(multiplier, "Multiplier Caption", Vector2.Zero, Vector2.One, new Vector2(-60f, 0f), new Vector2(-140f, 0f)), "", 24, S.Soft), "menu_score", 24);
        menu.carMultiplierText = S.Label(S.Group(multiplier, "Multiplier Value", Vector2.Zero, Vector2.One, new Vector2(55f, 0f), new Vector2(-120f, 0f)), "X1", 40, Color.white);

        // Buy: price on the button; its face turns red or green with the balance.
        var buy = style.Button(card, "Buy Car", new Vector2(0f, 60f), new Vector2(440f, 120f), new Color(0f, 0.8f, 0f, 1f), "", menu.BUTTON_BuyCar, out _);
        Loc(S.Label(S.Group(RectOf(buy), "Buy Caption", Vector2.Zero, Vector2.One, new Vector2(0f, 24f), Vector2.Zero), "", 30, S.Soft, shadow: 2f), "menu_buy", 30);
        menu.carPriceText = S.Label(S.Group(RectOf(buy), "Buy Price", Vector2.Zero, Vector2.One, new Vector2(0f, -16f), Vector2.Zero), "0", 48, Color.white);
        menu.carBuyButton = buy.gameObject;

        var upgrade = style.Button(card, "Upgrade Car", new Vector2(0f, 60f), new Vector2(440f, 120f), S.Blue, "", menu.BUTTON_UpgradeCar, out _);
        // The level disc takes x 15 to 125 of the 440-wide button. The caption and price beside it
        // are 140 narrower than the button and shifted 60 right, so they run from 130 to 430 and
        // miss the disc.
        var level = S.Group(RectOf(upgrade), "Upgrade Level", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(70f, 0f), new Vector2(110f, -24f));
        S.Image(level, style.disc, new Color(1f, 1f, 1f, 0.22f));
        menu.upgradeLevelText = S.Label(level, "1", 46, Color.white);
        Loc(S.Label(S.Group(RectOf(upgrade), "Upgrade Caption", Vector2.Zero, Vector2.One, new Vector2(60f, 24f), new Vector2(-140f, 0f)), "", 30, S.Soft, shadow: 2f), "menu_upgrade", 30);
        menu.upgradePriceText = S.Label(S.Group(RectOf(upgrade), "Upgrade Price", Vector2.Zero, Vector2.One, new Vector2(60f, -16f), new Vector2(-140f, 0f)), "0", 48, Color.white);
        menu.carUpgradeButton = upgrade.gameObject;

        var max = style.Ribbon(card, "Max Upgrades", new Vector2(0f, 60f), new Vector2(440f, 110f), S.Gold);
        Loc(S.Label(max, "", 40, new Color(0.35f, 0.22f, 0.02f), shadow: 0f), "menu_fully_upgraded", 40);
        // Stores the parent of the returned rect so that hiding it takes the ribbon's background
        // along. This relies on Ribbon returning an inner rect: if it returned its outermost one,
        // the parent would be the garage card and the whole card would be hidden.
        menu.carMaxUpgradesButton = max.parent is RectTransform maxRoot ? maxRoot.gameObject : max.gameObject;

        var follow = style.Button(card, "Follow To Unlock", new Vector2(0f, 60f), new Vector2(440f, 120f), new Color(0.78f, 0.25f, 0.85f), "", menu.BUTTON_UnlockCarFollowInsta, out var followLabel, 36);
        Loc(followLabel, "menu_follow_unlock", 36);
        menu.carFollowButton = follow.gameObject;

        // Mode choice: single player, or a ghost match through its lobby.
        Loc(S.Label(S.Group(card, "Mode Title", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -48f), new Vector2(480f, 40f)), "", 26, S.Soft), "menu_mode", 26);
        // The click handlers capture this list before it is filled. They read it only when
        // clicked, so they also see buttons added further down, and a new mode needs just its own
        // entry to join the highlighting.
        var modes = new List<(GameMode mode, Button button)>();
        var single = style.Button(card, "Mode Single Player", new Vector2(-112f, -110f), new Vector2(216f, 80f), S.Accent, "", () => ChooseMode(menu, GameMode.SinglePlayer, modes, lobby), out var soloLabel, 32);
        var ghosts = style.Button(card, GhostModeButtonName, new Vector2(112f, -110f), new Vector2(216f, 80f), S.Blue, "", () => ChooseMode(menu, GameMode.Ghosts, modes, lobby), out var ghostsLabel, 32);
        Loc(soloLabel, "menu_solo", 32);
        Loc(ghostsLabel, "menu_ghosts", 32);
        modes.Add((GameMode.SinglePlayer, single));
        modes.Add((GameMode.Ghosts, ghosts));
        // Testers record ghosts with their own drives; players never see this mode.
        if (BuildSettings.Current.debugTools)
            modes.Add((GameMode.RecordGhosts, style.Button(card, RecordModeButtonName, new Vector2(190f, -48f), new Vector2(120f, 44f), S.Hot, "REC", () => ChooseMode(menu, GameMode.RecordGhosts, modes, lobby), out _, 22)));
        // The mode chosen before (or on the command line) stays while this menu offers it; a ghost match is chosen
        // in its lobby each time, so it never carries over. Otherwise single player.
        var current = modes.Exists(m => m.mode == GameManager.GameMode && m.mode != GameMode.Ghosts) ? GameManager.GameMode : GameMode.SinglePlayer;
        // Passes the choice to the menu even when it is unchanged, so the mode in force and the
        // highlighted button start out the same.
        menu.BUTTON_SetGameMode((int)current);
        foreach (var (mode, button) in modes) Highlight(button, mode == current);

        var go = style.Button(card, "Go", new Vector2(0f, -232f), new Vector2(440f, 130f), S.Go, "", StartPlay, out var goLabel, 64);
        Loc(goLabel, "menu_go", 64);
        menu.goButton = go;

        // Built hidden and handed to the menu. Its dim image takes raycasts, so clicks do not
        // reach what is drawn beneath it, and MenuAutopilot taps nothing while it is showing.
        var loading = S.Fill(root, "Follow Loading");
        S.Image(loading, null, S.Dim, raycast: true);
        var box = style.Card(loading, "Follow Loading Card", Vector2.Zero, new Vector2(620f, 220f)).rectTransform;
        Loc(S.Label(box, "", 44, Color.white), "menu_opening_profile", 44);
        loading.gameObject.SetActive(false);
        menu.followLoadingPanel = loading.gameObject;
    }

    /// <summary>
    /// Applies the mode at once and, for a ghost match, also opens the lobby with a callback that
    /// undoes the choice. From RecordGhosts, choosing Ghosts and then closing the lobby returns to
    /// RecordGhosts.
    /// </summary>
    private static void ChooseMode(MainMenuUI menu, GameMode mode, List<(GameMode mode, Button button)> modes, LobbyPanel lobby)
    {
        // Must be read before SetMode, which changes the mode; afterwards it would no longer tell
        // what to go back to.
        var before = GameManager.GameMode;
        SetMode(menu, mode, modes);
        if (mode != GameMode.Ghosts) return;
        // A ghost match starts only from the lobby (it takes the fee); closed without a match, the mode goes back,
        // so Go or a level card never plays an unpaid ghost match.
        var back = before == GameMode.Ghosts ? GameMode.SinglePlayer : before;
        lobby.Open(() =>
        {
            if (Object.IsAlive(menu)) SetMode(menu, back, modes);
        });
    }

    /// <summary>
    /// Changes the mode and the highlight together, so the buttons cannot show another mode than
    /// the one set. Use this instead of calling BUTTON_SetGameMode alone.
    /// </summary>
    private static void SetMode(MainMenuUI menu, GameMode mode, List<(GameMode mode, Button button)> modes)
    {
        menu.BUTTON_SetGameMode((int)mode);
        foreach (var (m, button) in modes) Highlight(button, m == mode);
    }

    /// <summary>
    /// The chosen button is full size and the others shrink to 92 percent, so the 216 by 80 button
    /// appears as about 199 by 74. Only the scale changes; each button keeps its own colour.
    /// </summary>
    private static void Highlight(Button button, bool on) => button.transform.localScale = on ? Vector3.One : new Vector3(0.92f, 0.92f, 1f);

    // Go plays the newest owned level that this build has.
    private static void StartPlay()
    {
        // Looked up at click time, since this handler is given no menu. Without one the press does
        // nothing.
        var menu = MainMenuUI.Instance;
        if (menu is null) return;
        var owned = SaveDataManager.SaveData.ownedLevels;
        LevelData? pick = null;
        // Keeps the last level that passes, so "newest" means latest in the list and nothing is
        // compared. With levels A (owned), B (not owned) and C (owned, but no scene), A is played.
        // A missing list counts as empty.
        foreach (var level in LevelsHolder.Instance.levels ?? [])
        {
            if (level is null || !owned.Contains(level.dataIndex) || SceneManager.GetDefinition(level.buildIndex) is null) continue;
            pick = level;
        }
        // Reached when no level is owned, or none of the owned ones has a scene here. The player
        // stays in the menu.
        if (pick is null)
        {
            Debug.LogError("Main menu: no owned level has a scene in this build; nothing to start");
            return;
        }
        menu.LoadGameScene(pick.buildIndex);
    }

    private static void Arrows(RectTransform root, S style, CarSelectionManager selection)
    {
        // The arrows stand at -820 and 180, centred on x = -320, because the garage panel takes
        // the right side of the screen.
        style.Button(root, "Previous Car", new Vector2(-820f, 80f), new Vector2(110f, 110f), S.Panel, "<", selection.BUTTON_PrevCar, out _, 64);
        style.Button(root, "Next Car", new Vector2(180f, 80f), new Vector2(110f, 110f), S.Panel, ">", selection.BUTTON_NextCar, out _, 64);
    }

    private static void LevelList(RectTransform root, S style)
    {
        // A strip that scrolls sideways once the catalogue has more levels than fit.
        var strip = S.Group(root, "Levels", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-330f, 250f), new Vector2(1140f, 220f));
        // Fully transparent, yet it takes raycasts, so a drag that starts between two cards still
        // scrolls the strip.
        S.Image(strip, null, new Color(0f, 0f, 0f, 0f), raycast: true);
        strip.gameObject.AddComponent<RectMask2D>();
        var content = S.Group(strip, "Levels Content", new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        // Anchored and pivoted at the left edge, so the content grows to the right as cards are
        // added and the first card stays in place.
        content.pivot = new Vector2(0f, 0.5f);
        var layout = content.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24f;
        layout.padding = new RectOffset(4, 4, 10, 10);
        layout.childAlignment = TextAnchor.MiddleLeft;
        // The layout sizes the cards from their LayoutElement, and with forced expansion off they
        // keep 340 by 200. Three cards take 1076 with spacing and padding and fit the 1140-wide
        // strip; four take 1440, so the strip scrolls.
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = false;
        // Makes the content as wide as its cards together. Without it the width would stay at zero
        // and the scroll view would have no range to move in.
        content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = strip.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = strip;
        scroll.horizontal = true;
        scroll.vertical = false;

        var template = LevelCard(root, style);
        // The template hangs on the root, not in the strip's content, and is inactive, so it is
        // neither drawn nor given a place in the row.
        template.gameObject.SetActive(false);
        var managerGo = new GameObject("Levels Manager");
        var manager = managerGo.AddComponent<LevelsManager>();
        // Unlike the menu and the spawner, this manager is added to an active object and gets its
        // fields afterwards, so code that needs them has to run later than its wake-up.
        manager.levelUITemplate = template;
        manager.levelsParent = content;
    }

    /// <summary>
    /// Builds the card that the level manager uses as its template. The thumbnail, the lock shade
    /// and the "coming soon" cover share one rectangle and are added in that order, so each covers
    /// the one before it.
    /// </summary>
    private static LevelButtonAttributes LevelCard(RectTransform root, S style)
    {
        var card = S.Centre(root, "Level Card Template", Vector2.Zero, new Vector2(340f, 200f));
        S.Image(card, style.rounded, S.PanelEdge);
        // 8 smaller than the card in both directions, so 4 units of the card's edge colour show
        // all round as a border.
        var body = S.Group(card, "Level Card Body", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8f, -8f));
        var face = S.Image(body, style.rounded, S.Panel, raycast: true);
        var button = card.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var size = card.gameObject.AddComponent<LayoutElement>();
        size.preferredWidth = 340f;
        size.preferredHeight = 200f;
        var attributes = card.gameObject.AddComponent<LevelButtonAttributes>();
        attributes.button = button;

        var picture = S.Group(card, "Thumbnail", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(312f, 130f));
        attributes.thumbnail = S.Image(picture, null, Color.white);
        attributes.placeholderThumbnail = MenuThumbnails.Placeholder(0);
        // Passes the method itself; no thumbnail is drawn while the template is built.
        attributes.thumbnailMaker = LevelThumbnails.ForLevel;
        attributes.levelName = S.Label(S.Group(card, "Level Name", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(320f, 46f)), "", 30, Color.white);

        var locked = S.Group(card, "Locked", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(312f, 130f));
        S.Image(locked, null, new Color(0.02f, 0.03f, 0.07f, 0.7f));
        var price = style.Ribbon(locked, "Level Price", new Vector2(0f, 0f), new Vector2(220f, 64f), S.Gold);
        attributes.priceText = S.Label(S.Group(price, "Level Price Text", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24f, 0f)), "0", 36, new Color(0.35f, 0.22f, 0.02f), shadow: 0f);
        attributes.lockedObject = locked.gameObject;

        var unavailable = S.Group(card, "Unavailable", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(312f, 130f));
        S.Image(unavailable, null, new Color(0.04f, 0.05f, 0.10f, 0.96f));
        Loc(S.Label(unavailable, "", 34, S.Soft), "menu_coming_soon", 34);
        unavailable.gameObject.SetActive(false);
        attributes.unavailableObject = unavailable.gameObject;
        return attributes;
    }

    // The options button in the corner opens the options screen over the whole menu.
    private static void OptionsHook(RectTransform root, S style)
    {
        var corner = S.Group(root, "Options Corner", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-80f, -70f), Vector2.Zero);
        // Built before its button because the button's handler is the panel's own Open method,
        // then hidden until it is needed.
        var panel = OptionsPanel.Build(root);
        panel.gameObject.SetActive(false);
        panel.gameObject.AddComponent<BannerClearOfPanel>();
        // The caption is empty because the bars are drawn on the button below, at y = -14, 2 and
        // 18: 16 apart and 8 high, so gaps and bars are equal.
        var options = style.Button(corner, OptionsButtonName, Vector2.Zero, new Vector2(96f, 96f), S.Panel, "", panel.Open, out _);
        // Three bars: the usual settings mark, drawn rather than taken from a font.
        for (var i = -1; i <= 1; i++)
            S.Image(S.Centre(RectOf(options), $"Options Bar {i + 1}", new Vector2(0f, i * 16f + 2f), new Vector2(46f, 8f)), style.pill, Color.white);
    }

    /// <summary>
    /// Valid only for objects on the canvas; a component with an ordinary transform makes the cast
    /// throw.
    /// </summary>
    private static RectTransform RectOf(Component c) => (RectTransform)c.transform;

    // A label in the player's language, kept to one line.
    private static void Loc(Text label, string key, int size) => SessionUiText.Bind(label, key).FitOneLine(size);
}
