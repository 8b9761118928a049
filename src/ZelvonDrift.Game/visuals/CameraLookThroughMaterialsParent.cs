using System.Runtime.CompilerServices;

namespace ZelvonDrift.Visuals;

/// <summary>The opaque material of an occluder's part and the see-through material that stands in for it.</summary>
[Serializable]
public record struct MaterialSwitch(Material from, Material to);

/// <summary>A renderer of an occluder and the position in its switches of the pair it swaps with.</summary>
[Serializable]
public record struct RendererSwitchData(Renderer rnd, int switchIndex);

/// <summary>
/// Scenery that turns see-through while it stands between the camera and the car. Its renderers swap to the
/// transparent material of their pair at once and that material fades out; on the way back it fades in and the
/// opaque materials return once the fade is over. The transparent materials are shared, so one fade reaches every
/// renderer that uses it.
/// </summary>
public class CameraLookThroughMaterialsParent : MonoBehaviour
{
    public const float fadeDuration = 0.25f;

    /// <summary>How far the transparent materials fade: almost invisible, never quite gone.</summary>
    public const float HiddenAlpha = 0.05f;

    public int lastUpdateFrame;
    public List<RendererSwitchData> renderers = new();
    public List<MaterialSwitch> switches = new();

    // Set by Hide, cleared by Show: a restoration still pending from an earlier Show must not undo a later Hide.
    [NonSerialized] private bool hidden;

    public bool IsHidden => hidden;

    // The fades of its see-through materials and one restoration are made with the level, not at the first hide in play.
    protected override void Start()
    {
        restoreCall ??= Restore;
        if (restores.Count == 0) restores.Add(NewRestore().SetAutoPlay(false));
        foreach (var s in switches) FadeOf(s.to);
        BuildRenderers();
    }

    /// <summary>Collects the renderers of this object and its active descendants whose material has a pair.</summary>
    public void BuildRenderers()
    {
        renderers.Clear();
        foreach (var rnd in GetComponentsInChildren<Renderer>())
        {
            var index = GetSwitchIndex(rnd);
            if (index != -1) renderers.Add(new RendererSwitchData(rnd, index));
        }
    }

    /// <summary>The last pair whose opaque material is the renderer's shared material, or −1.</summary>
    public int GetSwitchIndex(Renderer rnd)
    {
        var material = Object.IsAlive(rnd) ? rnd.sharedMaterial : null;
        if (material is null) return -1;
        for (var i = switches.Count - 1; i >= 0; i--)
            if (ReferenceEquals(switches[i].from, material)) return i;
        return -1;
    }

    public void Hide()
    {
        hidden = true;
        foreach (var s in switches) Fade(s.to, 1f, HiddenAlpha);
        foreach (var r in renderers)
            if (Object.IsAlive(r.rnd)) r.rnd.sharedMaterial = switches[r.switchIndex].to;
    }

    public void Show()
    {
        hidden = false;
        foreach (var s in switches) Fade(s.to, HiddenAlpha, 1f);
        // Every show brings its own restoration: idle ones are played again, a new one only when all are pending.
        Sequence? restore = null;
        foreach (var r in restores)
            if (r.IsActive() && !r.IsPlaying()) // played out, or made ahead and not played yet
            {
                restore = r;
                break;
            }
        if (restore is null)
        {
            restores.RemoveAll(static r => !r.IsActive());
            restores.Add(NewRestore());
            return;
        }
        restore.SetUpdate(DOTween.defaultTimeScaleIndependent).Restart();
    }

    private Sequence NewRestore() => DOTween.Sequence().AppendInterval(fadeDuration).AppendCallback(restoreCall ??= Restore).SetAutoKill(false);

    [NonSerialized] private readonly List<Sequence> restores = new(2);
    [NonSerialized] private Action? restoreCall;

    private void Restore()
    {
        if (hidden) return;
        foreach (var r in renderers)
            if (Object.IsAlive(r.rnd)) r.rnd.sharedMaterial = switches[r.switchIndex].from;
    }

    // One fade per transparent material, shared by every occluder that uses it and restarted by the latest show or hide:
    // that one would win over any older fade of the material anyway, the values being written in the order the fades began.
    private static void Fade(Material? material, float from, float to)
    {
        if (FadeOf(material) is not { } fade) return;
        // As a new fade would: the defaults of now, the start value applied at once.
        fade.ChangeEndValue(to, fadeDuration).SetEase(DOTween.defaultEaseType).SetUpdate(DOTween.defaultTimeScaleIndependent).From(from);
        fade.timeScale = 1f;
        fade.Restart();
    }

    // The material's kept fade, made (not playing) the first time it is asked for.
    private static Tweener<float>? FadeOf(Material? material)
    {
        if (!Object.IsAlive(material)) return null;
        if (fades.TryGetValue(material, out var fade) && fade.IsActive()) return fade;
        fade = DOTween.To(static () => 0f, a =>
        {
            var c = material.GetColor(Material.BaseColor);
            c.a = a;
            material.SetColor(Material.BaseColor, c);
        }, 0f, fadeDuration).SetAutoKill(false).SetAutoPlay(false);
        fades.AddOrUpdate(material, fade);
        return fade;
    }

    // Weak keys: a material that is gone takes its fade with it.
    private static readonly ConditionalWeakTable<Material, Tweener<float>> fades = new();

    [ResetOnHostStart]
    private static void ResetFades() => fades.Clear();

    /// <summary>
    /// A see-through stand-in for <paramref name="opaque"/>: the same look, drawn blended. Builders make one per
    /// opaque material and share it among every occluder that uses that material.
    /// </summary>
    public static Material TransparentCopy(Material opaque)
    {
        ArgumentNullException.ThrowIfNull(opaque);
        return new Material(opaque) { name = opaque.name + " (See-through)", renderQueue = Material.TransparentQueue };
    }
}
