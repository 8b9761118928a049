namespace ZelvonTools;

/// <summary>One pointer over mouse and touch, and screen/world conversions through the main camera.</summary>
public static class InputTools
{
    public static Camera? camera;

    private static bool? mobileOverride;

    [ResetOnHostStart]
    private static void ResetStatics()
    {
        camera = null;
        mobileOverride = null;
    }

    /// <summary>Whether touches stand for the pointer: on phones, or when a desktop build is told so (a touch screen).</summary>
    public static bool isMobile
    {
        get => mobileOverride ?? Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
        set => mobileOverride = value;
    }

    /// <summary>Back to the platform's own answer.</summary>
    public static void ResetMobile() => mobileOverride = null;

    public static Camera? GetCamera()
    {
        if (!Object.IsAlive(camera)) camera = Camera.main;
        return camera;
    }

    public static Vector3 GetWorldPosition(Vector3 screenPosition) => Cam()?.ScreenToWorldPoint(screenPosition) ?? Vector3.Zero;

    public static Vector3 GetScreenPosition(Vector3 worldPosition) => Cam()?.WorldToScreenPoint(worldPosition) ?? Vector3.Zero;

    public static Vector3 axisInput => new(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"), 0f);

    public static Vector3 mousePosition
    {
        get
        {
            if (!isMobile) return Input.mousePosition;
            return Input.touchCount > 0 ? new Vector3(Input.GetTouch(0).position, 0f) : Vector3.Zero;
        }
    }

    public static float GetZoom() => isMobile ? GetTouchZoom() : GetMouseZoom();

    /// <summary>Scrolling toward the user zooms in: the wheel's reading negated.</summary>
    public static float GetMouseZoom() => -Input.mouseScrollDelta.Y;

    /// <summary>How much closer two fingers came this frame; positive when they pinch together.</summary>
    public static float GetTouchZoom()
    {
        if (Input.touchCount < 2) return 0f;
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        var before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        var now = Vector2.Distance(a.position, b.position);
        return before - now;
    }

    public static bool GetMouseDown => IsMouseDown();

    public static bool GetMouseUp => IsMouseUp();

    public static bool GetMouseHolding => IsMouseHolding();

    public static bool IsMouseDown() => isMobile ? FirstTouchIs(TouchPhase.Began) : Input.GetMouseButtonDown(0);

    public static bool IsMouseUp() => isMobile ? FirstTouchIs(TouchPhase.Ended) : Input.GetMouseButtonUp(0);

    public static bool IsMouseHolding() =>
        isMobile
            ? FirstTouchIs(TouchPhase.Stationary) || FirstTouchIs(TouchPhase.Began) || FirstTouchIs(TouchPhase.Moved)
            : Input.GetMouseButton(0);

    private static bool FirstTouchIs(TouchPhase phase) => Input.touchCount > 0 && Input.GetTouch(0).phase == phase;

    private static Camera? Cam()
    {
        var cam = GetCamera();
        if (cam is null) Debug.LogError("InputTools: there is no main camera to convert positions with");
        return cam;
    }
}
