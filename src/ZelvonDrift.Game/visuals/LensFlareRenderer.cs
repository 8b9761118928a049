namespace ZelvonDrift.Visuals;

/// <summary>
/// On the main camera: each frame finds which registered flares are in view and not hidden behind something,
/// fades them in or out, and draws one mesh per shown flare just in front of this camera, for this camera only.
/// </summary>
public class LensFlareRenderer : MonoBehaviour
{
    /// <summary>The depth in front of the camera, metres, at which screen points become world points.</summary>
    public const float DISTANCE = 1f;

    public const string STATIC_BaseMap = "_BaseMap";

    public bool DebugMode;

    public List<FlareLauncher> lightSource = new();

    /// <summary>What the flares are drawn with; made additive and unlit when left empty.</summary>
    public Material? material;

    /// <summary>Seconds of a full fade in or out.</summary>
    public float fadeoutTime = 0.3f;

    public List<FlareState> flareDatas = new();

    /// <summary>
    /// Work the flares out in a headless run as well (their tests). Otherwise nothing is drawn there and nothing in the
    /// game reads them, so they are left alone: their occlusion rays and meshes were a tenth of a headless match.
    /// </summary>
    public bool simulateHeadless;

    private Camera? _camera;
    private Vector2 _halfScreen;

    // One copy of the material per flare texture: the draw call has no per-draw overrides.
    private readonly Dictionary<Texture2D, Material> _propertyBlock = new(ReferenceEqualityComparer.Instance);

    // One mesh per registered launcher, kept and refilled in place each frame.
    private readonly List<Mesh> _totalMesh = new();
    private Vector3[] _totalVert = [];
    private Vector2[] _totalUv = [];
    private Color[] _totalColor = [];
    private int[] _totalTriangle = [];

