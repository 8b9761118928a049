using System.Collections;

namespace ZelvonTools;

/// <summary>
/// Frame-driven routines on one persistent host: a call after a wait, a call repeated after every wait
/// until a kill switch, a 0-to-1 timer and an image download. Each returns the routine's handle, which stops it.
/// </summary>
public class IEnumeratorTools : MonoBehaviour
{
    public const string ObjectName = "IEnumerator Tools";

    public static IEnumeratorTools? instance;

    [ResetOnHostStart]
    private static void ResetStatics() => instance = null;

    public static IEnumeratorTools Instance
    {
        get
        {
            if (Object.IsAlive(instance)) return instance;
            instance = Object.FindObjectOfType<IEnumeratorTools>();
            if (Object.IsAlive(instance)) return instance;
            var go = new GameObject(ObjectName);
            instance = go.AddComponent<IEnumeratorTools>();
            Object.DontDestroyOnLoad(go);
            return instance;
        }
    }

    public static Coroutine? DelayedCall(Action methodToCall, object? waitType = null) =>
        Instance.StartCoroutine(DelayedRoutine(methodToCall, Recognised(waitType)));

    public static Coroutine? InfiniteLoop(Action methodToCall, InfiniteLoopOptions? options = null) =>
        Instance.StartCoroutine(LoopRoutine(methodToCall, options ?? new InfiniteLoopOptions()));

    public static Coroutine? Timer(float duration, Action<float> methodToCall, TimerOptions? options = null) =>
        Instance.StartCoroutine(TimerRoutine(duration, methodToCall, options ?? new TimerOptions()));

    /// <summary>
    /// Downloads the PNG or JPEG at <paramref name="url"/> and hands <paramref name="sprite"/> a sprite of the whole
    /// image, pivot in the centre. The answer's status is not checked: any body that decodes is used. When nothing
    /// decodes (or nothing came) it logs an error and hands over null, so callers can drop their placeholder.
    /// </summary>
    public static Coroutine? DownloadSprite(string url, Action<Sprite?> sprite) =>
        Instance.StartCoroutine(DownloadRoutine(url, sprite));

    /// <summary>The six waits the helpers know; anything else (or none) means the next frame.</summary>
    internal static object? Recognised(object? wait) =>
        wait is WaitForEndOfFrame or WaitForFixedUpdate or WaitForSeconds or WaitForSecondsRealtime or WaitUntil or WaitWhile ? wait : null;

    private static IEnumerator DelayedRoutine(Action methodToCall, object? wait)
    {
        yield return wait;
        methodToCall();
    }

    private static IEnumerator LoopRoutine(Action methodToCall, InfiniteLoopOptions options)
    {
        var wait = Recognised(options.waitType);
        var resumed = false;
        while (true)
        {
            if (resumed && options.callOrder == CallOrder.After) methodToCall();
            if (options.killSwitchPredicate is { } kill && kill())
            {
                options.onFinishCall?.Invoke();
                yield break;
            }
            if (options.callOrder == CallOrder.Before) methodToCall();
            yield return wait;
            resumed = true;
        }
    }

    private static IEnumerator DownloadRoutine(string url, Action<Sprite?> sprite)
    {
        using var request = WebRequest.Get(url);
        yield return request.SendWebRequest();
        var texture = new Texture2D(2, 2) { name = url };
        if (texture.LoadImage(request.downloadHandler.data))
        {
            sprite(Sprite.Create(texture));
            yield break;
        }
        var why = request.result == WebRequestResult.Success ? "the answer is not an image" : request.error ?? request.result.ToString();
        Debug.LogError($"DownloadSprite: no image from {url} ({why})");
        sprite(null);
    }

    private static IEnumerator TimerRoutine(float duration, Action<float> methodToCall, TimerOptions options)
    {
        var fixedKind = options.timerIteration is TimerIteration.FixedDeltaTime or TimerIteration.FixedUnscaledDeltaTime;
        YieldInstruction wait = fixedKind ? new WaitForFixedUpdate() : new WaitForEndOfFrame();
        float progress = 0;
        while (progress < 1f)
        {
            methodToCall(progress);
            progress += Step(options.timerIteration) / duration;
            yield return wait;
        }
        methodToCall(1f);
        options.onFinishCall?.Invoke();
    }

    private static float Step(TimerIteration kind) => kind switch
    {
        TimerIteration.UnscaledDeltaTime => Time.unscaledDeltaTime,
        TimerIteration.FixedDeltaTime => Time.fixedDeltaTime,
        TimerIteration.FixedUnscaledDeltaTime => Time.fixedUnscaledDeltaTime,
        _ => Time.deltaTime,
    };

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
