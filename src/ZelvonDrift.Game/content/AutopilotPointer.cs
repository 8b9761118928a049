namespace ZelvonDrift.Content;

/// <summary>
/// How the autopilots touch the interface: a click in the middle of an element through the scripted input, as a
/// finger would, and only when that element is what the pointer would reach there (nothing covers it).
/// </summary>
public sealed class AutopilotPointer
{
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>The element's centre in screen pixels (origin bottom-left), where the click lands.</summary>
    public Vector2 Centre(RectTransform target)
    {
        target.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    /// <summary>Whether a pointer at <paramref name="screen"/> reaches <paramref name="target"/> (or one of its children).</summary>
    public static bool Reaches(Vector2 screen, RectTransform target)
    {
        var hit = EventSystem.current?.Raycast(screen) ?? default;
        for (var t = hit.gameObject?.transform; t is not null; t = t.parent)
            if (ReferenceEquals(t, target)) return true;
        return false;
    }

    /// <summary>Whether a click at the element's centre would reach it now.</summary>
    public bool CanClick(RectTransform target) => Reaches(Centre(target), target);

    /// <summary>Clicks the element's centre; false (and no click) when <paramref name="requireHit"/> and something else is there.</summary>
    public bool Click(ScriptedInput input, RectTransform target, bool requireHit = true)
    {
        var centre = Centre(target);
        if (requireHit && !Reaches(centre, target)) return false;
        input.Click(centre);
        return true;
    }
}