    /// <summary>Flares drawn this frame (faded in at least a little).</summary>
    public int drawnCount { get; private set; }

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        material ??= new Material("Lens Flare") { additive = true, unlit = true, renderQueue = Material.TransparentQueue };
    }

    protected override void OnDestroy()
    {
        foreach (var m in _totalMesh) Destroy(m);
        foreach (var m in _propertyBlock.Values) Destroy(m);
    }

    public void AddLight(FlareLauncher flareLauncher)
    {
        if (flareLauncher.registeredWith is not null) return;
        flareLauncher.registeredWith = this;
        lightSource.Add(flareLauncher);
        flareDatas.Add(InitFlareData(flareLauncher));
        _totalMesh.Add(NewMesh(flareLauncher));
        // Made now, so the first frame a flare shows allocates nothing.
        if (IsAlive(flareLauncher.tex)) MaterialFor(flareLauncher.tex);
        if (DebugMode) Debug.Log("Add Light " + flareLauncher.gameObject.name + " to FlareList");
    }

    /// <summary>Takes a disabled or destroyed launcher off the list.</summary>
    public void RemoveLight(FlareLauncher flareLauncher)
    {
        var i = lightSource.IndexOf(flareLauncher);
        flareLauncher.registeredWith = null;
        if (i < 0) return;
        lightSource.RemoveAt(i);
        flareDatas.RemoveAt(i);
        Destroy(_totalMesh[i]);
        _totalMesh.RemoveAt(i);
    }

    internal Mesh MeshOf(int i) => _totalMesh[i];

    public static FlareState InitFlareData(FlareLauncher flareLauncher) => new()
    {
        sourceCoordinate = Vector3.Zero,
        flareWorldPosCenter = new Vector3[flareLauncher.asset?.spriteBlocks.Count ?? 0],
        fadeoutScale = 0f,
        fadeState = 1,
    };

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        if (Application.isBatchMode && !simulateHeadless)
        {
            drawnCount = 0;
            return;
        }
        var r = _camera.pixelRect;
        _halfScreen = new Vector2((int)r.xMin + (int)r.width / 2, (int)r.yMin + (int)r.height / 2);
        var dt = Time.deltaTime;
        for (var i = 0; i < lightSource.Count; i++)
        {
            var launcher = lightSource[i];
            if (!IsAlive(launcher) || launcher.asset is null) continue;
            var state = flareDatas[i];
            state.sourceCoordinate = SourceCoordinate(launcher);
            var visible = CheckIn(launcher, state.sourceCoordinate);
            if (visible && state.fadeoutScale < 1f) state.fadeState = 1;
            if (!visible && state.fadeoutScale > 0f) state.fadeState = 2;
            if (!visible && state.fadeoutScale <= 0f) continue;
            CalculateMeshData(launcher, ref state);
            var step = fadeoutTime > 0f ? dt / fadeoutTime : 1f;
            if (state.fadeState == 2) state.fadeoutScale -= step;
            else if (state.fadeState == 1) state.fadeoutScale += step;
            state.fadeoutScale = Mathf.Clamp01(state.fadeoutScale);
            flareDatas[i] = state;
        }
        CreateMesh();
        if (DebugMode)
        {
            Debug.Log("Lens Flare : " + lightSource.Count + " lights");
        }
    }

    /// <summary>The point the flare comes from: the light, or for the sun a point far back along its direction.</summary>
    public static Vector3 FarPoint(FlareLauncher launcher)
    {
        var p = launcher.transform.position;
        return launcher.directionalLight ? p - launcher.transform.forward * 10000f : p;
    }

    /// <summary>Where the occlusion ray aims: for the sun, far back along its direction from the world's origin.</summary>
    public static Vector3 OcclusionTarget(FlareLauncher launcher) =>
        launcher.directionalLight ? -launcher.transform.forward * 10000f : launcher.transform.position;

    private Vector3 SourceCoordinate(FlareLauncher launcher)
    {
        var s = _camera!.WorldToScreenPoint(FarPoint(launcher));
        return new Vector3(s.X, s.Y, DISTANCE);
    }

    /// <summary>Whether the launcher's flare shows: on screen, in front of the camera and with nothing in between.</summary>
    public bool CheckIn(FlareLauncher launcher, Vector3 sourceCoordinate)
    {
        if (_camera is null) return false;
        var r = _camera.pixelRect;
        if (sourceCoordinate.X < r.xMin || sourceCoordinate.Y < r.yMin || sourceCoordinate.X > r.xMax || sourceCoordinate.Y > r.yMax) return false;
        var eye = transform.position;
        // The sun is judged by its far point: its object may stand anywhere.
        if (Vector3.Dot(FarPoint(launcher) - eye, transform.forward) < 0.25f) return false;
        var target = OcclusionTarget(launcher);
        var toTarget = target - eye;
        var distance = toTarget.Length();
        if (distance <= 0f) return true;
        // Trigger volumes are invisible; only solid things hide a light.
        if (Physics.Raycast(eye, toTarget / distance, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.distance < distance && hit.point != Vector3.Zero)
            return false;
        return true;
    }

    private void CalculateMeshData(FlareLauncher launcher, ref FlareState state)
    {
        var sprites = launcher.asset!.spriteBlocks;
        if (state.flareWorldPosCenter.Length != sprites.Count) state.flareWorldPosCenter = new Vector3[sprites.Count];
        var source = new Vector2(state.sourceCoordinate.X, state.sourceCoordinate.Y);
        for (var j = 0; j < sprites.Count; j++)
        {
            var c = _halfScreen + (source - _halfScreen) * sprites[j].offset;
            state.flareWorldPosCenter[j] = new Vector3(c.X, c.Y, DISTANCE);
        }
    }

    private void CreateMesh()
    {
        drawnCount = 0;
        if (_camera is null) return;
        if (_totalMesh.Count == 0)
        {
            if (DebugMode) Debug.Log("Not enough source");
            return;
        }
        var anchor = transform.position + transform.forward * 0.1f;
        var anchorMatrix = Matrix4x4.CreateTranslation(anchor);
        var halfLength = _halfScreen.Length();
        for (var i = 0; i < lightSource.Count; i++)
        {
            var state = flareDatas[i];
            var launcher = lightSource[i];
            if (state.fadeoutScale <= 0f || !IsAlive(launcher) || launcher.asset is not { } asset || !IsAlive(launcher.tex)) continue;
            var mesh = _totalMesh[i];
            if (mesh.vertexCount != asset.spriteBlocks.Count * 4) ResizeMesh(mesh, asset.spriteBlocks.Count);
            _totalVert = mesh.vertices;
            _totalUv = mesh.uv;
            _totalColor = mesh.colors;
            _totalTriangle = mesh.triangles;

            var toSource = new Vector2(state.sourceCoordinate.X, state.sourceCoordinate.Y) - _halfScreen;
            var angle = (Vector2Extensions.SignedAngle(Vector2.UnitY, toSource) + 45f) / 180f * 3.1415927f;
            var (sin, cos) = MathF.SinCos(angle);
            var texW = launcher.tex!.width;
            var texH = launcher.tex.height;
            var k = asset.fadeWithScale ? 0.5f * state.fadeoutScale + 0.5f : 1f;
            var light = launcher.lightSource;
            for (var j = 0; j < asset.spriteBlocks.Count; j++)
            {
                var sprite = asset.spriteBlocks[j];
                var g = 4 * j;
                var w = sprite.block.width * texW * 0.5f * sprite.scale * k;
                var h = sprite.block.height * texH * 0.5f * sprite.scale * k;
                var c = state.flareWorldPosCenter[j];
                if (sprite.useRotation)
                {
                    var rr = MathF.Sqrt(w * w + h * h);
                    var s = rr * sin;
                    var q = rr * cos;
                    _totalVert[g] = Corner(c.X - s, c.Y + q, anchor);
                    _totalVert[g + 1] = Corner(c.X - q, c.Y - s, anchor);
                    _totalVert[g + 2] = Corner(c.X + q, c.Y + s, anchor);
                    _totalVert[g + 3] = Corner(c.X + s, c.Y - q, anchor);
                }
                else
                {
                    _totalVert[g] = Corner(c.X - w, c.Y + h, anchor);
                    _totalVert[g + 1] = Corner(c.X - w, c.Y - h, anchor);
                    _totalVert[g + 2] = Corner(c.X + w, c.Y + h, anchor);
                    _totalVert[g + 3] = Corner(c.X + w, c.Y - h, anchor);
                }
                var b = sprite.block;
                _totalUv[g] = new Vector2(b.x, b.y);
                _totalUv[g + 1] = new Vector2(b.x + b.width, b.y);
                _totalUv[g + 2] = new Vector2(b.x, b.y + b.height);
                _totalUv[g + 3] = new Vector2(b.x + b.width, b.y + b.height);

                var colour = sprite.useLightColor && light is not null ? light.color : Color.white;
                if (launcher.useLightIntensity && light is not null) colour *= light.intensity;
                var fromCentre = new Vector2(c.X, c.Y) - _halfScreen;
                var alpha = (1.5f - MathF.Abs(sprite.offset)) / 1.5f * (1f - MathF.Min(1f, halfLength > 0f ? fromCentre.Length() / halfLength : 1f));
                var v = new Color(colour.r, colour.g, colour.b, alpha);
                if (asset.fadeWithAlpha) v = new Color(v.r * state.fadeoutScale, v.g * state.fadeoutScale, v.b * state.fadeoutScale, v.a * state.fadeoutScale);
                v = new Color(v.r * sprite.color.r, v.g * sprite.color.g, v.b * sprite.color.b, v.a * sprite.color.a);
                v = new Color(GammaToLinear(v.r), GammaToLinear(v.g), GammaToLinear(v.b), v.a);
                _totalColor[g] = _totalColor[g + 1] = _totalColor[g + 2] = _totalColor[g + 3] = v;
            }
            mesh.MarkModified();
            mesh.RecalculateBounds();
            Graphics.DrawMesh(mesh, anchorMatrix, MaterialFor(launcher.tex), 0, _camera);
            drawnCount++;
        }
    }

    private Vector3 Corner(float x, float y, Vector3 anchor) => _camera!.ScreenToWorldPoint(new Vector3(x, y, DISTANCE)) - anchor;

    private static float GammaToLinear(float c) => c <= 0f ? 0f : MathF.Pow(c, 2.2f);

    private Material MaterialFor(Texture2D texture)
    {
        if (_propertyBlock.TryGetValue(texture, out var m) && IsAlive(m)) return m;
        m = new Material(material!) { mainTexture = texture };
        _propertyBlock[texture] = m;
        return m;
    }

    private static Mesh NewMesh(FlareLauncher launcher)
    {
        var mesh = new Mesh("Lens Flare " + launcher.gameObject.name) { dynamic = true };
        ResizeMesh(mesh, launcher.asset?.spriteBlocks.Count ?? 0);
        return mesh;
    }

    private static void ResizeMesh(Mesh mesh, int sprites)
    {
        var triangles = new int[sprites * 6];
        for (var j = 0; j < sprites; j++)
        {
            var g = 4 * j;
            triangles[j * 6] = g;
            triangles[j * 6 + 1] = g + 3;
            triangles[j * 6 + 2] = g + 1;
            triangles[j * 6 + 3] = g;
            triangles[j * 6 + 4] = g + 2;
            triangles[j * 6 + 5] = g + 3;
        }
        var normals = new Vector3[sprites * 4];
        Array.Fill(normals, -Vector3.UnitZ);
        mesh.vertices = new Vector3[sprites * 4];
        mesh.normals = normals;
        mesh.uv = new Vector2[sprites * 4];
        mesh.colors = new Color[sprites * 4];
        mesh.triangles = triangles;
    }
}
